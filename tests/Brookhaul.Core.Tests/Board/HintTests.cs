/*
 * Checks how hints reveal the stored solution: how many cells each hint shows, how a revealed
 * piece is fixed to its neighbours, and how it returns after a reset. AddHintRoad lays one
 * solution cell and reports through HintRevealedDel, while ReGenerateHintRoads lays the revealed
 * cells again and reports through HintRelaidDel. The delegates are set before the call whose
 * report a test needs.
 */
using static Brookhaul.Core.Rules.RoadDirection;
using Brookhaul.Core.Board;
using Brookhaul.Core.Rules.Drive;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Core.Tests.Board;

public class HintTests
{
    [Theory]
    [InlineData(12, new[] { 10, 2 })]
    [InlineData(40, new[] { 15, 15, 10 })]
    [InlineData(5, new[] { 5 })]
    [InlineData(1, new int[0])]
    [InlineData(0, new int[0])]
    public void EachHintRevealsHalfTheSolutionWithinTenToFifteenCells(int n, int[] reveals)
    {
        var got = new List<int>();
        int r = 0;
        // r is the number of cells already shown, and the loop stops at the first count of 0. For
        // n = 40, half is 20, capped at 15, so the hints show 15, 15 and the last 10. For n = 12,
        // half is 6, raised to 10, which leaves 2.
        for (int k; (k = TileMap.HintCellCount(n, r)) > 0; r += k) got.Add(k);
        Assert.Equal(reveals, got);
    }

    [Fact]
    public void HintPieceIsFixedJoinsItsNeighboursAndIsLaidAgainAfterAReset()
    {
        var map = Stages.Load(Stages.Worked());
        RoadTile? stub = null;
        map.HintRevealedDel = (_, last, _) => stub = last;
        Assert.True(map.AddHintRoad(map.SolutionRoads![1], true));
        // The cell already holds its hint, so revealing it again is refused.
        Assert.False(map.AddHintRoad(map.SolutionRoads[1], true));

        var hint = map.Road(1, 0);
        Assert.True(hint.IsHintRoad);
        Assert.Equal((Left, Right), (hint.FixedDirFrom, hint.FixedDirTo));
        Assert.Equal(Right, map.Road(0, 0).FixedDirTo);
        Assert.Null(stub); // the exit side already had the fixed end piece

        map.ResetRoads();
        // A reset takes the hint piece off the board too; it comes back only through
        // ReGenerateHintRoads.
        Assert.Null(map.GetRoadAt(new GridPos(1, 0)));
        var shown = new List<GridPos>();
        map.HintRelaidDel = r => shown.Add(r.Pos);
        map.ReGenerateHintRoads();
        Assert.True(map.Road(1, 0).IsHintRoad);
        Assert.Equal(new[] { new GridPos(1, 0) }, shown);
    }

    [Fact]
    public void HintBesideAnEmptyCellLaysAStubFacingIt()
    {
        var info = Stages.Make(4, 1, new GridPos(0, 0), new GridPos(3, 0))
            .Solution((0, 0, Left, Right), (1, 0, Left, Right), (2, 0, Left, Right), (3, 0, Left, Right));
        var map = Stages.Load(info);
        RoadTile? stub = null;
        map.HintRevealedDel = (_, last, _) => stub = last;
        map.AddHintRoad(map.SolutionRoads![1], true);
        Assert.NotNull(stub);
        Assert.Equal(new GridPos(2, 0), stub!.Pos);
        // Only the side facing the hint is fixed, so the player can still choose where the road
        // goes from (2, 0).
        Assert.Equal((Left, None), (stub.FixedDirFrom, stub.FixedDirTo));
    }

    [Fact]
    public void RevealingTheWholeSolutionClearsTheStage()
    {
        var map = Stages.Load(Stages.Worked());
        foreach (var cell in map.SolutionRoads!) map.AddHintRoad(cell, true);
        var logic = new GameLogic();
        map.RunGame(logic, false);
        Assert.True(logic.gameClear);
    }

    [Fact]
    public void PlayersRoadListsEveryPieceWithItsSides()
    {
        var map = Stages.Load(Stages.Worked());
        map.Drag((0, 0), (1, 0));
        var road = map.GetCurrentUserSolution();
        // Five pieces are the outer and inner start, the drawn (1, 0), and the inner and outer
        // end, at x = -1 to 3.
        Assert.Equal(5, road.Count);
        Assert.Contains(new RoadData(1, 0, Left, None), road);
        Assert.Contains(new RoadData(-1, 0, Left, Right), road);
    }
}
