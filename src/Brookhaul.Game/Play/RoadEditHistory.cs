using Brookhaul.Core.Board;

namespace Brookhaul.Game.Play;

/// <summary>
/// Undo and redo of the player's road: a list of the road's states and the position of the one on the board.
/// One drag or one reset adds a state; undo and redo move the position. A new edit after an undo drops the
/// states ahead of it.
/// </summary>
internal sealed class RoadEditHistory
{
    private const int MaxSteps = 100;
    private readonly List<RoadState> states = new();
    private int position;
    private RoadState? before;

    public bool CanUndo => position > 0;
    public bool CanRedo => position < states.Count - 1;

    /// <summary>A new stage: nothing to take back.</summary>
    public void Clear()
    {
        states.Clear();
        position = 0;
        before = null;
    }

    /// <summary>Remembers the road as it is before an edit that may change it.</summary>
    public void Begin(TileMap map) => before ??= RoadState.Of(map);

    /// <summary>Closes the edit; it becomes a step only when the road really changed.</summary>
    public void End(TileMap map)
    {
        if (before == null) return;
        var now = RoadState.Of(map);
        if (!before.Equals(now))
        {
            if (states.Count > position + 1) states.RemoveRange(position + 1, states.Count - position - 1);
            // The road the edit started from, as it really was (hints may have come since the last step).
            if (states.Count == 0) states.Add(before);
            else states[position] = before;
            states.Add(now);
            position = states.Count - 1;
            if (states.Count > MaxSteps + 1)
            {
                states.RemoveAt(0);
                position--;
            }
        }
        before = null;
    }

    /// <summary>
    /// Moves one state back (or forward again); <paramref name="now"/>, the road as it stands, is kept in
    /// place of the state being left. The state to lay, or none at either end.
    /// </summary>
    public RoadState? Step(bool back, RoadState now)
    {
        int to = back ? position - 1 : position + 1;
        if (to < 0 || to >= states.Count) return null;
        states[position] = now;
        position = to;
        return states[to];
    }
}
