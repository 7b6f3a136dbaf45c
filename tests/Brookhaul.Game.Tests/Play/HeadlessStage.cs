using Brookhaul.Engine.Input;
using Brookhaul.Engine.Scenes;
using Brookhaul.Game.Play;
using Brookhaul.Game.App;
using Brookhaul.Core;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;
using Brookhaul.Core.Run;
using Brookhaul.Game.App.Services;

namespace Brookhaul.Game.Tests.Play;

/// <summary>
/// The whole in-game scene on a headless host, as the game opens it, fed pointer and key events as the window
/// would feed them. Frames are stepped by hand. Each is a run of its own.
/// </summary>
internal sealed class HeadlessStage : IDisposable
{
    public const float Frame60 = 1f / 60f;
    public readonly GameHost Host = new(new GameEngineLog());
    public readonly List<string> Lines = new();
    public IngameScene Scene => (IngameScene)Host.Scenes.Active!;
    public GamePlayer Player => Scene.Player;
    public readonly RunContext Run;

    // A run the test already holds, or one of the stage's own.
    private HeadlessStage(RunContext? run = null)
    {
        Run = run ?? PlayBench.NewRun();
    }

    /// <summary>A stage by name, through the shipped catalogue as the command line opens it; a name in no chapter is played on its own.</summary>
    public static HeadlessStage Named(string stage, Action<IngameOptions>? configure = null, bool untilReady = true,
        RunContext? run = null, Action<GameHost>? prepareHost = null)
    {
        var s = new HeadlessStage(run);
        prepareHost?.Invoke(s.Host);
        var catalogue = PlayBench.ShippedCatalogue();
        var options = new IngameOptions { Catalogue = () => catalogue, Report = s.Lines.Add };
        if (!StageLauncher.Select(s.Run, catalogue, stage, options)) options.TestStage = stage;
        configure?.Invoke(options);
        s.Open(options, untilReady);
        return s;
    }

    /// <summary>A stage record built in the test, handed over the way the map editor hands its board (its stored road laid).</summary>
    public static HeadlessStage Handed(MapInfoVerB info, Action<IngameOptions>? configure = null, RunContext? run = null)
    {
        var s = new HeadlessStage(run);
        s.Run.Play.GameMode = GlobalVariables.GameMode.Editor;
        s.Run.Play.TestPlay = new Brookhaul.Core.Editor.TestPlayRequest(info, new Brookhaul.Core.Editor.EditorHistory());
        var options = new IngameOptions { Catalogue = static () => null, Report = s.Lines.Add };
        configure?.Invoke(options);
        s.Open(options, untilReady: true);
        return s;
    }

    private void Open(IngameOptions options, bool untilReady)
    {
        StageLauncher.Register(Host, Run, options);
        Host.Scenes.Load(SceneNames.Ingame);
        Frame();
        if (!untilReady) return;
        Until(() => Scene.IsReady);
        Frame();
    }

    public void Dispose() => Host.Shutdown();

    public void Frame(float dt = Frame60) => Host.Tick(dt, 1280, 720);

    public void Frames(int n, float dt = Frame60)
    {
        for (int i = 0; i < n; i++) Frame(dt);
    }

    public void Until(Func<bool> done, int max = 3000, float dt = Frame60)
    {
        for (int i = 0; i < max && !done(); i++) Frame(dt);
        Assert.True(done(), "the scene did not get there in time");
    }

    /// <summary>Steps until <paramref name="done"/> holds; the scaled seconds that took.</summary>
    public double StepUntil(Func<bool> done, float dt = Frame60, double limit = 60)
    {
        double start = Host.Time.Time;
        while (!done())
        {
            Frame(dt);
            if (Host.Time.Time - start > limit) throw new TimeoutException("never done");
        }
        return Host.Time.Time - start;
    }

    public void Drag(params (int X, int Y)[] cells)
    {
        for (int i = 0; i < cells.Length; i++)
        {
            Host.Input.SetPointer(Scene.CellToScreen(new GridPos(cells[i].X, cells[i].Y)));
            Host.Input.SetButton(PointerButton.Left, true);
            Frame();
        }
        Host.Input.SetButton(PointerButton.Left, false);
        Frame();
    }

    public void Key(Key k, bool ctrl = false)
    {
        Host.Input.SetKey(Brookhaul.Engine.Input.Key.LeftControl, ctrl);
        Host.Input.SetKey(k, true);
        Frame();
        Host.Input.SetKey(k, false);
        Host.Input.SetKey(Brookhaul.Engine.Input.Key.LeftControl, false);
        Frame();
    }
}
