using Brookhaul.Core;
using Brookhaul.Core.Run;

namespace Brookhaul.Game.App.Services;

/// <summary>
/// Tells the player, in the window, that progress could not be saved and why. The run's saves report here
/// (through <see cref="RunContext.SaveFailed"/>, from any thread); the toasts take the message on their next
/// frame. A failing disk fails every save, so one message stands for all the failures of a few seconds, and
/// a failure before the toasts wake waits for them.
/// </summary>
internal sealed class SaveFailureNotice
{
    public const string Prefix = "Progress could not be saved: ";
    public const double QuietSeconds = 6;

    private readonly object gate = new();
    private readonly Func<double> clock;
    private double lastShown = double.NegativeInfinity;
    private string? pending;

    /// <param name="clock">Seconds of real time; the process's own clock unless a test gives one.</param>
    public SaveFailureNotice(RunContext context, Func<double>? clock = null)
    {
        this.clock = clock ?? (static () => Environment.TickCount64 / 1000.0);
        context.SaveFailed += Report;
    }

    public void Report(string reason)
    {
        lock (gate)
        {
            var now = clock();
            if (now - lastShown < QuietSeconds) return;
            lastShown = now;
            pending = Prefix + reason;
        }
    }

    /// <summary>The message to show now, once; null when there is none.</summary>
    public string? Take()
    {
        lock (gate)
        {
            var message = pending;
            pending = null;
            return message;
        }
    }
}
