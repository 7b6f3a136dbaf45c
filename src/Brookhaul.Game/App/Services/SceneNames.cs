namespace Brookhaul.Game.App.Services;

/// <summary>The scenes of the application, by the names scene loads use.</summary>
internal static class SceneNames
{
    public const string Startup = "Logo";
    public const string Lobby = "LobbyScene";
    public const string Ingame = "Ingame";
    public const string Editor = "MapGenerate";
}
