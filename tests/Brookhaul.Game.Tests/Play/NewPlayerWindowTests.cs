using Xunit.Abstractions;

namespace Brookhaul.Game.Tests.Play;

/// <summary>
/// What a new player ran into, played in a real window with the mouse and keys of an input script; the run's
/// last line says what the player saw (the popup, the truck box, the road, the refused steps, the view, the
/// fail reason).
/// </summary>
public sealed class NewPlayerWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("brookhaul-newplayer-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    // sample_2: the board has 4 road cells of its own and the road starts at (0, 0); the source at (0, 1) takes no road; (1, 0) down to (1, 3) and on to
    // (3, 3) clears. Undo sits at (242, 636) of the interface once the hint panel is in.
    // Half a second after the stage is ready, so a slow machine's last camera easing is over before the press.
    private const string TwoSteps = "wait-ready\nframes 30\npress 0 0\ndrag 1 0\ndrag 1 1\nrelease\nframes 5\n";

    public static TheoryData<string, string, string[], string[]> Cases => new()
    {
        // 1: a press on the start road's end, where a counter label might sit, draws.
        { "a press on the road end draws", TwoSteps, ["road: 6 cells", "refused steps: 0"], [] },
        // 2: the truck box shows the truck's size from the first frames, never "Truck 0".
        { "the truck box is right at once", "wait-stage\nframes 1\n", ["truck box: Truck 2 "], ["truck box: Truck 0"] },
        // 5: a failed run says which house went without.
        { "a failed run says why", TwoSteps + "key Space\nwait-fail\nframes 30\n", ["fail: The house"], ["fail: none", "Hmm?"] },
        // 6: Escape pauses and keeps the half-drawn road.
        { "escape keeps the road", TwoSteps + "key Escape\nframes 10\n", ["popup: pause menu", "road: 6 cells"], [] },
        // 7: a step into the source is refused, and counted.
        { "a refused step is shown", "wait-ready\nframes 30\npress 0 0\ndrag 0 1\nrelease\nframes 5\n", ["refused steps: 1", "road: 4 cells"], [] },
        // 10: two clicks on the same place undo twice, then Undo greys out and Redo is on.
        { "undo stays in its place", TwoSteps + "frames 90\nat 242 636\nclick\nframes 5\nat 242 636\nclick\nframes 5\n", ["road: 4 cells", "undo: off", "redo: on"], [] },
        // 11: the wheel stops at its limits, and Home brings the whole board back.
        { "the wheel stops far out", "wait-ready\nat 640 360\nwheel -40\nframes 30\n", ["view: at the far limit"], [] },
        { "the wheel stops close in", "wait-ready\nat 640 360\nwheel 40\nframes 30\n", ["view: at the near limit"], [] },
        { "home resets the view", "wait-ready\nat 640 360\nwheel -40\nframes 30\nkey Home\nframes 30\n", ["view: inside its limits"], [] },
    };

    [WindowTheory]
    [MemberData(nameof(Cases))]
    public void AScriptedPlayEndsOnWhatThePlayerShouldSee(string what, string script, string[] shown, string[] notShown)
    {
        var file = Path.Combine(dir, "input.txt");
        File.WriteAllText(file, script + "quit\n");
        var r = GameProcess.Run(["--stage", "sample_2", "--input-script", file, "--seconds", "30", "--data-dir", Path.Combine(dir, "data")]);
        output.WriteLine(what);
        output.WriteLine(r.Stdout);
        Assert.Equal(0, r.ExitCode);
        var last = r.Stdout.Split('\n').Last(l => l.StartsWith("Brookhaul: scene", StringComparison.Ordinal));
        foreach (var s in shown) Assert.Contains(s, last);
        foreach (var s in notShown) Assert.DoesNotContain(s, r.Stdout);
        Assert.DoesNotContain("gave up", r.Stdout);
    }
}
