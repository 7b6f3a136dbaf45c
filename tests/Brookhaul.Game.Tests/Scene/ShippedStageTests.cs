using Brookhaul.Game.Play;
using Brookhaul.Game.Tests.Play;

namespace Brookhaul.Game.Tests.Scene;

/// <summary>The shipped stages, opened headless in the in-game scene and demonstrated as <c>--demo</c> shows them.</summary>
public sealed class ShippedStageTests : IDisposable
{
    // A run with an empty data folder: a stage saved on this machine must not stand in for the shipped one.
    private readonly TestRun run = new();

    // Serving a switch logs this line by design; anything else at error level is a fault.
    private List<string> Errors => run.Errors.Where(t => !t.StartsWith("Not Implemented at Type ", StringComparison.Ordinal)).ToList();

    public void Dispose() => run.Dispose();


    public static TheoryData<string> Stages()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "Stage"), "*.xml").OrderBy(x => x))
            data.Add(Path.GetFileNameWithoutExtension(f));
        return data;
    }

    // The demo lays the stored road once the stage is ready and presses play; the run ends on its own line.
    private HeadlessStage Demo(string stage, bool fast = false)
    {
        var s = HeadlessStage.Named(stage, o =>
        {
            o.Demo = true;
            o.Progress = new MemoryStageProgress { SpeedUp = fast };
        }, untilReady: false, run: run.Context);
        s.Until(() => s.Lines.Contains("demo: clear") || s.Lines.Contains("demo: fail") || !s.Player.Snapshot.HasStage, 60 * 60);
        return s;
    }

    [Theory, MemberData(nameof(Stages))]
    public void EveryShippedStageBuildsAndItsSolutionReplaysToTheClear(string stage)
    {
        using var s = Demo(stage);
        Assert.True(s.Player.Snapshot.HasStage);
        Assert.Equal(GamePlayer.StageState.Cleared, s.Player.Snapshot.State);
        Assert.Contains("demo: clear", s.Lines);
        Assert.Empty(Errors);
    }

    [Fact]
    public void TheReplayEndsTheSameInFastMode()
    {
        using var s = Demo("begin_4", fast: true);
        Assert.Equal(GamePlayer.StageState.Cleared, s.Player.Snapshot.State);
    }

    [Theory]
    [InlineData("broken", "<MapInfoVerB><MapWidth>x</MapWidth>")]
    [InlineData("no_such_stage", null)]
    public void AStageThatCannotBeReadIsLoggedAndLeftNotThrown(string stage, string? text)
    {
        if (text != null)
        {
            Directory.CreateDirectory(run.Context.StageFolder);
            File.WriteAllText(Path.Combine(run.Context.StageFolder, stage + ".xml"), text);
        }
        using var s = Demo(stage);
        Assert.False(s.Player.Snapshot.HasStage);
        Assert.Equal(GamePlayer.StageState.Leaving, s.Player.Snapshot.State);
        Assert.Contains(Errors, e => e.Contains($"'{stage}'", StringComparison.Ordinal));
    }
}
