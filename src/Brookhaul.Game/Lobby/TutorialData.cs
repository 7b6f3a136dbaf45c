using Brookhaul.Engine.Ui;

namespace Brookhaul.Game.Lobby;

/// <summary>A stage that opens with a tutorial picture.</summary>
internal sealed record TutorialData(int Chapter, int Stage, Sprite image);
