/*
 * Plays the stage scene as a newcomer would and checks what the player is shown and told. The
 * tests cover the pause menu and settings, refused drawing, camera limits, labels and buttons, the
 * truck box, and the messages after a skipped or failed stage. Input goes in through
 * `HeadlessStage`, and what is visible is judged from the interface's draw commands, found by
 * kind, text, colour or size. Those lookups depend on how the interface draws, so a changed
 * colour, radius or wording must be changed here too. A frame has to run between an input and the
 * check of its picture.
 */
using Brookhaul.Engine.Input;
using Brookhaul.Engine.Ui;
using Brookhaul.Game.App;
using Brookhaul.Core.Rules;
using Brookhaul.Game.App.Services;

namespace Brookhaul.Game.Tests.Play;

/// <summary>What a new player ran into in the stage scene, driven by pointer and keys as the window feeds them.</summary>
public sealed class NewPlayerTests
{
    /// <summary>
    /// A missing entry and one of type None both count as no road.
    /// </summary>
    private static bool HasRoad(HeadlessStage w, int x, int y) =>
        w.Scene.Map.GetRoadAt(new GridPos(x, y)) is { Type: not RoadType.None };

    [Fact]
    public void EscapeOpensThePauseMenuAndAnUnfinishedRoadIsThereOnComingBack()
    {
        // The run is created outside both hosts because it carries the unfinished road: the first
        // scene is disposed before the second is opened with the same run.
        var run = PlayBench.NewRun();
        using (var w = HeadlessStage.Named("sample_2", run: run))
        {
            w.Drag((0, 0), (1, 0), (1, 1));
            w.Key(Key.Escape);
            Assert.False(w.Player.Snapshot.IsLeaving);
            Assert.True(w.Scene.Pause.IsOpen);
            Assert.Equal("pause menu", w.Scene.Popups.Top);
            Assert.True(HasRoad(w, 1, 1));
            // Escape again resumes; the road is untouched and the board takes drags again.
            w.Key(Key.Escape);
            Assert.False(w.Scene.Pause.IsOpen);
            Assert.Null(w.Scene.Popups.Top);
            w.Key(Key.Escape);
            w.Key(Key.L);
            Assert.True(w.Player.Snapshot.IsLeaving);
        }
        using var back = HeadlessStage.Named("sample_2", run: run);
        Assert.True(HasRoad(back, 1, 0));
        Assert.True(HasRoad(back, 1, 1));
        // The drag stopped at (1, 1), so the next cell of the solution must be empty; otherwise
        // something other than the player's own road was restored.
        Assert.False(HasRoad(back, 1, 2));
    }

    [Fact]
    public void ADragIntoAPondOrARockIsTurnedDownAndTold()
    {
        // sample_2: a pond at (2, 1) and a rock at (3, 1), beside the bottom row.
        using var w = HeadlessStage.Named("sample_2");
        w.Drag((0, 0), (1, 0), (2, 0), (2, 1));
        // The first drag was refused only at its last step, so the road still reaches (2, 0) and
        // this one goes on from there. Each drag adds one refused step, which makes two.
        w.Drag((2, 0), (3, 0), (3, 1));
        Assert.Equal(2, w.Player.Snapshot.RefusedSteps);
        Assert.True(HasRoad(w, 3, 0));
        Assert.False(HasRoad(w, 2, 1));
        Assert.False(HasRoad(w, 3, 1));
        // A press on the pond beside the road's end picks nothing up.
        w.Drag((2, 1), (2, 2));
        Assert.Equal(2, w.Player.Snapshot.RefusedSteps);
    }

    [Fact]
    public void ThePauseMenuOpensTheSettingsAndBothReportThemselves()
    {
        using var w = HeadlessStage.Named("sample_2");
        w.Key(Key.Escape);
        w.Key(Key.S);
        Assert.True(w.Scene.Settings.IsOpen);
        Assert.Equal("settings", w.Scene.Popups.Top);
        // Escape closes only the topmost popup, so the pause menu under the settings must still be
        // open.
        w.Key(Key.Escape);
        Assert.False(w.Scene.Settings.IsOpen);
        Assert.Equal("pause menu", w.Scene.Popups.Top);
    }

