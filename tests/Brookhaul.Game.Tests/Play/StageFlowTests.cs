/*
 * Drives the stage controller with commands, drags and button pushes, and checks its snapshot, the
 * interface, the recorded progress and the requested scenes. PlayBench.Stage hands over a stage
 * already stepped to Editing with input on, unless the test asks to hold it in its entrance.
 * PlayToEnd then presses Play and steps frames until the stage is cleared or failed. Time moves
 * only when a test steps frames, so what is checked right after a command is the work of that
 * command alone. A test that has to see the start itself hooks in through beforeStart.
 */
using Brookhaul.Game.App;
using Brookhaul.Game.Play;
using Brookhaul.Core;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;
using Brookhaul.Game.App.Services;

namespace Brookhaul.Game.Tests.Play;

public sealed class StageFlowTests
{
    [Fact]
    public void DrawingTheSolutionLightsTheGlowAndPlayClearsTheStage()
    {
        var b = PlayBench.Stage("begin_2");
        Assert.False(b.Ui.clearGlow);
        b.DrawSolution();
        Assert.True(b.Player.Snapshot.ClearGlow);
        Assert.True(b.Ui.clearGlow);

        b.PlayToEnd();
        Assert.True(b.Player.Snapshot.IsCleared);
        // Stage indexes count from zero, so begin_2 is stage 1 of its chapter.
        Assert.Equal(["Chapter_Begin 1"], b.Progress.ClearedStages);
        // The clear goes to the server with the road that made it, for the server to drive.
        var road = Assert.Single(b.Progress.ClearRoads);
        Assert.StartsWith("Chapter_Begin 1 ", road, StringComparison.Ordinal);
        Assert.NotEqual("Chapter_Begin 1 0", road);
        // The stage controller alone saves, once for the clear.
        Assert.Equal(1, b.Progress.SaveCount);
        Assert.Equal(1f, b.Host.Time.TimeScale);
        Assert.False(b.Player.Snapshot.DrawingOn);
        // 120 frames are two seconds at the bench's 60 per second, time for the panels to finish
        // sliding.
        b.Frames(120);
        Assert.Equal(SlidePanel.PanelAnimState.Open, b.Ui.clearPanel.animState);
        Assert.Equal(SlidePanel.PanelAnimState.Close, b.Ui.playPanel.animState);
    }

    [Fact]
    public void AStageGoesThroughItsStatesOneAtATime()
    {
        var seen = new List<GamePlayer.StageState>();
        // The handler must be added before the Start command; after PlayBench.Stage returns, the
        // first three states have already passed.
        var b = PlayBench.Stage("sample_2", beforeStart: p => p.Player.Happened += e => { if (e is StageEvent.StateChanged c) seen.Add(c.To); });
        // The road runs along y = 0 to (3, 0) and never reaches the fixed end at (3, 3), so the
        // first run fails.
        b.Drag((0, 0), (1, 0), (2, 0), (3, 0));
        b.PlayToEnd();
        b.Ui.PushResetButton();
        b.DrawSolution();
        b.PlayToEnd();
        b.Player.Do(new StageCommand.NextStage());
        // Reset leads from Failed straight back to Editing, and drawing adds no state of its own,
        // which leaves nine changes for the two runs.
        Assert.Equal(
        [
            GamePlayer.StageState.EnterAnim, GamePlayer.StageState.Tutorial, GamePlayer.StageState.Editing,
            GamePlayer.StageState.Playing, GamePlayer.StageState.Failed, GamePlayer.StageState.Editing,
            GamePlayer.StageState.Playing, GamePlayer.StageState.Cleared, GamePlayer.StageState.Leaving,
        ], seen);
    }

