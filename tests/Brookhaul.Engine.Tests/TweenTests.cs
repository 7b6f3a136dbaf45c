/*
 * Checks the easing curves, the tweens that run as sequences, and the angle and damping maths. The
 * tween tests build an iterator tied to the host's Time, start it as a sequence and step the host.
 * The maths tests call MathEx directly and need no host.
 */
using Brookhaul.Engine.Tweening;

namespace Brookhaul.Engine.Tests;

public class TweenTests
{
    /// <summary>
    /// Reflection picks up the public fields of Ease, so a new curve is tested without a change
    /// here; a public field of another type would fail at the cast below.
    /// </summary>
    public static IEnumerable<object[]> Curves() => typeof(Ease).GetFields()
        .Select(f => new object[] { f.Name });

    [Theory]
    [MemberData(nameof(Curves))]
    public void EveryCurveStartsAtZeroAndEndsAtOne(string name)
    {
        var curve = (Func<float, float>)typeof(Ease).GetField(name)!.GetValue(null)!;
        Assert.Equal(0f, curve(0f), 4);
        Assert.Equal(1f, curve(1f), 4);
    }

    [Theory]
    [InlineData(0.3f, 0.1f, false, 1f)]
    [InlineData(0.3f, 0.07f, false, 1f)]
    [InlineData(0.3f, 0.1f, true, 3f)]
    [InlineData(0f, 0.1f, false, 1f)]
    public void TweenEndsExactlyOnItsTarget(float duration, float dt, bool unscaled, float scale)
    {
        using var t = new TestHost();
        t.Host.Time.TimeScale = scale;
        float value = -1f;
        var s = t.Host.Sequences.Start(this, Tween.Float(t.Host.Time, 10f, 20f, duration, v => value = v, Ease.OutQuad, unscaled));
        for (int i = 0; i < 50 && !s.IsDone; i++) t.Step(dt);
        Assert.True(s.IsDone);
        // Equality is exact: with frames of 0.07 s a 0.3 s tween stands at 0.28 s after four and
        // 0.35 s after five, and must stop at 20 instead of passing it.
        Assert.Equal(20f, value);
    }

    [Fact]
    public void UnscaledTweenTakesRealTimeInFastMode()
    {
        using var t = new TestHost();
        t.Host.Time.TimeScale = 3f;
        var scaled = t.Host.Sequences.Start(this, Tween.Run(t.Host.Time, 0.3f, _ => { }));
        var real = t.Host.Sequences.Start(this, Tween.Run(t.Host.Time, 0.3f, _ => { }, unscaled: true));
        t.Step(0.1f);
        // One 0.1 s frame is 0.3 s at scale 3: the whole scaled tween, but a third of the real
        // one.
        Assert.True(scaled.IsDone);
        Assert.False(real.IsDone);
    }

    /// <summary>
    /// 350 - 10 = 340 is more than half a turn, so it becomes 340 - 360 = -20; exactly 180 stays
    /// positive.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(90f, 90f, 0f)]
    public void DeltaAngleTakesTheShortWay(float from, float to, float expected) =>
        Assert.Equal(expected, MathEx.DeltaAngle(from, to), 3);

    [Fact]
    public void SmoothDampSettlesWithoutOvershootAndIgnoresEmptyFrames()
    {
        float v = 0f, x = 0f;
        Assert.Equal(0f, MathEx.SmoothDamp(x, 10f, ref v, 0.06f, 0f));
        for (int i = 0; i < 120; i++)
        {
            // v carries the speed from one call to the next, so the same variable has to be passed
            // each time. The 120 frames make 2 s, long against the 0.06 s given for smoothing.
            x = MathEx.SmoothDamp(x, 10f, ref v, 0.06f, 1f / 60f);
            Assert.True(x <= 10f);
        }
        Assert.Equal(10f, x, 2);
    }
}
