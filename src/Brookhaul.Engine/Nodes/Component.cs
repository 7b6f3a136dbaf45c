using System.Collections;
using Brookhaul.Engine.Scenes;
using Brookhaul.Engine.Sequences;
using Brookhaul.Engine.Timing;

namespace Brookhaul.Engine.Nodes;

/// <summary>
/// Behaviour attached to a node. The scene calls <see cref="Start"/> once before the first update, then
/// <see cref="Update"/> and <see cref="LateUpdate"/> every frame while the component is enabled and its node
/// active. Sequences started here are owned by the component and end when it is destroyed.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    public Node Node { get; internal set; } = null!;
    internal bool Started;
    public bool IsDestroyed { get; internal set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (Node == null || !Node.ActiveInHierarchy || IsDestroyed) return;
            if (value) OnEnable(); else OnDisable();
        }
    }

    public bool IsActiveAndEnabled => enabled && !IsDestroyed && Node.ActiveInHierarchy;

    public Scene? Scene => Node.Scene;
    public GameHost? Host => Node.Scene?.Host;
    /// <summary>The host's clock; a fresh one when the node is not in a scene yet, so reads never fail.</summary>
    protected GameTime Time => Host?.Time ?? DetachedTime;
    private static readonly GameTime DetachedTime = new();
    /// <summary>The host's log, or standard error for a component not in a scene yet.</summary>
    internal IEngineLog LogOrDefault => Host?.Log ?? new StandardErrorLog();

    /// <summary>
    /// Starts a sequence owned by this component. It ends when the component is destroyed or its node is
    /// switched off. Null (and a warning) when the node is switched off or not in a scene.
    /// </summary>
    public Sequence? StartSequence(IEnumerator routine)
    {
        var host = Host;
        if (host == null || !Node.ActiveInHierarchy || IsDestroyed)
        {
            LogOrDefault.Warning($"{GetType().Name} on '{Node.Name}' cannot start a sequence: {(host == null ? "not in a scene" : "switched off")}");
            return null;
        }
        return host.Sequences.Start(this, routine);
    }

    public void StopSequence(Sequence? sequence) => sequence?.Stop();

    public void StopAllSequences() => Host?.Sequences.StopAll(this);

    protected internal virtual void Awake() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
}
