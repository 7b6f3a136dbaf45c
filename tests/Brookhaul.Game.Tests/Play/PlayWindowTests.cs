using Xunit.Abstractions;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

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

    // The stage's own stored road, walked cell by cell the way a player drags it.
    private static string DragScript(string stage, int cells)
    {
        var info = StageXml.ReadFile(Path.Combine(AppContext.BaseDirectory, "content", "Stage", stage + ".xml"));
        var road = info.SolutionList!.Take(cells).ToList();
        for (int i = 1; i < road.Count; i++)
            Assert.True(road[i - 1].pos.IsAdjoin(road[i].pos), $"{stage}: the stored road jumps at {road[i].pos}; pick a stage with a plain road");
        var lines = new List<string> { "wait-ready", $"press {road[0].pos.X} {road[0].pos.Y}" };
        lines.AddRange(road.Skip(1).Select(c => $"drag {c.pos.X} {c.pos.Y}"));
        lines.Add("release");
        return string.Join("\n", lines);
    }

    [WindowFact]
    public void DrawingTheSolutionWithTheMouseAndPressingPlayShowsTheClearPanel()
    {
        var r = Play("sample_2", DragScript("sample_2", int.MaxValue) + """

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

    [WindowFact]
    public void AWrongRoadShowsTheFailSequence()
    {
        // Only the first cell of the road: the truck stops short of the end.
        var r = Play("sample_2", DragScript("sample_2", 1) + """

            key Space
            wait-fail
            frames 30
            quit
            """);
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("stage: fail", r.Stdout);
        Assert.DoesNotContain("stage: clear", r.Stdout);
    }

    [WindowFact]
    public void TheDemoLaysTheStoredSolutionAndClears()
    {
        // The run waits for the clear, within a bound that leaves a loaded machine room for the replay.
        var file = Path.Combine(dir, "input.txt");
        File.WriteAllText(file, "wait-clear\nframes 10\nquit\n");
        var r = GameProcess.Run(["--stage", "begin_3", "--demo", "--input-script", file, "--seconds", "60", "--data-dir", Path.Combine(dir, "data")]);
        output.WriteLine(r.Stdout);
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("stage: clear", r.Stdout);
    }

    [WindowTheory]
    [InlineData("no_such_stage")]
    [InlineData("../content/Stage/begin_1")]
    public void AStageThatDoesNotExistIsRefusedWithAMessage(string name)
    {
        var r = GameProcess.Run(["--stage", name, "--frames", "2", "--data-dir", Path.Combine(dir, "data")]);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("no stage named", r.Stderr);
    }
}
