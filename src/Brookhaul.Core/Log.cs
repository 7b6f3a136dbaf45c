/// <summary>
/// The game's log with its three levels. Core code writes here; the application points <see cref="Sink"/>
/// at its log file. Without a sink, warnings and errors go to standard error so tools still show them.
/// </summary>
public static class Log
{
    public enum Level { Info, Warning, Error }

    public static Action<Level, string>? Sink;

    public static void Info(string text) => Write(Level.Info, text);
    public static void Warning(string text) => Write(Level.Warning, text);
    public static void Error(string text) => Write(Level.Error, text);

    private static void Write(Level level, string text)
    {
        var sink = Sink;
        if (sink != null) { sink(level, text); return; }
        if (level != Level.Info) Console.Error.WriteLine($"{level}: {text}");
    }
}
