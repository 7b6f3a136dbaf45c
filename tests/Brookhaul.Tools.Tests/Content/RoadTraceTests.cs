/*
 * Checks RoadTrace.Of, which takes a stage and a list of road pieces and reports whether the stage
 * is cleared, the cells passed, and the objects and features used. Each test builds a small map
 * with Obj, lays a road by hand and compares the trace. Two tests share TunnelStage, one driving
 * through its tunnels and one going round the rock with the tunnels removed; the third has its own
 * map with two colours.
 */
using Brookhaul.Content;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Stations;
using Brookhaul.Core.Rules.Tiles;
using Brookhaul.Core.Stage;

namespace Brookhaul.Tools.Tests.Content;

/// <summary>What a driven road is seen to use: the judgement behind "the stage needs its mechanic".</summary>
public class RoadTraceTests
{
    private static TileObjectInfo Obj(TileObjectType type, int x, int y, params (string Name, int Value)[] ps)
    {
        var o = new TileObjectInfo(new GridPos(x, y), type);
        foreach (var (name, value) in ps) o.SetParam(name, value);
        return o;
    }

    // Five by three: the road goes under the rock in the middle row through a pair of tunnels.
    private static MapInfoVerB TunnelStage()
    {
        var info = new MapInfoVerB { StageName = "trace_1", MapWidth = 5, MapHeight = 3, StartPos = new GridPos(0, 1), EndPos = new GridPos(4, 1), TruckSize = 1 };
        info.TileObjects.Add(Obj(TileObjectType.WaterSource, 0, 2, ("max", 1), ("waterType", (int)WaterType.Red), ("soiled", 0)));
        // The x and y parameters name the other mouth: (1, 1) points to (3, 1) and that one points
        // back. The dirFrom side is where the open road joins, left here and right at the far
        // mouth.
        info.TileObjects.Add(Obj(TileObjectType.UnderpassTile, 1, 1, ("dirFrom", (int)RoadDirection.Left), ("x", 3), ("y", 1)));
        info.TileObjects.Add(Obj(TileObjectType.Obstacle, 2, 1, ("type", 1), ("angle", 0)));
        info.TileObjects.Add(Obj(TileObjectType.UnderpassTile, 3, 1, ("dirFrom", (int)RoadDirection.Right), ("x", 1), ("y", 1)));
        info.TileObjects.Add(Obj(TileObjectType.WaterDestination, 4, 0, ("max", 1), ("waterType", (int)WaterType.Red)));
        return info;
    }

    /// <summary>
    /// Only the two ends are laid, because the tunnel mouths take up (1, 1) and (3, 1) and the rock
    /// fills (2, 1).
    /// </summary>
    private static readonly List<SolutionRoad> UnderTheRock = new()
    {
        new(new GridPos(0, 1), RoadDirection.Left, RoadDirection.Right),
        new(new GridPos(4, 1), RoadDirection.Left, RoadDirection.Right),
    };

    [Fact]
    public void RoadThroughTunnelsIsSeenToUseThemAndItsStations()
    {
        var trace = RoadTrace.Of(TunnelStage(), UnderTheRock);

        Assert.True(trace.Cleared);
        Assert.Equal(StageFeature.Tunnel, trace.Used);
        // The rock's cell (2, 1) is missing because the road passes beneath it. The last cell is
        // one step past the end, outside a map whose x runs from 0 to 4.
        Assert.Equal(new[] { new GridPos(0, 1), new GridPos(1, 1), new GridPos(3, 1), new GridPos(4, 1), new GridPos(5, 1) }, trace.Cells);
        // The stations count as used although the road only passes beside them; the rock does not
        // count.
        Assert.Equal(new HashSet<GridPos> { new(0, 2), new(1, 1), new(3, 1), new(4, 0) }, trace.UsedObjects);
    }

    [Fact]
    public void RoadRoundTheRockUsesNoTunnel()
    {
        var info = TunnelStage();
        // TunnelStage builds a new map on each call, so this removal stays within the test. It
        // also frees (3, 1), which the road below needs.
        info.TileObjects.RemoveAll(o => o.ObjectType == TileObjectType.UnderpassTile);
        // Each piece leaves towards the next, which is entered from the opposite side: Down from
        // (0, 1) leads to (0, 0), entered by Up, so y grows upwards.
        var round = new List<SolutionRoad>
        {
            new(new GridPos(0, 1), RoadDirection.Left, RoadDirection.Down),
            new(new GridPos(0, 0), RoadDirection.Up, RoadDirection.Right),
            new(new GridPos(1, 0), RoadDirection.Left, RoadDirection.Right),
            new(new GridPos(2, 0), RoadDirection.Left, RoadDirection.Right),
            new(new GridPos(3, 0), RoadDirection.Left, RoadDirection.Up),
            new(new GridPos(3, 1), RoadDirection.Down, RoadDirection.Right),
            new(new GridPos(4, 1), RoadDirection.Left, RoadDirection.Right),
        };

        var trace = RoadTrace.Of(info, round);

        Assert.True(trace.Cleared);
        Assert.Equal(StageFeature.None, trace.Used);
    }

    [Fact]
    public void SecondColourAndAReloadAreSeen()
    {
        // Along the bottom row: red, deliver, yellow, deliver.
        var info = new MapInfoVerB { StageName = "trace_2", MapWidth = 5, MapHeight = 2, StartPos = new GridPos(0, 0), EndPos = new GridPos(4, 0), TruckSize = 1 };
        info.TileObjects.Add(Obj(TileObjectType.WaterSource, 0, 1, ("max", 1), ("waterType", (int)WaterType.Red), ("soiled", 0)));
        info.TileObjects.Add(Obj(TileObjectType.WaterDestination, 1, 1, ("max", 1), ("waterType", (int)WaterType.Red)));
        // The truck holds one load, so the red one must be delivered at x = 1 before yellow can be
        // taken on at x = 3.
        info.TileObjects.Add(Obj(TileObjectType.WaterSource, 3, 1, ("max", 1), ("waterType", (int)WaterType.Yellow), ("soiled", 0)));
        info.TileObjects.Add(Obj(TileObjectType.WaterDestination, 4, 1, ("max", 1), ("waterType", (int)WaterType.Yellow)));
        var road = Enumerable.Range(0, 5).Select(x => new SolutionRoad(new GridPos(x, 0), RoadDirection.Left, RoadDirection.Right)).ToList();

        var trace = RoadTrace.Of(info, road);

        Assert.True(trace.Cleared);
        // Two colours are carried, and the truck loads again after a delivery. Comparing the exact
        // flags also fails the test if any other feature is reported.
        Assert.Equal(StageFeature.Colours | StageFeature.Reload, trace.Used);
    }
}
