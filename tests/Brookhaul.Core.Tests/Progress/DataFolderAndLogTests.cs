[Collection(ProcessWideState.Name)]
public sealed class DataFolderAndLogTests
{
    [Fact]
    public void DataFolderFollowsXdgThenHomeAndTheOverrideWins()
    {
        if (!OperatingSystem.IsLinux()) return;
        var previous = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/srv/data");
            Assert.Equal("/srv/data/Brookhaul", DataFolder.Path);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/ignored");
            Assert.EndsWith("/.local/share/Brookhaul", DataFolder.Path);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            Assert.Equal(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local/share/Brookhaul"), DataFolder.Path);
            DataFolder.Override = "/tmp/elsewhere";
            Assert.Equal("/tmp/elsewhere", DataFolder.Path);
            Assert.Equal("/tmp/elsewhere/logs", DataFolder.LogPath);
        }
        finally
        {
            DataFolder.Override = null;
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", previous);
        }
    }

    [Fact]
    public void LogFileKeepsEveryLevelAndStaysSmall()
    {
        using var folder = new TempFolder();
        var previous = Log.Sink;
        var mark = Guid.NewGuid().ToString("N");
        try
        {
            DataFolder.Override = folder.Path;
            using (var sink = FileLogSink.Install())
            {
                Log.Info("hello " + mark);
                Log.Warning("careful " + mark);
                Log.Error("broken " + mark);
            }
            // Other tests running meanwhile may log too; look at ours only.
            var lines = File.ReadAllLines(Path.Combine(folder.Path, "logs", FileLogSink.FileName)).Where(l => l.Contains(mark)).ToArray();
            Assert.Equal(3, lines.Length);
            Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z INFO  hello ", lines[0]);
            Assert.Contains("WARN  careful", lines[1]);
            Assert.Contains("ERROR broken", lines[2]);

            File.AppendAllText(Path.Combine(folder.Path, "logs", FileLogSink.FileName), new string('x', (int)FileLogSink.MaxBytes + 1));
            using (var sink = FileLogSink.Install()) Log.Info("after roll " + mark);
            Assert.True(new FileInfo(Path.Combine(folder.Path, "logs", FileLogSink.FileName)).Length < FileLogSink.MaxBytes);
            Assert.True(File.Exists(Path.Combine(folder.Path, "logs", "brookhaul.1.log")));
        }
        finally
        {
            Log.Sink = previous;
            DataFolder.Override = null;
        }
    }
}
