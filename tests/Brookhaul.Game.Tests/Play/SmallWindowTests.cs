/*
 * Starts the built game as a separate process and judges it from outside, by its exit code, its
 * output and a screenshot. Each test writes its files and the game's data into a temporary folder
 * of its own, which Dispose removes.
 */
using Xunit.Abstractions;

namespace Brookhaul.Game.Tests.Play;

/// <summary>The built game in a real window: the smallest window it allows, and what a scripted run says it ended on.</summary>
public sealed class SmallWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("brookhaul-small-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [WindowFact]
    public void AWindowAskedSmallerThanReadableOpensAtTheSmallestReadableSize()
    {
        var shot = Path.Combine(dir, "small.png");
        var r = GameProcess.Run(["--stage", "begin_2", "--size", "640x360", "--seconds", "3", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data")]);
        output.WriteLine(r.Stdout);
        output.WriteLine(r.Stderr);
        Assert.Equal(0, r.ExitCode);
        var picture = PngReader.Read(shot);
        // The size is read from the screenshot's own pixels: 640 by 360 was asked for, and at
        // least 800 by 500 must come out.
        Assert.True(picture.Width >= 800 && picture.Height >= 500, $"the window opened at {picture.Width} x {picture.Height}");
    }

    [WindowFact]
    public void EscapeInAScriptedRunEndsOnThePauseMenuAndSaysSo()
    {
        var script = Path.Combine(dir, "input.txt");
        // The script has no quit, so the run goes on until its 8 seconds are up with the pause
        // menu still open, and the closing line can name it.
        File.WriteAllText(script, "wait-ready\nkey Escape\nframes 10\n");
        var r = GameProcess.Run(["--stage", "begin_2", "--input-script", script, "--seconds", "8", "--data-dir", Path.Combine(dir, "data")]);
        output.WriteLine(r.Stdout);
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("scene Ingame; popup: pause menu;", r.Stdout);
        Assert.DoesNotContain("gave up", r.Stdout);
    }
}
