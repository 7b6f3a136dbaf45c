namespace Brookhaul.Engine.Animation;

/// <summary>
/// The clips one kind of object can play, and which clip each animator trigger starts (a trigger with no
/// entry of its own plays the clip of the same name). Built once per kind and shared.
/// </summary>
public sealed class ClipSet
{
    private readonly Dictionary<string, Clip> clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> triggers = new(StringComparer.Ordinal);

    public ClipSet Add(Clip clip)
    {
        clips[clip.Name] = clip;
        return this;
    }

    /// <summary>Makes <paramref name="trigger"/> start <paramref name="clipName"/>.</summary>
    public ClipSet OnTrigger(string trigger, string clipName)
    {
        triggers[trigger] = clipName;
        return this;
    }

    public Clip? Find(string name) => clips.TryGetValue(name, out var c) ? c : null;

    public Clip? FindForTrigger(string trigger) =>
        triggers.TryGetValue(trigger, out var name) ? Find(name) : Find(trigger);
}
