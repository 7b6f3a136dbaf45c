using System.Globalization;
using System.Text;
using Brookhaul.Core;
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Run;

/// <summary>
/// Writes the game's <see cref="Log"/> to a file, one line an entry, time-stamped in UTC. The file is
/// rolled once to ".1" when it passes <see cref="MaxBytes"/> at start, so logs stay small across runs.
/// Logging never throws: without a writable log file, warnings and errors go to the error output alone.
/// </summary>
public sealed class FileLogSink : IDisposable
{
    public const long MaxBytes = 1024 * 1024;
    public const string FileName = "brookhaul.log";

    private readonly object gate = new();
    private StreamWriter? writer;

    public string FilePath { get; }

    public FileLogSink(string folder)
    {
        FilePath = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            // A named pipe would block the open; a device or a folder is no log.
            SafeFile.RequireRegular(FilePath);
            var info = new FileInfo(FilePath);
            if (info.Exists && info.Length > MaxBytes)
                File.Move(FilePath, Path.Combine(folder, "brookhaul.1.log"), overwrite: true);
            var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Warning: log file {FilePath} cannot be opened: {e.Message}; logging to the error output");
        }
    }

    /// <summary>Opens the log in the run's log folder and makes it the run's log.</summary>
    public static FileLogSink Install(RunContext context)
    {
        var sink = new FileLogSink(context.LogFolder);
        sink.installedIn = context;
        context.LogSink = sink.Write;
        return sink;
    }

    private RunContext? installedIn;

    public void Write(Log.Level level, string text)
    {
        var line = string.Create(CultureInfo.InvariantCulture,
            $"{DateTime.UtcNow:yyyy-MM-dd'T'HH:mm:ss.fff'Z'} {LevelName(level)} {text}");
        bool written = false;
        lock (gate)
        {
            if (writer != null)
            {
                try { writer.WriteLine(line); written = true; }
                catch (Exception e) when (e is IOException or ObjectDisposedException) { }
            }
        }
        // Without a log file, warnings and errors still reach someone.
        if (level == Log.Level.Error || (!written && level == Log.Level.Warning)) Console.Error.WriteLine(line);
    }

    private static string LevelName(Log.Level level) => level switch
    {
        Log.Level.Info => "INFO ",
        Log.Level.Warning => "WARN ",
        _ => "ERROR",
    };

    public void Dispose()
    {
        lock (gate)
        {
            writer?.Dispose();
            writer = null;
        }
        if (installedIn is { } context && context.LogSink == Write) context.LogSink = null;
    }
}
