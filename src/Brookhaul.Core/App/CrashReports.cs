using System.Globalization;
using System.Text.Json.Nodes;

namespace Brookhaul.Core.App;

/// <summary>
/// The crash reporter: an unhandled exception writes a report file into the data folder's "crashes" folder
/// (the newest few are kept); at the next start, with sharing on and a server reached, the reports are sent
/// and their files removed. With sharing off they stay on the machine.
/// </summary>
public sealed class CrashReports(string dataFolder)
{
    public const string CrashesPath = "api/v1/crashes";
    public const int MaxKept = 10;
    public const int MaxReportChars = 32 * 1024;

    public string Folder { get; } = Path.Combine(dataFolder, "crashes");

    /// <summary>Hooks the process's unhandled exceptions; the returned scope unhooks.</summary>
    public IDisposable Install(string version)
    {
        UnhandledExceptionEventHandler handler = (_, e) => Write(e.ExceptionObject as Exception, version);
        AppDomain.CurrentDomain.UnhandledException += handler;
        return new Unhook(() => AppDomain.CurrentDomain.UnhandledException -= handler);
    }

    /// <summary>Writes one report; never throws (the process is going down).</summary>
    public string? Write(Exception? error, string version)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            var now = DateTime.UtcNow;
            var path = Path.Combine(Folder, "crash-" + now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".txt");
            var text = $"time: {now:O}\nversion: {version}\nos: {Environment.OSVersion}\n\n{error?.ToString() ?? "unknown error"}\n";
            DurableFile.Replace(path, System.Text.Encoding.UTF8.GetBytes(text[..Math.Min(text.Length, MaxReportChars)]), path + ".tmp");
            foreach (var old in Pending().SkipLast(MaxKept)) File.Delete(old);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Report files waiting, oldest first.</summary>
    public IReadOnlyList<string> Pending()
    {
        if (!Directory.Exists(Folder)) return [];
        return [.. Directory.GetFiles(Folder, "crash-*.txt").Order(StringComparer.Ordinal)];
    }

    /// <summary>Sends the waiting reports one by one; a report the server took is removed.</summary>
    public void SendPending(ServerSession session, MainLoopQueue queue)
    {
        foreach (var path in Pending())
        {
            string text;
            try
            {
                text = SafeFile.ReadAllText(path, MaxReportChars * 4);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }
            var body = new JsonObject { ["report"] = text[..Math.Min(text.Length, MaxReportChars)], ["file"] = Path.GetFileName(path) }.ToJsonString();
            queue.Then(session.SendAsync(HttpMethod.Post, CrashesPath, body), reply =>
            {
                if (!reply.IsSuccess)
                {
                    Log.Warning("crash report not sent: " + reply.Describe());
                    return;
                }
                try { File.Delete(path); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            });
        }
    }

    private sealed class Unhook(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
