using System.Collections;
using Brookhaul.Engine.Timing;

namespace Brookhaul.Engine.Tweening;

/// <summary>
/// Tweens as sequence steps: start one with <c>StartSequence(Tween.Run(...))</c> or yield it inside another
/// sequence. The value handed to <c>apply</c> is the eased progress 0..1; it always ends with exactly 1.
/// </summary>
public static class Tween
{
    public static IEnumerator Run(GameTime time, float duration, Action<float> apply, Func<float, float>? ease = null, bool unscaled = false)
    {
        ease ??= Ease.Linear;
        if (!(duration > 0f))
        {
            apply(ease(1f));
            yield break;
        }
        float t = 0f;
        apply(ease(0f));
        // A hair short of the end (float sums of frame lengths) counts as the end.
        while (t < duration - 1e-5f)
        {
            yield return null;
            t += unscaled ? time.UnscaledDeltaTime : time.DeltaTime;
            apply(ease(t >= duration - 1e-5f ? 1f : MathEx.Clamp01(t / duration)));
        }
    }

    /// <summary>Tweens a float from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static IEnumerator Float(GameTime time, float from, float to, float duration, Action<float> set, Func<float, float>? ease = null, bool unscaled = false) =>
        Run(time, duration, e => set(MathEx.LerpUnclamped(from, to, e)), ease, unscaled);
}
