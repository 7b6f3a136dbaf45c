namespace Brookhaul.Game.Editor;

/// <summary>A line of a stage list: a chapter header, or a stage button (red when the stage has no solution).</summary>
internal sealed record StageListEntry(string Text, string? Stage, bool IsHeader = false)
{
    public bool NoSolution;
}
