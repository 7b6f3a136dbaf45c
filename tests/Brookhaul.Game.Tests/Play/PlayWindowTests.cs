using Xunit.Abstractions;

namespace Brookhaul.Game.Tests.Play;

/// <summary>
/// The built game in a real window: the mouse is driven by an input script played through the engine's input
/// (press, move cell by cell, release, each held over at least one frame), and the game says on its output
/// how the stage ended.
/// </summary>
public sealed class PlayWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("brookhaul-play-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    private GameProcess.Result Play(string stage, string script)
    {
        var file = Path.Combine(dir, "input.txt");
        File.WriteAllText(file, script);
        var r = GameProcess.Run(["--stage", stage, "--input-script", file, "--seconds", "30", "--data-dir", Path.Combine(dir, "data")]);
        output.WriteLine(r.Stdout);
        output.WriteLine(r.Stderr);
        return r;
    }

    [Fact]
    public void DrawingTheSolutionWithTheMouseAndPressingPlayShowsTheClearPanel()
    {
        if (GameProcess.WhyNoWindow() is { } why) { output.WriteLine(why); return; }
        var r = Play("begin_2", """
            wait-ready
            press 0 0
            drag 1 0
            drag 1 1
            drag 1 2
            drag 1 3
            drag 2 3
            drag 3 3
            release
            key Space
            wait-clear
            frames 30
            quit
            """);
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("stage: ready", r.Stdout);
        Assert.Contains("stage: clear", r.Stdout);
        Assert.DoesNotContain("stage: fail", r.Stdout);
        Assert.DoesNotContain("gave up", r.Stdout);
    }

    [Fact]
    public void AWrongRoadShowsTheFailSequence()
    {
        if (GameProcess.WhyNoWindow() is { } why) { output.WriteLine(why); return; }
        var r = Play("begin_2", """
            wait-ready
            press 0 0
            drag 1 0
            drag 2 0
            drag 3 0
            release
            key Space
            wait-fail
            frames 30
            quit
            """);
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("stage: fail", r.Stdout);
        Assert.DoesNotContain("stage: clear", r.Stdout);
    }

    [Fact]
    public void TheDemoLaysTheStoredSolutionAndClears()
    {
        if (GameProcess.WhyNoWindow() is { } why) { output.WriteLine(why); return; }
        var r = GameProcess.Run(["--stage", "begin_3", "--demo", "--seconds", "8", "--data-dir", Path.Combine(dir, "data")]);
        output.WriteLine(r.Stdout);
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("stage: clear", r.Stdout);
    }

    [Theory]
    [InlineData("no_such_stage")]
    [InlineData("../content/Stage/begin_1")]
    public void AStageThatDoesNotExistIsRefusedWithAMessage(string name)
    {
        if (GameProcess.WhyNoWindow() is { } why) { output.WriteLine(why); return; }
        var r = GameProcess.Run(["--stage", name, "--frames", "2", "--data-dir", Path.Combine(dir, "data")]);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("no stage named", r.Stderr);
    }
}
