/*
 * Turns moments of play into named events with text parameters and hands each to the outbox, which
 * alone decides whether it is queued for the server or written locally. Stage moments share one
 * helper and user properties another, so their parameter layout is set in one place. First-open
 * time is kept in the preferences: FirstOpen writes it, and StartUp, called when the services
 * start, reads it back. Numbers and dates use the invariant culture, so reports do not vary with
 * the machine's language.
 */
using System.Globalization;
using Brookhaul.Core.Progress;

namespace Brookhaul.Core.App;

/// <summary>
/// The events, screens and user properties the game reports, with their names and parameters, handed to the
/// <see cref="EventOutbox"/>. Stage labels are "{chapter}/{stage number from 1, two digits}".
/// </summary>
public sealed class GameEvents(EventOutbox outbox, Preferences prefs)
{
    public enum eScreen { Title = 0, Lobby = 1, Stage = 2, PrimeStage = 3 }
    /// <summary>
    /// HintPlay appends the member's name as text, so renaming one changes the reported data.
    /// </summary>
    public enum HintUseType { used = 0, failed = 1, zero = 2 }

    public const string FirstOpenKey = "firstOpenTime";

    /// <summary>
    /// Callers pass a zero-based stage: 0 gives "/01" after the chapter name, and 99 gives "/100",
    /// since two digits are only the minimum.
    /// </summary>
    public static string StageLabel(string chapterName, int stage) => string.Format(CultureInfo.InvariantCulture, "{0}/{1:00}", chapterName, stage + 1);

    private void Stage(string name, string chapterName, int stage) => outbox.Record(AnalyticsEvent.Of(name, ("param1", StageLabel(chapterName, stage))));

    public void LobbyStage(string chapterName, int stage) => Stage("lobby_stage", chapterName, stage);
    public void StageEnter(string chapterName, int stage) => Stage("stage_enter", chapterName, stage);
    public void StagePlay(string chapterName, int stage) => Stage("stage_play", chapterName, stage);
    public void StageStop(string chapterName, int stage) => Stage("stage_stop", chapterName, stage);
    public void ResetPlay(string chapterName, int stage) => Stage("stage_reset", chapterName, stage);
    public void StageGiveup(string chapterName, int stage) => Stage("stage_giveup", chapterName, stage);
    public void StageComplete(string chapterName, int stage) => Stage("stage_complete", chapterName, stage);

    /// <summary>
    /// The outcome follows the label with no separator: stage 4 with failed ends in "/05failed".
    /// </summary>
    public void HintPlay(string chapterName, int stage, HintUseType type) =>
        outbox.Record(AnalyticsEvent.Of("stage_hint", ("param1", StageLabel(chapterName, stage) + type)));

    public void StageFaster(string chapterName, int stage, bool enabled) =>
        outbox.Record(AnalyticsEvent.Of("stage_faster", ("param1", StageLabel(chapterName, stage) + (enabled ? "able" : "disable"))));

    public void StageFirstStart() => outbox.Record(AnalyticsEvent.Of("stage_first_start"));

    /// <summary>The analytics client's own application-open event, sent when advertising starts.</summary>
    public void AppOpen() => outbox.Record(AnalyticsEvent.Of("app_open"));

    /// <summary>A marketing milestone of a kind ("first_time_experience", "retention").</summary>
    public void Marketing(string name, string kind) => outbox.Record(AnalyticsEvent.Of(name, ("kind", kind)));

    public void ScreenView(eScreen screen, string chapter = "", int stage = 0)
    {
        // Title and lobby ignore chapter and stage. The last arm takes PrimeStage and also any
        // undefined value.
        var (name, cls) = screen switch
        {
            eScreen.Title => ("title", "title"),
            eScreen.Lobby => ("lobby", "lobby"),
            eScreen.Stage => (StageLabel(chapter, stage), "stage"),
            _ => (StageLabel(chapter, stage), "prime_stage"),
        };
        outbox.Record(AnalyticsEvent.Of(AnalyticsEvent.ScreenView, ("screen_name", name), ("screen_class", cls)));
    }

    /// <summary>
    /// A property travels as an ordinary event, so it follows the same consent check and queue as
    /// the rest.
    /// </summary>
    private void Property(string name, string value) =>
        outbox.Record(AnalyticsEvent.Of(AnalyticsEvent.UserProperty, ("name", name), ("value", value)));

    private static string Bool(bool b) => b ? "True" : "False";
    /// <summary>
    /// Chapter 0 gives A and 2 gives C; values outside 0 to 25 are clamped, so 30 shares Z with 25.
    /// </summary>
    private static string Letter(int chapter) => ((char)('A' + Math.Clamp(chapter, 0, 25))).ToString();

    public void PrimeNeverPlayed(int primeChapter, bool never) => Property($"prime{Letter(primeChapter)}_never_played", Bool(never));
    public void PrimeCleared(int primeChapter, int cleared) => Property($"prime{Letter(primeChapter)}_cleared", cleared.ToString(CultureInfo.InvariantCulture));
    public void VideoAdWatched(bool value) => Property("videoAd_watched", Bool(value));
    public void SetABTest(bool flag) => Property("isImmediateTest", Bool(flag));
    public void SetD1User() => Property("isD1User", "True");

    public void FirstOpen()
    {
        // Each call overwrites the stored time and so restarts the half-day wait that StartUp
        // measures.
        prefs.SetString(FirstOpenKey, DateTime.Now.ToString(CultureInfo.InvariantCulture));
        Property("isD1User", "False");
    }

    /// <summary>At the first use in a run: a player back half a day or more after the first launch is a day-one user.</summary>
    public void StartUp(DateTime now)
    {
        // A missing, empty or unparsable time reports nothing. The stored time is local, so now
        // must be local too: first opened at 20:00, a start at 08:00 next day gives exactly 0.5
        // and counts. Later runs report it again.
        if (prefs.GetString(FirstOpenKey, null) is { Length: > 0 } text
            && DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out var first)
            && (now - first).TotalDays >= 0.5)
            SetD1User();
    }

    /// <summary>
    /// Chapter and stage go separately here, the stage unpadded: 4 is sent as "5".
    /// </summary>
    public void StageCleared(bool firstTime, string chapterName, int stage, bool isPrime) =>
        outbox.Record(AnalyticsEvent.Of("AchievedLevel", ("chapter", chapterName), ("stage", (stage + 1).ToString(CultureInfo.InvariantCulture)),
            ("isPrime", Bool(isPrime)), ("firstTime", Bool(firstTime))));

    public void Login() => outbox.Record(AnalyticsEvent.Of("login"));
}
