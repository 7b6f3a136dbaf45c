using Brookhaul.Engine.Sequences;

namespace Brookhaul.Engine.Scenes;

/// <summary>
/// A scene being loaded in the background. It becomes ready a frame after the request; it replaces the
/// current scenes only once <see cref="AllowActivation"/> is set, so a transition can finish first.
/// Waiting on it in a sequence waits for the activation.
/// </summary>
public sealed class SceneLoad : IWaitable
{
    internal SceneLoad(string name, bool additive)
    {
        Name = name;
        Additive = additive;
    }

    public string Name { get; }
    public bool Additive { get; }
    public bool AllowActivation { get; set; }
    internal Scene? Prepared;
    /// <summary>Loaded and waiting for permission to activate.</summary>
    public bool IsReady => Prepared != null;
    public bool IsDone { get; internal set; }
    /// <summary>Activation will never happen: the name is unknown or another load replaced this one.</summary>
    public bool IsFailed { get; internal set; }
    public float Progress => IsDone ? 1f : IsReady ? 0.9f : 0f;
}