    [Fact]
    public void CommandsTheStateDoesNotAllowAreRefusedWithALineInTheLog()
    {
        var warnings = new List<string>();
        // Only warnings are kept and the whole list is compared at the end, so a warning from
        // anywhere else in this flow fails the test as well.
        using var capture = Log.Capture((l, t) => { if (l == Log.Level.Warning) warnings.Add(t); });
        var b = PlayBench.Stage("sample_2");
        b.Player.Do(new StageCommand.NextStage());
        b.Player.Do(new StageCommand.Stop());
        Assert.Equal(GamePlayer.StageState.Editing, b.Player.Snapshot.State);
        Assert.Empty(b.Scenes.Requested);

        b.DrawSolution();
        b.PlayToEnd();
        // Taken after the clear, to show below that neither the refused Reset nor the refused
        // DrawStep touched the board.
        var road = b.RoadCells();
        b.Player.Do(new StageCommand.Play());
        b.Player.Do(new StageCommand.Reset());
        b.Player.Do(new StageCommand.Skip());
        Assert.False(b.Player.Do(new StageCommand.DrawStep(new GridPos(1, 0), new GridPos(2, 0))).Accepted);
        Assert.Equal(GamePlayer.StageState.Cleared, b.Player.Snapshot.State);
        Assert.Equal(road, b.RoadCells());
        Assert.Equal(1, b.Progress.SaveCount);
        Assert.Equal(
        [
            "NextStage refused while Editing", "Stop refused while Editing",
            "Play refused while Cleared", "Reset refused while Cleared",
            "Skip refused while Cleared", "DrawStep refused while Cleared",
        ], warnings);
    }

    [Fact]
    public void AWrongRoadFailsAndStoppingPutsTheTruckBack()
    {
        var b = PlayBench.Stage("sample_2");
        b.Drag((0, 0), (1, 0), (2, 0), (3, 0));
        Assert.False(b.Player.Snapshot.ClearGlow);
        b.PlayToEnd();
        Assert.False(b.Player.Snapshot.IsCleared);
        Assert.Equal(false, b.Ui.lastRunCleared);
        // A failed run still counts as running until it is stopped, which is what pushing the
        // button with false does next.
        Assert.True(b.Player.Snapshot.IsRunning);
        Assert.Empty(b.Progress.ClearedStages);

        Assert.True(b.Ui.PushChangeGamePlayButton(false));
        Assert.False(b.Player.Snapshot.IsRunning);
        Assert.Equal(0, b.Replay.Count);
        Assert.True(b.Player.Snapshot.DrawingOn);
        // Stopping keeps the drawn road. (3, 3) is listed although no drag touched it, because it
        // is the fixed end; the cells are sorted by x, then y.
        Assert.Equal(["0,0", "1,0", "2,0", "3,0", "3,3"], b.RoadCells());
    }

    [Fact]
    public void DrawingDuringARunStopsTheRunFirst()
    {
        var b = PlayBench.Stage("sample_2");
        // Two cells are enough here: the run only has to be under way when the stored road is
        // laid.
        b.Drag((0, 0), (1, 0));
        Assert.True(b.Ui.PushChangeGamePlayButton(true));
        b.Frames(3);
        Assert.True(b.Player.Snapshot.IsRunning);
        // The stored road laid while the truck runs (the demo's way) draws through the controller.
        Assert.True(b.Player.Do(new StageCommand.LayStoredRoad()).Accepted);
        Assert.False(b.Player.Snapshot.IsRunning);
        // IsGamePlay is true while no run is on, as it also is after a refused Play, so do not
        // read it as the truck moving.
        Assert.True(b.Ui.IsGamePlay);
        Assert.True(b.Player.Snapshot.ClearGlow);
    }

