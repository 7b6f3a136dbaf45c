namespace Brookhaul.Game.App;

/// <summary>
/// Sends the log to "brookhaul.log" in the data folder, and warnings and errors to standard error too.
/// A folder that cannot be written leaves the log on standard error alone; the game still runs.
/// </summary>
internal sealed class GameLog : IDisposable
{
    private readonly StreamWriter? file;
    private readonly object gate = new();

    private GameLog(StreamWriter? file) => this.file = file;

    public static GameLog Open(string dataDir)
    {
        StreamWriter? w = null;
        try
        {
            Directory.CreateDirectory(dataDir);
            w = new StreamWriter(Path.Combine(dataDir, "brookhaul.log"), append: false) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Brookhaul: no log file in {dataDir}: {e.Message}");
        }
        var log = new GameLog(w);
        Log.Sink = log.Write;
        return log;
    }

    private void Write(Log.Level level, string text)
    {
        lock (gate)
        {
            file?.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} {level}: {text}");
            if (level != Log.Level.Info) Console.Error.WriteLine($"{level}: {text}");
        }
    }

    public void Dispose()
    {
        Log.Sink = null;
        file?.Dispose();
    }
}
