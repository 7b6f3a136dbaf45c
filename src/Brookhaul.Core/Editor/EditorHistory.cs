namespace Brookhaul.Core.Editor;

/// <summary>The editor's undo list: each board as its stage text, and a position in the list.</summary>
public sealed class EditorHistory
{
    /// <summary>Boards kept; the oldest goes first.</summary>
    public const int Capacity = 200;

    private readonly List<string> states = new();
    // What each step did, in words, beside its board ("" for the first).
    private readonly List<string> labels = new();
    private int at = -1;

    public bool CanUndo => at > 0;
    public bool CanRedo => at >= 0 && at < states.Count - 1;

    public void Reset(string state)
    {
        states.Clear();
        labels.Clear();
        states.Add(state);
        labels.Add("");
        at = 0;
    }

    /// <summary>Keeps a new board; an equal one is not a step. Boards undone are dropped.</summary>
    public void Push(string state, string label = "")
    {
        if (at >= 0 && states[at] == state) return;
        states.RemoveRange(at + 1, states.Count - at - 1);
        labels.RemoveRange(at + 1, labels.Count - at - 1);
        states.Add(state);
        labels.Add(label);
        if (states.Count > Capacity)
        {
            states.RemoveAt(0);
            labels.RemoveAt(0);
        }
        at = states.Count - 1;
    }

    /// <summary>What the step last undone or redone did ("" when it was not said).</summary>
    public string LastStep { get; private set; } = "";

    public string? Undo()
    {
        if (!CanUndo) return null;
        LastStep = labels[at];
        return states[--at];
    }

    public string? Redo()
    {
        if (!CanRedo) return null;
        LastStep = labels[++at];
        return states[at];
    }
}
