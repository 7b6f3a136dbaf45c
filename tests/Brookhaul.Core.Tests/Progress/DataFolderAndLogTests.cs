/*
 * Checks where a run keeps its files, what start-up does to that folder, and how log lines reach a
 * file or a capture. The start-up tests go through ProgressStartup.Open, which hands back the run
 * and its log separately; both are closed before the log or the folder contents are inspected. The
 * log tests route Log calls through Log.Capture, into a FileLogSink or into plain lists. Tests
 * that touch the disk each work in a TempFolder of their own.
 */
using Brookhaul.Core;
using Brookhaul.Core.Progress;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Run;

namespace Brookhaul.Core.Tests.Progress;

public sealed class DataFolderAndLogTests
{
    [Fact]
    public void DataFolderFollowsXdgThenHomeAndARunsOwnFolderWins()
    {
        // The expected paths are Linux ones, so on other systems the test returns early and
        // passes.
        if (!OperatingSystem.IsLinux()) return;
        Assert.Equal("/srv/data/Brookhaul", DataFolder.DefaultPath("/srv/data"));
        // A relative value is passed over just as null is below, and the path falls back to
        // .local/share in the home folder.
        Assert.EndsWith("/.local/share/Brookhaul", DataFolder.DefaultPath("relative/ignored"));
        Assert.Equal(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local/share/Brookhaul"), DataFolder.DefaultPath(null));
        var run = new RunContext { DataFolder = "/tmp/elsewhere" };
        Assert.Equal("/tmp/elsewhere/logs", run.LogFolder);
        Assert.Equal("/tmp/elsewhere/Stage", run.StageFolder);
    }

    [Fact]
    public void StartUpBuildsTheRunOnItsDataFolderWithItsLogBeside()
    {
        using var folder = new TempFolder();
        // Nothing has made this subfolder yet, so Open itself has to create it.
        var data = Path.Combine(folder.Path, "data");
        var run = ProgressStartup.Open(data, out var log);
        // Nested usings close the run first and the log second, and the log file is read only once
        // both are closed.
        using (log)
        using (run)
        {
            Assert.Equal(data, run.DataFolder);
            Assert.True(Directory.Exists(data));
            Assert.NotNull(run.LogSink);
            Assert.Equal(Path.Combine(data, "Stage"), run.StageFolder);
            Assert.Equal(Path.Combine(data, PreferenceStore.FileName), run.Preferences.Store.FilePath);
        }
        Assert.Contains("Data folder: " + data, File.ReadAllText(Path.Combine(data, "logs", FileLogSink.FileName)));
    }

    [Fact]
    public void StartUpRemovesTemporaryFilesOfInterruptedSavesAndNothingElse()
    {
        using var folder = new TempFolder();
        var data = Path.Combine(folder.Path, "data");
        var solutions = Path.Combine(data, PlayerData.SolutionsFolderName);
        var stages = Path.Combine(data, "Stage");
        Directory.CreateDirectory(solutions);
        Directory.CreateDirectory(stages);
        // Each leftover is a dot, the target's name, a GUID of 32 hex digits and .tmp. By contrast
        // .notes.tmp has the dot and the ending but no GUID, so it must stay.
        var leftovers = new[]
        {
            Path.Combine(solutions, ".begin_1." + Guid.NewGuid().ToString("N") + ".tmp"),
            Path.Combine(stages, ".mine.xml." + Guid.NewGuid().ToString("N") + ".tmp"),
        };
        // A player's own files, even ones that look a little like ours, stay.
        var kept = new[] { Path.Combine(solutions, "begin_1"), Path.Combine(stages, ".notes.tmp"), Path.Combine(stages, "mine.xml") };
        foreach (var f in leftovers.Concat(kept)) File.WriteAllText(f, "x");

        // Opening and closing without any save in between shows that start-up alone does the
        // clean-up.
        var run = ProgressStartup.Open(data, out var log);
        using (log)
        using (run) { }

        Assert.All(leftovers, f => Assert.False(File.Exists(f), f));
        Assert.All(kept, f => Assert.True(File.Exists(f), f));
    }

    [Fact]
    public void LogFileKeepsEveryLevelAndStaysSmall()
    {
        using var folder = new TempFolder();
        // The mark is new for each test run, so filtering on it leaves out lines that the sink or
        // other code may add.
        var mark = Guid.NewGuid().ToString("N");
        var run = new RunContext { DataFolder = folder.Path };
        {
            // The sink comes first because the capture needs its Write; on the way out the capture
            // ends before the sink closes, so no line is sent to a closed sink.
            using (var sink = FileLogSink.Install(run))
            using (Log.Capture(sink.Write))
            {
                Log.Info("hello " + mark);
                Log.Warning("careful " + mark);
                Log.Error("broken " + mark);
            }
            // Disposing the sink must also detach it from the run.
            Assert.Null(run.LogSink);
            var lines = File.ReadAllLines(Path.Combine(folder.Path, "logs", FileLogSink.FileName)).Where(l => l.Contains(mark)).ToArray();
            Assert.Equal(3, lines.Length);
            // The stamp is UTC with milliseconds, and the level is padded to five characters: INFO
            // is followed by two spaces, ERROR by one.
            Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z INFO  hello ", lines[0]);
            Assert.Contains("WARN  careful", lines[1]);
            Assert.Contains("ERROR broken", lines[2]);

            // One byte more than MaxBytes is appended, so the file is over the bound whatever it
            // held before. The next install and write must move it to brookhaul.1.log and go on in
            // a small file.
            File.AppendAllText(Path.Combine(folder.Path, "logs", FileLogSink.FileName), new string('x', (int)FileLogSink.MaxBytes + 1));
            using (var sink = FileLogSink.Install(run))
            using (Log.Capture(sink.Write))
                Log.Info("after roll " + mark);
            Assert.True(new FileInfo(Path.Combine(folder.Path, "logs", FileLogSink.FileName)).Length < FileLogSink.MaxBytes);
            Assert.True(File.Exists(Path.Combine(folder.Path, "logs", "brookhaul.1.log")));
        }
    }

    [Fact]
    public async Task ACaptureTakesTheLinesOfItsOwnFlowOnly()
    {
        var mine = new List<string>();
        var theirs = new List<string>();
        using (Log.Capture((_, t) => { lock (mine) mine.Add(t); }))
        {
            var other = Task.Run(() =>
            {
                // This task starts inside the outer capture and so inherits it, but its own inner
                // capture takes over: "theirs" must not show up in the outer list as well.
                using (Log.Capture((_, t) => { lock (theirs) theirs.Add(t); })) Log.Info("theirs");
            });
            Log.Info("mine");
            await other;
            // Tasks started inside a capture write to it.
            await Task.Run(() => Log.Warning("mine too"));
        }
        Assert.Equal(["mine", "mine too"], mine);
        Assert.Equal(["theirs"], theirs);
    }
}
