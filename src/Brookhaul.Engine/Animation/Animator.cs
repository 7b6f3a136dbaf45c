using Brookhaul.Engine.Nodes;

namespace Brookhaul.Engine.Animation;

/// <summary>
/// Plays clips on its node, one at a time. Triggers are taken at the animator's next update, as the
/// scene data's transitions would be: <c>SetTrigger</c> then <c>ResetTrigger</c> in the same frame plays
/// nothing. Key moments go to the clip's callback and to <see cref="KeyMoment"/>. Unknown names are logged
/// once and otherwise ignored: a play of an unknown clip is done at once, so no sequence waits forever.
/// </summary>
public sealed class Animator : Component
{
    private const float EndEpsilon = 1e-4f;
    private readonly List<string> pendingTriggers = new();
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);
    private ClipPlayback? playback;
    private float time;
    private float speed = 1f;
    private bool firstStep;

    public ClipSet Clips = new();
    /// <summary>Advance on real time, not on game speed (buttons, panels, fades).</summary>
    public bool UnscaledTime;

    /// <summary>Raised for every key moment with its name.</summary>
    public event Action<string>? KeyMoment;

    public Clip? CurrentClip => playback is { IsDone: false } p ? p.Clip : null;
    /// <summary>Length of the clip playing now; 0 when none plays.</summary>
    public float CurrentClipLength => CurrentClip?.Duration ?? 0f;

    public bool IsPlaying() => CurrentClip != null;
    public bool IsPlaying(string name) => CurrentClip?.Name == name;

    /// <summary>
    /// Starts <paramref name="name"/> at <paramref name="startTime"/> seconds (a negative speed plays it
    /// backwards, from the end when no start is given). Replaces what was playing.
    /// </summary>
    public ClipPlayback Play(string name, float startTime = float.NaN, float playSpeed = 1f)
    {
        var clip = Clips.Find(name);
        if (clip == null)
        {
            WarnOnce($"clip '{name}' not found on '{Node?.Name}'");
            return ClipPlayback.Finished;
        }
        return Play(clip, startTime, playSpeed);
    }

    public ClipPlayback Play(Clip clip, float startTime = float.NaN, float playSpeed = 1f)
    {
        EndPlayback(completed: false);
        speed = float.IsFinite(playSpeed) && playSpeed != 0f ? playSpeed : 1f;
        time = float.IsNaN(startTime) ? (speed < 0f ? clip.Duration : 0f) : Math.Clamp(startTime, 0f, clip.Duration);
        var p = new ClipPlayback(clip);
        playback = p;
        firstStep = true;
        clip.Sample?.Invoke(this, time);
        if (clip.Duration <= 0f)
        {
            // A clip without length is a pose plus its key moments, all at once.
            FireEvents(p, float.NegativeInfinity, float.PositiveInfinity);
            if (playback == p) EndPlayback(completed: true);
        }
        return p;
    }

    /// <summary>Stops whatever plays, keeping the pose it reached.</summary>
    public void Stop() => EndPlayback(completed: false);

    public void SetTrigger(string trigger)
    {
        if (!pendingTriggers.Contains(trigger)) pendingTriggers.Add(trigger);
    }

    public void ResetTrigger(string trigger) => pendingTriggers.Remove(trigger);

    public void SetBool(string name, bool value) => bools[name] = value;

    /// <summary>Advances by one frame of <paramref name="dt"/> seconds; the scene calls it through <see cref="Update"/>.</summary>
    public void Advance(float dt)
    {
        if (pendingTriggers.Count > 0)
        {
            var trigger = pendingTriggers[0];
            pendingTriggers.RemoveAt(0);
            var clip = Clips.FindForTrigger(trigger);
            if (clip != null) Play(clip);
            else WarnOnce($"trigger '{trigger}' has no clip on '{Node?.Name}'");
        }
        var p = playback;
        if (p == null || p.IsDone || p.Clip == null) return;
        var c = p.Clip;
        if (!(dt > 0f) && !firstStep) return;
        float before = time;
        float after = time + dt * speed;
        bool inclusiveStart = firstStep;
        firstStep = false;

        if (c.Loop)
        {
            // Fire through every wrap of this frame, then keep time inside the clip.
            FireRange(c, before, after, inclusiveStart);
            time = after % c.Duration;
            if (time < 0f) time += c.Duration;
            c.Sample?.Invoke(this, time);
            return;
        }

        // Frame lengths summed in floats fall a hair short of the end; that hair must not cost a frame.
        bool ends = speed > 0f ? after >= c.Duration - EndEpsilon : after <= EndEpsilon;
        time = ends ? (speed > 0f ? c.Duration : 0f) : Math.Clamp(after, 0f, c.Duration);
        // Each frame covers (before, after]: a moment exactly on a frame boundary fires once, on the frame
        // that reaches it. The first frame of a play also covers its start.
        if (speed > 0f) FireEvents(p, inclusiveStart ? before - 1e-6f : before, ends ? float.PositiveInfinity : time);
        else FireEventsBackward(p, inclusiveStart ? before + 1e-6f : before, ends ? float.NegativeInfinity : time);
        if (playback != p) return; // a key moment started another clip
        c.Sample?.Invoke(this, time);
        if (ends) EndPlayback(completed: true);
    }

    protected internal override void Update() => Advance(UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    // Key moments of a looping clip repeat every cycle: fire each absolute moment k·length + t in the range.
    private void FireRange(Clip c, float from, float to, bool inclusiveStart)
    {
        if (speed < 0f || c.Events.Count == 0) return;
        float d = c.Duration;
        int k0 = (int)MathF.Floor(from / d), k1 = (int)MathF.Floor(to / d);
        if (k1 - k0 > 16) k0 = k1 - 16;
        for (int k = k0; k <= k1; k++)
            for (int i = 0; i < c.Events.Count; i++)
            {
                if (playback is not { IsDone: false } p || p.Clip != c) return; // replaced by a key moment
                float at = k * d + c.Events[i].Time;
                if ((inclusiveStart ? at >= from : at > from) && at <= to) Raise(c.Events[i]);
            }
    }

    // Moments with from < t <= to, until one of them replaces the playback.
    private void FireEvents(ClipPlayback p, float from, float to)
    {
        var ev = p.Clip!.Events;
        for (int i = 0; i < ev.Count && playback == p; i++)
        {
            float t = ev[i].Time;
            if (t > from && t <= to) Raise(ev[i]);
        }
    }

    // Playing backwards: moments with to <= t < from, latest first.
    private void FireEventsBackward(ClipPlayback p, float from, float to)
    {
        var ev = p.Clip!.Events;
        for (int i = ev.Count - 1; i >= 0 && playback == p; i--)
        {
            float t = ev[i].Time;
            if (t < from && t >= to) Raise(ev[i]);
        }
    }

    private void Raise(ClipEvent e)
    {
        try
        {
            e.Callback?.Invoke(this);
            KeyMoment?.Invoke(e.Name);
        }
        catch (Exception ex) { LogOrDefault.Error($"key moment '{e.Name}' failed: {ex.Message}"); }
    }

    private void EndPlayback(bool completed)
    {
        var p = playback;
        if (p == null) return;
        playback = null;
        p.Completed = completed;
        p.IsDone = true;
    }

    private void WarnOnce(string text)
    {
        if (warned.Add(text)) LogOrDefault.Warning(text);
    }

    protected internal override void OnDestroy() => EndPlayback(completed: false);
}
