namespace Brookhaul.Core.Stage;

/// <summary>
/// Where a run's stage files are: <paramref name="Saved"/> holds the player's edits and downloads (they
/// override shipped stages of the same name), <paramref name="Shipped"/> the stages that come with the game.
/// </summary>
public sealed record StageFolders(string Saved, string Shipped);
