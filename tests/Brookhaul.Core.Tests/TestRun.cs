using Brookhaul.Core;
using Brookhaul.Core.Progress;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;
using Brookhaul.Core.Run;

namespace Brookhaul.Core.Tests;

/// <summary>
/// A run of its own for one test: a fresh data folder, a context over it handed to the code under test,
/// and the log lines the test writes. Tests that hold one run side by side with others.
/// </summary>
public sealed class TestRun : IDisposable
{
    public readonly TempFolder Folder = new();
    public readonly RunContext Context;
    public readonly List<(Log.Level Level, string Text)> Logged = [];
    private readonly IDisposable capture;

    /// <param name="shippedStages">A folder standing in for the shipped stages; the program's own when null.</param>
    public TestRun(string? shippedStages = null, string? content = null)
    {
        Context = new RunContext
        {
            DataFolder = Folder.Path,
            ContentFolder = content ?? ChapterDataHolder.DefaultContentFolder,
            ShippedStageFolder = shippedStages ?? System.IO.Path.Combine(content ?? ChapterDataHolder.DefaultContentFolder, "Stage"),
        };
        capture = Log.Capture((level, text) => { lock (Logged) Logged.Add((level, text)); });
    }

    public IEnumerable<string> Lines(Log.Level level)
    {
        lock (Logged) return Logged.Where(l => l.Level == level).Select(l => l.Text).ToList();
    }

    public void Dispose()
    {
        capture.Dispose();
        Context.Dispose();
        Folder.Dispose();
    }
}
