/*
 * Builds stage data in memory and gives board tests short ways to load and edit it. Make starts a
 * stage, With and Solution add to it and return the same object so that calls can be chained, and
 * Load turns it into a TileMap. Drag and Road then work on that map.
 */
using static Brookhaul.Core.Rules.RoadDirection;
using Brookhaul.Core.Board;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Stations;
using Brookhaul.Core.Stage;

namespace Brookhaul.Core.Tests.Board;

/// <summary>Small stages built in memory for board tests.</summary>
internal static class Stages
{
    public static MapInfoVerB Make(int width, int height, GridPos start, GridPos end, int truckSize = 1)
    {
        var info = new MapInfoVerB { StageName = "test", MapWidth = width, MapHeight = height, StartPos = start, EndPos = end, TruckSize = truckSize };
        return info;
    }

    public static MapInfoVerB With(this MapInfoVerB info, TileObjectType type, int x, int y, params (string Name, int Value)[] ps)
    {
        var o = new TileObjectInfo(new GridPos(x, y), type);
        foreach (var (name, value) in ps) o.SetParam(name, value);
        // Objects are added in call order, with no check that the cell is free or on the board.
        info.TileObjects.Add(o);
        return info;
    }

    public static MapInfoVerB Solution(this MapInfoVerB info, params (int X, int Y, RoadDirection From, RoadDirection To)[] cells)
    {
        // Replaces the whole solution, so a second call does not add to the first.
        info.SolutionList = cells.Select(c => new SolutionRoad(new GridPos(c.X, c.Y), c.From, c.To)).ToList();
        return info;
    }

    /// <summary>The worked 3 × 2 stage: a red source above the first cell, a red destination above the last.</summary>
    public static MapInfoVerB Worked() =>
        Make(3, 2, new GridPos(0, 0), new GridPos(2, 0))
            .With(TileObjectType.WaterSource, 0, 1, ("max", 1), ("waterType", (int)WaterType.Red))
            .With(TileObjectType.WaterDestination, 2, 1, ("max", 1), ("waterType", (int)WaterType.Red))
            .Solution((0, 0, Left, Right), (1, 0, Left, Right), (2, 0, Left, Right));

    public static TileMap Load(MapInfoVerB info)
    {
        var map = new TileMap();
        map.Load(info);
        return map;
    }

    public static bool Drag(this TileMap map, params (int X, int Y)[] cells)
    {
        bool all = true;
        for (int i = 1; i < cells.Length; i++)
            all &= map.DrawRoad(new GridPos(cells[i].X, cells[i].Y), new GridPos(cells[i - 1].X, cells[i - 1].Y));
        return all;
    }

    /// <summary>
    /// The cell must hold a road; use GetRoadAt where a null is expected, since this hides it from
    /// the compiler.
    /// </summary>
    public static RoadTile Road(this TileMap map, int x, int y) => map.GetRoadAt(new GridPos(x, y))!;
}
