namespace Brookhaul.Engine.Animation;

/// <summary>
/// A named animation built in code: a length, a sampler that poses the animated node at a time, and key
/// moments. Clips are shared by every animator that plays them; per-object state belongs in the sampler's
/// animator argument, never in the clip.
/// </summary>
public sealed class Clip
{
    private readonly List<ClipEvent> events = new();

    public Clip(string name, float duration, Action<Animator, float>? sample = null, bool loop = false)
    {
        Name = name;
        Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        Sample = sample;
        Loop = loop && Duration > 0f;
    }

    public string Name { get; }
    public float Duration { get; }
    public bool Loop { get; }
    /// <summary>Poses the animator's node at a time in seconds, 0..Duration.</summary>
    public Action<Animator, float>? Sample { get; }
    /// <summary>Key moments in time order.</summary>
    public IReadOnlyList<ClipEvent> Events => events;

    /// <summary>Adds a key moment (clamped into the clip); returns the clip for chaining.</summary>
    public Clip At(float time, string name, Action<Animator>? callback = null)
    {
        float t = Math.Clamp(float.IsFinite(time) ? time : 0f, 0f, Duration);
        int i = events.Count;
        while (i > 0 && events[i - 1].Time > t) i--;
        events.Insert(i, new ClipEvent(t, name, callback));
        return this;
    }
}
