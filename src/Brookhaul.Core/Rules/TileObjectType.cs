using Brookhaul.Core.Rules.Stations;
using Brookhaul.Core.Rules.Tiles;

namespace Brookhaul.Core.Rules;

/// <summary>The kind of a board object as stored in a stage document.</summary>
public enum TileObjectType
{
    None = 0,
    WaterSource = 1,
    WaterDestination = 2,
    WaterTank = 3,
    UnderpassTile = 4,
    SwitchTile = 5,
    Road = 6,
    HarryPotterCurve = 7,
    IceRoad = 8,
    MoveRoadTile = 9,
    Trampoline = 10,
    Boiler = 11,
    TrampolineLanding = 12,
    Obstacle = 13,
    Washer = 14,
}
