/*
 * Checks that a failed save reaches the player as one message, first through a sandboxed app and
 * then on a bare notice with its own clock. FailASave makes a flush fail by putting a file where
 * the data folder was. WakeToasts runs the start-up far enough to hand back the live toast, and
 * the tests then tick frames and look for the text among the drawn commands.
 */
using Brookhaul.Engine.Ui;
using Brookhaul.Game.App;
using Brookhaul.Core.Progress;
using Brookhaul.Game.App.Services;

namespace Brookhaul.Game.Tests.App;

/// <summary>A save the disk refuses is shown in the window, once for a burst of failures.</summary>
public sealed class SaveFailureNoticeTests
{
    private const string Shown = SaveFailureNotice.Prefix + SaveFailure.NotAFolder;

    private static bool OnScreen(AppSandbox app, string text) =>
        app.Host.Ui.Commands.Any(c => c.Kind == UiCommandKind.Text && c.Text == text);

    private static AndroidToast WakeToasts(AppSandbox app)
    {
        app.LoadCatalogue();
        app.Host.Scenes.Load(SceneNames.Startup);
        app.TickUntil(() => app.Run.Services != null);
        return app.Run.Services!.Toasts;
    }

    /// <summary>The data folder becomes a regular file, and the store is saved.</summary>
    private static void FailASave(AppSandbox app)
    {
        // On a second call the path already holds a file, so this is skipped and the save fails
        // for the same reason.
        if (Directory.Exists(app.Data))
        {
            Directory.Delete(app.Data, recursive: true);
            File.WriteAllText(app.Data, "");
        }
        app.Context.Preferences.SetInt("k", app.Context.Preferences.GetInt("k") + 1);
        Assert.False(app.Context.Preferences.Flush());
    }

    [Fact]
    public void AFailedSaveIsShownWithItsReasonOnceForABurst()
    {
        using var app = new AppSandbox();
        var toast = WakeToasts(app);
        FailASave(app);
        app.Tick(2);
        Assert.Equal(Shown, toast.Current);
        Assert.True(OnScreen(app, Shown));

        // More failures while the first is shown, and just after, bring no second message.
        FailASave(app);
        // Showing time divided by frame time gives the frame count; the two extra frames cover the
        // fraction the cast drops.
        app.Tick((int)(AndroidToast.ShowSeconds / AppSandbox.Frame) + 2);
        FailASave(app);
        app.Tick(2);
        Assert.Null(toast.Current);
        Assert.False(OnScreen(app, Shown));
    }

    [Fact]
    public void AFailureBeforeTheToastsWakeIsShownWhenTheyDo()
    {
        using var app = new AppSandbox();
        FailASave(app);
        var toast = WakeToasts(app);
        app.TickUntil(() => toast.Current == Shown, 10);
        Assert.True(OnScreen(app, Shown));
    }

    [Fact]
    public void FailuresSomeSecondsApartAreEachShown()
    {
        double now = 0;
        // The clock reads the captured local, so raising now moves time. With a quiet time Q, "a"
        // comes at 0, "b" at Q/2 is dropped, and "c" at 1.5 Q is shown.
        var notice = new SaveFailureNotice(new Brookhaul.Core.Run.RunContext { DataFolder = "unused" }, () => now);
        notice.Report("a");
        now += SaveFailureNotice.QuietSeconds / 2;
        notice.Report("b");
        Assert.Equal(SaveFailureNotice.Prefix + "a", notice.Take());
        Assert.Null(notice.Take());
        now += SaveFailureNotice.QuietSeconds;
        notice.Report("c");
        Assert.Equal(SaveFailureNotice.Prefix + "c", notice.Take());
    }
}
