using Brookhaul.Core.Rules;

namespace Brookhaul.Core;

/// <summary>
/// The game's log with its three levels. The sink is given, not found: the program's start-up hands it the
/// run's log file with <see cref="Capture"/>, a test its own list, and each takes the lines written in that
/// flow of control (and the tasks it starts). Nothing process-wide is swapped, so tests running side by side
/// each see only their own lines. Without a sink, warnings and errors go to standard error so tools still
/// show them.
/// </summary>
// The one flow-scoped value left: rules and stores write to the log without being handed one, so the sink
// the composition root gives (Capture) holds for its flow of control.
#pragma warning disable RS0030
public static class Log
{
    public enum Level { Info, Warning, Error }

    private static readonly AsyncLocal<Action<Level, string>?> captured = new();

    public static void Info(string text) => Write(Level.Info, text);
    public static void Warning(string text) => Write(Level.Warning, text);
    public static void Error(string text) => Write(Level.Error, text);

    /// <summary>Sends the lines written in this flow to <paramref name="sink"/> until disposed; captures nest.</summary>
    public static IDisposable Capture(Action<Level, string> sink)
    {
        var previous = captured.Value;
        captured.Value = sink;
        return new Restore(previous);
    }

    private static void Write(Level level, string text)
    {
        var sink = captured.Value;
        if (sink != null) { sink(level, text); return; }
        if (level != Level.Info) Console.Error.WriteLine($"{level}: {text}");
    }

    private sealed class Restore(Action<Level, string>? previous) : IDisposable
    {
        private bool done;

        public void Dispose()
        {
            if (done) return;
            done = true;
            captured.Value = previous;
        }
    }
}
#pragma warning restore RS0030
