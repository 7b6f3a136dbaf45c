/*
 * Forwards each gameplay event to the run's online services, or writes a line to the log when
 * there are none. Most methods pass Report two forms of one event: a call on the services' Events
 * object and a text for the log. Achievements and the cleared-stage total skip Report because they
 * are calls on OnlineServices itself. The services are fixed at construction, and GameRun.Events
 * returns None until its services are built, so an instance fetched before then and kept stays
 * log-only.
 */
using Brookhaul.Core;
using Brookhaul.Core.App;
using Brookhaul.Core.Progress;

namespace Brookhaul.Game.App.Services;

/// <summary>
/// The one entry point game code uses for analytics events, screens, user properties, achievements and the
/// leaderboard: a thin face over the run's <see cref="OnlineServices"/>, handed in by the start-up. Without
/// them (<see cref="None"/>, a bare test host) an event only goes to the log.
/// </summary>
internal sealed class GamePlayEvents(OnlineServices? online)
{
    /// <summary>Events that go to the log only.</summary>
    public static readonly GamePlayEvents None = new(null);

    public const GameEvents.eScreen ScreenTitle = GameEvents.eScreen.Title;
    public const GameEvents.eScreen ScreenLobby = GameEvents.eScreen.Lobby;

    /// <summary>The run's services; none in a run without them.</summary>
    public OnlineServices? Online => online;

    /// <summary>
    /// Runs exactly one of the two forms. The fallback text is already built when this is called,
    /// even if the services then take the event. Without services, StageEnter("Farm", 3) logs
    /// "analytics: stage_enter Farm 3".
    /// </summary>
    private void Report(Action<GameEvents> report, string fallback)
    {
        if (Online is { } online) report(online.Events);
        else Log.Info("analytics: " + fallback);
    }

    public void LobbyStage(string chapterName, int stage) => Report(e => e.LobbyStage(chapterName, stage), $"lobby_stage {chapterName} {stage}");
    public void LobbyChapter(string chapterName) => Report(e => e.LobbyChapter(chapterName), $"lobby_chapter {chapterName}");
    public void StageEnter(string chapterName, int stage) => Report(e => e.StageEnter(chapterName, stage), $"stage_enter {chapterName} {stage}");
    public void StagePlay(string chapterName, int stage) => Report(e => e.StagePlay(chapterName, stage), $"stage_play {chapterName} {stage}");
    public void StageStop(string chapterName, int stage) => Report(e => e.StageStop(chapterName, stage), $"stage_stop {chapterName} {stage}");
    /// <summary>
    /// The log calls this stage_reset, unlike the method. The text serves the log alone, so
    /// changing it leaves what the services receive untouched.
    /// </summary>
    public void ResetPlay(string chapterName, int stage) => Report(e => e.ResetPlay(chapterName, stage), $"stage_reset {chapterName} {stage}");
    public void StageGiveup(string chapterName, int stage) => Report(e => e.StageGiveup(chapterName, stage), $"stage_giveup {chapterName} {stage}");
    public void StageComplete(string chapterName, int stage) => Report(e => e.StageComplete(chapterName, stage), $"stage_complete {chapterName} {stage}");
    public void HintPlay(string chapterName, int stage, GameEvents.HintUseType type) => Report(e => e.HintPlay(chapterName, stage, type), $"stage_hint {chapterName} {stage} {type}");
    public void StageFaster(string chapterName, int stage, bool enabled) => Report(e => e.StageFaster(chapterName, stage, enabled), $"stage_faster {chapterName} {stage} {enabled}");
    public void AppOpen() => Report(e => e.AppOpen(), "app_open");
    public void Marketing(string name, string kind) => Report(e => e.Marketing(name, kind), $"marketing {name} {kind}");
    public void StageFirstStart() => Report(e => e.StageFirstStart(), "stage_first_start");
    /// <summary>
    /// Screens outside a chapter can omit the last two arguments; the log line then ends with an
    /// empty chapter and stage 0.
    /// </summary>
    public void ScreenView(GameEvents.eScreen screen, string chapter = "", int stage = 0) => Report(e => e.ScreenView(screen, chapter, stage), $"screen {screen} {chapter} {stage}");
    public void PrimeNeverPlayed(int chapter, bool value) => Report(e => e.PrimeNeverPlayed(chapter, value), $"prime_never_played {chapter} {value}");
    public void PrimeCleared(int chapter, int cleared) => Report(e => e.PrimeCleared(chapter, cleared), $"prime_cleared {chapter} {cleared}");
    public void VideoAdWatched(bool value) => Report(e => e.VideoAdWatched(value), $"video_ad_watched {value}");
    public void SetABTest(bool flag) => Report(e => e.SetABTest(flag), $"isImmediateTest {flag}");
    public void SetD1User() => Report(e => e.SetD1User(), "isD1User True");
    public void FirstOpen() => Report(e => e.FirstOpen(), "first_open");

    /// <summary>
    /// Goes to OnlineServices directly rather than to its Events. The log line without services
    /// names the achievement but leaves out the progress.
    /// </summary>
    public void ReportAchievement(PlayerData.Achievement achievement, float progress)
    {
        if (Online is { } online) online.ReportAchievement(achievement, progress);
        else Log.Info($"achievement {achievement} (no services)");
    }

    /// <summary>
    /// Without services this does nothing and, unlike the other reports, leaves no log line.
    /// </summary>
    public void TotalStageCleared(int stages) => Online?.TotalStageCleared(stages);
}
