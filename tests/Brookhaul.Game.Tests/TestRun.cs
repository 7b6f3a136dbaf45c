using Brookhaul.Core;
using Brookhaul.Core.Progress;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Run;

namespace Brookhaul.Game.Tests;

/// <summary>
/// A run of its own for one test: a fresh data folder (so no stage saved on this machine stands in for a
/// shipped one), a context over it handed to the code under test, and the log lines the test writes.
/// Tests that hold one run side by side with others.
/// </summary>
public sealed class TestRun : IDisposable
{
    public static readonly string ShippedContent = Path.Combine(AppContext.BaseDirectory, "content");

    public readonly string Folder = Directory.CreateTempSubdirectory("bh-run-").FullName;
    public readonly RunContext Context;
    public readonly List<(Log.Level Level, string Text)> Logged = new();
    private readonly IDisposable capture;

    public TestRun(string? content = null, string? dataFolder = null)
    {
        Context = new RunContext { DataFolder = dataFolder ?? Folder, ContentFolder = content ?? ShippedContent };
        capture = Log.Capture((level, text) => { lock (Logged) Logged.Add((level, text)); });
    }

    public IEnumerable<string> Errors
    {
        get { lock (Logged) return Logged.Where(e => e.Level == Log.Level.Error).Select(e => e.Text).ToList(); }
    }

    public void Dispose()
    {
        capture.Dispose();
        Context.Dispose();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