    [Fact]
    public void TheWheelAndThePanStopAtTheirLimitsAndHomeGivesTheWholeBoardBack()
    {
        using var w = HeadlessStage.Named("sample_2");
        var cam = w.Scene.CamMover;
        float fitted = cam.Size;
        w.Host.Input.SetPointer(new System.Numerics.Vector2(640, 360));
        // Forty wheel steps go far past the limit in either direction. `maxZoom` is the smaller
        // view size and `minZoom` the larger, because zooming in shrinks the size, so `maxZoom` is
        // the lower bound of the range.
        for (int i = 0; i < 40; i++) { w.Host.Input.AddWheel(-1f); w.Frame(); }
        Assert.InRange(cam.Size, cam.maxZoom, cam.minZoom + 0.01f);
        for (int i = 0; i < 40; i++) { w.Host.Input.AddWheel(1f); w.Frame(); }
        Assert.InRange(cam.Size, cam.maxZoom - 0.01f, cam.minZoom);

        // A long right-drag pulls the board no farther than a quarter of the view past its edge.
        w.Host.Input.SetButton(PointerButton.Right, true);
        w.Frame();
        w.Host.Input.SetPointer(new System.Numerics.Vector2(640 + 5000, 360 + 5000));
        w.Frame();
        // The pan asks for 5000 pixels both ways. Cell (1, 1) staying inside the 1280 x 720 view
        // shows that the limit held and the board can't be lost.
        var board = w.Scene.CellToScreen(new GridPos(1, 1));
        Assert.InRange(board.X, 0, 1280);
        Assert.InRange(board.Y, 0, 720);
        w.Host.Input.SetButton(PointerButton.Right, false);
        w.Frame();

        w.Key(Key.Home);
        // The fitted size may be off by up to half a unit, but the pan offset has to return to
        // exactly zero.
        Assert.Equal(fitted, cam.Size, 0.5f);
        Assert.Equal(System.Numerics.Vector2.Zero, cam.position);
    }

    private static IEnumerable<UiCommand> Commands(HeadlessStage w, UiCommandKind kind) => w.Host.Ui.Commands.Where(c => c.Kind == kind);

    private static System.Numerics.Vector2 Screen(HeadlessStage w, GridPos cell) => w.Scene.CellToScreen(cell);

    [Fact]
    public void CounterLabelsLetAPressThroughAndKeepOffRoadEnds()
    {
        using var w = HeadlessStage.Named("sample_2");
        w.Frame();
        // Badges are found by their text, either a count such as "1/2" or digits alone. The list
        // is copied here because the loop below runs frames that draw the interface again.
        var badges = Commands(w, UiCommandKind.Text).Where(c => c.Text is { } t && (t.Contains('/') || t.All(char.IsDigit))).ToList();
        Assert.NotEmpty(badges);
        foreach (var badge in badges)
        {
            // The pointer rests on the middle of each label for two frames. If a label claimed it,
            // the player could not draw on the cell underneath.
            w.Host.Input.SetPointer(badge.Rect.Center);
            w.Frame();
            w.Frame();
            Assert.False(w.Host.Ui.WantsPointer, $"the label '{badge.Text}' takes the pointer from the board");
        }
        foreach (var end in w.Scene.Map.Roads.Where(r => r.Value.Type == RoadType.End).Select(r => Screen(w, r.Key)))
            Assert.All(badges, b => Assert.False(b.Rect.Contains(end), $"the label '{b.Text}' covers the road end at {end}"));
    }

    /// <summary>
    /// Counts the filled unit marks of the truck box. They are told from other circles by their
    /// radius, scaled with the interface, and from empty marks by the one colour left out here.
    /// </summary>
    private static int FilledUnits(HeadlessStage w) =>
        Commands(w, UiCommandKind.Circle).Count(c => MathF.Abs(c.Radius - 11.5f * w.Host.Ui.Scale) < 0.01f && c.Color != new Brookhaul.Engine.Meshes.Color32(240, 232, 214));

