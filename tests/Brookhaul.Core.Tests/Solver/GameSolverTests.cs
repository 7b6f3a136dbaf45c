/*
 * Tests GameSolver, the plain solver behind SolverBoard.Solve, for which roads it returns, in what
 * order, and what state it leaves behind. Solve hands back the answers together with the objects
 * and truck it worked on, so a test can inspect these after the run. Some tests set the result
 * beside RoadSearch, reached through board.Search(), which finds the complete set. Roads are
 * compared through board.Key, which writes the cells on the board and leaves out the two outer
 * ones.
 */
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Stations;
using Brookhaul.Core.Rules.Tiles;
using Brookhaul.Core.Solver;
using Brookhaul.Core.Stage;

namespace Brookhaul.Core.Tests.Solver;

public class GameSolverTests
{
    private static SolutionRoad S(int x, int y, RoadDirection from, RoadDirection to) => new(new GridPos(x, y), from, to);

    private const RoadDirection L = RoadDirection.Left, R = RoadDirection.Right, U = RoadDirection.Up, D = RoadDirection.Down;

    [Fact]
    public void EmptyThreeByThreeStopsAtTheEleventhOfItsTwelveRoads()
    {
        var board = SolverBoard.Empty(3, 3, (0, 0), (2, 2));

        var (answers, _, _) = board.Solve();

        Assert.Equal(11, answers.Count);
        // Distinct keys show that the 11 answers are different roads and not one road reported
        // twice.
        Assert.Equal(11, answers.ConvertAll(board.Key).Distinct().Count());
        Assert.Equal(12, board.Search().Search().Count);
    }

    [Fact]
    public void StraightLineBoardGivesItsOneRoadFromOuterCellToOuterCell()
    {
        var board = SolverBoard.Empty(3, 1, (0, 0), (2, 0));

        var (answers, _, _) = board.Solve();

        var only = Assert.Single(answers);
        // The road itself includes the outer cells, so a board 3 wide gives five steps, from x =
        // -1 to x = 3.
        Assert.Equal(new[] { S(-1, 0, L, R), S(0, 0, L, R), S(1, 0, L, R), S(2, 0, L, R), S(3, 0, L, R) }, only);
    }

