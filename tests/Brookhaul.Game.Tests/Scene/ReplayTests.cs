using Brookhaul.Game.SceneBuilding;

namespace Brookhaul.Game.Tests.Scene;

public class ReplayTests
{
    /// <summary>A straight road across a board of <paramref name="n"/> cells, start left, end right, recorded.</summary>
    private static (SceneFixture F, TileMapView Board, ActionQueue Queue, GameLogic Logic) StraightRun(int n,
        params (TileObjectType, int, int, (string, int)[])[] objects)
    {
        var f = new SceneFixture();
        var info = SceneFixture.Stage(n, 3, new GridPos(0, 1), new GridPos(n - 1, 1), 1, objects);
        info.SolutionList = new List<SolutionRoad>();
        for (int x = 0; x < n; x++) info.SolutionList.Add(new SolutionRoad(new GridPos(x, 1), RoadDirection.Left, RoadDirection.Right));
        var board = f.Board(info);
        board.LaySolution(info.SolutionList);
        var queue = new ActionQueue();
        var logic = new GameLogic(queue);
        board.Map.RunSolution(logic, info.SolutionList, addAction: true);
        GameAction.Presenter = new GameActionPresenter(board);
        return (f, board, queue, logic);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    public void AStraightRoadPlaysTwoHalvesPerCellAtASixthOfASecondEach(int n)
    {
        var (f, board, queue, logic) = StraightRun(n);
        using var _f = f;
        // Every cell of the board plus both outer cells is driven through, one half in and one half out.
        int cells = n + 1;
        Assert.Equal(2 * cells, queue.Count);
        Assert.True(logic.gameClear);
        bool? cleared = null;
        var seq = f.Scene.StartSequence(queue.ActionRoutine(() => logic.gameClear, () => cleared = true, () => cleared = false));
        double t = f.StepUntil(() => seq.IsDone, dt: 0.01f);
        Assert.True(cleared);
        Assert.Equal(2 * cells, queue.Played);
        Assert.InRange(t, 0.16 * cells - 0.011, 0.16 * cells + 0.03);
        var end = board.GetTileAt(board.Map.EndOuterTilePos)!.Node.WorldPosition;
        Assert.Equal(end.X, board.TruckBehaviour!.Node.WorldPosition.X, 2);
    }

    [Fact]
    public void FastModeTakesAThirdOfTheRealTime()
    {
        var (f, _, queue, logic) = StraightRun(4);
        using var _f = f;
        f.Host.Time.TimeScale = GlobalVariables.FastTimeScale;
        var seq = f.Scene.StartSequence(queue.ActionRoutine(() => logic.gameClear, null, null));
        double real = f.Host.Time.UnscaledTime;
        f.StepUntil(() => seq.IsDone, dt: 0.005f);
        real = f.Host.Time.UnscaledTime - real;
        Assert.InRange(real, 0.8 / 3 - 0.01, 0.8 / 3 + 0.02);
    }

    [Fact]
    public void SwitchingToFastModeMidwaySpeedsUpTheRestInOrder()
    {
        var (f, _, queue, logic) = StraightRun(4);
        using var _f = f;
        var seq = f.Scene.StartSequence(queue.ActionRoutine(() => logic.gameClear, null, null));
        double real = f.Host.Time.UnscaledTime;
        f.Step(40, 0.01f);
        f.Host.Time.TimeScale = 3f;
        f.StepUntil(() => seq.IsDone, dt: 0.01f);
        real = f.Host.Time.UnscaledTime - real;
        Assert.Equal(10, queue.Played);
        Assert.InRange(real, 0.4 + 0.4 / 3 - 0.02, 0.4 + 0.4 / 3 + 0.03);
    }

    [Fact]
    public void ARunWithoutRecordsEndsAtOnce()
    {
        using var f = new SceneFixture();
        var queue = new ActionQueue();
        string? result = null;
        var seq = f.Scene.StartSequence(queue.ActionRoutine(() => false, () => result = "clear", () => result = "fail"));
        Assert.True(seq.IsDone);
        Assert.Equal("fail", result);
    }

    [Fact]
    public void ImmediateModeAppliesTheMovesAtOnce()
    {
        var (f, board, queue, _) = StraightRun(3);
        using var _f = f;
        var moves = new List<GameAction>();
        var logic = new GameLogic(new GameActionCollector());
        moves.AddRange(board.Map.RunSolution(logic, board.Map.SolutionRoads!, addAction: true)!);
        ActionQueue.RunImmediate(moves);
        var end = board.GetTileAt(board.Map.EndOuterTilePos)!.Node.WorldPosition;
        Assert.Equal(end.X, board.TruckBehaviour!.Node.WorldPosition.X, 2);
        Assert.Equal(end.Z, board.TruckBehaviour!.Node.WorldPosition.Z, 2);
    }

    [Fact]
    public void LoadingAndDeliveringShowsTheCargoAndBuildsTheHouse()
    {
        var (f, board, queue, logic) = StraightRun(4,
            (TileObjectType.WaterSource, 1, 2, SceneFixture.P(("max", 1), ("waterType", 2))),
            (TileObjectType.WaterDestination, 2, 0, SceneFixture.P(("max", 1), ("waterType", 2))));
        using var _f = f;
        Assert.True(logic.gameClear);
        var truck = board.TruckBehaviour!;
        var house = (WaterDestinationBehaviour)board.Map.TileObjects[new GridPos(2, 0)].Behaviour!;
        bool sawCargo = false;
        var seq = f.Scene.StartSequence(queue.ActionRoutine(() => logic.gameClear, null, null));
        f.StepUntil(() =>
        {
            sawCargo |= truck.Cargo!.ShownType(0) == WaterType.Yellow;
            return seq.IsDone;
        });
        f.Step(90);
        Assert.True(sawCargo);
        Assert.Equal(0, truck.currAmount);
        Assert.False(truck.Cargo!.IsShown(0));
        Assert.Equal(1, house.currAmount);
        Assert.True(house.IsBuilt);
        Assert.True(house.IsLampLit(0));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void AHouseThatIsFilledPlaysOpenCloseThenBuild()
    {
        var (f, board, _, _) = StraightRun(3,
            (TileObjectType.WaterDestination, 1, 0, SceneFixture.P(("max", 2), ("waterType", 2))),
            (TileObjectType.WaterDestination, 2, 2, SceneFixture.P(("max", 2), ("waterType", 2))));
        using var _f = f;
        var full = Deliver(f, board, new GridPos(1, 0), 2);
        // The door's build, then the building's own.
        Assert.Equal(new[] { "Open", "Close", "Build", "Build" }, full.TriggerHistory.Where(t => t is "Open" or "Close" or "Build"));
        var half = Deliver(f, board, new GridPos(2, 2), 1);
        Assert.Equal(new[] { "Open", "Close" }, half.TriggerHistory.Where(t => t is "Open" or "Close" or "Build"));
    }

    // The house's side of a delivery, with a truck that hands over each unit it is asked for.
    private static WaterDestinationBehaviour Deliver(SceneFixture f, TileMapView board, GridPos at, int amount)
    {
        var house = (WaterDestinationBehaviour)board.Map.TileObjects[at].Behaviour!;
        var truck = board.TruckBehaviour!;
        truck.currAmount = amount;
        truck.Cargo!.ShowCargo(0, WaterType.Yellow, false);
        var give = truck.StartSequence(truck.PlayGiveAnim(0, WaterType.Yellow, WaterType.Yellow, amount, house))!;
        var take = house.StartSequence(house.PlayAnimation(amount, WaterType.Yellow, truck))!;
        f.StepUntil(() => give.IsDone && take.IsDone);
        return house;
    }

    [Fact]
    public void TheSameLampCountTwiceFlashesNothingTheSecondTime()
    {
        var (f, board, _, _) = StraightRun(3, (TileObjectType.WaterDestination, 1, 0, SceneFixture.P(("max", 3), ("waterType", 4))));
        using var _f = f;
        var house = (WaterDestinationBehaviour)board.Map.TileObjects[new GridPos(1, 0)].Behaviour!;
        house.HighlightIfAmountChanged(2);
        int connected = house.TriggerHistory.Count(t => t == "Connected");
        Assert.Equal(2, connected);
        house.HighlightIfAmountChanged(2);
        Assert.Equal(connected, house.TriggerHistory.Count(t => t == "Connected"));
        Assert.True(house.IsLampLit(1));
        Assert.False(house.IsLampLit(2));
    }
}
