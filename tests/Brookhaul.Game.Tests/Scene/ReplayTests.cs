/*
 * Checks how a recorded drive is played back on screen: its number of moves, its timing, and what
 * truck and houses show. Most drives go through a full headless stage, where Straight makes the
 * record, Open loads it and Play presses the button and reports the run's end. The house tests
 * skip the drive and use a bare SceneFixture, handing a single delivery record to the presenter or
 * calling the house directly. Times are read from the stepped clock, so the results do not depend
 * on the machine's speed.
 */
using Brookhaul.Game.Play;
using Brookhaul.Game.Scene;
using Brookhaul.Game.Tests.Play;
using Brookhaul.Core;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Actions;
using Brookhaul.Core.Rules.Stations;
using Brookhaul.Core.Stage;

namespace Brookhaul.Game.Tests.Scene;

/// <summary>The replay of a drive on screen, through the in-game scene's own player.</summary>
public class ReplayTests
{
    /// <summary>A board of <paramref name="n"/> × 3 cells whose stored road runs straight along the middle row.</summary>
    private static MapInfoVerB Straight(int n, params (TileObjectType, int, int, (string, int)[])[] objects)
    {
        // The road takes up row 1 from the start at x = 0 to the end at x = n - 1, so objects
        // passed in belong on row 0 or 2, beside it.
        var info = SceneFixture.Stage(n, 3, new GridPos(0, 1), new GridPos(n - 1, 1), 1, objects);
        info.SolutionList = new List<SolutionRoad>();
        for (int x = 0; x < n; x++) info.SolutionList.Add(new SolutionRoad(new GridPos(x, 1), RoadDirection.Left, RoadDirection.Right));
        return info;
    }

    /// <summary>The stage with its stored road laid, ready to play.</summary>
    private static HeadlessStage Open(MapInfoVerB info, bool fast = false, bool immediate = false) =>
        HeadlessStage.Handed(info, o => o.Progress = new MemoryStageProgress { SpeedUp = fast }, PlayBench.NewRun(immediate));

    // Play is pressed; the result is the run's end, once it has come.
    private static Func<bool?> Play(HeadlessStage s)
    {
        // The handler is attached before the button is pressed, so an end raised during the press
        // is not lost. The returned function reads the captured variable: null while the run goes
        // on, then true for a clear or false for a fail.
        bool? ended = null;
        s.Player.Happened += e => { if (e is StageEvent.RunEnded run) ended = run.Clear; };
        Assert.True(s.Scene.Ui.PushChangeGamePlayButton(true));
        return () => ended;
    }

    /// <summary>
    /// The move being played is no longer part of Count, so it is added back to get the whole drive
    /// just after the start.
    /// </summary>
    private static int Queued(ReplayPlayer replay) => replay.Count + (replay.currentAction != null ? 1 : 0);

    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    public void AStraightRoadPlaysTwoHalvesPerCellAtASixthOfASecondEach(int n)
    {
        using var s = Open(Straight(n));
        Assert.True(s.Player.Snapshot.ClearGlow);
        var ended = Play(s);
        // Every cell of the board plus both outer cells is driven through, one half in and one half out.
        int cells = n + 1;
        // The n board cells take two halves apiece, while the outer cells add one half out at the
        // start and one half in at the end: 2n + 2. For n = 3 that is 8 moves.
        Assert.Equal(2 * cells, Queued(s.Scene.Replay));
        double t = s.StepUntil(() => ended() != null, dt: 0.01f);
        Assert.True(ended());
        Assert.Equal(2 * cells, s.Scene.Replay.Played);
        // Two halves take 0.16 s, so n = 3 should last 0.64 s and n = 5 0.96 s. The margins allow
        // for the clock moving in steps of 0.01 s.
        Assert.InRange(t, 0.16 * cells - 0.011, 0.16 * cells + 0.03);
        var board = s.Scene.Board.View;
        var end = board.GetTileAt(board.Map.EndOuterTilePos)!.Node.WorldPosition;
        Assert.Equal(end.X, board.TruckBehaviour!.Node.WorldPosition.X, 2);
    }

