/*
 * Drives iterator routines from the main loop. Start runs a routine up to its first wait; after
 * that StepFixed and StepFrame walk one shared list and resume the sequences whose wait is over.
 * Resume advances the iterator on top of the sequence's stack until it yields something other than
 * another iterator, which SetWait records as the next wait. Ended sequences are only marked done
 * during a walk, and Compact drops them at the end of StepFrame.
 */
using System.Collections;
using Brookhaul.Engine.Timing;

namespace Brookhaul.Engine.Sequences;

/// <summary>
/// Steps every running sequence once a frame (and, for those waiting on it, once a fixed step). Each sequence
/// has an owner so that stopping everything an object started is one call. A sequence that throws is logged
/// and ended; the rest go on.
/// </summary>
public sealed class SequenceRunner
{
    private const int MaxNesting = 64;
    // Absorbs rounding when frame lengths add up to a wait exactly.
    private const double TimeEpsilon = 1e-6;

    private readonly GameTime time;
    private readonly IEngineLog log;
    /// <summary>
    /// A resumed routine may start further sequences, which are appended during the walk; the loops
    /// therefore go by index and reread Count, where a foreach would throw.
    /// </summary>
    private readonly List<Sequence> running = new();
    private bool inFixedPhase;
    private long fixedStepIndex;

    public SequenceRunner(GameTime time, IEngineLog? log = null)
    {
        this.time = time;
        this.log = log ?? new StandardErrorLog();
    }

    /// <summary>Starts <paramref name="routine"/> and runs it at once up to its first wait.</summary>
    public Sequence Start(object owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(routine);
        var s = new Sequence(this, owner, routine);
        running.Add(s);
        // Marks the current step as used, so a sequence started during a walk is not resumed a
        // second time in it. One started in a fixed step leaves LastFrameStep unset, so StepFrame
        // may still resume it in the same frame.
        if (!inFixedPhase) s.LastFrameStep = time.FrameCount;
        else s.LastFixedStep = fixedStepIndex;
        Resume(s);
        return s;
    }

    public void Stop(Sequence? sequence)
    {
        // Null, already ended and foreign sequences are ignored, so stopping twice is harmless.
        if (sequence == null || sequence.IsDone || sequence.Runner != this) return;
        Finish(sequence);
    }

    public void StopAll(object owner)
    {
        for (int i = 0; i < running.Count; i++)
        {
            var s = running[i];
            // Marks without removing, so a routine can stop its owner's sequences while the list
            // is being walked.
            if (!s.IsDone && ReferenceEquals(s.Owner, owner)) Finish(s);
        }
    }

    public bool IsRunningAny(object owner)
    {
        for (int i = 0; i < running.Count; i++)
            if (!running[i].IsDone && ReferenceEquals(running[i].Owner, owner)) return true;
        return false;
    }

    public void StopEverything()
    {
        for (int i = 0; i < running.Count; i++) if (!running[i].IsDone) Finish(running[i]);
        running.Clear();
    }

    /// <summary>Resumes the sequences waiting on a fixed step; the loop calls it once per fixed step.</summary>
    public void StepFixed()
    {
        inFixedPhase = true;
        fixedStepIndex++;
        try
        {
            for (int i = 0; i < running.Count; i++)
            {
                var s = running[i];
                if (s.IsDone || s.Kind != Sequence.WaitKind.FixedStep || s.LastFixedStep == fixedStepIndex) continue;
                s.LastFixedStep = fixedStepIndex;
                Resume(s);
            }
        }
        finally { inFixedPhase = false; }
    }

    /// <summary>Resumes every sequence whose wait is over; the loop calls it once per frame after the updates.</summary>
    public void StepFrame()
    {
        int frame = time.FrameCount;
        for (int i = 0; i < running.Count; i++)
        {
            var s = running[i];
            // IsReady comes last because it may call a condition supplied by the routine; a
            // sequence already stepped this frame does not have it polled.
            if (s.IsDone || s.LastFrameStep == frame || !IsReady(s)) continue;
            s.LastFrameStep = frame;
            Resume(s);
        }
        Compact();
    }

