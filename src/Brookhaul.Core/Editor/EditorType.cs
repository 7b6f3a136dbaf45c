namespace Brookhaul.Core.Editor;

/// <summary>
/// The editor's tools. The first fourteen keep their stored order; the last four make the kinds those
/// cannot (a boiler, a switch, a turntable curve, moving road), so every object kind can be built.
/// </summary>
public enum EditorType
{
    Source = 0,
    Destination = 1,
    Start = 2,
    End = 3,
    Remove = 4,
    Tunnel = 5,
    Tile = 6,
    HarryPotter = 7,
    Ice = 8,
    Trampoline = 9,
    Boiler = 10,
    BigHouse = 11,
    Obstacle = 12,
    Rotate = 13,
    HeatBoiler = 14,
    Switch = 15,
    Curve = 16,
    MovingRoad = 17,
}
