using Xunit.Abstractions;

namespace Brookhaul.Game.Tests.Scene;

/// <summary>
/// The built game in a window, one case per stage: every stage in the content opens and draws its board, and
/// the demo of each chapter's first stage plays its stored solution to the clear. Without a display they are
/// reported skipped.
/// </summary>
public class StageWindowTests(StageWindowRuns runs, ITestOutputHelper output) : IClassFixture<StageWindowRuns>
{
    public static TheoryData<string> Stages() => new(StageWindowRuns.ShippedStages());

    public static TheoryData<string> FirstStages() => new(StageWindowRuns.FirstStages());

    [WindowTheory, MemberData(nameof(Stages))]
    public async Task StageDrawsItsBoard(string stage)
    {
        var (r, png) = await runs.Board(stage);
        output.WriteLine(r.Stdout.Trim());
        Assert.True(r.ExitCode == 0, $"{stage} exited {r.ExitCode}: {r.Stderr}");
        Assert.DoesNotContain("Error:", r.Stderr);
        var pic = PngReader.Read(png);
        var colours = new HashSet<(byte, byte, byte)>();
        for (int y = 0; y < pic.Height; y += 8)
            for (int x = 0; x < pic.Width; x += 8)
                colours.Add(pic.At(x, y));
        Assert.True(colours.Count > 40, $"{stage}: only {colours.Count} colours, the board is not drawn");
    }

    // Every stage's replay is checked headless; in the window one stage a chapter shows the whole path works.
    [WindowTheory, MemberData(nameof(FirstStages))]
    public async Task TheDemoReachesTheClear(string stage)
    {
        var r = await runs.Demo(stage);
        output.WriteLine(r.Stdout.Trim());
        Assert.True(r.ExitCode == 0, $"{stage} exited {r.ExitCode}: {r.Stderr}");
        Assert.Contains("demo: clear", r.Stdout);
    }
}

/// <summary>
/// The games behind <see cref="StageWindowTests"/>. The first case of a kind starts the runs of every stage of
/// that kind; they go a few side by side, each on a virtual display of its own (all at once would swamp the
/// machine), and each case waits only for its own stage, so the cases take no longer together than one run
/// over them all did.
/// </summary>
public sealed class StageWindowRuns : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("bh-stage-window-").FullName;
    private readonly SemaphoreSlim gate = new(Math.Clamp(Environment.ProcessorCount / 2, 1, 6));
    private readonly object startLock = new();
    private Dictionary<string, Task<GameProcess.Result>>? boards;
    private Dictionary<string, Task<GameProcess.Result>>? demos;

    public static List<string> ShippedStages() =>
        Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "Stage"), "*.xml")
            .Select(f => Path.GetFileNameWithoutExtension(f)).OrderBy(x => x, StringComparer.Ordinal).ToList();

    /// <summary>
    /// The first shipped stage of a chapter (its name's stem), in name order, with an object of each kind, so a
    /// test keeps its stage when the content is regenerated.
    /// </summary>
    public static string ShippedWith(string stem, params Brookhaul.Core.Rules.TileObjectType[] kinds)
    {
        foreach (var name in ShippedStages().Where(n => n.StartsWith(stem, StringComparison.Ordinal)))
        {
            var info = Brookhaul.Core.Stage.StageXml.ReadFile(Path.Combine(AppContext.BaseDirectory, "content", "Stage", name + ".xml"));
            if (kinds.All(k => info.TileObjects.Exists(o => o.ObjectType == k))) return name;
        }
        throw new InvalidOperationException("no shipped stage has " + string.Join(" and ", kinds));
    }

    // The first stage of every chapter: each introduces its chapter's objects.
    public static List<string> FirstStages() => ShippedStages().Where(s => s.EndsWith("_1", StringComparison.Ordinal)).ToList();

    public async Task<(GameProcess.Result Run, string Png)> Board(string stage)
    {
        // Shot once the stage scene is up and its fade-in is over (three quarters of a second at the paced 60
        // frames a second), not after a count of frames from start-up, which a loaded machine lands in the fade.
        var script = Path.Combine(dir, "stage-up.txt");
        var all = Start(ref boards, ShippedStages(), s => ["--stage", s, "--input-script", script, "--seconds", "60", "--screenshot", BoardPng(s)], "board",
            () => File.WriteAllText(script, "wait-stage\nframes 45\nquit\n"));
        return (await all[stage], BoardPng(stage));
    }

    public Task<GameProcess.Result> Demo(string stage)
    {
        // The run ends as soon as the clear shows; the time limit is only a backstop for a loaded machine.
        var script = Path.Combine(dir, "until-clear.txt");
        var all = Start(ref demos, FirstStages(), s => ["--stage", s, "--demo", "--input-script", script, "--seconds", "60"], "demo",
            () => File.WriteAllText(script, "wait-clear\nframes 5\nquit\n"));
        return all[stage];
    }

    private string BoardPng(string stage) => Path.Combine(dir, "board", stage + ".png");

    private Dictionary<string, Task<GameProcess.Result>> Start(ref Dictionary<string, Task<GameProcess.Result>>? runs,
        List<string> stages, Func<string, string[]> args, string kind, Action? prepare = null)
    {
        lock (startLock)
        {
            if (runs != null) return runs;
            Directory.CreateDirectory(Path.Combine(dir, kind));
            prepare?.Invoke();
            runs = stages.ToDictionary(s => s, s => RunOne([.. args(s), "--data-dir", Path.Combine(dir, kind, "data-" + s)]));
            return runs;
        }
    }

    private async Task<GameProcess.Result> RunOne(string[] args)
    {
        await gate.WaitAsync();
        try { return await Task.Run(() => GameProcess.Run(args)); }
        finally { gate.Release(); }
    }

    public void Dispose()
    {
        // Cases left out by a filter may still be running: let them end before their folders go.
        var pending = new List<Task>();
        lock (startLock)
        {
            if (boards != null) pending.AddRange(boards.Values);
            if (demos != null) pending.AddRange(demos.Values);
        }
        try { Task.WaitAll(pending.ToArray()); } catch (AggregateException) { }
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        gate.Dispose();
    }
}
