namespace Brookhaul.Core.Editor;

/// <summary>The editor's undo list: each board as its stage text, and a position in the list.</summary>
public sealed class EditorHistory
{
    /// <summary>Boards kept; the oldest goes first.</summary>
    public const int Capacity = 200;

    private readonly List<string> states = new();
    private int at = -1;

    public bool CanUndo => at > 0;
    public bool CanRedo => at >= 0 && at < states.Count - 1;

    public void Reset(string state)
    {
        states.Clear();
        states.Add(state);
        at = 0;
    }

    /// <summary>Keeps a new board; an equal one is not a step. Boards undone are dropped.</summary>
    public void Push(string state)
    {
        if (at >= 0 && states[at] == state) return;
        states.RemoveRange(at + 1, states.Count - at - 1);
        states.Add(state);
        if (states.Count > Capacity) states.RemoveAt(0);
        at = states.Count - 1;
    }

    public string? Undo() => CanUndo ? states[--at] : null;
    public string? Redo() => CanRedo ? states[++at] : null;
}
