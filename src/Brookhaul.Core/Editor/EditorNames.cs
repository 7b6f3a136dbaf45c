/*
 * Turns editor tools and stored object records into the words the editor shows, by fixed switch
 * tables that keep no state between calls. Tools have two tables, one for the name and one for the
 * hint, both keyed by EditorType. Objects go through Describe, which takes the name from the
 * record overload of Object, and that falls back on the overload for the bare type; Colour
 * supplies the word for a water type. Each table ends in a default arm, so a new enum member shows
 * a fallback text until it gets an arm of its own.
 */
using Brookhaul.Core.Rules.Drive;
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Editor;

/// <summary>The plain words the editor shows for its tools and the board's objects.</summary>
public static class EditorNames
{
    /// <summary>The tools on the tool bar, in bar order (the number keys pick the first ten).</summary>
    public static readonly IReadOnlyList<EditorType> ToolBar =
    [
        EditorType.Source, EditorType.Destination, EditorType.Start, EditorType.End, EditorType.Remove,
        EditorType.Tunnel, EditorType.Ice, EditorType.Trampoline, EditorType.Obstacle, EditorType.Rotate,
        EditorType.BigHouse, EditorType.Boiler, EditorType.HeatBoiler, EditorType.Switch, EditorType.Curve,
        EditorType.MovingRoad, EditorType.Tile,
    ];

    /// <summary>
    /// The words follow what the tool places, not its enum name: EditorType.Boiler reads "Washer"
    /// while EditorType.HeatBoiler reads "Boiler", so match new arms against the hints below. A
    /// type with no arm shows its enum name, where ToolHint gives an empty text.
    /// </summary>
    public static string Tool(EditorType type) => type switch
    {
        EditorType.Source => "Water source",
        EditorType.Destination => "Destination",
        EditorType.Start => "Start",
        EditorType.End => "End",
        EditorType.Remove => "Remove",
        EditorType.Tunnel => "Tunnel",
        EditorType.Tile => "Plain ground",
        EditorType.HarryPotter => "Look",
        EditorType.Ice => "Ice",
        EditorType.Trampoline => "Trampoline",
        EditorType.Boiler => "Washer",
        EditorType.BigHouse => "Soiled source",
        EditorType.Obstacle => "Obstacle",
        EditorType.Rotate => "Turn obstacle",
        EditorType.HeatBoiler => "Boiler",
        EditorType.Switch => "Switch",
        EditorType.Curve => "Turntable curve",
        EditorType.MovingRoad => "Moving road",
        _ => type.ToString(),
    };

    /// <summary>What a tool does, for the status line when it is picked.</summary>
    public static string ToolHint(EditorType type) => type switch
    {
        EditorType.Source => "click: place a source; again: next colour, then more water, then an oasis",
        EditorType.Destination => "click: place a destination; again: next colour, then a bigger order",
        EditorType.Start => "click a border cell: the road starts there",
        EditorType.End => "click a border cell: the road ends there",
        EditorType.Remove => "click: remove the object on a cell",
        EditorType.Tunnel => "click: place a tunnel; again: turn its mouth; ends back to back pair up",
        EditorType.Tile => "click: fresh ground (removes the object)",
        EditorType.Ice => "click: place or remove ice",
        EditorType.Trampoline => "click: place a landing; click a landing: make it a trampoline",
        EditorType.Boiler => "click: place a washer",
        EditorType.BigHouse => "click a source: soiled water on or off",
        EditorType.Obstacle => "click: place an obstacle; again: the next look",
        EditorType.Rotate => "click an obstacle: turn it a quarter",
        EditorType.HeatBoiler => "click: place or remove a boiler",
        EditorType.Switch => "click: place a switch; click it again to choose the curve it turns",
        EditorType.Curve => "click: place a turntable curve; again: turn it, then straight, then remove",
        EditorType.MovingRoad => "click: place moving road; again: turn its direction",
        _ => "",
    };

