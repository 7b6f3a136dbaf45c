using Brookhaul.Core.Rules.Stations;
using Brookhaul.Core.Rules.Tiles;

namespace Brookhaul.Core.Rules.Drive;

/// <summary>The kind declared by each class, by its stored kind, for those that read stage records rather than objects.</summary>
public static class TileKinds
{
    /// <summary>Every kind a stage can store, each once.</summary>
    public static readonly IReadOnlyList<TileKind> All = new[]
    {
        ObstacleObject.Definition, WaterSource.Definition, WaterDestination.Definition, TileObjectDummy.Definition,
        UnderpassTile.Definition, SwitchTileObject.Definition, RoadTile.Definition, HarryPotterCurve.Definition,
        IceRoad.Definition, MoveRoadTile.Definition, TrampolineTile.Definition, WaterBoiler.Definition,
        TrampolineLanding.Definition, WaterWasher.Definition,
    };

    /// <summary>
    /// The rules of a stored kind. None is an obstacle; a stored road is a road piece; a kind with no rules of its
    /// own (a tank, an unknown number) takes no road and serves nothing.
    /// </summary>
    public static TileKind Of(TileObjectType type) => type switch
    {
        TileObjectType.None or TileObjectType.Obstacle => ObstacleObject.Definition,
        TileObjectType.WaterSource => WaterSource.Definition,
        TileObjectType.WaterDestination => WaterDestination.Definition,
        TileObjectType.UnderpassTile => UnderpassTile.Definition,
        TileObjectType.SwitchTile => SwitchTileObject.Definition,
        TileObjectType.Road => RoadTile.Definition,
        TileObjectType.HarryPotterCurve => HarryPotterCurve.Definition,
        TileObjectType.IceRoad => IceRoad.Definition,
        TileObjectType.MoveRoadTile => MoveRoadTile.Definition,
        TileObjectType.Trampoline => TrampolineTile.Definition,
        TileObjectType.Boiler => WaterBoiler.Definition,
        TileObjectType.TrampolineLanding => TrampolineLanding.Definition,
        TileObjectType.Washer => WaterWasher.Definition,
        _ => TileObjectDummy.Definition,
    };
}
