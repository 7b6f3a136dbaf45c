using Brookhaul.Engine.Sequences;

namespace Brookhaul.Engine.Animation;

/// <summary>One play of a clip; done when it reaches its end, is stopped, or is replaced by another clip.</summary>
public sealed class ClipPlayback : IWaitable
{
    internal static readonly ClipPlayback Finished = new(null) { IsDone = true };

    internal ClipPlayback(Clip? clip) => Clip = clip;

    public Clip? Clip { get; }
    public bool IsDone { get; internal set; }
    /// <summary>True when it ended by reaching the clip's end, not by a stop or a replacement.</summary>
    public bool Completed { get; internal set; }
}
