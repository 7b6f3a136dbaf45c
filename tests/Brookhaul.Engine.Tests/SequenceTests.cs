/*
 * Checks how the host's Sequences runs iterators step by step: when each kind of wait resumes, how
 * sequences nest and wait for one another, and how they end. Start runs an iterator up to its
 * first yield at once; after that, progress comes from TestHost.Step. Steps is the shared probe,
 * whose list tells by its length how far the sequence has come. The object given to Start is the
 * owner, by which StopAll and IsRunningAny pick sequences.
 */
using System.Collections;
using Brookhaul.Engine.Sequences;

namespace Brookhaul.Engine.Tests;

public class SequenceTests
{
    /// <summary>
    /// Logs 0 before the first wait, 1 after it, and so on; the last number logged equals the
    /// number of waits, so two waits give 0, 1, 2.
    /// </summary>
    private static IEnumerator Steps(List<int> log, params object?[] waits)
    {
        for (int i = 0; i < waits.Length; i++)
        {
            log.Add(i);
            yield return waits[i];
        }
        log.Add(waits.Length);
    }

    [Fact]
    public void FirstStepRunsAtOnceAndAFrameWaitResumesOnTheNextFrame()
    {
        using var t = new TestHost();
        var log = new List<int>();
        var s = t.Host.Sequences.Start(this, Steps(log, Wait.Frame, Wait.Frame));
        Assert.Equal(new[] { 0 }, log);
        t.Step();
        Assert.Equal(new[] { 0, 1 }, log);
        t.Step();
        Assert.Equal(new[] { 0, 1, 2 }, log);
        Assert.True(s.IsDone);
    }

    /// <summary>
    /// Frames are 0.1 s long: at scale 1 the 0.5 s take 5 frames, at scale 3 a frame counts 0.3 s
    /// so the second reaches 0.6 s, and the unscaled wait takes 5 at either scale.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 5)]
    [InlineData(false, 3f, 2)]
    [InlineData(true, 3f, 5)]
    [InlineData(true, 1f, 5)]
    public void SecondsWaitFollowsTheTimeScaleUnlessUnscaled(bool unscaled, float scale, int framesToResume)
    {
        using var t = new TestHost();
        t.Host.Time.TimeScale = scale;
        var log = new List<int>();
        t.Host.Sequences.Start(this, Steps(log, unscaled ? Wait.UnscaledSeconds(0.5f) : Wait.Seconds(0.5f)));
        int frames = 0;
        // The cap of 100 makes a wait that does not end fail the test instead of hanging it.
        while (log.Count < 2 && frames < 100) { t.Step(0.1f); frames++; }
        Assert.Equal(framesToResume, frames);
    }

    [Theory]
    [InlineData(1f, 5)]
    [InlineData(3f, 15)]
    public void FixedStepWaitResumesOncePerFixedStepOnScaledTime(float scale, int expected)
    {
        using var t = new TestHost();
        t.Step(0f);
        t.Host.Time.TimeScale = scale;
        int resumes = 0;
        IEnumerator Count()
        {
            while (true) { yield return Wait.FixedStep; resumes++; }
        }
        t.Host.Sequences.Start(this, Count());
        t.Step(0.1f); // 0.1 s at a 0.02 s fixed step
        // At scale 3 the frame covers 0.3 s of scaled time, 15 steps of 0.02 s, and the sequence
        // resumes for each of them within that one frame.
        Assert.Equal(expected, resumes);
    }

    [Theory]
    [InlineData(1f, 5)]  // 0.08 s of scaled time at 60 frames a second
    [InlineData(3f, 2)]  // fast mode: a third of that in real time
    public void HalfCellMoveOnTheFixedStepTakesItsScaledTime(float scale, int framesExpected)
    {
        using var t = new TestHost();
        t.Step(0f);
        t.Host.Time.TimeScale = scale;
        float covered = 0f;
        IEnumerator Move()
        {
            while (covered < 16f)
            {
                yield return Wait.FixedStep;
                // A step covers 200 * 0.02 = 4, so 16 takes four steps or 0.08 s. At scale 1, four
                // frames of 1/60 s reach only 0.067 s and the fifth 0.083 s; at scale 3 a frame
                // counts 0.05 s, so the second is enough. Min keeps the end at exactly 16.
                covered = MathF.Min(16f, covered + 200f * t.Host.Time.FixedDeltaTime);
            }
        }
        var s = t.Host.Sequences.Start(this, Move());
        int frames = 0;
        while (!s.IsDone && frames < 100) { t.Step(1f / 60f); frames++; }
        Assert.Equal(framesExpected, frames);
        Assert.Equal(16f, covered);
    }