    /// <summary>
    /// Settings are looked at only for water sources, and the amount is tested before the soiled
    /// flag: a source above MaxPlainSource with soiled set to 1 is still an "oasis". The last arm
    /// passes the bare type to the other overload, so this does not call itself.
    /// </summary>
    public static string Object(Stage.TileObjectInfo info) => info.ObjectType switch
    {
        TileObjectType.WaterSource when info.GetParam("max") > TileObjectFactory.MaxPlainSource => "oasis",
        TileObjectType.WaterSource when info.GetParam("soiled") == 1 => "soiled source",
        _ => Object(info.ObjectType),
    };

    /// <summary>An object with what its settings mean to a player: "water source, 2 yellow".</summary>
    public static string Describe(Stage.TileObjectInfo info)
    {
        // The name already tells an oasis or a soiled source apart, so the arms below add only the
        // settings: a soiled yellow source with max 2 gives "soiled source, 2 yellow".
        string name = Object(info);
        // Read for every object, though only the source and destination arms use it. The cast does
        // not check the number; one that names no colour ends as "no colour".
        var colour = (WaterType)info.GetParam("waterType");
        // The oasis arm must stay ahead of the plain source arm, which matches every water source;
        // it leaves the amount out. A tunnel counts as paired by x alone: x 4 and y 2 end in ", to
        // (4, 2)", while x -1 ends in ", unpaired" whatever y holds.
        return info.ObjectType switch
        {
            TileObjectType.WaterSource when info.GetParam("max") > TileObjectFactory.MaxPlainSource => $"{name}, {Colour(colour)}",
            TileObjectType.WaterSource => $"{name}, {info.GetParam("max")} {Colour(colour)}",
            TileObjectType.WaterDestination => $"{name}, wants {info.GetParam("max")} {Colour(colour)}",
            TileObjectType.UnderpassTile => $"{name}, mouth {RoadDirectionExtension.FromStored(info.GetParam("dirFrom"))}"
                + (info.GetParam("x") >= 0 ? $", to ({info.GetParam("x")}, {info.GetParam("y")})" : ", unpaired"),
            TileObjectType.Trampoline => $"{name}, throws to ({info.GetParam("x")}, {info.GetParam("y")})",
            TileObjectType.SwitchTile => $"{name}, turns ({info.GetParam("x")}, {info.GetParam("y")})",
            TileObjectType.MoveRoadTile => $"{name}, moves {RoadDirectionExtension.FromStored(info.GetParam("moveDir"))}",
            TileObjectType.HarryPotterCurve => $"{name}, {RoadDirectionExtension.FromStored(info.GetParam("dirFrom"))}-{RoadDirectionExtension.FromStored(info.GetParam("dirTo"))}",
            TileObjectType.Obstacle => $"{name}, look {info.GetParam("type")}, {info.GetParam("angle")}\u00b0",
            _ => name,
        };
    }

    /// <summary>
    /// With only the type to go by, every water source is a "water source"; callers that need
    /// "oasis" or "soiled source" must pass the record. None shares the word of Obstacle, and a
    /// type not listed becomes "object".
    /// </summary>
    public static string Object(TileObjectType type) => type switch
    {
        TileObjectType.WaterSource => "water source",
        TileObjectType.WaterDestination => "destination",
        TileObjectType.UnderpassTile => "tunnel",
        TileObjectType.SwitchTile => "switch",
        TileObjectType.HarryPotterCurve => "turntable curve",
        TileObjectType.IceRoad => "ice",
        TileObjectType.MoveRoadTile => "moving road",
        TileObjectType.Trampoline => "trampoline",
        TileObjectType.Boiler => "boiler",
        TileObjectType.TrampolineLanding => "trampoline landing",
        TileObjectType.Washer => "washer",
        TileObjectType.Obstacle or TileObjectType.None => "obstacle",
        _ => "object",
    };

    /// <summary>
    /// The default arm also takes numbers outside the enum, which Describe can pass on from a
    /// stored record, so a bad value gives words and not an exception.
    /// </summary>
    public static string Colour(WaterType type) => type switch
    {
        WaterType.Purple => "purple",
        WaterType.Yellow => "yellow",
        WaterType.Red => "red",
        WaterType.Pure => "pure",
        _ => "no colour",
    };
}
