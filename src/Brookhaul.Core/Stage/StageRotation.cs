using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Stage;

/// <summary>
/// A quarter turn to the right of a whole stage: cell (x, y) of a W × H board goes to (y, W − x − 1) of the
/// H × W board, and every stored direction turns with it, except that the stored road's entry on the start
/// cell and exit on the end cell face the turned outer cells.
/// </summary>
public static class StageRotation
{
    // Parameters holding a RoadDirection number: tunnel mouth, rotating curve, moving tile, fixed road entry.
    private static readonly string[] DirectionParams = ["dirFrom", "dirTo", "moveDir", "from", "to"];

    public static RoadDirection TurnRight(RoadDirection d) => d switch
    {
        RoadDirection.Up => RoadDirection.Right,
        RoadDirection.Right => RoadDirection.Down,
        RoadDirection.Down => RoadDirection.Left,
        RoadDirection.Left => RoadDirection.Up,
        _ => d,
    };

    public static GridPos TurnRight(int width, GridPos p) => new(p.Y, width - p.X - 1);

    /// <summary>A rotated copy; the given record is not changed.</summary>
    public static MapInfoVerB TurnRight(MapInfoBase info)
    {
        int w = info.MapWidth;
        var turned = new MapInfoVerB
        {
            StageName = info.StageName,
            MapWidth = info.MapHeight,
            MapHeight = info.MapWidth,
            StartPos = TurnRight(w, info.StartPos),
            EndPos = TurnRight(w, info.EndPos),
            TruckSize = info.TruckSize,
            StarRoadCount = info.StarRoadCount,
            ItemDropList = info.ItemDropList?.Select(d => d with { }).ToList(),
        };
        if (info.SolutionList != null)
        {
            turned.SolutionList = new List<SolutionRoad>(info.SolutionList.Count);
            foreach (var s in info.SolutionList)
                turned.SolutionList.Add(new SolutionRoad(TurnRight(w, s.pos), TurnRight(s.dirFrom), TurnRight(s.dirTo)));
            AimAtOuterCells(info, turned);
        }
        foreach (var o in info.TileObjects)
        {
            var copy = new TileObjectInfo(TurnRight(w, o.Pos), o.ObjectType);
            copy.InnerInfos.AddRange(TurnParams(w, o.InnerInfos));
            turned.TileObjects.Add(copy);
        }
        foreach (var t in info.Tiles) turned.Tiles.Add(new TileInfo(TurnRight(w, t.Pos), t.WaterNumber));
        return turned;
    }

    /// <summary>
    /// Whether the stored solution still starts and ends through the stage's outer cells. A start or end in a
    /// corner keeps its outer cell at the side after a turn, so a turned solution can come to face away from it.
    /// Null when it fits (or there is no solution), else the problem.
    /// </summary>
    public static string? SolutionBorderProblem(MapInfoBase info)
    {
        var road = info.SolutionList;
        if (road == null || road.Count == 0) return null;
        var first = road[0];
        var last = road[^1];
        if (first.pos != info.StartPos) return $"the solution does not begin on the start cell {info.StartPos}";
        if (last.pos != info.EndPos) return $"the solution does not end on the end cell {info.EndPos}";
        var startOuter = StageFormatRules.OuterTilePos(info.MapWidth, info.MapHeight, info.StartPos);
        var endOuter = StageFormatRules.OuterTilePos(info.MapWidth, info.MapHeight, info.EndPos);
        if (Side(info.StartPos, startOuter) != first.dirFrom)
            return $"the solution enters {info.StartPos} from {first.dirFrom}, but the start outer cell is at {startOuter}";
        if (Side(info.EndPos, endOuter) != last.dirTo)
            return $"the solution leaves {info.EndPos} to {last.dirTo}, but the end outer cell is at {endOuter}";
        return null;
    }

    /// <summary>
    /// What went wrong with the stored solution in a turn: it no longer meets the outer cells, or (when a drive
    /// is given, such as <see cref="StageClearCheck.SolutionClears"/>) it cleared before and no longer does.
    /// Null when nothing is known to be wrong.
    /// </summary>
    public static string? SolutionProblemAfterTurn(MapInfoVerB before, MapInfoVerB after, Func<MapInfoVerB, bool>? clears)
    {
        if (SolutionBorderProblem(before) == null && SolutionBorderProblem(after) is { } border) return border;
        if (clears != null && after.SolutionList is { Count: > 0 } && clears(before) && !clears(after))
            return "the stored solution no longer clears";
        return null;
    }

    // The outer cells are not stored but follow from the board, and a start or end in a corner keeps its outer
    // cell at the side after a turn. So a road that met the outer cells before the turn has its entry on the
    // start cell and its exit on the end cell aimed at the turned outer cells, not merely turned.
    private static void AimAtOuterCells(MapInfoBase before, MapInfoVerB turned)
    {
        var road = turned.SolutionList;
        if (road is not { Count: > 0 } || SolutionBorderProblem(before) != null) return;
        var entry = Side(turned.StartPos, StageFormatRules.OuterTilePos(turned.MapWidth, turned.MapHeight, turned.StartPos));
        if (entry != road[0].dirTo) road[0] = road[0] with { dirFrom = entry };
        var exit = Side(turned.EndPos, StageFormatRules.OuterTilePos(turned.MapWidth, turned.MapHeight, turned.EndPos));
        if (exit != road[^1].dirFrom) road[^1] = road[^1] with { dirTo = exit };
    }

    private static RoadDirection Side(GridPos cell, GridPos neighbour) => (neighbour - cell) switch
    {
        (0, 1) => RoadDirection.Up,
        (0, -1) => RoadDirection.Down,
        (-1, 0) => RoadDirection.Left,
        (1, 0) => RoadDirection.Right,
        _ => RoadDirection.None,
    };

    private static List<InnerInfoData> TurnParams(int width, List<InnerInfoData> source)
    {
        var list = new List<InnerInfoData>(source.Count);
        int xi = -1, yi = -1;
        for (int i = 0; i < source.Count; i++)
        {
            var p = source[i];
            if (Array.IndexOf(DirectionParams, p.paramName) >= 0 && p.value is >= 0 and <= 3)
                p = p with { value = (int)TurnRight((RoadDirection)p.value) };
            if (xi < 0 && p.paramName == "x") xi = i;
            if (yi < 0 && p.paramName == "y") yi = i;
            list.Add(p);
        }
        // A cell given as parameters (tunnel exit, landing, switch target) turns like any other cell.
        if (xi >= 0 && yi >= 0)
        {
            var cell = TurnRight(width, new GridPos(list[xi].value, list[yi].value));
            list[xi] = list[xi] with { value = cell.X };
            list[yi] = list[yi] with { value = cell.Y };
        }
        return list;
    }
}
