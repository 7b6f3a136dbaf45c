namespace Brookhaul.Core.Editor;

/// <summary>Why a save waits for the designer's yes: the name is taken, or the stored road does not clear.</summary>
public sealed record SaveQuestion(string Name, bool Overwrites, bool ShippedName, bool SolutionDoesNotClear)
{
    public string Text
    {
        get
        {
            var lines = new List<string>();
            if (ShippedName) lines.Add($"\"{Name}\" is a shipped stage: save your copy over it? (the shipped file stays)");
            else if (Overwrites) lines.Add($"A stage named \"{Name}\" exists. Overwrite it?");
            if (SolutionDoesNotClear) lines.Add("Its stored road does not clear the board. Save anyway?");
            return string.Join("\n", lines);
        }
    }
}
