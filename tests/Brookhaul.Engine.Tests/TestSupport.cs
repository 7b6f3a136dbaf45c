using Brookhaul.Engine.Nodes;
using Brookhaul.Engine.Scenes;

namespace Brookhaul.Engine.Tests;

/// <summary>A host on a stepped clock, with its log captured.</summary>
internal sealed class TestHost : IDisposable
{
    public readonly RecordingLog Log = new();
    public readonly GameHost Host;

    public TestHost() => Host = new GameHost(Log);

    public IEnumerable<string> Warnings => Log.Warnings;
    public IEnumerable<string> Errors => Log.Errors;

    public void Step(float dt = 0.1f, int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.Tick(dt, 1280, 720);
    }

    /// <summary>Loads an empty scene and makes it active.</summary>
    public EmptyScene Scene()
    {
        Host.Scenes.Register("Test", () => new EmptyScene());
        Host.Scenes.Load("Test");
        Step(0f);
        return (EmptyScene)Host.Scenes.Active!;
    }

    public void Dispose() { }
}

/// <summary>A log that keeps every line by level.</summary>
internal sealed class RecordingLog : IEngineLog
{
    public enum Level { Info, Warning, Error }

    public readonly List<(Level Level, string Text)> Logged = new();

    public IEnumerable<string> Warnings => Logged.Where(e => e.Level == Level.Warning).Select(e => e.Text);
    public IEnumerable<string> Errors => Logged.Where(e => e.Level == Level.Error).Select(e => e.Text);

    public void Info(string text) => Logged.Add((Level.Info, text));
    public void Warning(string text) => Logged.Add((Level.Warning, text));
    public void Error(string text) => Logged.Add((Level.Error, text));
}

internal sealed class EmptyScene : Scene
{
    public readonly List<string> Calls = new();
    protected internal override void Start() => Calls.Add("start");
    protected internal override void Update() => Calls.Add("update");
    protected internal override void LateUpdate() => Calls.Add("late");
    protected internal override void Exit() => Calls.Add("exit");
}

/// <summary>A component that records its life.</summary>
internal sealed class Probe : Component
{
    public readonly List<string> Calls = new();
    protected internal override void Start() => Calls.Add("start");
    protected internal override void Update() => Calls.Add("update");
    protected internal override void OnDestroy() => Calls.Add("destroy");
    protected internal override void OnEnable() => Calls.Add("enable");
    protected internal override void OnDisable() => Calls.Add("disable");
}