    [Fact]
    public void FastModeTriplesTheClockOnlyUntilStopResetOrClearAndIsRemembered()
    {
        var b = PlayBench.Stage("begin_2");
        Assert.True(b.Ui.PushSpeedButton());
        Assert.True(b.Progress.SpeedUp);
        b.DrawSolution();
        b.Ui.PushChangeGamePlayButton(true);
        // The setting was switched on before the run, and the clock is checked at three times its
        // speed once Play is pushed. Stop, Reset and the clear each have to bring it back to 1.
        Assert.Equal(3f, b.Host.Time.TimeScale);
        b.Ui.PushChangeGamePlayButton(false);
        Assert.Equal(1f, b.Host.Time.TimeScale);
        b.Ui.PushChangeGamePlayButton(true);
        b.Ui.PushResetButton();
        Assert.Equal(1f, b.Host.Time.TimeScale);
        // Reset took the road away, so it is drawn again before the run that ends in a clear.
        b.DrawSolution();
        b.PlayToEnd();
        Assert.Equal(1f, b.Host.Time.TimeScale);

        // The next stage reads the setting back.
        var next = PlayBench.Stage("begin_3");
        // Each bench has its own progress, so the fast setting of the first one does not carry
        // over and this stage starts slow.
        Assert.Equal(GlobalVariables.TruckSpeedMode.Slow, next.Run.Play.SpeedMode);
        next.Progress.SpeedUp = true;
        // The setting is read when a stage starts, so the same request is started again after the
        // stored value changes.
        next.Player.Do(new StageCommand.Start(next.Player.Snapshot.Request));
        Assert.Equal(GlobalVariables.TruckSpeedMode.Fast, next.Run.Play.SpeedMode);
    }

    [Fact]
    public void ResetRemovesTheDrawnRoadButKeepsTheFixedEnds()
    {
        var b = PlayBench.Stage("sample_2");
        // (0, 0) is a fixed end and stays after the reset; (1, 0) and (1, 1) are drawn cells and
        // go.
        b.Drag((0, 0), (1, 0), (1, 1));
        b.Ui.PushResetButton();
        Assert.Equal(["0,0", "3,3"], b.RoadCells());
        Assert.True(b.Player.Snapshot.DrawingOn);
    }

    [Fact]
    public void NextStagePressedTwiceLoadsOneSceneWithTheNextIndex()
    {
        var b = PlayBench.Stage("begin_2");
        b.DrawSolution();
        b.PlayToEnd();
        b.Player.Do(new StageCommand.NextStage());
        // The first NextStage puts the stage in Leaving, and the second must neither load another
        // scene nor move the index on again.
        b.Player.Do(new StageCommand.NextStage());
        Assert.Equal([SceneNames.Ingame], b.Scenes.Requested);
        // The next stage scene is handed the following stage, reached with the next-stage button.
        Assert.Equal([new StageRequest("Chapter_Begin", 2)], b.Scenes.HandedOver);
    }

    /// <summary>
    /// Each chapter has two stages, so index 1 is the last. From Main_A 1 the next stage is Main_B
    /// 0; after Main_B the list of main chapters ends, and Main_A_Prime is not in that list, so
    /// both go to the lobby. An index of -1 means that no stage is handed over.
    /// </summary>
    public static TheoryData<string, int, string, string, int> ChapterEnds => new()
    {
        // chapter, stage index, expected scene, the chapter and index handed to it (none for the lobby)
        { "Main_A", 0, SceneNames.Ingame, "Main_A", 1 },
        { "Main_A", 1, SceneNames.Ingame, "Main_B", 0 },
        { "Main_B", 1, SceneNames.Lobby, "", -1 },
        { "Main_A_Prime", 1, SceneNames.Lobby, "", -1 },
    };

    [Theory, MemberData(nameof(ChapterEnds))]
    public void NextStageAtAChaptersEndOpensTheNextMainChapterOrTheLobby(string chapter, int index, string scene, string chapterAfter, int indexAfter)
    {
        var catalogue = TwoChapterCatalogue();
        var b = PlayBench.Stage("begin_1", catalogue: catalogue);
        // The bench opens begin_1 only to have a controller that is ready; this second Start puts
        // the stage of the case in its place.
        b.Player.Do(new StageCommand.Start(new StageRequest(chapter, index, FromLobby: true)));
        // ClearNow ends the stage without a road or a run, so the cases depend on the catalogue
        // and not on how their stages are solved.
        b.Player.Do(new StageCommand.ClearNow());
        b.Player.Do(new StageCommand.NextStage());
        Assert.Equal([scene], b.Scenes.Requested);
        Assert.Equal(indexAfter < 0 ? [] : [new StageRequest(chapterAfter, indexAfter)], b.Scenes.HandedOver);
    }