    private bool IsReady(Sequence s)
    {
        switch (s.Kind)
        {
            case Sequence.WaitKind.Frame: return true;
            case Sequence.WaitKind.FixedStep: return false;
            // With the epsilon, a clock at 1.4999995 already meets a deadline of 1.5 and does not
            // cost another frame.
            case Sequence.WaitKind.ScaledUntil: return time.Time + TimeEpsilon >= s.Deadline;
            case Sequence.WaitKind.UnscaledUntil: return time.UnscaledTime + TimeEpsilon >= s.Deadline;
            // A target that ends earlier in this walk releases a waiter further down the list in
            // the same frame; a waiter before it resumes on the next one.
            case Sequence.WaitKind.Target: return s.Target == null || s.Target.IsDone;
            case Sequence.WaitKind.Condition:
                // ConditionWhile true waits as long as the condition holds; false waits until it
                // holds.
                try { return s.Condition!() != s.ConditionWhile; }
                catch (Exception e)
                {
                    log.Error($"sequence condition failed: {e.Message}");
                    Finish(s);
                    return false;
                }
            default: return true;
        }
    }

    private void Resume(Sequence s)
    {
        while (!s.IsDone)
        {
            var top = s.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                log.Error($"sequence failed: {e.GetType().Name}: {e.Message}");
                Finish(s);
                return;
            }
            // Finish has emptied the stack by now, so this check must come before the Pop below.
            if (s.IsDone) return; // it stopped itself (or its owner) from inside
            if (!moved)
            {
                s.Stack.Pop();
                (top as IDisposable)?.Dispose();
                if (s.Stack.Count == 0) { s.IsDone = true; return; }
                continue; // the caller goes on in the same step, as a plain call would
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                // The first routine counts too: 64 iterators fit, and yielding a 65th ends the
                // whole sequence, not just the innermost call.
                if (s.Stack.Count >= MaxNesting)
                {
                    log.Error("sequence nested too deeply");
                    Finish(s);
                    return;
                }
                s.Stack.Push(nested);
                continue;
            }
            SetWait(s, yielded);
            return;
        }
    }

    private void SetWait(Sequence s, object? yielded)
    {
        // Drops the previous wait's delegate and target, so an ended wait does not keep them
        // reachable.
        s.Condition = null;
        s.Target = null;
        switch (yielded)
        {
            case null:
                s.Kind = Sequence.WaitKind.Frame;
                break;
            case Wait.FixedStepWait:
                s.Kind = Sequence.WaitKind.FixedStep;
                break;
            case Wait.SecondsWait w when w.Unscaled:
                s.Kind = Sequence.WaitKind.UnscaledUntil;
                s.Deadline = time.UnscaledTime + w.Seconds;
                break;
            case Wait.SecondsWait w:
                s.Kind = Sequence.WaitKind.ScaledUntil;
                // Counted from the clock at the yield, so lateness is not made up: a 0.5 wait
                // yielded at 2.0 ends at 2.5, but if the frame lands on 2.51, a following 0.5 wait
                // ends at 3.01.
                s.Deadline = time.Time + w.Seconds;
                break;
            case Wait.ConditionWait c:
                s.Kind = Sequence.WaitKind.Condition;
                s.Condition = c.Condition;
                s.ConditionWhile = c.WhileTrue;
                break;
            case IWaitable w:
                s.Kind = Sequence.WaitKind.Target;
                s.Target = w;
                break;
            default:
                log.Warning($"sequence yielded {yielded.GetType().Name}; waiting one frame");
                s.Kind = Sequence.WaitKind.Frame;
                break;
        }
    }

    private void Finish(Sequence s)
    {
        // Set before the cleanup, so a finally block that stops this sequence again finds it done.
        // Iterators are then disposed innermost first, as nested calls would unwind, and one that
        // throws does not keep the outer ones from their cleanup.
        s.IsDone = true;
        while (s.Stack.Count > 0)
        {
            var e = s.Stack.Pop();
            try { (e as IDisposable)?.Dispose(); }
            catch (Exception ex) { log.Error($"sequence cleanup failed: {ex.Message}"); }
        }
    }

    private void Compact()
    {
        // Moves the survivors forward in their order, which is also the order they are resumed in:
        // from A, ended B, C the result is A, C, with the tail cut off once.
        int w = 0;
        for (int r = 0; r < running.Count; r++)
        {
            if (running[r].IsDone) continue;
            running[w++] = running[r];
        }
        if (w < running.Count) running.RemoveRange(w, running.Count - w);
    }
}