    [Fact]
    public void FastModeTakesAThirdOfTheRealTime()
    {
        using var s = Open(Straight(4), fast: true);
        // Unscaled time is measured because fast mode works by raising TimeScale to 3; on the
        // scaled clock the drive would seem to last as long as ever.
        double real = s.Host.Time.UnscaledTime;
        var ended = Play(s);
        Assert.Equal(3f, s.Host.Time.TimeScale);
        s.StepUntil(() => ended() != null, dt: 0.005f);
        real = s.Host.Time.UnscaledTime - real;
        // Four cells make 10 halves, or 0.8 s of scaled time, which at three times the speed is
        // about 0.267 s.
        Assert.InRange(real, 0.8 / 3 - 0.01, 0.8 / 3 + 0.02);
    }

    [Fact]
    public void SwitchingToFastModeMidwaySpeedsUpTheRestInOrder()
    {
        using var s = Open(Straight(4));
        double real = s.Host.Time.UnscaledTime;
        var ended = Play(s);
        // Forty steps of 0.01 s use up 0.4 s, half of the 0.8 s drive. The other half runs at
        // triple speed, so the total should be near 0.4 + 0.133 = 0.533 s.
        s.Frames(40, 0.01f);
        Assert.True(s.Scene.Ui.PushSpeedButton());
        Assert.Equal(3f, s.Host.Time.TimeScale);
        s.StepUntil(() => ended() != null, dt: 0.01f);
        real = s.Host.Time.UnscaledTime - real;
        // All 10 moves must still be counted, so the switch neither drops the waiting ones nor
        // plays one twice.
        Assert.Equal(10, s.Scene.Replay.Played);
        Assert.InRange(real, 0.4 + 0.4 / 3 - 0.02, 0.4 + 0.4 / 3 + 0.03);
    }

    [Fact]
    public void ARunWithoutRecordsEndsAtOnce()
    {
        using var f = new SceneFixture();
        var replay = new ReplayPlayer(f.Host.Sequences, new PresenterRoutines());
        var seq = f.Scene.StartSequence(replay.Play());
        // No frame is stepped after the start, so the sequence has to finish inside StartSequence
        // itself.
        Assert.True(seq!.IsDone);
        Assert.Equal(0, replay.Played);
    }

    [Fact]
    public void ImmediateModeAppliesTheMovesAtOnce()
    {
        // No stored road: the player draws it, and each step shows where the truck would end.
        var info = Straight(3);
        info.SolutionList = null;
        using var s = Open(info, immediate: true);
        Assert.False(s.Scene.Ui.playButtonShown);
        // The drag follows the whole middle row, from the start cell to the end cell. Reaching the
        // last one must clear the stage with no play button and no frames stepped, and the truck
        // must already stand on the outer end tile.
        s.Scene.TileInput.MouseDownTile(new GridPos(0, 1));
        s.Scene.TileInput.MouseEnterTile(new GridPos(1, 1));
        s.Scene.TileInput.MouseEnterTile(new GridPos(2, 1));
        Assert.Equal(GamePlayer.StageState.Cleared, s.Player.Snapshot.State);
        var board = s.Scene.Board.View;
        var end = board.GetTileAt(board.Map.EndOuterTilePos)!.Node.WorldPosition;
        Assert.Equal(end.X, board.TruckBehaviour!.Node.WorldPosition.X, 2);
        Assert.Equal(end.Z, board.TruckBehaviour!.Node.WorldPosition.Z, 2);
    }

    [Fact]
    public void LoadingAndDeliveringShowsTheCargoAndBuildsTheHouse()
    {
        var errors = new List<string>();
        // Capturing starts before the stage is opened, so errors logged while the board is built
        // count as well as those of the drive.
        using var capture = Log.Capture((l, t) => { if (l == Log.Level.Error) errors.Add(t); });
        // The source at (1, 2) and the house at (2, 0) lie on either side of the road, and the
        // truck passes the source first, so it has cargo when it reaches the house.
        using var s = Open(Straight(4,
            (TileObjectType.WaterSource, 1, 2, SceneFixture.P(("max", 1), ("waterType", 2))),
            (TileObjectType.WaterDestination, 2, 0, SceneFixture.P(("max", 1), ("waterType", 2)))));
        Assert.True(s.Player.Snapshot.ClearGlow);
        var truck = s.Scene.Board.TruckBehaviour!;
        var house = (WaterDestinationBehaviour)s.Scene.Board.View.ObjectView(s.Scene.Map.TileObjects[new GridPos(2, 0)])!;
        bool sawCargo = false;
        var ended = Play(s);
        s.StepUntil(() =>
        {
            // Sampled on each check of the stop condition, since the cargo is gone again by the
            // end of the run; the |= keeps one sighting.
            sawCargo |= truck.Cargo!.ShownType(0) == WaterType.Yellow;
            return ended() != null;
        });
        // The run can end before the house has finished its show, so 90 more frames pass before
        // its final state is read.
        s.Frames(90);
        Assert.True(sawCargo);
        Assert.Equal(0, truck.currAmount);
        Assert.False(truck.Cargo!.IsShown(0));
        Assert.Equal(1, house.currAmount);
        Assert.True(house.IsBuilt);
        Assert.True(house.IsLampLit(0));
        Assert.Empty(errors);
    }

