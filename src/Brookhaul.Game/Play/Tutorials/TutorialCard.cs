namespace Brookhaul.Game.Play.Tutorials;

/// <summary>
/// A card that teaches one object of the game: shown on the first stage that brings it in, and again from the
/// lobby's "how it works" list. <see cref="ChapterName"/> and <see cref="Stage"/> say where it first appears.
/// </summary>
internal sealed record TutorialCard(string Id, string ChapterName, int Stage, string Title, string[] Lines, TutorialScene Scene);