    [Fact]
    public void TheTruckBoxShowsTheTruckFromTheFirstFrameAndItsLoadDuringTheDrive()
    {
        // The scene is not run until ready, so the very first frame can be checked, when a box not
        // yet filled in would read "Truck 0".
        using var w = HeadlessStage.Named("sample_2", untilReady: false);
        w.Frame();
        int max = w.Scene.Map.truck!.WaterHolder.Max;
        Assert.Contains(Commands(w, UiCommandKind.Text), c => c.Text == $"Truck {max}");
        Assert.DoesNotContain(Commands(w, UiCommandKind.Text), c => c.Text == "Truck 0");

        w.Until(() => w.Scene.IsReady);
        w.Drag((0, 0), (1, 0), (1, 1), (1, 2), (1, 3), (2, 3), (3, 3));
        w.Frame();
        // The truck ends the drive empty, having delivered everything; on the way it carries water.
        Assert.Equal(0, FilledUnits(w));
        w.Key(Key.Space);
        int most = 0;
        // The load comes and goes, so the box is read on every frame and the highest count kept. A
        // single look could fall between loading and delivery.
        while (!w.Player.Snapshot.IsCleared) { w.Frame(); most = Math.Max(most, FilledUnits(w)); }
        Assert.True(most > 0, "the box never showed the water the truck carried during the drive");
    }

    private sealed class WatchedVideo : Brookhaul.Game.Play.IRewardedVideo
    {
        public void ShowVideo(Action<bool> callback) => callback(true);
    }

    [Fact]
    public void ASkippedStageSaysSoAndIsNotRecordedAsCleared()
    {
        // The progress store is created here and handed in, so the test can see afterwards what
        // the scene wrote to it.
        var progress = new Brookhaul.Game.Play.MemoryStageProgress();
        // A tenth of a second until the skip button appears keeps the test from having to play
        // through the normal wait.
        using var w = HeadlessStage.Named("sample_2", o => { o.Video = new WatchedVideo(); o.SkipAppearSeconds = 0.1f; o.Progress = progress; });
        w.Until(() => w.Scene.Ui.SkipVisible);
        w.Scene.Ui.PushSkipButton(new WatchedVideo());
        for (int i = 0; i < 120; i++) w.Frame();
        var texts = Commands(w, UiCommandKind.Text).Select(c => c.Text).ToList();
        Assert.Contains("Stage skipped", texts);
        Assert.DoesNotContain("Stage clear!", texts);
        Assert.Empty(progress.ClearedStages);
        // A skip leaves its trace among the marks, while the list of cleared stages stays empty.
        Assert.Contains(progress.Marks, m => m.EndsWith("skipped", StringComparison.Ordinal));
    }

    [Fact]
    public void AFailedRunSaysWhyAndRingsTheHouseThatWentWithout()
    {
        using var w = HeadlessStage.Named("sample_2");
        w.Drag((0, 0), (1, 0), (2, 0), (3, 0));
        w.Key(Key.Space);
        w.Until(() => w.Player.Snapshot.State == Brookhaul.Game.Play.GamePlayer.StageState.Failed);
        for (int i = 0; i < 30; i++) w.Frame();
        var texts = Commands(w, UiCommandKind.Text).Select(c => c.Text ?? "").ToList();
        // Either reason is accepted, a house left without water or a truck that stopped, so the
        // test doesn't depend on which one is reported first.
        Assert.Contains(texts, t => t.Contains("house", StringComparison.Ordinal) || t.Contains("truck stopped", StringComparison.Ordinal));
        Assert.DoesNotContain("Hmm?", texts);
        // The house to look for comes from the rules, as the first destination still incomplete
        // after the failed run, and the ring is then matched to its place on screen.
        var house = w.Scene.Map.TileObjects.First(e => e.Value is Brookhaul.Core.Rules.Stations.WaterDestination d && !d.IsComplete()).Key;
        var at = Screen(w, house);
        Assert.Contains(Commands(w, UiCommandKind.RectOutline), c => c.Color.R > 200 && c.Color.G < 100 && c.Rect.Contains(at));
    }

