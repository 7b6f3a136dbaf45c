using System.Collections;

namespace Brookhaul.Game.SceneBuilding;

/// <summary>
/// The replay records of one drive, in the order the drive made them, and the loop that shows them one
/// after another. A record that ends within the step in which it started lets the next one start at once,
/// so half-cell moves follow each other without a gap. Knows nothing of the screen: each record is shown
/// by <see cref="Presenter"/>.
/// </summary>
public sealed class ActionQueue : IActionSink
{
    private readonly Queue<GameAction> actionQueue = new();

    /// <summary>Shows the records; without one they play as empty routines.</summary>
    public IGameActionPresenter? Presenter { get; set; }

    public GameAction? currentAction { get; private set; }
    public int Count => actionQueue.Count;
    /// <summary>Records shown to their end since the queue was last cleared.</summary>
    public int Played { get; private set; }

    public void AddAction(GameAction action) => actionQueue.Enqueue(action);

    public void Clear()
    {
        actionQueue.Clear();
        currentAction = null;
        Played = 0;
    }

    /// <summary>
    /// Shows every queued record in turn; when none is left, <paramref name="onClear"/> runs if
    /// <paramref name="isClear"/> says the drive cleared the stage, else <paramref name="onFail"/>.
    /// </summary>
    public IEnumerator ActionRoutine(Func<bool> isClear, Action? onClear, Action? onFail)
    {
        while (actionQueue.Count > 0)
        {
            var action = actionQueue.Dequeue();
            currentAction = action;
            yield return Presenter?.Play(action) ?? Empty();
            currentAction = null;
            Played++;
        }
        if (isClear()) onClear?.Invoke();
        else onFail?.Invoke();
    }

    /// <summary>Puts the scene into the end state of each record at once (the truck's moves and teleports).</summary>
    public void RunImmediate(IReadOnlyList<GameAction> actions)
    {
        for (int i = 0; i < actions.Count; i++) Presenter?.PlayImmediate(actions[i]);
    }

    private static IEnumerator Empty()
    {
        yield break;
    }
}
