/*
 * Pins down how an animator plays clips: when key moments are raised, when a playback counts as
 * done, and what a replaced, destroyed, missing or zero-length clip means for whoever waits on it.
 * A helper puts one animator in a new test scene and collects the names of raised moments in a
 * list. The tests start clips directly or by trigger, then move time by hand through the host's
 * steps, so results depend on the step sizes and not on real time.
 */
using System.Collections;
using Brookhaul.Engine.Animation;
using Brookhaul.Engine.Nodes;

namespace Brookhaul.Engine.Tests;

public class ClipTests
{
    private static (TestHost T, Animator A, List<string> Moments) Setup(params Clip[] clips)
    {
        var t = new TestHost();
        var scene = t.Scene();
        var a = scene.Root.AddChild("Door").AddComponent<Animator>();
        foreach (var c in clips) a.Clips.Add(c);
        var moments = new List<string>();
        a.KeyMoment += moments.Add;
        return (t, a, moments);
    }

    [Fact]
    public void KeyMomentsFireOnceInOrderAndTheWaiterResumesAtTheEnd()
    {
        // The moments are added out of time order on purpose: they must fire by their time in the
        // clip, not by the order of the At calls.
        var build = new Clip("Build", 1f).At(0.75f, "QueueDoorSFX").At(0.25f, "StartBuildingAnimator").At(1f, "TriggerEndReceive");
        var (t, a, moments) = Setup(build);
        using var _ = t;
        bool ended = false;
        IEnumerator Run()
        {
            yield return a.Play("Build");
            ended = true;
        }
        t.Host.Sequences.Start(this, Run());
        // Five steps reach 0.5 s, past the moment at 0.25 but short of 0.75; the six steps further
        // down reach 1.1 s, past the end.
        t.Step(0.1f, 5);
        Assert.Equal(new[] { "StartBuildingAnimator" }, moments);
        Assert.False(ended);
        t.Step(0.1f, 6);
        Assert.Equal(new[] { "StartBuildingAnimator", "QueueDoorSFX", "TriggerEndReceive" }, moments);
        Assert.True(ended);
        Assert.False(a.IsPlaying());
    }

    [Fact]
    public void UnknownClipWarnsAndEndsAtOnceSoNothingWaitsForever()
    {
        var (t, a, _) = Setup();
        using var __ = t;
        bool ended = false;
        IEnumerator Run()
        {
            // No clip has this name, yet Play must still return something that can be yielded and
            // is already over, or the sequence would hang.
            yield return a.Play("Btn_Active");
            ended = true;
        }
        t.Host.Sequences.Start(this, Run());
        t.Step();
        Assert.True(ended);
        Assert.Contains(t.Warnings, w => w.Contains("Btn_Active"));
        Assert.Equal(0f, a.CurrentClipLength);
    }

    [Fact]
    public void TriggerIsTakenOnTheNextUpdateAndResetBeforeThenCancelsIt()
    {
        var (t, a, _) = Setup(new Clip("Open", 0.5f), new Clip("Close", 0.5f));
        using var __ = t;
        // SetTrigger only records the request; the clip starts in the next update, which is why
        // nothing plays until the step.
        a.SetTrigger("Open");
        Assert.False(a.IsPlaying());
        t.Step(0.01f);
        Assert.True(a.IsPlaying("Open"));
        Assert.Equal(0.5f, a.CurrentClipLength);

        a.SetTrigger("Close");
        // Taking the trigger back before the update leaves Open running, only 0.02 s into its 0.5
        // s.
        a.ResetTrigger("Close");
        t.Step(0.01f);
        Assert.True(a.IsPlaying("Open"));
    }

    [Fact]
    public void TriggerCanNameADifferentClipAndAnUnknownOneWarnsOnce()
    {
        var (t, a, _) = Setup(new Clip("Truck_Land", 1f));
        using var __ = t;
        // Without such a mapping a trigger starts the clip of its own name, as the test above
        // shows.
        a.Clips.OnTrigger("Start", "Truck_Land");
        a.SetTrigger("Start");
        t.Step(0.01f);
        Assert.True(a.IsPlaying("Truck_Land"));
        for (int i = 0; i < 3; i++) { a.SetTrigger("Wobble"); t.Step(0.01f); }
        Assert.Single(t.Warnings, w => w.Contains("Wobble"));
    }

    [Fact]
    public void UnscaledAnimatorIgnoresFastMode()
    {
        var (t, a, _) = Setup(new Clip("Btn_Show", 0.3f));
        using var __ = t;
        a.UnscaledTime = true;
        t.Host.Time.TimeScale = 3f;
        var p = a.Play("Btn_Show");
        // Two steps give 0.2 s of unscaled time, short of the 0.3 s length. Scaled by 3 they would
        // give 0.6 s and the clip would already be done.
        t.Step(0.1f, 2);
        Assert.False(p.IsDone);
        t.Step(0.1f);
        Assert.True(p.IsDone);
        Assert.True(p.Completed);
    }

