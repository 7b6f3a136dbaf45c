using Brookhaul.Engine.Ui;

namespace IsoLobby;

/// <summary>A stage that opens with a tutorial picture.</summary>
public sealed record TutorialData(int Chapter, int Stage, Sprite image);
