using Brookhaul.Engine.Scenes;
using Brookhaul.Game.SceneBuilding;

namespace Brookhaul.Game.Tests.Scene;

/// <summary>The shipped stages, built and replayed headless as the stage view shows them.</summary>
public class ShippedStageTests : IDisposable
{
    // A run with an empty data folder: a stage saved on this machine must not stand in for the shipped one.
    private readonly TestRun run = new();
    private readonly List<string> reports = new();

    // Serving a switch logs this line by design; anything else at error level is a fault.
    private List<string> Faults => run.Errors.Where(t => !t.StartsWith("Not Implemented at Type ", StringComparison.Ordinal)).ToList();

    public void Dispose() => run.Dispose();

    public static TheoryData<string> Stages()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "Stage"), "*.xml").OrderBy(x => x))
            data.Add(Path.GetFileNameWithoutExtension(f));
        return data;
    }

    private StageViewScene Open(string stage, bool demo, float timeScale = 1f)
    {
        var host = new GameHost();
        host.Time.TimeScale = timeScale;
        host.Scenes.Register(StageViewScene.SceneName, () => new StageViewScene(stage, demo, reports.Add));
        host.Scenes.Load(StageViewScene.SceneName);
        host.Tick(0f, 1280, 720);
        var scene = (StageViewScene)host.Scenes.Active!;
        for (int i = 0; i < 60 * 30 && scene.State == StageViewScene.DemoState.Playing; i++) host.Tick(1f / 60f, 1280, 720);
        host.Shutdown();
        return scene;
    }

    [Theory, MemberData(nameof(Stages))]
    public void EveryShippedStageBuildsAndItsSolutionReplaysToTheClear(string stage)
    {
        var scene = Open(stage, demo: true);
        Assert.Null(scene.Error);
        Assert.Equal(StageViewScene.DemoState.Clear, scene.State);
        Assert.Contains("demo: clear", reports);
        Assert.Empty(Faults);
    }

    [Fact]
    public void TheReplayEndsTheSameInFastMode()
    {
        var scene = Open("begin_4", demo: true, timeScale: GlobalVariables.FastTimeScale);
        Assert.Equal(StageViewScene.DemoState.Clear, scene.State);
    }

    [Fact]
    public void ABrokenStageFileIsReportedNotThrown()
    {
        Directory.CreateDirectory(run.Context.StageFolder);
        File.WriteAllText(Path.Combine(run.Context.StageFolder, "broken.xml"), "<MapInfoVerB><MapWidth>x</MapWidth>");
        var scene = Open("broken", demo: true);
        Assert.NotNull(scene.Error);
        Assert.Contains(reports, r => r.StartsWith("stage: error", StringComparison.Ordinal));
    }

    [Fact]
    public void AMissingStageIsReportedNotThrown()
    {
        var scene = Open("no_such_stage", demo: true);
        Assert.NotNull(scene.Error);
        Assert.Contains(reports, r => r.StartsWith("stage: error", StringComparison.Ordinal));
    }
}
