/*
 * Holds the pruned RoadSearch to the results of the same search with Prune switched off, on random
 * boards and on a few built by hand. CsCheck draws a size, two border positions and a seed; Board
 * turns the seed into objects, and each sample then runs fresh searches on the one board. Samples
 * whose full search runs out of budget are skipped, because a partial result is no reference.
 * Boards with walls alone are counted in two ways, by the sweep and by the walk, and both must
 * match.
 */
using CsCheck;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Solver;

namespace Brookhaul.Core.Tests.Solver;

/// <summary>
/// Dropping hopeless tips and counting open boards by shape must change nothing a caller sees: the same roads in
/// the same order, the same count, the same first road.
/// </summary>
public class PrunedSearchAgreesTests
{
    /// <summary>
    /// Steps allowed per search in the random tests. It bounds the time a sample takes, at the
    /// price of skipping boards too open to search in full.
    /// </summary>
    private const long Budget = 300_000;

    private static readonly WaterType[] Colours = { WaterType.Purple, WaterType.Yellow, WaterType.Red, WaterType.Pure };

    [Fact]
    public void PrunedSearchFindsTheRoadsOfTheFullSearchInItsOrder()
    {
        Boards(walledOnly: false).Sample(board =>
        {
            var full = Unpruned(board).Search(budget: Budget);
            if (!full.Complete) return;
            var pruned = board.Search().Search(budget: Budget);

            Assert.True(pruned.Complete);
            // Pruning may drop steps but not add any, which is also why the pruned run must
            // complete wherever the full one did within the same budget.
            Assert.True(pruned.Nodes <= full.Nodes);
            // The lists are compared unsorted, so the order of the roads is part of the promise,
            // not just the set.
            Assert.Equal(full.Solutions.ConvertAll(board.Key), pruned.Solutions.ConvertAll(board.Key));
            Assert.Equal(full.Count, board.Search().Count(budget: Budget).Count);
            var firstTwo = board.Search().Count(2, Budget);
            // The limit counts as reached once two roads are found, even if there are exactly two.
            // A board with 1 road gives (1, false); boards with 2 or 9 both give (2, true).
            Assert.Equal((Math.Min(2, full.Count), full.Count >= 2), (firstTwo.Count, firstTwo.LimitReached));
        }, iter: 600, threads: 1);
    }

    [Fact]
    public void CountingWalledBoardsGivesTheCountOfTheFullSearch()
    {
        Boards(walledOnly: true).Sample(board =>
        {
            var full = Unpruned(board).Search(budget: Budget, keepRoads: false);
            if (!full.Complete) return;
            var counted = board.Search().Count(budget: Budget);
            // The sweep lays no roads, so its steps are not comparable; the walk's are.
            var walk = board.Search();
            // Set before counting, this sends a walls-only board through the walk, which would
            // otherwise go to the sweep.
            walk.CountBySweep = false;
            var walked = walk.Count(budget: Budget);

            Assert.Equal((full.Count, true), (counted.Count, counted.Complete));
            Assert.Equal((full.Count, true), (walked.Count, walked.Complete));
            Assert.True(walked.Nodes <= full.Nodes);
            // Half the roads, so the cap usually bites: 9 roads give a cap of 4. Max keeps the cap
            // at 1 or more when there are 0 or 1 roads, and Min then expects 0 or 1.
            int cap = Math.Max(1, full.Count / 2);
            Assert.Equal(Math.Min(cap, full.Count), board.Search().Count(cap, Budget).Count);
        }, iter: 400);
    }

    [Fact]
    public void CountingWalledBoardStopsAtTheBudgetAndSaysSo()
    {
        var found = SolverBoard.Empty(7, 7, (0, 0), (6, 6)).Search().Count(budget: 1000);

        Assert.False(found.Complete);
        // Leaves a margin of just under 100 steps past the budget, so the stop need not fall
        // exactly on 1000.
        Assert.True(found.Nodes < 1100, $"{found.Nodes} steps");
    }

    [Fact]
    public void HouseWalledOffFromEveryRoadIsFoundWithoutWalkingTheBoard()
    {
        // The house sits in a walled corner: no road can pass it, and the open board around it need not be tried.
        var board = SolverBoard.Empty(7, 7, (0, 3), (6, 3))
            .With(TileObjectType.WaterSource, 3, 3, ("max", 1), ("waterType", (int)WaterType.Red))
            .With(TileObjectType.WaterDestination, 0, 0, ("max", 1), ("waterType", (int)WaterType.Red))
            .With(TileObjectType.Obstacle, 1, 0)
            .With(TileObjectType.Obstacle, 0, 1);

        var found = board.Search().Count();

        Assert.Equal((0, true), (found.Count, found.Complete));
        // The bound is what shows the early exit: an empty board of this size uses up a budget of
        // 1000 in the test above.
        Assert.True(found.Nodes < 100, $"{found.Nodes} steps");
    }