    // ---- the houses' own shows, without a drive ----

    private static (SceneFixture F, TileMapView Board) HouseBoard(params (TileObjectType, int, int, (string, int)[])[] objects)
    {
        // The fixture is handed back with the board because the caller has to dispose it;
        // disposing it here would end the test's run too early.
        var f = new SceneFixture();
        return (f, f.Board(Straight(3, objects)));
    }

    [Fact]
    public void AHouseThatIsFilledPlaysOpenCloseThenBuild()
    {
        // Both houses hold 2. The first gets 2 units and must build, the second gets 1 and must
        // only open and close, so the difference comes from the amount alone.
        var (f, board) = HouseBoard(
            (TileObjectType.WaterDestination, 1, 0, SceneFixture.P(("max", 2), ("waterType", 2))),
            (TileObjectType.WaterDestination, 2, 2, SceneFixture.P(("max", 2), ("waterType", 2))));
        using var _f = f;
        var full = Deliver(f, board, new GridPos(1, 0), 2);
        // The door's build, then the building's own.
        Assert.Equal(new[] { "Open", "Close", "Build", "Build" }, full.TriggerHistory.Where(t => t is "Open" or "Close" or "Build"));
        var half = Deliver(f, board, new GridPos(2, 2), 1);
        Assert.Equal(new[] { "Open", "Close" }, half.TriggerHistory.Where(t => t is "Open" or "Close" or "Build"));
    }

    // A delivery of every unit the truck carries, played by the replay's timeline.
    private static WaterDestinationBehaviour Deliver(SceneFixture f, TileMapView board, GridPos at, int amount)
    {
        var dest = (WaterDestination)board.Map.TileObjects[at];
        var house = (WaterDestinationBehaviour)board.ObjectView(dest)!;
        var truck = board.TruckBehaviour!;
        // No loading takes place, so the truck's amount and its visible cargo are set by hand to
        // match the record played next. The house must start empty, as the record goes from 0 to
        // amount and the house is expected to show exactly amount.
        truck.currAmount = amount;
        truck.Cargo!.ShowCargo(0, WaterType.Yellow, false);
        var record = new GameAction_WaterDestinationInteract(board.Map.truck!, dest, new ActionInfo(WaterType.Yellow, 0),
            new ActionInfo(WaterType.Yellow, amount), RoadDirection.None);
        var show = truck.StartSequence(new GameActionPresenter(board).Play(record))!;
        // Fails with a TimeoutException if the show is not done within 60 scaled seconds.
        f.StepUntil(() => show.IsDone);
        Assert.Equal(0, truck.currAmount);
        Assert.Equal(amount, house.currAmount);
        // The house closes, and builds when full, while the truck drives on.
        for (int i = 0; i < 120; i++) f.Step();
        return house;
    }

    [Fact]
    public void TheSameLampCountTwiceFlashesNothingTheSecondTime()
    {
        var (f, board) = HouseBoard((TileObjectType.WaterDestination, 1, 0, SceneFixture.P(("max", 3), ("waterType", 4))));
        using var _f = f;
        var house = (WaterDestinationBehaviour)board.ObjectView(board.Map.TileObjects[new GridPos(1, 0)])!;
        // Going from 0 to 2 fires "Connected" twice, once per newly lit lamp. Repeating the same
        // amount must add none, so the count taken in between has to stay at 2.
        house.HighlightIfAmountChanged(2);
        int connected = house.TriggerHistory.Count(t => t == "Connected");
        Assert.Equal(2, connected);
        house.HighlightIfAmountChanged(2);
        Assert.Equal(connected, house.TriggerHistory.Count(t => t == "Connected"));
        // Lamps are numbered from 0, so with 2 of 3 lit, lamp 1 is the last one on and lamp 2
        // stays dark.
        Assert.True(house.IsLampLit(1));
        Assert.False(house.IsLampLit(2));
    }
}
