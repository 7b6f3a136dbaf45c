using Brookhaul.Core.Rules.Drive;
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Stage;

/// <summary>
/// The rules a stage record must keep to be loaded, one small pass each. A broken record is refused with a
/// <see cref="StageFormatException"/> before anything holds it.
/// </summary>
public static class StageFormatRules
{
    /// <summary>Largest side accepted; shipped boards are under ten cells a side.</summary>
    public const int MaxSide = 64;

    /// <summary>
    /// Throws naming the first broken rule. Presence checks apply only to records just read; a legacy record,
    /// whose solution is dropped on upgrade, is checked without it.
    /// </summary>
    public static void Check(MapInfoBase info, string fileName, bool fromDocument, bool withSolution = true)
    {
        string? problem = (fromDocument ? CheckPresence(info) : null)
            ?? CheckSize(info)
            ?? CheckEnds(info)
            ?? CheckObjects(info)
            ?? CheckWater(info)
            ?? CheckItems(info)
            ?? (withSolution ? CheckSolution(info) : null);
        if (problem != null) throw new StageFormatException(fileName, problem);
    }

    public static bool IsInside(MapInfoBase info, GridPos p) =>
        p.X >= 0 && p.Y >= 0 && p.X < info.MapWidth && p.Y < info.MapHeight;

    public static bool IsOnBorder(MapInfoBase info, GridPos p) =>
        IsInside(info, p) && (p.X == 0 || p.Y == 0 || p.X == info.MapWidth - 1 || p.Y == info.MapHeight - 1);

    /// <summary>
    /// The outer cell next to a border cell: left of column 0, else right of the last column, else below
    /// row 0, else above the last row. <see cref="GridPos.None"/> for a cell off the border.
    /// </summary>
    public static GridPos OuterTilePos(int width, int height, GridPos p)
    {
        if (p.X == 0) return new GridPos(-1, p.Y);
        if (p.X == width - 1) return new GridPos(width, p.Y);
        if (p.Y == 0) return new GridPos(p.X, -1);
        if (p.Y == height - 1) return new GridPos(p.X, height);
        return GridPos.None;
    }

    private static string Board(MapInfoBase info) => $"{info.MapWidth} × {info.MapHeight} board";

    private static string? CheckPresence(MapInfoBase info)
    {
        if (!info.widthRead) return "the board size is missing (no MapWidth)";
        if (!info.heightRead) return "the board size is missing (no MapHeight)";
        if (!info.startRead) return "the start cell is missing (no StartPos)";
        if (!info.endRead) return "the end cell is missing (no EndPos)";
        return null;
    }

    private static string? CheckSize(MapInfoBase info)
    {
        if (info.MapWidth < 1 || info.MapHeight < 1 || info.MapWidth > MaxSide || info.MapHeight > MaxSide)
            return $"board size {info.MapWidth} × {info.MapHeight} is out of range (1 to {MaxSide} a side)";
        return null;
    }

    private static string? CheckEnds(MapInfoBase info)
    {
        if (!IsOnBorder(info, info.StartPos)) return $"start {info.StartPos} is not on the border of the {Board(info)}";
        if (!IsOnBorder(info, info.EndPos)) return $"end {info.EndPos} is not on the border of the {Board(info)}";
        if (info.StartPos == info.EndPos) return $"start and end are the same cell {info.StartPos}";
        return null;
    }

    private static string? CheckObjects(MapInfoBase info)
    {
        var seen = new HashSet<GridPos>();
        foreach (var o in info.TileObjects)
        {
            if (o is null) return "an empty object entry";
            if (!IsInside(info, o.Pos)) return $"object at {o.Pos} is outside the {Board(info)}";
            if (!seen.Add(o.Pos)) return $"two objects at {o.Pos}";
            if (o.InnerInfos is null || o.InnerInfos.Contains(null!)) return $"object at {o.Pos} has an empty parameter entry";
            // A truck sent into such a tunnel would come out where it went in, for ever.
            if (TileKinds.Of(o.ObjectType).Link == CellLink.Partner && new GridPos(o.GetParam("x"), o.GetParam("y")) == o.Pos)
                return $"tunnel at {o.Pos} is paired with its own cell";
        }
        return null;
    }

    private static string? CheckWater(MapInfoBase info)
    {
        foreach (var t in info.Tiles)
        {
            if (t is null) return "an empty water tile entry";
            if (!IsInside(info, t.Pos)) return $"water tile at {t.Pos} is outside the {Board(info)}";
        }
        return null;
    }

    private static string? CheckItems(MapInfoBase info)
    {
        if (info.ItemDropList is null) return null;
        foreach (var d in info.ItemDropList)
            if (d is null) return "an empty item entry";
        return null;
    }

    private static string? CheckSolution(MapInfoBase info)
    {
        if (info.SolutionList is null) return null;
        var seen = new HashSet<GridPos>();
        foreach (var s in info.SolutionList)
        {
            if (s is null) return "an empty solution entry";
            if (!IsInside(info, s.pos)) return $"solution cell {s.pos} is outside the {Board(info)}";
            if (!seen.Add(s.pos)) return $"the solution visits {s.pos} twice";
        }
        return null;
    }
}
