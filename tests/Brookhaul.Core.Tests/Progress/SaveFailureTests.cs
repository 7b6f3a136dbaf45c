using Brookhaul.Core;
using Brookhaul.Core.Progress;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;
using Brookhaul.Core.Run;

namespace Brookhaul.Core.Tests.Progress;

/// <summary>
/// A save the disk refuses is told to the run with a short reason for the player, and its error reaches
/// the error output whether or not the log file could be opened.
/// </summary>
public sealed class SaveFailureTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose()
    {
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(folder.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        folder.Dispose();
    }

    private static bool IsRoot => !OperatingSystem.IsWindows() && Environment.UserName == "root";

    public static TheoryData<string, string> Obstacles => new()
    {
        // The data folder lies under a regular file, from the start or from after the store opened.
        { "under a file", SaveFailure.NotAFolder },
        { "replaced by a file", SaveFailure.NotAFolder },
        { "read-only", SaveFailure.ReadOnly },
    };

    /// <summary>The data folder of the case, and what makes it unwritable once the store is open.</summary>
    private (string Data, Action Break) Prepare(string obstacle)
    {
        var data = Path.Combine(folder.Path, "data");
        switch (obstacle)
        {
            case "under a file":
                File.WriteAllText(Path.Combine(folder.Path, "file"), "");
                return (Path.Combine(folder.Path, "file", "data"), () => { });
            case "replaced by a file":
                Directory.CreateDirectory(data);
                return (data, () => { Directory.Delete(data, true); File.WriteAllText(data, ""); });
            default:
                Directory.CreateDirectory(data);
                return (data, () =>
                {
                    if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                });
        }
    }

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void AStoreThatCannotSaveSaysWhyToTheRun(string obstacle, string reason)
    {
        // Root writes into a read-only folder regardless.
        if (obstacle == "read-only" && (IsRoot || OperatingSystem.IsWindows())) return;
        var (data, breakIt) = Prepare(obstacle);
        var run = new RunContext { DataFolder = data };
        var told = new List<string>();
        run.SaveFailed += told.Add;
        using var capture = Log.Capture((_, _) => { });
        using (run)
        {
            run.Preferences.Store = new PreferenceStore(data, ProgressSandbox.Key);
            breakIt();
            run.Preferences.SetInt("k", 1);
            Assert.False(run.Preferences.Flush());
        }
        Assert.Equal([reason], told);
    }

    public static TheoryData<string, string> Errors => new()
    {
        { "access", SaveFailure.ReadOnly },
        { "read-only file system", SaveFailure.ReadOnly },
        { "no space", SaveFailure.DiskFull },
        { "missing", SaveFailure.Missing },
        { "other", SaveFailure.CannotWrite },
    };

    [Theory]
    [MemberData(nameof(Errors))]
    public void EachErrorHasItsShortReason(string error, string reason)
    {
        Exception e = error switch
        {
            "access" => new UnauthorizedAccessException(),
            "read-only file system" => new IOException("", 30),
            "no space" => new IOException("", OperatingSystem.IsWindows() ? unchecked((int)0x80070070) : 28),
            "missing" => new DirectoryNotFoundException(),
            _ => new IOException("", 5),
        };
        Assert.Equal(reason, SaveFailure.Reason(e, Path.Combine(folder.Path, "absent")));
    }

    [Fact]
    public void AKeptRoadThatCannotBeWrittenSaysWhyToTheRun()
    {
        using var sandbox = new ProgressSandbox();
        var told = new List<string>();
        sandbox.Run.SaveFailed += told.Add;
        File.WriteAllText(Path.Combine(sandbox.Folder.Path, PlayerData.SolutionsFolderName), "");
        sandbox.Player.SetUserStageSolution("a_1", [new RoadData(1, 2, RoadDirection.Up, RoadDirection.Right)]);
        Assert.False(sandbox.Player.SaveUserSolution("a_1"));
        Assert.Equal([SaveFailure.NotAFolder], told);
        Assert.Contains(sandbox.Logged, l => l.Level == Log.Level.Error && l.Text.Contains("a_1", StringComparison.Ordinal));
    }

    [Fact]
    public void ASaveFailureReachesTheErrorOutputWithOrWithoutTheLogFile()
    {
        // Without a log file (its folder lies under a regular file) and with one, the error line is on the
        // error output; with one, it is in the file too.
        File.WriteAllText(Path.Combine(folder.Path, "file"), "");
        var blocked = Path.Combine(folder.Path, "file", "data");
        var open = Path.Combine(folder.Path, "data");
        var errors = new StringWriter();
        var before = Console.Error;
        Console.SetError(TextWriter.Synchronized(errors));
        try
        {
            foreach (var data in new[] { blocked, open })
            {
                var run = new RunContext { DataFolder = data };
                using (var sink = FileLogSink.Install(run))
                using (Log.Capture(sink.Write))
                using (run)
                {
                    run.Preferences.Store = new PreferenceStore(data, ProgressSandbox.Key);
                    if (data == open) Assert.True(run.Preferences.Flush());
                    // The store's folder becomes unwritable after it opened; the log file stays open.
                    if (data == open) { File.Delete(run.Preferences.Store.FilePath); Directory.CreateDirectory(run.Preferences.Store.FilePath + ".tmp/x"); }
                    run.Preferences.SetInt("k", 2);
                    Assert.False(run.Preferences.Flush());
                }
            }
        }
        finally { Console.SetError(before); }
        var failures = errors.ToString().Split('\n').Where(l => l.Contains("saving " + PreferenceStore.FileName + " failed", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, failures.Count);
        Assert.Contains("saving " + PreferenceStore.FileName + " failed", File.ReadAllText(Path.Combine(open, "logs", FileLogSink.FileName)));
    }
}
