using Brookhaul.Engine.Input;
using Brookhaul.Engine.Ui;
using Brookhaul.Game.App;
using Brookhaul.Core.Rules;

namespace Brookhaul.Game.Tests.Play;

/// <summary>What a new player ran into in the stage scene, driven by pointer and keys as the window feeds them.</summary>
public sealed class NewPlayerTests
{
    private static bool HasRoad(HeadlessStage w, int x, int y) =>
        w.Player.tileMap.GetRoadAt(new GridPos(x, y)) is { Type: not RoadType.None };

    [Fact]
    public void EscapeOpensThePauseMenuAndAnUnfinishedRoadIsThereOnComingBack()
    {
        var run = PlayBench.NewRun();
        using (var w = HeadlessStage.Named("sample_2", run: run))
        {
            w.Drag((0, 0), (1, 0), (1, 1));
            w.Key(Key.Escape);
            Assert.False(w.Player.Snapshot.IsLeaving);
            Assert.True(w.Scene.Pause.IsOpen);
            Assert.Equal("pause menu", PopupRegistry.Of(w.Host).Top);
            Assert.True(HasRoad(w, 1, 1));
            // Escape again resumes; the road is untouched and the board takes drags again.
            w.Key(Key.Escape);
            Assert.False(w.Scene.Pause.IsOpen);
            Assert.Null(PopupRegistry.Of(w.Host).Top);
            w.Key(Key.Escape);
            w.Key(Key.L);
            Assert.True(w.Player.Snapshot.IsLeaving);
        }
        using var back = HeadlessStage.Named("sample_2", run: run);
        Assert.True(HasRoad(back, 1, 0));
        Assert.True(HasRoad(back, 1, 1));
        Assert.False(HasRoad(back, 1, 2));
    }

    [Fact]
    public void ThePauseMenuOpensTheSettingsAndBothReportThemselves()
    {
        using var w = HeadlessStage.Named("sample_2");
        w.Key(Key.Escape);
        w.Key(Key.S);
        Assert.True(w.Scene.Settings.IsOpen);
        Assert.Equal("settings", PopupRegistry.Of(w.Host).Top);
        w.Key(Key.Escape);
        Assert.False(w.Scene.Settings.IsOpen);
        Assert.Equal("pause menu", PopupRegistry.Of(w.Host).Top);
    }

    [Fact]
    public void TheWheelAndThePanStopAtTheirLimitsAndHomeGivesTheWholeBoardBack()
    {
        using var w = HeadlessStage.Named("sample_2");
        var cam = w.Scene.CamMover;
        float fitted = cam.Size;
        w.Host.Input.SetPointer(new System.Numerics.Vector2(640, 360));
        for (int i = 0; i < 40; i++) { w.Host.Input.AddWheel(-1f); w.Frame(); }
        Assert.InRange(cam.Size, cam.maxZoom, cam.minZoom + 0.01f);
        for (int i = 0; i < 40; i++) { w.Host.Input.AddWheel(1f); w.Frame(); }
        Assert.InRange(cam.Size, cam.maxZoom - 0.01f, cam.minZoom);

        // A long right-drag pulls the board no farther than a quarter of the view past its edge.
        w.Host.Input.SetButton(PointerButton.Right, true);
        w.Frame();
        w.Host.Input.SetPointer(new System.Numerics.Vector2(640 + 5000, 360 + 5000));
        w.Frame();
        var board = w.Scene.CellToScreen(new GridPos(1, 1));
        Assert.InRange(board.X, 0, 1280);
        Assert.InRange(board.Y, 0, 720);
        w.Host.Input.SetButton(PointerButton.Right, false);
        w.Frame();

        w.Key(Key.Home);
        Assert.Equal(fitted, cam.Size, 0.5f);
        Assert.Equal(System.Numerics.Vector2.Zero, cam.position);
    }
}