    [Fact]
    public void OfTwoEquallyShortRoadsTheOneTurningLeftFirstComesFirst()
    {
        // From (0, 0) heading right, the road over the top row turns left (up) before the one along the bottom.
        var board = SolverBoard.Empty(2, 2, (0, 0), (1, 1)).With(TileObjectType.Obstacle, 1, 0);
        // Without the wall at (1, 0) both two-turn roads exist; with it the bottom one is cut and
        // one road remains.
        var open = SolverBoard.Empty(2, 2, (0, 0), (1, 1));

        var (answers, _, _) = open.Solve();

        Assert.Equal(2, answers.Count);
        Assert.Equal("0,0:Left>Up 0,1:Down>Right 1,1:Left>Right", open.Key(answers[0]));
        Assert.Equal("0,0:Left>Right 1,0:Left>Up 1,1:Down>Right", open.Key(answers[1]));
        Assert.Single(board.Solve().Answers);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    public void AnObjectOnTheStartOrEndCellGivesNoAnswer(int x, int y)
    {
        var board = SolverBoard.Empty(3, 3, (0, 0), (2, 2)).With(TileObjectType.Obstacle, x, y);

        Assert.Empty(board.Solve().Answers);
        var found = board.Search().Search();
        // Complete must be true along with the zero: the search has settled that no road exists,
        // and did not merely give up.
        Assert.Equal((0, true), (found.Count, found.Complete));
    }

    [Fact]
    public void AnswersKeepTheRoadAsItWasWhenFound()
    {
        var board = SolverBoard.Empty(3, 3, (0, 0), (2, 2));

        var (answers, _, _) = board.Solve();

        // If an answer shared a list that the solver goes on changing, its steps would no longer
        // join up; walking every joint would show that.
        foreach (var road in answers)
        {
            // Each answer still reads as one unbroken drive from outer cell to outer cell.
            Assert.Equal(board.StartOuter, road[0].pos);
            Assert.Equal(board.EndOuter, road[^1].pos);
            for (int i = 1; i < road.Count; i++)
            {
                // Two rules per joint: leaving a cell leads to the next one, and that cell is
                // entered from the facing side, so Right out means Left in.
                Assert.Equal(road[i - 1].pos + road[i - 1].dirTo.Step(), road[i].pos);
                Assert.Equal(road[i - 1].dirTo.Opposite(), road[i].dirFrom);
            }
        }
    }

    [Fact]
    public void ObjectsAndTruckAreBackInTheirStartingStateAfterwards()
    {
        var board = SolverBoard.Empty(3, 2, (0, 0), (2, 0))
            .With(TileObjectType.WaterSource, 0, 1, ("max", 1), ("waterType", (int)WaterType.Red))
            .With(TileObjectType.WaterDestination, 2, 1, ("max", 1), ("waterType", (int)WaterType.Red));

        var (answers, objects, truck) = board.Solve();

        Assert.Equal("0,0:Left>Right 1,0:Left>Right 2,0:Left>Right", board.Key(Assert.Single(answers)));
        // A clearing drive takes the unit from the source at (0, 1) to the house at (2, 1), so 1
        // and 0 are the starting amounts put back.
        Assert.Equal(1, objects[new GridPos(0, 1)].Amount);
        Assert.Equal(0, objects[new GridPos(2, 1)].Amount);
        Assert.Equal((board.StartOuter, 0), (truck.Pos, truck.WaterHolder.Amount));
    }

    [Fact]
    public void StoredSolutionBecomesBarePiecesWithBothSidesFixed()
    {
        // An empty solution gives an empty map, whereas the null further down marks a solution
        // that cannot be turned into pieces.
        Assert.Empty(GameSolver.MakeSolutionToRoadDic(new List<SolutionRoad>())!);

        var map = GameSolver.MakeSolutionToRoadDic(new[] { S(0, 0, L, U), S(0, 1, D, R) })!;
        // Coming in from the left the truck heads right, so going out upwards is a left turn.
        Assert.Equal(RoadType.TurnLeft, map[new GridPos(0, 0)].Type);
        Assert.Equal((D, R), (map[new GridPos(0, 1)].DirFrom, map[new GridPos(0, 1)].DirTo));

        // Two pieces claim (0, 0). One cell holds one piece, so the whole map is refused and no
        // half-built one comes back.
        Assert.Null(GameSolver.MakeSolutionToRoadDic(new[] { S(0, 0, L, R), S(0, 0, L, U) }));
    }

    [Fact]
    public void JoiningAnObjectHoldsOnBothSidesOrNotAtAll()
    {
        var solver = new GameSolver();
        var board = SolverBoard.Empty(4, 1, (0, 0), (3, 0))
            .With(TileObjectType.UnderpassTile, 1, 0, ("dirFrom", (int)L), ("x", 2), ("y", 0))
            .With(TileObjectType.WaterSource, 2, 0, ("max", 1), ("waterType", (int)WaterType.Red));
        var (_, objects, truck) = board.Solve();
        // Gives this solver the objects it will draw on; they are the same instances the asserts
        // below read, so the call must come before any drawing.
        solver.SolveGame(truck, objects, board.End, board.EndOuter, board.Width, board.Height);

        Assert.True(solver.DrawRoadOnObject(new GridPos(1, 0), new GridPos(0, 0)));
        Assert.True(objects[new GridPos(1, 0)].IsConnectWith(new GridPos(0, 0)));
        // The water source takes no road. The call must fail without leaving the end cell joined
        // to (2, 0) from its own side alone.
        Assert.False(solver.DrawRoadOnObject(new GridPos(2, 0), new GridPos(3, 0)));
        Assert.False(solver.GetMovableTileOnPos(new GridPos(3, 0))!.IsConnectWith(new GridPos(2, 0)));
    }
}
