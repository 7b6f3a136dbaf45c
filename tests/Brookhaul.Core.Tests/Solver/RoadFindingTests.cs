using Brookhaul.Core.Rules.Drive;
using CsCheck;
using Brookhaul.Core.Board;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Solver;
using Brookhaul.Core.Stage;

namespace Brookhaul.Core.Tests.Solver;

/// <summary>
/// Finding a road costs no more than counting to one: wherever the count says there is a road, the search returns
/// one within the same budget, and the truck clears it when the board drives it.
/// </summary>
/// <remarks>One board at a time: a loaded board sets the process-wide board size that teleporting objects consult.</remarks>
public class RoadFindingTests
{
    private const long EditorBudget = 4_000_000;

    private static readonly WaterType[] Colours = { WaterType.Purple, WaterType.Yellow, WaterType.Red, WaterType.Pure };

    [Fact]
    public void RoadIsFoundExactlyWhereTheCountSaysOneAndClears()
    {
        var gen =
            from width in Gen.Int[2, 6]
            from height in Gen.Int[2, 6]
            from seed in Gen.Int[0, int.MaxValue]
            select Board(width, height, new Random(seed)) into board
            where board.StartPos != board.EndPos
            select board;

        gen.Sample(info =>
        {
            var counting = RoadSearch.FromStage(info);
            counting.CountBySweep = false;
            var counted = counting.Count(1, 200_000);
            var found = RoadSearch.FromStage(info).Search(1, 200_000);
            if (counted.CutShort) return;

            Assert.Equal(counted.Count, found.Solutions.Count);
            Assert.True(found.Nodes <= counted.Nodes, $"{found.Nodes} steps to find, {counted.Nodes} to count");
            if (found.Solutions.Count == 1) Assert.True(Clears(info, found.Solutions[0]));
        }, iter: 1500, threads: 1);
    }

    [Fact]
    public void RoadIsFoundOnLargeWalledBoardsWhereverTheCountFindsOne()
    {
        // Boards the size of the editor's largest, where the plain search was lost for millions of steps in pockets
        // the count never enters while the count found its roads in a few hundred.
        int withRoads = 0;
        for (int seed = 0; withRoads < 97; seed++)
        {
            var info = WalledBoards.Make(seed);
            var counted = RoadSearch.FromStage(info).Count(2, EditorBudget);
            Assert.False(counted.CutShort, $"seed {seed}");
            if (counted.Count == 0) continue;
            withRoads++;

            var found = RoadSearch.FromStage(info).Search(1, EditorBudget, keepRoads: true);

            var road = Assert.Single(found.Solutions);
            Assert.True(found.Nodes <= counted.Nodes, $"seed {seed}: {found.Nodes} steps to find, {counted.Nodes} to count to two");
            Assert.True(Clears(info, road), $"seed {seed}");
            // The editor asks for two roads and shows the first: the same count, the same first road.
            var two = RoadSearch.FromStage(info).Search(2, EditorBudget, keepRoads: true);
            Assert.Equal((counted.Count, counted.Complete, counted.LimitReached), (two.Count, two.Complete, two.LimitReached));
            Assert.Equal(string.Join(" ", road), string.Join(" ", two.Solutions[0]));
        }
    }

    [Fact]
    public void WalkAndPlainSearchKeepTheSameRoadsInTheSameOrder()
    {
        var gen =
            from width in Gen.Int[2, 5]
            from height in Gen.Int[2, 5]
            from seed in Gen.Int[0, int.MaxValue]
            select Board(width, height, new Random(seed)) into board
            where board.StartPos != board.EndPos
            select board;

        gen.Sample(info =>
        {
            var plainSearch = RoadSearch.FromStage(info);
            plainSearch.FindByWalk = false;
            var plain = plainSearch.Search(12, 200_000);
            if (plain.CutShort) return;
            var walked = RoadSearch.FromStage(info).Search(12, 200_000);

            Assert.Equal((plain.Count, plain.Complete, plain.LimitReached), (walked.Count, walked.Complete, walked.LimitReached));
            Assert.Equal(plain.Solutions.ConvertAll(r => string.Join(" ", r)), walked.Solutions.ConvertAll(r => string.Join(" ", r)));
        }, iter: 800, threads: 1);
    }

    private static bool Clears(MapInfoVerB info, List<SolutionRoad> road)
    {
        var map = new TileMap();
        map.Load(info);
        var logic = new GameLogic();
        return map.RunSolution(logic, road, withRecords: false) != null && logic.gameClear;
    }

    // Walls, sources, houses (some already full), boilers and washers at random; start and end on the border.
    private static MapInfoVerB Board(int width, int height, Random random)
    {
        var info = new MapInfoVerB { StageName = "random", MapWidth = width, MapHeight = height, TruckSize = 1 + random.Next(3) };
        var border = Border(width, height);
        info.StartPos = border[random.Next(border.Count)];
        info.EndPos = border[random.Next(border.Count)];
        var taken = new HashSet<GridPos> { info.StartPos, info.EndPos };
        int count = random.Next(0, width * height / 2);
        for (int i = 0; i < count; i++)
        {
            var p = new GridPos(random.Next(width), random.Next(height));
            if (!taken.Add(p)) continue;
            int colour = (int)Colours[random.Next(Colours.Length)];
            int max = 1 + random.Next(2);
            var o = random.Next(8) switch
            {
                0 or 1 => new TileObjectInfo(p, TileObjectType.WaterSource),
                2 or 3 => new TileObjectInfo(p, TileObjectType.WaterDestination),
                4 => new TileObjectInfo(p, TileObjectType.Boiler),
                5 => new TileObjectInfo(p, TileObjectType.Washer),
                _ => new TileObjectInfo(p, TileObjectType.Obstacle),
            };
            if (o.ObjectType is TileObjectType.WaterSource or TileObjectType.WaterDestination)
            {
                o.SetParam("max", max);
                o.SetParam("waterType", colour);
                if (o.ObjectType == TileObjectType.WaterDestination) o.SetParam("amount", random.Next(max + 1));
            }
            info.TileObjects.Add(o);
        }
        return info;
    }

    private static List<GridPos> Border(int width, int height)
    {
        var cells = new List<GridPos>();
        for (int x = 0; x < width; x++)
            for (int y = 0; y < height; y++)
                if (x == 0 || y == 0 || x == width - 1 || y == height - 1) cells.Add(new GridPos(x, y));
        return cells;
    }
}
