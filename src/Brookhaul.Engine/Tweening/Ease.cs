/*
 * Supplies curves as plain delegates, which Tween.Run takes as its ease argument and calls with
 * progress from 0 to 1. The curves do not clamp their input themselves.
 */
namespace Brookhaul.Engine.Tweening;

/// <summary>Easing curves on 0..1, each mapping 0 to 0 and 1 to 1.</summary>
public static class Ease
{
    public static readonly Func<float, float> Linear = t => t;
    public static readonly Func<float, float> InQuad = t => t * t;
    public static readonly Func<float, float> OutQuad = t => 1f - (1f - t) * (1f - t);
    /// <summary>
    /// Both halves give 0.5 at t = 0.5, so the curve has no jump there.
    /// </summary>
    public static readonly Func<float, float> InOutQuad = t => t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
    public static readonly Func<float, float> OutCubic = t => 1f - (1f - t) * (1f - t) * (1f - t);
    public static readonly Func<float, float> InOutCubic = t => t < 0.5f ? 4f * t * t * t : 1f - 4f * (1f - t) * (1f - t) * (1f - t);
    public static readonly Func<float, float> InSine = t => 1f - MathF.Cos(t * MathF.PI * 0.5f);
    public static readonly Func<float, float> OutSine = t => MathF.Sin(t * MathF.PI * 0.5f);
    public static readonly Func<float, float> InOutSine = t => 0.5f - 0.5f * MathF.Cos(t * MathF.PI);
    /// <summary>sin²(tπ/2): the slide between stages.</summary>
    public static readonly Func<float, float> SineSquared = t => { float s = MathF.Sin(t * MathF.PI * 0.5f); return s * s; };
    public static readonly Func<float, float> SmoothStep = t => t * t * (3f - 2f * t);
    /// <summary>
    /// Passes 1 before settling: t = 0.5 gives about 1.088. Whatever applies it must accept values
    /// above 1, as Tween.Float does with its unclamped lerp.
    /// </summary>
    public static readonly Func<float, float> OutBack = t =>
    {
        const float c1 = 1.70158f, c3 = c1 + 1f;
        float u = t - 1f;
        return 1f + c3 * u * u * u + c1 * u * u;
    };
}