    [Fact]
    public void ConditionWaitResumesOnTheFirstFrameItHolds()
    {
        using var t = new TestHost();
        bool open = false;
        var log = new List<int>();
        t.Host.Sequences.Start(this, Steps(log, Wait.Until(() => open)));
        t.Step(frames: 3);
        Assert.Single(log);
        open = true;
        t.Step();
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void YieldedIteratorRunsToItsEndAndTheCallerGoesOnInTheSameFrame()
    {
        using var t = new TestHost();
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner 1");
            yield return null;
            log.Add("inner 2");
        }
        IEnumerator Outer()
        {
            log.Add("outer 1");
            yield return Inner();
            log.Add("outer 2");
        }
        t.Host.Sequences.Start(this, Outer());
        Assert.Equal(new[] { "outer 1", "inner 1" }, log);
        t.Step();
        // Inner's end hands control back to Outer within the same step, so nesting costs no extra
        // frame.
        Assert.Equal(new[] { "outer 1", "inner 1", "inner 2", "outer 2" }, log);
    }

    [Fact]
    public void WaitingOnAnotherSequenceResumesAfterItEnds()
    {
        using var t = new TestHost();
        var other = t.Host.Sequences.Start(this, Steps(new List<int>(), Wait.Seconds(0.25f)));
        var log = new List<int>();
        t.Host.Sequences.Start(this, Steps(log, other));
        // After 0.2 s the 0.25 s wait is still open. The third frame ends it, and the fourth
        // leaves room for the waiter to resume a frame later.
        t.Step(0.1f, 2);
        Assert.Single(log);
        t.Step(0.1f, 2);
        Assert.True(other.IsDone);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void StoppingAnOwnerEndsOnlyItsSequencesAndRunsTheirCleanup()
    {
        using var t = new TestHost();
        object a = new(), b = new();
        var cleaned = new List<string>();
        IEnumerator Forever(string name)
        {
            // A suspended iterator that is merely dropped does not run its finally, so stopping
            // has to dispose it for the name to be recorded.
            try { while (true) yield return null; }
            finally { cleaned.Add(name); }
        }
        var a1 = t.Host.Sequences.Start(a, Forever("a1"));
        var a2 = t.Host.Sequences.Start(a, Forever("a2"));
        var b1 = t.Host.Sequences.Start(b, Forever("b1"));
        t.Step();
        t.Host.Sequences.StopAll(a);
        t.Step();
        Assert.True(a1.IsDone && a2.IsDone);
        Assert.False(b1.IsDone);
        Assert.Equal(new[] { "a1", "a2" }, cleaned);
        Assert.False(t.Host.Sequences.IsRunningAny(a));
        Assert.True(t.Host.Sequences.IsRunningAny(b));
    }

    [Fact]
    public void SequenceThatStopsItsOwnOwnerEndsWithoutRunningFurther()
    {
        using var t = new TestHost();
        object owner = new();
        var log = new List<string>();
        IEnumerator Close()
        {
            log.Add("before");
            yield return null;
            // StopAll cannot cut off code that is already running: the step goes on to its next
            // yield and is then not resumed.
            t.Host.Sequences.StopAll(owner);
            log.Add("after stop");
            yield return null;
            log.Add("never");
        }
        var s = t.Host.Sequences.Start(owner, Close());
        t.Step(frames: 3);
        Assert.True(s.IsDone);
        Assert.Equal(new[] { "before", "after stop" }, log);
    }

    [Fact]
    public void FailingSequenceIsLoggedAndTheOthersGoOn()
    {
        using var t = new TestHost();
        IEnumerator Bad()
        {
            // Yields first so that the throw comes inside a frame and not inside Start.
            yield return null;
            throw new InvalidOperationException("boom");
        }
        var bad = t.Host.Sequences.Start(this, Bad());
        var log = new List<int>();
        var good = t.Host.Sequences.Start(this, Steps(log, null, null));
        t.Step(frames: 2);
        Assert.True(bad.IsDone);
        Assert.True(good.IsDone);
        Assert.Contains(t.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void StartedDuringAFrameItWaitsForTheNextFrame()
    {
        using var t = new TestHost();
        var log = new List<int>();
        IEnumerator Starter()
        {
            yield return null;
            // Started in the middle of a frame, the new sequence runs its first part at once, but
            // its Wait.Frame must not count the frame already under way.
            t.Host.Sequences.Start(this, Steps(log, Wait.Frame));
        }
        t.Host.Sequences.Start(this, Starter());
        t.Step();
        Assert.Equal(new[] { 0 }, log);
        t.Step();
        Assert.Equal(new[] { 0, 1 }, log);
    }
}
