using System.Collections;
using Brookhaul.Engine.Cameras;
using Brookhaul.Engine.Drawing;
using Brookhaul.Engine.Input;
using Brookhaul.Engine.Meshes;
using Brookhaul.Engine.Nodes;
using Brookhaul.Engine.Particles;
using Brookhaul.Engine.Sequences;
using Brookhaul.Engine.Ui;

namespace Brookhaul.Engine.Scenes;

/// <summary>
/// One screen of the game (the lobby, a stage). The host calls <see cref="Start"/> when it becomes active,
/// then every frame <see cref="Update"/>, the sequences, <see cref="LateUpdate"/>, <see cref="OnDraw"/> and
/// <see cref="OnGui"/>, and
/// <see cref="Exit"/> when it is replaced. Everything under <see cref="Root"/> is destroyed with it.
/// </summary>
public abstract class Scene
{
    private readonly List<Component> updateBuffer = new();
    private readonly List<PointerArea> pointerAreas = new();

    protected Scene()
    {
        Root = new Node("SceneRoot") { OwnerScene = this };
    }

    public string Name { get; internal set; } = "";
    public GameHost Host { get; internal set; } = null!;
    public Node Root { get; }
    public OrthoCamera Camera { get; } = new();
    public ParticlePool Particles { get; } = new(512);
    /// <summary>Pointer events for the scene's <see cref="PointerArea"/>s, seen through <see cref="Camera"/>.</summary>
    public PointerRouter Pointer { get; } = new();
    /// <summary>What <see cref="OnDraw"/> put into the world this frame.</summary>
    public WorldDrawList WorldDraw { get; } = new();
    public Color32 ClearColor = new(40, 90, 140);
    public bool IsStarted { get; internal set; }
    public bool IsExited { get; internal set; }

    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    /// <summary>Extra shapes in the world for this frame (markers, guides); the node tree draws itself.</summary>
    protected internal virtual void OnDraw(WorldDrawList draw) { }
    /// <summary>Immediate-mode interface of the scene, built anew each frame.</summary>
    protected internal virtual void OnGui(UiContext ui) { }
    protected internal virtual void Exit() { }

    /// <summary>A sequence owned by the scene itself; it ends when the scene exits.</summary>
    public Sequence StartSequence(IEnumerator routine) => Host.Sequences.Start(this, routine);

    internal void RunFixedUpdate()
    {
        Collect();
        for (int i = 0; i < updateBuffer.Count; i++)
        {
            var c = updateBuffer[i];
            if (c.IsActiveAndEnabled) Guard(c, static x => x.FixedUpdate());
        }
    }

    internal void RunUpdate()
    {
        Collect();
        if (pointerAreas.Count > 0)
        {
            try { Pointer.Dispatch(pointerAreas, Host.Input, Camera, Host.Ui.WantsPointer); }
            catch (Exception e) { Host.Log.Error($"pointer events failed: {e.Message}"); }
        }
        Guard(this, static s => s.Update());
        for (int i = 0; i < updateBuffer.Count; i++)
        {
            var c = updateBuffer[i];
            if (!c.IsActiveAndEnabled) continue;
            if (!c.Started)
            {
                c.Started = true;
                Guard(c, static x => x.Start());
                if (!c.IsActiveAndEnabled) continue;
            }
            Guard(c, static x => x.Update());
        }
    }

    internal void RunLateUpdate()
    {
        for (int i = 0; i < updateBuffer.Count; i++)
        {
            var c = updateBuffer[i];
            if (c.IsActiveAndEnabled && c.Started) Guard(c, static x => x.LateUpdate());
        }
        Guard(this, static s => s.LateUpdate());
        Particles.Update(Host.Time.DeltaTime);
        WorldDraw.Clear();
        Guard(this, static s => s.OnDraw(s.WorldDraw));
    }

    internal void Teardown()
    {
        IsExited = true;
        Guard(this, static s => s.Exit());
        Host.Sequences.StopAll(this);
        var kids = Root.Children;
        for (int i = kids.Count - 1; i >= 0; i--) kids[i].Destroy();
        Particles.Clear();
    }

    // One failing behaviour must not take the frame (or the game) down with it.
    private void Guard<T>(T target, Action<T> call)
    {
        try { call(target); }
        catch (Exception e) { Host.Log.Error($"{target!.GetType().Name} failed: {e.GetType().Name}: {e.Message}"); }
    }

    private void Collect()
    {
        updateBuffer.Clear();
        pointerAreas.Clear();
        CollectFrom(Root);
    }

    private void CollectFrom(Node n)
    {
        if (!n.ActiveSelf || n.IsDestroyed) return;
        var cs = n.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            updateBuffer.Add(cs[i]);
            if (cs[i] is PointerArea area) pointerAreas.Add(area);
        }
        var kids = n.Children;
        for (int i = 0; i < kids.Count; i++) CollectFrom(kids[i]);
    }
}
