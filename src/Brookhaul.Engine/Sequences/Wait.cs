namespace Brookhaul.Engine.Sequences;

/// <summary>
/// What a sequence yields to say how long to wait. <c>yield return null</c> (or <see cref="Frame"/>) waits one
/// frame; yielding another iterator runs it to its end first; yielding an <see cref="IWaitable"/> (a started
/// sequence, a clip playback) waits until it is done.
/// </summary>
public static class Wait
{
    public static readonly object? Frame;

    /// <summary>Resume after the next fixed step (scaled time): movement that must not depend on frame rate.</summary>
    public static readonly object FixedStep = new FixedStepWait();

    public static object Seconds(float seconds) => new SecondsWait(seconds, false);

    /// <summary>Real seconds, untouched by the time scale.</summary>
    public static object UnscaledSeconds(float seconds) => new SecondsWait(seconds, true);

    public static object Until(Func<bool> condition) => new ConditionWait(condition, false);

    internal sealed class FixedStepWait;

    internal sealed class SecondsWait(float seconds, bool unscaled)
    {
        public readonly float Seconds = float.IsFinite(seconds) ? seconds : 0f;
        public readonly bool Unscaled = unscaled;
    }

    internal sealed class ConditionWait(Func<bool> condition, bool whileTrue)
    {
        public readonly Func<bool> Condition = condition;
        public readonly bool WhileTrue = whileTrue;
    }
}
