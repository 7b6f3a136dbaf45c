using Xunit.Abstractions;

namespace Brookhaul.Game.Tests.Scene;

/// <summary>
/// The built game in a window: every shipped stage opens and draws its board, and the demo of each chapter's
/// first stage plays its stored solution to the clear. Without a display the tests say why and pass.
/// </summary>
public class StageWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("bh-stage-window-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    private static List<string> ShippedStages() =>
        Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "Stage"), "*.xml")
            .Select(f => Path.GetFileNameWithoutExtension(f)).OrderBy(x => x, StringComparer.Ordinal).ToList();

    // The first stage of every chapter: each introduces its chapter's objects.
    private static List<string> FirstStages() => ShippedStages().Where(s => s.EndsWith("_1", StringComparison.Ordinal)).ToList();

    // A few stages side by side, each on a virtual display of its own; all at once would swamp the machine.
    private List<GameProcess.Result> RunEach(List<string> stages, Func<string, string[]> args)
    {
        using var gate = new SemaphoreSlim(Math.Clamp(Environment.ProcessorCount / 2, 1, 6));
        return Task.WhenAll(stages.Select(s => Task.Run(() =>
        {
            gate.Wait();
            try { return GameProcess.Run(args(s).Concat(["--data-dir", Path.Combine(dir, "data-" + s)])); }
            finally { gate.Release(); }
        }))).Result.ToList();
    }

    [Fact]
    public void EveryShippedStageDrawsItsBoard()
    {
        if (GameProcess.WhyNoWindow() is { } why) { output.WriteLine(why); return; }
        var stages = ShippedStages();
        var runs = RunEach(stages, s => ["--stage", s, "--frames", "12", "--screenshot", Path.Combine(dir, s + ".png")]);
        for (int i = 0; i < stages.Count; i++)
        {
            output.WriteLine($"{stages[i]}: {runs[i].Stdout.Trim()}");
            Assert.True(runs[i].ExitCode == 0, $"{stages[i]} exited {runs[i].ExitCode}: {runs[i].Stderr}");
            Assert.DoesNotContain("Error:", runs[i].Stderr);
            var pic = PngReader.Read(Path.Combine(dir, stages[i] + ".png"));
            var colours = new HashSet<(byte, byte, byte)>();
            for (int y = 0; y < pic.Height; y += 8)
                for (int x = 0; x < pic.Width; x += 8)
                    colours.Add(pic.At(x, y));
            Assert.True(colours.Count > 40, $"{stages[i]}: only {colours.Count} colours, the board is not drawn");
        }
    }

    [Fact]
    public void TheDemoOfEachChaptersFirstStageReachesTheClear()
    {
        if (GameProcess.WhyNoWindow() is { } why) { output.WriteLine(why); return; }
        // Every stage's replay is checked headless; in the window one stage a chapter shows the whole path works.
        var stages = FirstStages();
        // The run ends as soon as the clear shows; the time limit is only a backstop for a loaded machine.
        var script = Path.Combine(dir, "until-clear.txt");
        File.WriteAllText(script, "wait-clear\nframes 5\nquit\n");
        var runs = RunEach(stages, s => ["--stage", s, "--demo", "--input-script", script, "--seconds", "60"]);
        for (int i = 0; i < stages.Count; i++)
        {
            output.WriteLine($"{stages[i]}: {runs[i].Stdout.Trim()}");
            Assert.True(runs[i].ExitCode == 0, $"{stages[i]} exited {runs[i].ExitCode}: {runs[i].Stderr}");
            Assert.Contains("demo: clear", runs[i].Stdout);
        }
    }
}