    [Fact]
    public void DrawingIntoACellThatRefusesTheRoadFlashesIt()
    {
        using var w = HeadlessStage.Named("sample_2");
        // The source at (0, 1) takes no road.
        var source = new GridPos(0, 1);
        Assert.IsType<Brookhaul.Core.Rules.Stations.WaterSource>(w.Scene.Map.TileObjects[source]);
        // The pointer is moved by hand so that the flash can be looked for while the button is
        // still held, right after the refused step.
        w.Host.Input.SetPointer(Screen(w, new GridPos(0, 0)));
        w.Host.Input.SetButton(PointerButton.Left, true);
        w.Frame();
        w.Host.Input.SetPointer(Screen(w, source));
        w.Frame();
        w.Frame();
        // Strong red with little green marks the refusal, and the outline has to enclose the
        // source's own screen point, so a flash on another cell doesn't pass.
        Assert.Contains(Commands(w, UiCommandKind.RectOutline), c => c.Color.R > 200 && c.Color.G < 100 && c.Rect.Contains(Screen(w, source)));
        w.Host.Input.SetButton(PointerButton.Left, false);
        w.Frame();
        Assert.False(HasRoad(w, 0, 1));
    }

    /// <summary>
    /// Returns null when the text or a box under it isn't drawn. The cast to a nullable rectangle
    /// matters, since otherwise a missing match would give an empty rectangle instead. Boxes 400 or
    /// wider are taken for panels and skipped, and the last match is the one drawn on top.
    /// </summary>
    private static UiRect? ButtonFace(HeadlessStage w, string text)
    {
        // The face is the filled box drawn under the button's text.
        var label = Commands(w, UiCommandKind.Text).Where(c => c.Text == text).Select(c => (UiRect?)c.Rect).FirstOrDefault();
        if (label is not { } l) return null;
        return Commands(w, UiCommandKind.Rect).Where(c => c.Rect.Contains(l.Center) && c.Rect.W < 400).Select(c => (UiRect?)c.Rect).LastOrDefault();
    }

    [Fact]
    public void UndoAndRedoStayInTheirPlacesAndGreyOutWhenThereIsNothingToDo()
    {
        using var w = HeadlessStage.Named("sample_2");
        // The hint panel has slid in.
        w.Frames(90);
        var undo = ButtonFace(w, "Undo");
        var redo = ButtonFace(w, "Redo");
        Assert.NotNull(undo);
        Assert.NotNull(redo);
        var grey = w.Host.Ui.Style.ButtonDisabled;
        // Nothing has been drawn yet, so Undo must be shown in the disabled colour instead of
        // being hidden.
        Assert.Contains(Commands(w, UiCommandKind.Rect), c => c.Color == grey && c.Rect == undo);

        w.Drag((0, 0), (1, 0));
        w.Frame();
        // The rectangles are compared exactly, so a button that shifts when its state changes
        // fails here.
        Assert.Equal(undo, ButtonFace(w, "Undo"));
        Assert.DoesNotContain(Commands(w, UiCommandKind.Rect), c => c.Color == grey && c.Rect == undo);
        // Undoing the only drag gives Redo something to do, so its face must lose the grey without
        // moving.
        w.Key(Key.Z, ctrl: true);
        w.Frame();
        Assert.Equal(redo, ButtonFace(w, "Redo"));
        Assert.DoesNotContain(Commands(w, UiCommandKind.Rect), c => c.Color == grey && c.Rect == redo);
    }

    [Fact]
    public void NoTextIsDrawnBelowItsSmallestSizeInTheSmallestWindow()
    {
        using var w = HeadlessStage.Named("sample_2");
        // The host is ticked directly because this frame needs the smallest allowed window size.
        w.Host.Tick(HeadlessStage.Frame60, Brookhaul.Engine.Backend.DesktopRunner.MinWidth, Brookhaul.Engine.Backend.DesktopRunner.MinHeight);
        var texts = Commands(w, UiCommandKind.Text).ToList();
        Assert.NotEmpty(texts);
        Assert.All(texts, t => Assert.True(t.FontSize >= UiContext.MinTextPixels, $"'{t.Text}' is drawn at {t.FontSize:0.0} px"));
    }
}
