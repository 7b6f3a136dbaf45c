/*
 * Tests the counting side of RoadSearch: exact totals as BigInteger, and the flags that tell a
 * full count from a capped or interrupted one. CountAll gives the unbounded Total, while Count
 * stops at a limit that fits an int. Known totals for open squares anchor the sweep, and random
 * walled boards then compare it with the walk and with the unpruned search. The walled boards
 * carry no water, so the road count depends on walls, start and end alone.
 */
using System.Numerics;
using CsCheck;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Solver;

namespace Brookhaul.Core.Tests.Solver;

/// <summary>
/// Counts are exact at any size and say when they are not, and the three ways of answering (the sweep that counts
/// walls-only boards, the walk that remembers states, the plain search) agree with each other.
/// </summary>
public class RoadCountTests
{
    /// <summary>
    /// Steps allowed per count on the random boards; a board whose plain search exceeds it is
    /// skipped in the comparison with that search.
    /// </summary>
    private const long Budget = 300_000;

    // Corner to corner on open boards: the known numbers of self-avoiding roads across a square.
    [Theory]
    [InlineData(3, 3, "12")]
    [InlineData(6, 6, "1262816")]
    [InlineData(7, 7, "575780564")]
    [InlineData(8, 8, "789360053252")]
    [InlineData(10, 10, "41044208702632496804")]
    [InlineData(11, 11, "1568758030464750013214100")]
    public void OpenBoardIsCountedExactlyPastAnyMachineWord(int width, int height, string roads)
    {
        // The expected totals travel as strings because attribute arguments cannot be BigInteger.
        // The 10 × 10 total, about 4.1e19, is already past the largest ulong, about 1.8e19.
        var found = SolverBoard.Empty(width, height, (0, 0), (width - 1, height - 1)).Search().CountAll(timeLimit: TimeSpan.FromMinutes(5));

        Assert.Equal((BigInteger.Parse(roads), true, false, false), (found.Total, found.Complete, found.LimitReached, found.CutShort));
    }

    [Fact]
    public void CountPastTheLimitAsksForSaysAtLeastAndIsNotComplete()
    {
        var board = SolverBoard.Empty(8, 8, (0, 0), (7, 7));

        // This board has 789,360,053,252 roads, far more than an int holds, so the count must stop
        // at the limit and not wrap round.
        var capped = board.Search().Count(int.MaxValue);
        var two = board.Search().Count(2);

        Assert.Equal((int.MaxValue, true, false), (capped.Count, capped.LimitReached, capped.Complete));
        Assert.Equal("at least 2,147,483,647", capped.Text);
        Assert.Equal((2, true, false, "at least 2"), (two.Count, two.LimitReached, two.Complete, two.Text));
    }

    [Fact]
    public void SweepCutShortByItsBudgetHoldsOnlyRoadsItFinished()
    {
        var board = SolverBoard.Empty(9, 9, (0, 0), (8, 8));

        var cut = board.Search().CountAll(budget: 20_000);

        // CutShort means the budget ran out and LimitReached that enough roads were found; a
        // caller tells the two apart by these flags, as Complete is false for both.
        Assert.Equal((false, true, false), (cut.Complete, cut.CutShort, cut.LimitReached));
        Assert.True(cut.Nodes <= 20_000, $"{cut.Nodes} patterns");
        // The number is the full total for 9 × 9. A cut sweep must stay strictly below it, since
        // it may count finished roads but not guess at the rest.
        Assert.True(cut.Total < BigInteger.Parse("3266598486981642"), $"{cut.Total} roads");
        Assert.StartsWith("at least ", cut.Text);
    }

    [Fact]
    public void SweepAgreesWithTheSearchOnRandomWalledBoards()
    {
        Walled(maxSide: 6).Sample(board =>
        {
            var laid = Unpruned(board).Search(budget: Budget, keepRoads: false);
            if (!laid.Complete) return;
            var swept = board.Search().CountAll(Budget);
            var walked = board.Search();
            // Makes this search count by the walk, so the sweep, the walk and the plain search
            // each give their own total.
            walked.CountBySweep = false;

            Assert.Equal((laid.Total, true), (swept.Total, swept.Complete));
            Assert.Equal(laid.Total, walked.CountAll(Budget).Total);
        }, iter: 400);
    }

    [Fact]
    public void TallAndWideBoardsCountTheSameTurned()
    {
        // The sweep runs along the longer side; a board and its mirror on the diagonal have the same roads.
        Walled(maxSide: 9).Sample(board =>
        {
            // Swaps x and y everywhere: size, start, end and walls. Position and type are enough
            // to copy an object, because walls carry no parameters.
            var turned = new SolverBoard(board.Height, board.Width, new GridPos(board.Start.Y, board.Start.X),
                new GridPos(board.End.Y, board.End.X), 1,
                board.Objects.ConvertAll(o => new TileObjectParams(new GridPos(o.Pos.Y, o.Pos.X), o.ObjectType)));

            Assert.Equal(board.Search().CountAll(Budget).Total, turned.Search().CountAll(Budget).Total);
        }, iter: 200);
    }

    /// <summary>
    /// Plain reference search with pruning off, against which the faster ways are measured.
    /// </summary>
    private static RoadSearch Unpruned(SolverBoard board)
    {
        var search = board.Search();
        search.Prune = false;
        return search;
    }

    /// <summary>
    /// Walls are drawn for the largest side and wrapped to the real size by Board. Values up to 4 *
    /// maxSide reach every border cell, since the longest border has 4 * maxSide - 4. A 1 × 1 board
    /// has one border cell, so start meets end and the filter drops it.
    /// </summary>
    private static Gen<SolverBoard> Walled(int maxSide) =>
        from width in Gen.Int[1, maxSide]
        from height in Gen.Int[1, maxSide]
        from start in Gen.Int[0, 4 * maxSide]
        from end in Gen.Int[0, 4 * maxSide]
        from walls in Gen.Select(Gen.Int[0, maxSide - 1], Gen.Int[0, maxSide - 1]).List[0, maxSide * 2]
        select Board(width, height, start, end, walls) into board
        where board.Start != board.End
        select board;

    private static SolverBoard Board(int width, int height, int start, int end, IList<(int X, int Y)> walls)
    {
        var board = new SolverBoard(width, height, Border(width, height, start), Border(width, height, end), 1, new());
        var taken = new HashSet<GridPos> { board.Start, board.End };
        // With maxSide 6, a wall drawn at (5, 4) lands on (2, 1) of a 3 × 3 board. Walls that fall
        // on the start, the end or an earlier wall are skipped.
        foreach (var (x, y) in walls)
            if (taken.Add(new GridPos(x % width, y % height))) board.With(TileObjectType.Obstacle, x % width, y % height);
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
        // The remainder keeps any n in range: a 3 × 3 border has 8 cells, so n = 9 gives the
        // second one, (1, 0).
        return cells[n % cells.Count];
    }
}
