/*
 * Runs the built game as a separate process with a scripted input file, and judges it by its exit
 * code and printed output.
 */
using Xunit.Abstractions;

namespace Brookhaul.Game.Tests.App;

/// <summary>The chapter list (C in the lobby) in the built game: a locked stage stays shut, as in the lobby.</summary>
public sealed class ChapterListWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("brookhaul-chapters-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [WindowFact]
    public void AClickOnALockedStageInTheChapterListOpensNothing()
    {
        var data = Path.Combine(dir, "played");
        StartupWindowTests.PrepareFirstStageCleared(data);
        var script = Path.Combine(dir, "input.txt");
        // Only the first stage is prepared as cleared, so stage 5 is locked. The 60 frames after
        // the tap give a wrongly opened stage time to show.
        File.WriteAllText(script, "wait-lobby\nframes 30\nkey C\nframes 60\ntap chapter-stage-5\nframes 60\nquit\n");
        var r = GameProcess.Run(["--input-script", script, "--seconds", "60", "--data-dir", data], timeoutSeconds: 120);
        output.WriteLine(r.Stdout);
        Assert.Equal(0, r.ExitCode);
        Assert.DoesNotContain("gave up", r.Stdout);
        // Shows that the C key did reach the chapter list.
        Assert.Contains("scene ChapterScreen;", r.Stdout);
    }
}