    /// <summary>
    /// Builds a small catalogue by hand. ChapterDataDic finds a chapter by name,
    /// MainChapterNameList gives the order in which main chapters follow each other, and
    /// PrimeChapterNameDic leads from a main chapter to its prime one. The prime chapter has to
    /// stay out of the list, or its last stage would no longer lead to the lobby as the cases
    /// expect.
    /// </summary>
    private static ChapterDataHolder TwoChapterCatalogue()
    {
        var holder = new ChapterDataHolder(Path.Combine(AppContext.BaseDirectory, "content"));
        ChapterData Chapter(string name, params string[] stages)
        {
            var c = new ChapterData { ChapterFileName = name, ChapterNickname = name };
            foreach (var s in stages) c.Stages.Add(new StageInData(s, 0));
            holder.ChapterDataDic[name] = c;
            return c;
        }
        Chapter("Main_A", "begin_1", "begin_2");
        Chapter("Main_B", "begin_3", "begin_4");
        Chapter("Main_A_Prime", "begin_prime_1", "begin_1");
        holder.MainChapterNameList.Add("Main_A");
        holder.MainChapterNameList.Add("Main_B");
        holder.PrimeChapterNameDic["Main_A"] = "Main_A_Prime";
        return holder;
    }

    [Fact]
    public void CloseIsLatchedAndAnUnknownChapterGoesToTheLobby()
    {
        var b = PlayBench.Stage("begin_2");
        b.Player.Do(new StageCommand.Close());
        // No frame is stepped between these commands, so the first Close is still leaving and both
        // later commands are dropped.
        b.Player.Do(new StageCommand.Close());
        b.Player.Do(new StageCommand.NextStage());
        Assert.Equal([SceneNames.Lobby], b.Scenes.Requested);

        // PlayBench.Stage asserts that its stage is found, so the controller for an unknown
        // chapter is built by hand. It shares the host, the run and the recorded scenes, but has a
        // board and progress of its own.
        var lost = new GamePlayer(b.Host, b.Run, new MemoryStageProgress(), b.Scenes, PlayBench.ShippedCatalogue(),
            new Brookhaul.Core.Board.TileMap(), new ReplayPlayer(b.Host.Sequences, new FrameRoutines()));
        lost.Do(new StageCommand.Start(new StageRequest("No_Such_Chapter", 0, FromLobby: true)));
        Assert.False(lost.Snapshot.HasStage);
        Assert.Equal(SceneNames.Lobby, b.Scenes.Requested[^1]);
    }

    [Fact]
    public void SkippingUnlocksTheNextStageWithoutClearingThisOne()
    {
        var b = PlayBench.Stage("begin_2");
        b.Player.Do(new StageCommand.Skip());
        // IsCleared says that the stage is over, even by a skip. Only the progress tells the two
        // apart: a skip adds an unlock and no cleared stage.
        Assert.True(b.Player.Snapshot.IsCleared);
        Assert.Empty(b.Progress.ClearedStages);
        Assert.Equal(1, b.Progress.UnlockCount);
    }

    [Fact]
    public void SkippingDuringAReplayStopsItAndEndsTheStageOnce()
    {
        var b = PlayBench.Stage("begin_2");
        b.DrawSolution();
        b.Ui.PushChangeGamePlayButton(true);
        b.Frames(5);
        Assert.True(b.Player.Snapshot.IsRunning);
        Assert.False(b.Ui.SkipVisible);
        int clears = 0;
        // Added before the skip, so that the Cleared event of the skip itself is the one counted.
        b.Player.Happened += e => { if (e is StageEvent.Cleared) clears++; };
        b.Player.Do(new StageCommand.Skip());
        Assert.False(b.Player.Snapshot.IsRunning);
        // Five seconds of frames give a replay that was not stopped the time to reach the end and
        // clear the stage a second time.
        b.Frames(300);
        Assert.Equal(1, clears);
        Assert.Empty(b.Progress.ClearedStages);
        Assert.Equal(1, b.Progress.UnlockCount);
        Assert.Equal(1, b.Progress.SaveCount);
    }

