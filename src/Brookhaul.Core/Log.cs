using Brookhaul.Core.Rules;

namespace Brookhaul.Core;

/// <summary>
/// The game's log with its three levels. Rules, progress and engine code write here from anywhere, so the
/// writer is found rather than passed: a capture opened with <see cref="Capture"/> takes every line written
/// in its own flow of control (a test, and the tasks it starts), else the current run's
/// <see cref="RunContext.LogSink"/> (the game's log file). Nothing process-wide is swapped, so tests running
/// side by side each see only their own lines. Without either, warnings and errors go to standard error so
/// tools still show them.
/// </summary>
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
        var sink = captured.Value ?? RunContext.CurrentIfAny?.LogSink;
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
