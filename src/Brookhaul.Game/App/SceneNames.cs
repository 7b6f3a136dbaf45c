namespace Brookhaul.Game.App;

/// <summary>The scenes of the application, by the names scene loads use.</summary>
internal static class SceneNames
{
    public const string Startup = "Logo";
    public const string Lobby = "LobbyScene";
    public const string Ingame = "Ingame";
    public const string Editor = "MapGenerate";

    /// <summary>The service scenes, loaded on top of the start-up scene in this order, one a frame.</summary>
    public static readonly IReadOnlyList<string> ServiceScenes =
    [
        "Load_AudioManager", "Load_GPGS", "Load_SoundManager", "Load_Toast", "Load_Admob", "Load_AdChecker", "Load_ETC",
    ];
}
