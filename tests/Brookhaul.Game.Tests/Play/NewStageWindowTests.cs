/*
 * Runs the built game on a generated stage and compares the file it saves with the stage the
 * generator makes inside the test. Run writes an input script, starts the game with a data folder
 * named after the run and returns the result for the checks. The clearing test makes the stage
 * first, because the road to drag is read from it, then runs the game twice, once from the
 * settings text and once from the code. The refusal cases need no script and look only at the exit
 * code and the error text.
 */
using Xunit.Abstractions;
using Brookhaul.Content;
using Brookhaul.Core.Stage;

namespace Brookhaul.Game.Tests.Play;

/// <summary>A generated stage in the built game: made in the lobby, played through real input, and made again from its code.</summary>
public sealed class NewStageWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("brookhaul-new-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    private GameProcess.Result Run(string name, string script, params string[] args)
    {
        // The name serves both the script and the data folder, so the second run of a test cannot
        // find the stage saved by the first and has to make it itself.
        var file = Path.Combine(dir, name + ".txt");
        File.WriteAllText(file, script);
        var r = GameProcess.Run([.. args, "--input-script", file, "--seconds", "120", "--data-dir", Path.Combine(dir, name)], timeoutSeconds: 180);
        output.WriteLine(r.Stdout);
        output.WriteLine(r.Stderr);
        return r;
    }

    [WindowFact]
    public void ANewSixBySixFairStageWithIceAndTunnelsIsClearedByItsRoadAndItsCodeMakesTheSameFile()
    {
        // These are the same values as "6x6:ice,tunnel:fair:7" below. Change both together, or the
        // dragged road belongs to another stage than the one the game opens.
        var code = new StageCode(6, 6, StageMechanics.Ice | StageMechanics.Tunnel, StageDifficulty.Fair, 7);
        // The test knows the road the game will make: the same code makes the same stage here.
        var made = new NewStage { Workers = 2 }.Make(code);
        Assert.NotNull(made);
        string file = made!.Info.StageName + ".xml";
        var road = made.Info.SolutionList!;
        // The first cell of the road becomes the press and each later one a drag, in stored order:
        // (0, 0), (1, 0) would give "press 0 0", then "drag 1 0".
        var drag = new List<string> { "wait-ready", $"press {road[0].pos.X} {road[0].pos.Y}" };
        drag.AddRange(road.Skip(1).Select(c => $"drag {c.pos.X} {c.pos.Y}"));
        drag.AddRange(["release", "key Space", "wait-clear", "frames 30", "quit"]);

        var first = Run("first", string.Join("\n", drag), "--new-stage", "6x6:ice,tunnel:fair:7");
        Assert.Equal(0, first.ExitCode);
        Assert.Contains("stage: ready", first.Stdout);
        Assert.Contains("stage: clear", first.Stdout);
        Assert.DoesNotContain("stage: fail", first.Stdout);
        Assert.DoesNotContain("gave up", first.Stdout);
        var stage = StageXml.ReadFile(Path.Combine(dir, "first", "Stage", file));
        Assert.Equal((6, 6), (stage.MapWidth, stage.MapHeight));

        var again = Run("again", "wait-ready\nquit", "--stage-code", code.ToString());
        Assert.Equal(0, again.ExitCode);
        Assert.Contains("stage: ready", again.Stdout);
        Assert.Equal(File.ReadAllBytes(Path.Combine(dir, "first", "Stage", file)), File.ReadAllBytes(Path.Combine(dir, "again", "Stage", file)));
        // Together with the line above, this ties three makings to the same bytes: from the
        // settings, from the code, and in the test with two workers.
        Assert.Equal(StageXml.ToBytes(made.Info), File.ReadAllBytes(Path.Combine(dir, "again", "Stage", file)));
    }

    public static TheoryData<string, string, string> Unmakeable => new()
    {
        // A well-formed code of the next generator version: its check holds, its version does not.
        { "--stage-code", new StageCode(6, 6, StageMechanics.Ice, StageDifficulty.Fair, 7) { Version = StageCode.CurrentVersion + 1 }.ToString(), "newer stage generator" },
        { "--stage-code", "1ABC-DEFG-HJKN", "mistyped" },
        { "--new-stage", "4x4:tunnel:fair", "at least 5" },
        { "--new-stage", "6x6:lava:fair", "not a mechanic" },
        { "--new-stage", "6x6", "SIZE:MECHANICS:DIFFICULTY" },
    };

    [WindowTheory, MemberData(nameof(Unmakeable))]
    public void ACodeOrStageTheGeneratorCannotMakeIsRefusedWithASentence(string option, string value, string said)
    {
        var r = GameProcess.Run([option, value, "--frames", "2", "--data-dir", Path.Combine(dir, "data")]);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(said, r.Stderr);
    }
}