    [Fact]
    public void HouseServedFromATrampolineLandingKeepsItsRoad()
    {
        // The only road jumps onto the landing at (1, 1), where the truck loads red and fills the red house; the
        // landing itself is never road, yet the truck stood there.
        var board = SolverBoard.Empty(5, 4, (0, 3), (4, 2))
            .With(TileObjectType.Trampoline, 2, 0, ("x", 2), ("y", 2))
            .With(TileObjectType.TrampolineLanding, 2, 2)
            .With(TileObjectType.Trampoline, 1, 3, ("x", 1), ("y", 1))
            .With(TileObjectType.TrampolineLanding, 1, 1)
            .With(TileObjectType.IceRoad, 3, 1)
            .With(TileObjectType.Obstacle, 4, 0)
            .With(TileObjectType.Obstacle, 0, 0)
            .With(TileObjectType.Obstacle, 4, 3)
            .With(TileObjectType.WaterSource, 1, 2, ("max", 1), ("waterType", (int)WaterType.Red))
            .With(TileObjectType.WaterDestination, 0, 1, ("max", 1), ("waterType", (int)WaterType.Red))
            .With(TileObjectType.WaterSource, 3, 0, ("max", 1), ("waterType", (int)WaterType.Yellow))
            .With(TileObjectType.WaterDestination, 3, 2, ("max", 1), ("waterType", (int)WaterType.Yellow));

        var found = board.Search().Search();

        // The full search is the reference here, so dropping a tip because its house looks out of
        // reach would show up as a missing road.
        Assert.Equal(Unpruned(board).Search().Solutions.ConvertAll(board.Key), found.Solutions.ConvertAll(board.Key));
        // The trampoline at (1, 3) throws the truck to (1, 1), and it leaves over the ice at (3,
        // 1). Those cells are missing from the key because routing tiles are not road pieces.
        Assert.Equal("0,3:Left>Right 2,1:Left>Right 4,1:Left>Up 4,2:Down>Right", board.Key(Assert.Single(found.Solutions)));
    }

    /// <summary>
    /// Reference search: nothing is cut off early, so its result does not depend on the pruning
    /// under test.
    /// </summary>
    private static RoadSearch Unpruned(SolverBoard board)
    {
        var search = board.Search();
        search.Prune = false;
        return search;
    }

    /// <summary>
    /// Start and end are drawn as plain numbers that Border wraps round the edge, so they can meet;
    /// such boards are filtered out. The height of at least 2 gives every board two different
    /// border cells. All other choices come from the seed, so a reported seed rebuilds the same
    /// board.
    /// </summary>
    private static Gen<SolverBoard> Boards(bool walledOnly) =>
        from width in Gen.Int[1, 5]
        from height in Gen.Int[2, 5]
        from start in Gen.Int[0, 40]
        from end in Gen.Int[0, 40]
        from seed in Gen.Int[0, int.MaxValue]
        select Board(width, height, start, end, walledOnly, new Random(seed)) into board
        where board.Start != board.End
        select board;

    private static SolverBoard Board(int width, int height, int start, int end, bool walledOnly, Random random)
    {
        var board = new SolverBoard(width, height, Border(width, height, start), Border(width, height, end),
            1 + random.Next(3), new());
        // Start and end are reserved from the outset, so no random object lands on them and blocks
        // every road.
        var taken = new HashSet<GridPos> { board.Start, board.End };
        GridPos Free()
        {
            // Twenty draws, then give up: on a crowded board there may be no free cell at all. On
            // a 1 × 2 board start and end fill both, so None comes back each time. A cell that is
            // returned is already marked as taken.
            for (int i = 0; i < 20; i++)
            {
                var p = new GridPos(random.Next(width), random.Next(height));
                if (taken.Add(p)) return p;
            }
            return GridPos.None;
        }
        void Add(TileObjectType type, params (string, int)[] ps)
        {
            var p = Free();
            // Without a free cell the object is dropped, so a board may hold fewer than count.
            if (p != GridPos.None) board.With(type, p.X, p.Y, ps);
        }
        int count = random.Next(0, 7);
        for (int i = 0; i < count; i++)
        {
            int colour = (int)Colours[random.Next(Colours.Length)];
            int max = 1 + random.Next(3);
            // Next(9) yields 0 to 8. Both 0 and 8 fall to the default, so a wall comes up in 2 of
            // 9 draws, as does a house; walledOnly fixes the value at 0 and makes every object a
            // wall.
            switch (walledOnly ? 0 : random.Next(9))
            {
                case 1: Add(TileObjectType.WaterSource, ("max", max), ("waterType", colour), ("soiled", random.Next(2))); break;
                case 2:
                // The amount runs from 0 to max inclusive, so some houses start full and need no
                // water.
                case 3: Add(TileObjectType.WaterDestination, ("max", max), ("waterType", colour), ("amount", random.Next(max + 1))); break;
                case 4: Add(TileObjectType.Boiler); break;
                case 5: Add(TileObjectType.Washer); break;
                case 6: Add(TileObjectType.IceRoad); break;
                case 7:
                    var t = Free();
                    var l = Free();
                    // A trampoline needs its landing, so both cells must be found before either
                    // object is placed. A lone cell already drawn stays reserved and empty.
                    if (t == GridPos.None || l == GridPos.None) break;
                    board.With(TileObjectType.Trampoline, t.X, t.Y, ("x", l.X), ("y", l.Y));
                    board.With(TileObjectType.TrampolineLanding, l.X, l.Y);
                    break;
                default: Add(TileObjectType.Obstacle); break;
            }
        }
        return board;
    }

    // The n-th cell walking round the border.
    private static GridPos Border(int width, int height, int n)
    {
        var cells = new List<GridPos>();
        for (int x = 0; x < width; x++) cells.Add(new GridPos(x, 0));
        for (int y = 1; y < height; y++) cells.Add(new GridPos(width - 1, y));
        for (int x = width - 2; x >= 0; x--) cells.Add(new GridPos(x, height - 1));
        for (int y = height - 2; y > 0; y--) cells.Add(new GridPos(0, y));
        // Wraps any n: a 5 × 5 board has 16 border cells, so n = 40 gives index 8, the corner (4,
        // 4). On boards one cell wide some cells are listed twice, which does no harm as each is
        // still on the border.
        return cells[n % cells.Count];
    }
}