    [Fact]
    public void TheSkipButtonAppearsAfterItsDelayButNeverOnTheFirstStage()
    {
        var b = PlayBench.Stage("begin_2");
        Assert.False(b.Ui.SkipVisible);
        // 960 frames are 16 seconds, one more than the 15 the bench passes to StageStarted.
        b.Frames(60 * 16);
        Assert.True(b.Ui.SkipVisible);

        var first = PlayBench.Stage("begin_1");
        Assert.True(first.Player.Snapshot.IsFirstStage);
        first.Frames(60 * 16);
        Assert.False(first.Ui.SkipVisible);
    }

    [Fact]
    public void TheFirstStageHidesThePlayButtonUntilTheRoadClearsThenHighlightsIt()
    {
        var b = PlayBench.Stage("begin_1");
        Assert.False(b.Ui.playButtonShown);
        // The drag hint does not come at once; 150 frames are two and a half seconds.
        b.Frames(150);
        Assert.True(b.View.DragHintActive);
        b.DrawSolution();
        Assert.False(b.View.DragHintActive);
        // The hint goes with the edit itself, but the bench calls Ui.Update only from Frames, so
        // the button is checked after one more frame.
        b.Frames(1);
        Assert.True(b.Ui.playButtonShown);
        Assert.True(b.Ui.playHighlight);
    }

    [Fact]
    public void ImmediateModeClearsOnTheEditThatCompletesTheRoadAndLetsGoOfTheDrag()
    {
        var b = PlayBench.Stage("sample_2", immediate: true);
        Assert.False(b.Ui.playButtonShown);
        // The road is entered cell by cell instead of through Drag, because Drag would release the
        // mouse at the end and hide whether the clear let go of it.
        b.Input.MouseDownTile(new GridPos(0, 0));
        foreach (var (x, y) in new[] { (1, 0), (1, 1), (1, 2), (1, 3), (2, 3) }) b.Input.MouseEnterTile(new GridPos(x, y));
        Assert.True(b.Input.Dragging);
        b.Input.MouseEnterTile(new GridPos(3, 3));
        Assert.True(b.Player.Snapshot.IsCleared);
        // The clear ended the drag: nothing is left held, and further moves draw nothing.
        Assert.False(b.Input.Dragging);
        b.Input.MouseEnterTile(new GridPos(3, 2));
        Assert.Single(b.Progress.ClearedStages);
        Assert.False(b.Ui.playButtonShown);
    }

    [Fact]
    public void PlayIsRefusedWhileInputIsOff()
    {
        // Input is off while the stage comes in.
        var b = PlayBench.Stage("begin_2", entering: true);
        Assert.False(b.Ui.PushChangeGamePlayButton(true));
        Assert.False(b.Player.Snapshot.IsRunning);
        Assert.True(b.Ui.IsGamePlay);
    }

    [Fact]
    public void WhenTheLobbyCannotOpenTheStageStaysPlayable()
    {
        var b = PlayBench.Stage("begin_2");
        b.Drag((0, 0), (1, 0));
        b.Ui.PushChangeGamePlayButton(true);
        b.Player.Do(new StageCommand.Close());
        // The recorded scenes register the in-game scene but no lobby, so the load fails within
        // these frames and the controller has to take the leaving back.
        b.Frames(5);
        Assert.False(b.Player.Snapshot.IsLeaving);
        Assert.False(b.Player.Snapshot.IsRunning);
        Assert.True(b.Player.Snapshot.DrawingOn);
        // This Close is accepted because the failed load ended the leaving, hence two lobby
        // requests where a Close repeated at once gives one.
        b.Player.Do(new StageCommand.Close());
        Assert.Equal([SceneNames.Lobby, SceneNames.Lobby], b.Scenes.Requested);
    }
}
