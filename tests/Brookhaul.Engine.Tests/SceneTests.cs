/*
 * Checks how the host changes scenes, what outlives a change and how a frame runs. Setup registers
 * three scene names whose Named instances write their start and exit into one journal, which gives
 * the order of events across scenes. Load and LoadAsync only make a request that a later Step
 * carries out, so the tests step the host between asking and asserting; LoadAdditiveNow returns
 * its scene at once. The tests of the frame itself use TestHost's empty scene or Marking instead
 * of the journal.
 */
using System.Collections;
using Brookhaul.Engine.Scenes;

namespace Brookhaul.Engine.Tests;

public class SceneTests
{
    private sealed class Named(string name, List<string> journal) : Scene
    {
        protected internal override void Start() => journal.Add($"{name} start");
        protected internal override void Exit() => journal.Add($"{name} exit");
    }

    /// <summary>
    /// The host comes back inside a tuple, which a using cannot dispose, so each caller binds t to
    /// a using variable of its own to end the log capture.
    /// </summary>
    private static (TestHost T, List<string> Journal) Setup()
    {
        var t = new TestHost();
        var journal = new List<string>();
        foreach (var n in new[] { "LobbyScene", "Ingame", "Load_AudioManager" })
            t.Host.Scenes.Register(n, () => new Named(n, journal));
        return (t, journal);
    }

    [Fact]
    public void LoadTakesEffectAtTheNextFrameAndEndsTheOldScene()
    {
        var (t, journal) = Setup();
        using var _ = t;
        t.Host.Scenes.Load("LobbyScene");
        t.Step();
        var lobby = t.Host.Scenes.Active!;
        var probe = lobby.Root.AddChild("Map").AddComponent<Probe>();
        // It has no end of its own, so IsDone can only become true because the scene that owns it
        // was ended.
        IEnumerator Forever() { while (true) yield return null; }
        var owned = lobby.StartSequence(Forever());

        t.Host.Scenes.Load("Ingame");
        Assert.Same(lobby, t.Host.Scenes.Active);
        t.Step();
        Assert.Equal("Ingame", t.Host.Scenes.Active!.Name);
        Assert.Equal(new[] { "LobbyScene start", "LobbyScene exit", "Ingame start" }, journal);
        Assert.True(owned.IsDone);
        Assert.Contains("destroy", probe.Calls);
    }

    [Fact]
    public void HeldLoadWaitsForPermissionToActivate()
    {
        var (t, journal) = Setup();
        using var _ = t;
        t.Host.Scenes.Load("Ingame");
        t.Step();
        var load = t.Host.Scenes.LoadAsync("LobbyScene");
        bool activated = false;
        IEnumerator Leave()
        {
            yield return load;
            activated = true;
        }
        t.Host.Sequences.Start(this, Leave());
        t.Step(frames: 5);
        // Ready and done are separate states: the scene is prepared, yet it neither becomes active
        // nor completes the load until AllowActivation is set.
        Assert.True(load.IsReady);
        Assert.False(load.IsDone);
        Assert.Equal("Ingame", t.Host.Scenes.Active!.Name);
        load.AllowActivation = true;
        t.Step();
        Assert.Equal("LobbyScene", t.Host.Scenes.Active!.Name);
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        // The waiter belonged to no scene, so it saw the activation.
        t.Step();
        Assert.True(activated);
    }

    [Fact]
    public void KeptAliveNodesAndServicesSurviveSceneChanges()
    {
        var (t, _) = Setup();
        using var __ = t;
        t.Host.Scenes.Load("LobbyScene");
        t.Step();
        var audio = t.Host.Scenes.Active!.Root.AddChild("AudioManager");
        var probe = audio.AddComponent<Probe>();
        t.Host.KeepAlive(audio);
        t.Host.Services.Register(probe);
        int ticks = 0;
        IEnumerator Count() { while (true) { ticks++; yield return null; } }
        probe.StartSequence(Count());

        t.Host.Scenes.Load("Ingame");
        t.Step(frames: 3);
        Assert.False(audio.IsDestroyed);
        Assert.DoesNotContain("destroy", probe.Calls);
        Assert.Same(probe, t.Host.Services.Get<Probe>());
        // Count ran once when it was started and once in each of the three frames, 1 + 3 = 4;
        // fewer would mean the scene change had stopped or paused it.
        Assert.True(ticks >= 4);
        // KeepAlive moves the node into the persistent scene, which a change of scene does not
        // end.
        Assert.Same(t.Host.Persistent, audio.Scene);
    }

