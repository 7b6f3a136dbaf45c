/*
 * Starts a sandboxed app, brings it to the lobby through LobbyTests.StartInLobby and checks what
 * the player can read there. Click turns a stage cell's world position into pointer input, and
 * Texts collects the strings among the UI's draw commands, so the assertions cover the drawn
 * screen as well as the lobby's own state. Progress is recorded before a restart, so the marks
 * that are checked have been saved and loaded.
 */
using Brookhaul.Engine.Input;
using Brookhaul.Engine.Ui;
using Brookhaul.Game.App;
using Brookhaul.Core;
using Brookhaul.Game.App.Services;

namespace Brookhaul.Game.Tests.App;

using Lobby = Brookhaul.Game.Lobby.Lobby;

/// <summary>The lobby tells a locked stage's press, a skipped stage and a clear's stars apart.</summary>
public sealed class LobbyMarksTests
{
    private static void Click(AppSandbox app, Lobby lobby, Brookhaul.Game.Lobby.StageCell cell)
    {
        // The cell lives in the world but the pointer works on the screen, so its top is projected
        // through the lobby's camera. The ticks between move, press and release let the game meet
        // each input state in a separate frame.
        var s = lobby.Camera.WorldToScreen(cell.TopWorld);
        app.Host.Input.SetPointer(new System.Numerics.Vector2(s.X, s.Y));
        app.Tick();
        app.Host.Input.SetButton(PointerButton.Left, true);
        app.Tick();
        app.Host.Input.SetButton(PointerButton.Left, false);
        app.Tick(2);
    }

    private static List<string> Texts(AppSandbox app) =>
        app.Host.Ui.Commands.Where(c => c.Kind == UiCommandKind.Text && c.Text != null).Select(c => c.Text!).ToList();

    [Fact]
    public void PressingALockedStageSaysWhatOpensItAndOpensNothing()
    {
        using var app = new AppSandbox();
        var lobby = LobbyTests.StartInLobby(app);
        // Indexes count from zero and the notes from one: Cells[1] is "Stage 2", which waits for
        // stage 1.
        var locked = lobby.currentCell.Cells[1];
        Assert.True(locked.ShowsLocked);
        Click(app, lobby, locked);
        Assert.Equal("Stage 2 is locked: clear stage 1 first", lobby.LockedNote);
        Assert.Contains("Stage 2 is locked: clear stage 1 first", Texts(app));
        Assert.Equal(SceneNames.Lobby, app.ActiveScene);
    }

    [Fact]
    public void ASkippedStageHasItsOwnMarkAndAClearShowsItsStars()
    {
        using var app = new AppSandbox();
        app.ClearStages("Alpha", 0);
        app.Context.StageMarks.RecordClear("Alpha", 0, 2);
        app.Context.StageMarks.RecordSkip("Alpha", 1);
        // The marks must be written out before Restart, because the checks below read them in the
        // restarted app.
        app.Context.Preferences.Flush();
        app.Restart();
        var lobby = LobbyTests.StartInLobby(app);
        app.Tick(2);
        var texts = Texts(app);
        Assert.Contains("\u2605\u2605\u2606", texts);
        Assert.Contains("skipped", texts);
        // Alpha has three stages of three stars each, so 2 of 9; the skipped stage adds none.
        Assert.Contains(texts, t => t.Contains("\u2605 2/9", StringComparison.Ordinal));
    }
}
