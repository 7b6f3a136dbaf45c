using System.Collections;
using Brookhaul.Engine.Sequences;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Actions;

namespace Brookhaul.Game.Play;

/// <summary>
/// The replay of a drive: the records the recorded drive made, in its order, shown one after another. Each
/// record's routine runs as its own sequence and the next starts once it has ended, so a record that ends
/// within the frame it started in lets the next one start in that frame. The stage and every test replay
/// through this one player.
/// </summary>
internal sealed class ReplayPlayer : IActionSink
{
    private readonly Queue<GameAction> actionQueue = new();
    private readonly SequenceRunner sequences;
    // Owns the records' sequences, so stopping the replay stops the record on show.
    private readonly object owner = new();
    private readonly IReplayRoutines routines;

    public ReplayPlayer(SequenceRunner sequences, IReplayRoutines routines)
    {
        this.sequences = sequences;
        this.routines = routines;
    }

    /// <summary>The record on show stops where it is; the rest are dropped.</summary>
    public void Stop()
    {
        sequences.StopAll(owner);
        Clear();
    }

    /// <summary>The record being shown, or none.</summary>
    public GameAction? currentAction { get; private set; }

    /// <summary>Records waiting to be shown.</summary>
    public int Count => actionQueue.Count;

    /// <summary>Records shown to their end since the last <see cref="Clear"/>.</summary>
    public int Played { get; private set; }

    public void AddAction(GameAction action) => actionQueue.Enqueue(action);

    public void Clear()
    {
        actionQueue.Clear();
        currentAction = null;
        Played = 0;
    }

    /// <summary>Shows every queued record in turn and ends when none is left.</summary>
    public IEnumerator Play()
    {
        while (actionQueue.Count > 0)
        {
            var action = actionQueue.Dequeue();
            currentAction = action;
            var shown = sequences.Start(owner, routines.RoutineFor(action));
            while (!shown.IsDone) yield return null;
            currentAction = null;
            Played++;
        }
    }

    /// <summary>Puts the scene into each record's end state at once, in order (the truck's moves and teleports).</summary>
    public void ApplyNow(IReadOnlyList<GameAction> actions)
    {
        for (int i = 0; i < actions.Count; i++) routines.ApplyNow(actions[i]);
    }
}
