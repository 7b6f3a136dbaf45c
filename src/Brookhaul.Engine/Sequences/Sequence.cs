using System.Collections;

namespace Brookhaul.Engine.Sequences;

/// <summary>
/// One running timed sequence: an iterator stepped by the main loop, with the iterators it is waiting on
/// stacked above it. Yield it from another sequence to wait for its end.
/// </summary>
public sealed class Sequence : IWaitable
{
    internal enum WaitKind { Frame, FixedStep, ScaledUntil, UnscaledUntil, Condition, Target }

    internal readonly Stack<IEnumerator> Stack = new();
    internal readonly SequenceRunner Runner;
    internal WaitKind Kind;
    internal double Deadline;
    internal Func<bool>? Condition;
    internal bool ConditionWhile;
    internal IWaitable? Target;
    internal int LastFrameStep = -1;
    internal long LastFixedStep = -1;

    internal Sequence(SequenceRunner runner, object owner, IEnumerator routine)
    {
        Runner = runner;
        Owner = owner;
        Stack.Push(routine);
    }

    public object Owner { get; }
    public bool IsDone { get; internal set; }
    public bool IsRunning => !IsDone;

    public void Stop() => Runner.Stop(this);
}
