namespace Brookhaul.Core.Editor;

/// <summary>One line of an editor check: the stage it is about and what was found.</summary>
public sealed record StageCheckEntry(string Stage, string Text);
