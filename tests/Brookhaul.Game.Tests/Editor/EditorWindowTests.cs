using Xunit.Abstractions;

namespace Brookhaul.Game.Tests.Editor;

/// <summary>
/// The editor in a real window, driven by an input script: a stage is made with the tools by pointer clicks,
/// test-played by dragging a road, brought back with that road as its solution, saved, and opened again from
/// the list of all stages.
/// </summary>
public sealed class EditorWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("brookhaul-editor-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [WindowFact]
    public void AStageMadeByClicksIsTestPlayedSavedWithItsSolutionAndReopened()
    {
        // The interface is laid out on a 1280 × 720 reference; these are the centres of its fields and lines.
        var script = """
            wait-editor
            frames 5
            # a water source and a destination on the fresh 5 × 5 board (start (0, 0), end (4, 4))
            key D1
            move 1 1
            click
            key D2
            move 3 3
            click
            key F5
            wait-ready
            frames 60
            press 0 0
            drag 1 0
            drag 2 0
            drag 2 1
            drag 2 2
            drag 2 3
            drag 2 4
            drag 3 4
            drag 4 4
            release
            key Space
            wait-clear
            frames 20
            key Enter
            wait-editor
            frames 5
            at 243 32
            click
            type trial
            key Enter
            ctrl S
            frames 3
            # the list of all stages, searched for the new one, and its first line
            at 1120 93
            click
            at 1122 146
            click
            type trial
            key Enter
            frames 2
            at 1122 187
            click
            frames 5
            quit
            """;
        var file = Path.Combine(dir, "input.txt");
        File.WriteAllText(file, script);
        var data = Path.Combine(dir, "data");
        var r = GameProcess.Run(["--editor", "--input-script", file, "--seconds", "60", "--data-dir", data]);
        output.WriteLine(r.Stdout);
        output.WriteLine(r.Stderr);
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("stage: clear", r.Stdout);
        Assert.Contains("editor: saved trial with solution", r.Stdout);
        Assert.Contains("editor: loaded trial with solution", r.Stdout);
        Assert.DoesNotContain("gave up", r.Stdout);
        var saved = File.ReadAllText(Path.Combine(data, "Stage", "trial.xml"));
        Assert.Contains("WaterSource", saved);
        Assert.Contains("<SolutionRoad", saved);
    }
}
