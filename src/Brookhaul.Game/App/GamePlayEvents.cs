/*
 * Forwards game events to the current run's OnlineServices, looked up afresh on every call so that
 * the calls follow a change of run. Most methods hand Report two forms of the same event: a call
 * on GameEvents, and a text for the log in case no services are registered. Achievements and the
 * total of cleared stages bypass Report because they go to OnlineServices itself, not to its
 * Events. No call here needs the services to be up.
 */
using Brookhaul.Core;
using Brookhaul.Core.App;
using Brookhaul.Core.Progress;

namespace Brookhaul.Game.App;

/// <summary>
/// The one entry point game code uses for analytics events, screens, user properties, achievements and the
/// leaderboard: a thin face over the current run's <see cref="OnlineServices"/>. Before the services are up
/// (or in a run without them) an event only goes to the log.
/// </summary>
internal static class GamePlayEvents
{
    public const GameEvents.eScreen ScreenTitle = GameEvents.eScreen.Title;
    public const GameEvents.eScreen ScreenLobby = GameEvents.eScreen.Lobby;

    /// <summary>The current run's services, none before they start.</summary>
    public static OnlineServices? Online => RunContext.Current.Services?.GetService(typeof(OnlineServices)) as OnlineServices;

    /// <summary>
    /// Exactly one of the two forms is used. Online is read once, so the object tested is the one
    /// that receives the event. The fallback text is an ordinary string argument, already formatted
    /// by the caller even when the services are there and it goes unused. A call such as
    /// StageEnter("A", 3) without services logs "analytics: stage_enter A 3".
    /// </summary>
    private static void Report(Action<GameEvents> report, string fallback)
    {
        if (Online is { } online) report(online.Events);
        else Log.Info("analytics: " + fallback);
    }

    public static void LobbyStage(string chapterName, int stage) => Report(e => e.LobbyStage(chapterName, stage), $"lobby_stage {chapterName} {stage}");
    public static void LobbyChapter(string chapterName) => Report(e => e.LobbyChapter(chapterName), $"lobby_chapter {chapterName}");
    public static void StageEnter(string chapterName, int stage) => Report(e => e.StageEnter(chapterName, stage), $"stage_enter {chapterName} {stage}");
    public static void StagePlay(string chapterName, int stage) => Report(e => e.StagePlay(chapterName, stage), $"stage_play {chapterName} {stage}");
    public static void StageStop(string chapterName, int stage) => Report(e => e.StageStop(chapterName, stage), $"stage_stop {chapterName} {stage}");
    public static void ResetPlay(string chapterName, int stage) => Report(e => e.ResetPlay(chapterName, stage), $"stage_reset {chapterName} {stage}");
    public static void StageGiveup(string chapterName, int stage) => Report(e => e.StageGiveup(chapterName, stage), $"stage_giveup {chapterName} {stage}");
    public static void StageComplete(string chapterName, int stage) => Report(e => e.StageComplete(chapterName, stage), $"stage_complete {chapterName} {stage}");
    public static void HintPlay(string chapterName, int stage, GameEvents.HintUseType type) => Report(e => e.HintPlay(chapterName, stage, type), $"stage_hint {chapterName} {stage} {type}");
    public static void StageFaster(string chapterName, int stage, bool enabled) => Report(e => e.StageFaster(chapterName, stage, enabled), $"stage_faster {chapterName} {stage} {enabled}");
    public static void AppOpen() => Report(e => e.AppOpen(), "app_open");
    public static void Marketing(string name, string kind) => Report(e => e.Marketing(name, kind), $"marketing {name} {kind}");
    public static void StageFirstStart() => Report(e => e.StageFirstStart(), "stage_first_start");
    /// <summary>
    /// Screens outside a chapter can leave out the last two arguments; the log line then has an
    /// empty chapter and stage 0.
    /// </summary>
    public static void ScreenView(GameEvents.eScreen screen, string chapter = "", int stage = 0) => Report(e => e.ScreenView(screen, chapter, stage), $"screen {screen} {chapter} {stage}");
    public static void PrimeNeverPlayed(int chapter, bool value) => Report(e => e.PrimeNeverPlayed(chapter, value), $"prime_never_played {chapter} {value}");
    public static void PrimeCleared(int chapter, int cleared) => Report(e => e.PrimeCleared(chapter, cleared), $"prime_cleared {chapter} {cleared}");
    public static void VideoAdWatched(bool value) => Report(e => e.VideoAdWatched(value), $"video_ad_watched {value}");
    /// <summary>
    /// The log names the property, not the method, here and in SetD1User, so search the log for
    /// isImmediateTest.
    /// </summary>
    public static void SetABTest(bool flag) => Report(e => e.SetABTest(flag), $"isImmediateTest {flag}");
    public static void SetD1User() => Report(e => e.SetD1User(), "isD1User True");
    public static void FirstOpen() => Report(e => e.FirstOpen(), "first_open");

    /// <summary>
    /// Without services the achievement is only logged, and its progress is not part of that line.
    /// </summary>
    public static void ReportAchievement(PlayerData.Achievement achievement, float progress)
    {
        if (Online is { } online) online.ReportAchievement(achievement, progress);
        else Log.Info($"achievement {achievement} (no services)");
    }

    /// <summary>
    /// Unlike the other reports, this leaves no log line without services: the total is simply
    /// dropped.
    /// </summary>
    public static void TotalStageCleared(int stages) => Online?.TotalStageCleared(stages);
}
