/*
 * Checks how frame lengths become scaled and unscaled time, both on a bare GameTime and through a
 * stepped host. BeginFrame takes the raw length, turns odd values into usable ones and applies
 * TimeScale to the scaled values only. The zero-length frame runs with a wait and a tween under
 * way, where a division by zero would show up as a value that is not finite.
 */
using System.Collections;
using Brookhaul.Engine.Sequences;
using Brookhaul.Engine.Timing;
using Brookhaul.Engine.Tweening;

namespace Brookhaul.Engine.Tests;

public class TimeTests
{
    [Fact]
    public void ZeroLengthFirstFrameMovesNothingAndBreaksNothing()
    {
        using var t = new TestHost();
        var values = new List<float>();
        var log = new List<string>();
        IEnumerator Waits()
        {
            yield return Wait.Seconds(0.1f);
            log.Add("seconds");
        }
        t.Host.Sequences.Start(this, Waits());
        t.Host.Sequences.Start(this, Tween.Run(t.Host.Time, 0.5f, values.Add));
        t.Step(0f);
        Assert.Equal(0, t.Host.Time.PendingFixedSteps);
        Assert.Empty(log);
        Assert.All(values, v => Assert.True(float.IsFinite(v)));
        // Reading the last entry also fails when the tween reported nothing, which the check over
        // an empty list would let pass.
        Assert.Equal(0f, values[^1]);
        t.Step(0.1f);
        Assert.Equal(new[] { "seconds" }, log);
    }

    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(10f, GameTime.MaxFrameSeconds)]
    [InlineData(0.016f, 0.016f)]
    public void OddFrameLengthsAreTamed(float given, float used)
    {
        var time = new GameTime();
        time.BeginFrame(given);
        Assert.Equal(used, time.UnscaledDeltaTime);
    }

    [Fact]
    public void TimeScaleChangesScaledTimeOnly()
    {
        var time = new GameTime { TimeScale = 3f };
        time.BeginFrame(0.1f);
        Assert.Equal(0.3f, time.DeltaTime, 5);
        Assert.Equal(0.1f, time.UnscaledDeltaTime, 5);
        Assert.Equal(0.3, time.Time, 5);
        Assert.Equal(0.1, time.UnscaledTime, 5);
        // A scale that is not a number falls back to 1 and so cannot spread into later times.
        time.TimeScale = float.NaN;
        Assert.Equal(1f, time.TimeScale);
    }
}
