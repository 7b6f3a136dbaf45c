namespace Brookhaul.Core.Editor;

/// <summary>
/// Why a save waits for the designer's yes: the name is taken (by a shipped stage or a saved one), or the
/// stored road is missing or does not clear the board.
/// </summary>
public sealed record SaveQuestion(string Name, bool Overwrites, bool ShippedName, string? SolutionProblem)
{
    public bool SolutionDoesNotClear => SolutionProblem != null;

    /// <summary>One line a reason, short enough for the question's panel.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            var lines = new List<string>();
            if (ShippedName) lines.Add($"\"{Name}\" is shipped: save your own copy over it?");
            else if (Overwrites) lines.Add($"A stage \"{Name}\" exists: overwrite it?");
            if (SolutionProblem != null) lines.Add(SolutionProblem);
            return lines;
        }
    }
}