    [Fact]
    public void AdditiveLoadKeepsTheCurrentScene()
    {
        var (t, journal) = Setup();
        using var _ = t;
        t.Host.Scenes.Load("LobbyScene");
        t.Step();
        Assert.NotNull(t.Host.Scenes.LoadAdditiveNow("Load_AudioManager"));
        Assert.Equal(2, t.Host.Scenes.Loaded.Count);
        Assert.Equal("LobbyScene", t.Host.Scenes.Active!.Name);
        t.Host.Scenes.Load("Ingame");
        t.Step();
        // A plain load ends the additive scene along with the active one, so two loaded scenes
        // become one.
        Assert.Single(t.Host.Scenes.Loaded);
        Assert.Contains("Load_AudioManager exit", journal);
    }

    [Fact]
    public void UnknownSceneIsLoggedAndNothingChanges()
    {
        var (t, _) = Setup();
        using var __ = t;
        t.Host.Scenes.Load("LobbyScene");
        t.Step();
        var load = t.Host.Scenes.Load("MapGenerate");
        t.Step();
        // Setup did not register this name; the failure is reported through the returned load and
        // the log, not by an exception.
        Assert.True(load.IsFailed);
        Assert.Equal("LobbyScene", t.Host.Scenes.Active!.Name);
        Assert.Contains(t.Errors, e => e.Contains("MapGenerate"));
    }

    [Fact]
    public void FrameRunsUpdatesBeforeLateUpdates()
    {
        using var t = new TestHost();
        var scene = t.Scene();
        // Drops the start, and anything else the loading step recorded, so that the list holds one
        // frame only.
        scene.Calls.Clear();
        t.Step();
        Assert.Equal(new[] { "update", "late" }, scene.Calls);
    }

    [Fact]
    public void FailingComponentIsLoggedAndTheFrameGoesOn()
    {
        using var t = new TestHost();
        var scene = t.Scene();
        scene.Root.AddChild("bad").AddComponent<Exploding>();
        var probe = scene.Root.AddChild("good").AddComponent<Probe>();
        t.Step();
        Assert.Contains("update", probe.Calls);
        // The exception says only kaboom, so this match shows that the logged text also tells
        // which component failed.
        Assert.Contains(t.Errors, e => e.Contains("Exploding"));
    }

    [Fact]
    public void FindingAComponentLooksInKeptAliveNodesAndEveryLoadedScene()
    {
        var (t, _) = Setup();
        using var __ = t;
        t.Host.Scenes.Load("LobbyScene");
        t.Step();
        Assert.Null(t.Host.FindFirst<Probe>());
        t.Host.Scenes.LoadAdditiveNow("Load_AudioManager")!.Root.AddChild("a").AddComponent<Probe>();
        var kept = t.Host.Scenes.Active!.Root.AddChild("b");
        var keptProbe = kept.AddComponent<Probe>();
        t.Host.KeepAlive(kept);
        // The kept probe was added after the one in the additive scene, so it is found first
        // because of where it lives, not its age.
        Assert.Same(keptProbe, t.Host.FindFirst<Probe>());
        var all = new List<Probe>();
        t.Host.FindAll(all);
        Assert.Equal(2, all.Count);
    }

    private sealed class Marking : Scene
    {
        public int Frame;
        protected internal override void OnDraw(Drawing.WorldDrawList draw)
        {
            // Draws on even frames only: nothing on frame 1, a line on 2, nothing on 3. Shapes
            // that were not cleared would leave the second frame's line in the third.
            if (++Frame % 2 == 0) draw.Line(System.Numerics.Vector3.Zero, System.Numerics.Vector3.UnitX, new Brookhaul.Engine.Meshes.Color32(1, 2, 3));
        }
    }

    [Fact]
    public void WorldShapesLastOneFrame()
    {
        using var t = new TestHost();
        t.Host.Scenes.Register("m", () => new Marking());
        t.Host.Scenes.Load("m");
        t.Step();
        var scene = t.Host.Scenes.Active!;
        Assert.Empty(scene.WorldDraw.Shapes);
        t.Step();
        Assert.Single(scene.WorldDraw.Shapes);
        t.Step();
        Assert.Empty(scene.WorldDraw.Shapes);
    }

    private sealed class Exploding : Nodes.Component
    {
        protected internal override void Update() => throw new InvalidOperationException("kaboom");
    }
}
