using CsCheck;
using Brookhaul.Core.Board;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Stations;
using Brookhaul.Core.Rules.Tiles;
using Brookhaul.Core.Solver;
using Brookhaul.Core.Stage;

namespace Brookhaul.Core.Tests.Solver;

/// <summary>Every road the search reports must clear the board itself, laid as a stored solution or as hints.</summary>
/// <remarks>One board at a time: a loaded board sets the process-wide board size that teleporting objects consult.</remarks>
public class SearchAgreesWithBoardTests
{
    private static GridPos At(int x, int y) => new(x, y);

    [Fact]
    public void EveryRoadFoundClearsTheBoardWithRoutingTiles()
    {
        var gen =
            from width in Gen.Int[3, 5]
            from height in Gen.Int[2, 4]
            from seed in Gen.Int[0, int.MaxValue]
            select Board(width, height, new Random(seed));

        int checkedRoads = 0;
        gen.Sample(info =>
        {
            var found = RoadSearch.FromStage(info).Search(maxSolutions: 40, budget: 200_000);
            foreach (var road in found.Solutions)
            {
                info.SolutionList = road;
                if (!NoObjectsSideBySide(info)) continue;
                var map = new TileMap();
                map.Load(info);
                Assert.True(map.CanBeCleared(), Describe(info));
                var outcome = StageValidChecker.CheckStage(info);
                Assert.True(outcome == StageValidChecker.Outcome.Passed, outcome + " " + Describe(info));
                Interlocked.Increment(ref checkedRoads);
            }
        }, iter: 3000, threads: 1);
        Assert.True(checkedRoads > 1000, $"only {checkedRoads} roads checked");
    }

    // A stored solution holds road cells only, so neither the board's check of it nor hints laid from it can
    // join two objects that stand side by side on the road (a switch and a curve, a tunnel end and a
    // trampoline); roads over such boards clear when drawn but cannot be checked in stored form.
    private static bool NoObjectsSideBySide(MapInfoVerB info)
    {
        var objects = new HashSet<GridPos>(info.TileObjects.Select(o => o.Pos));
        foreach (var p in objects)
            if (objects.Contains(p + RoadDirection.Right.Step()) || objects.Contains(p + RoadDirection.Up.Step())) return false;
        return true;
    }

    private static string Describe(MapInfoVerB info) =>
        $"{info.MapWidth}x{info.MapHeight} {info.StartPos}->{info.EndPos} objects " +
        string.Join(", ", info.TileObjects.Select(o => $"{o.ObjectType}@{o.Pos}[{string.Join(",", o.InnerInfos.Select(p => p.paramName + "=" + p.value))}]")) +
        " road " + string.Join(" ", info.SolutionList!.Select(s => $"{s.pos}{s.dirFrom}>{s.dirTo}"));

    private static MapInfoVerB Board(int width, int height, Random random)
    {
        var info = new MapInfoVerB { StageName = "random", MapWidth = width, MapHeight = height, TruckSize = 1 + random.Next(3) };
        info.StartPos = At(0, random.Next(height));
        info.EndPos = At(width - 1, random.Next(height));
        var taken = new HashSet<GridPos> { info.StartPos };
        // Now and then an object stands on the end cell, where the road may end on it or through it.
        if (random.Next(3) != 0) taken.Add(info.EndPos);
        GridPos Free()
        {
            for (int i = 0; i < 20; i++)
            {
                var p = At(random.Next(width), random.Next(height));
                if (taken.Add(p)) return p;
            }
            return GridPos.None;
        }
        void Add(GridPos p, TileObjectType type, params (string, int)[] ps)
        {
            if (p == GridPos.None) return;
            var o = new TileObjectInfo(p, type);
            foreach (var (n, v) in ps) o.SetParam(n, v);
            info.TileObjects.Add(o);
        }
        int count = random.Next(1, 5);
        for (int i = 0; i < count; i++)
        {
            switch (random.Next(6))
            {
                case 0: Add(Free(), TileObjectType.IceRoad); break;
                case 1:
                    var t = Free();
                    var l = Free();
                    if (t == GridPos.None || l == GridPos.None) break;
                    Add(t, TileObjectType.Trampoline, ("x", l.X), ("y", l.Y));
                    Add(l, TileObjectType.TrampolineLanding);
                    break;
                case 2:
                    // Two tunnel ends on one row, back to back, mouths facing away from each other.
                    int y = random.Next(height), x1 = random.Next(width - 2), x2 = x1 + 2 + random.Next(width - x1 - 2);
                    if (!taken.Add(At(x1, y))) break;
                    if (!taken.Add(At(x2, y))) { taken.Remove(At(x1, y)); break; }
                    Add(At(x1, y), TileObjectType.UnderpassTile, ("dirFrom", (int)RoadDirection.Left), ("x", x2), ("y", y));
                    Add(At(x2, y), TileObjectType.UnderpassTile, ("dirFrom", (int)RoadDirection.Right), ("x", x1), ("y", y));
                    break;
                case 3: Add(Free(), TileObjectType.MoveRoadTile, ("moveDir", random.Next(4))); break;
                case 4:
                    var colour = 1 << random.Next(3);
                    Add(Free(), TileObjectType.WaterSource, ("max", 1), ("waterType", colour), ("soiled", 0));
                    Add(Free(), TileObjectType.WaterDestination, ("max", 1), ("waterType", colour));
                    break;
                default: Add(Free(), TileObjectType.Obstacle); break;
            }
        }
        // A switch and the curve it turns, last, with no object beside the switch, so that roads over it can be
        // checked in stored form.
        if (random.Next(3) == 0)
        {
            var curve = Free();
            var sw = Free();
            bool lonely = sw != GridPos.None;
            foreach (var d in new[] { RoadDirection.Up, RoadDirection.Down, RoadDirection.Left, RoadDirection.Right })
                lonely &= sw + d.Step() != curve && info.TileObjects.TrueForAll(o => o.Pos != sw + d.Step());
            if (curve != GridPos.None && lonely)
            {
                var from = (RoadDirection)random.Next(4);
                var to = random.Next(2) == 0 ? from.GetRight() : from.Opposite();
                Add(curve, TileObjectType.HarryPotterCurve, ("dirFrom", (int)from), ("dirTo", (int)to));
                Add(sw, TileObjectType.SwitchTile, ("x", curve.X), ("y", curve.Y));
            }
        }
        return info;
    }
}