    [Fact]
    public void BackwardPlayRunsFromTheEndToTheStartAndPosesOnTheWay()
    {
        var samples = new List<float>();
        var (t, a, moments) = Setup(new Clip("Appear", 0.4f, (_, time) => samples.Add(time)).At(0.1f, "half"));
        using var __ = t;
        // A negative speed starts at the clip's end, so the first pose is at 0.4 and the last at
        // 0. The moment at 0.1 is crossed on the way down and still fires once.
        var p = a.Play("Appear", playSpeed: -1f);
        t.Step(0.1f, 5);
        Assert.True(p.IsDone);
        Assert.Equal(0.4f, samples[0], 4);
        Assert.Equal(0f, samples[^1], 4);
        Assert.Equal(new[] { "half" }, moments);
    }

    [Fact]
    public void JumpingIntoAClipSkipsEarlierMomentsAndShowsThatPoseAtOnce()
    {
        float pose = -1f;
        var (t, a, moments) = Setup(new Clip("Btn_ToggleOn", 3f, (_, time) => pose = time).At(1f, "early").At(2.8f, "late"));
        using var __ = t;
        // The pose at 2.5 is applied inside Play, before any step. Five steps then lead to the end
        // at 3, crossing 2.8 but not 1.
        a.Play("Btn_ToggleOn", startTime: 2.5f);
        Assert.Equal(2.5f, pose);
        t.Step(0.1f, 5);
        Assert.Equal(new[] { "late" }, moments);
        Assert.Equal(3f, pose);
    }

    [Fact]
    public void AReplacedPlaybackEndsForItsWaiter()
    {
        var (t, a, _) = Setup(new Clip("Btn_Highlight", 1f, loop: true), new Clip("Btn_Reset", 0.2f));
        using var __ = t;
        var highlight = a.Play("Btn_Highlight");
        // Three seconds are three full cycles, and a looping playback is still not done; only its
        // replacement ends it, with Completed left false.
        t.Step(0.1f, 30);
        Assert.False(highlight.IsDone);
        a.Play("Btn_Reset");
        Assert.True(highlight.IsDone);
        Assert.False(highlight.Completed);
    }

    [Fact]
    public void LoopingClipRaisesItsMomentEveryCycle()
    {
        var (t, a, moments) = Setup(new Clip("Spin", 0.5f, loop: true).At(0.2f, "tick"));
        using var __ = t;
        a.Play("Spin");
        t.Step(0.1f, 20); // two seconds: four cycles
        Assert.Equal(4, moments.Count);
    }

    [Fact]
    public void ZeroLengthClipPosesAndEndsAtOnce()
    {
        bool posed = false;
        var (t, a, moments) = Setup(new Clip("Reset", 0f, (_, _) => posed = true).At(0f, "done"));
        using var __ = t;
        // Pose, moment and end all have to happen inside Play, because no step follows.
        var p = a.Play("Reset");
        Assert.True(posed);
        Assert.True(p.IsDone);
        Assert.Equal(new[] { "done" }, moments);
    }

    [Fact]
    public void DestroyingTheNodeReleasesWaiters()
    {
        var (t, a, _) = Setup(new Clip("Long", 10f));
        using var __ = t;
        var p = a.Play("Long");
        a.Node.Destroy();
        Assert.True(p.IsDone);
    }

    [Fact]
    public void MomentOnAFrameBoundaryFiresExactlyOnce()
    {
        var (t, a, moments) = Setup(new Clip("Give", 1f).At(0.5f, "TriggerEndReceive"));
        using var __ = t;
        a.Play("Give");
        // The second step ends exactly on 0.5 and the third starts there; 0.25 and 0.5 are exact
        // in floats, so this really hits the boundary. Counting it in both steps would fire the
        // moment twice.
        t.Step(0.25f, 5);
        Assert.Equal(new[] { "TriggerEndReceive" }, moments);
    }

    [Fact]
    public void MomentThatStartsAnotherClipEndsTheFirstOnesMoments()
    {
        Animator? anim = null;
        // Both moments share the time 0.2 and fall within one step of 0.3. The first one's action
        // replaces the playback, so the second must be dropped although its time has been passed.
        var open = new Clip("Open", 1f)
            .At(0.2f, "switch", x => x.Play("Close"))
            .At(0.2f, "stale");
        var (t, a, moments) = Setup(open, new Clip("Close", 1f));
        anim = a;
        using var __ = t;
        a.Play("Open");
        t.Step(0.3f);
        Assert.Equal(new[] { "switch" }, moments);
        Assert.True(anim.IsPlaying("Close"));
    }
}
