using Brookhaul.Engine.Nodes;
using Brookhaul.Engine.Scenes;

namespace Brookhaul.Engine.Tests;

/// <summary>A host on a stepped clock, with the log lines of this test captured.</summary>
internal sealed class TestHost : IDisposable
{
    public readonly GameHost Host = new();
    public readonly List<(Log.Level Level, string Text)> Logged = new();
    private readonly IDisposable capture;

    public TestHost() => capture = Log.Capture((l, t) => { lock (Logged) Logged.Add((l, t)); });

    public IEnumerable<string> Warnings => Logged.Where(e => e.Level == Log.Level.Warning).Select(e => e.Text);
    public IEnumerable<string> Errors => Logged.Where(e => e.Level == Log.Level.Error).Select(e => e.Text);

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

    public void Dispose() => capture.Dispose();
}

/// <summary>
/// The audio manager's and the colour theme manager's <c>Instance</c> are still process-wide; the few tests
/// that start them take turns here, and every other test runs side by side with them.
/// </summary>
internal static class SharedSingletons
{
    private static readonly SemaphoreSlim Turn = new(1, 1);

    public static IDisposable TakeTurn()
    {
        Turn.Wait();
        return new Release();
    }

    private sealed class Release : IDisposable
    {
        private int done;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref done, 1) == 0) Turn.Release();
        }
    }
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
