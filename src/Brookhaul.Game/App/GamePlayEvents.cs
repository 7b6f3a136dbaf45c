using Brookhaul.Core;
using Brookhaul.Core.Rules;

namespace Brookhaul.Game.App;

/// <summary>
/// The one entry point for analytics events and screens. There is no analytics client on the desktop:
/// events go to the log, so a run can still be followed.
/// </summary>
internal static class GamePlayEvents
{
    public const string ScreenTitle = "Title";
    public const string ScreenLobby = "Lobby";

    public static void LobbyStage(string chapterName, int stage) => Event($"lobby_stage {chapterName} {stage}");
    public static void PrimeNeverPlayed(int chapter, bool value) => Event($"prime_never_played {chapter} {value}");
    public static void PrimeCleared(int chapter, int cleared) => Event($"prime_cleared {chapter} {cleared}");
    public static void VideoAdWatched(bool value) => Event($"video_ad_watched {value}");
    public static void FirstOpen() => Event("first_open");
    public static void AppOpen() => Event("app_open");
    /// <summary>A marketing event of a kind ("first_time_experience", "retention").</summary>
    public static void Marketing(string name, string kind) => Event($"marketing {name} {kind}");
    public static void ScreenView(string screen) => Event($"screen {screen}");

    private static void Event(string text) => Log.Info("analytics: " + text);
}
