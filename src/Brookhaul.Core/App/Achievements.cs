using System.Globalization;
using System.Text.Json;
using Brookhaul.Core.Progress;
using Brookhaul.Core.Run;

namespace Brookhaul.Core.App;

/// <summary>
/// Achievements and the leaderboard on the server. An achievement earned while offline is remembered in the
/// preferences, and at every sign-in everything earned — remembered, or shown by the local progress — is
/// unlocked again (unlocking twice is harmless), so playing offline loses none. The leaderboard gets the
/// total of cleared stages.
/// </summary>
public sealed class Achievements(RunContext run, Func<ServerSession?> session, Func<bool> signedIn, MainLoopQueue queue)
{
    public const string EarnedKey = "earned_achievements";
    public const string LeaderboardPath = "api/v1/leaderboard";
    public const string AchievementsPath = "api/v1/achievements";

    public static string Id(PlayerData.Achievement a) => a.ToString();

    public IReadOnlyList<PlayerData.Achievement> Earned
    {
        get
        {
            var text = run.Preferences.Store.GetString(EarnedKey, null);
            if (string.IsNullOrEmpty(text)) return [];
            try
            {
                var names = JsonSerializer.Deserialize<List<string>>(text) ?? [];
                return [.. names.Select(n => Enum.TryParse<PlayerData.Achievement>(n, out var a) ? (PlayerData.Achievement?)a : null).OfType<PlayerData.Achievement>().Distinct()];
            }
            catch (JsonException)
            {
                return [];
            }
        }
    }

    /// <summary>
    /// An achievement from play. The two prime-chapter ones carry their progress in percent and count as
    /// earned at 100; the others are earned at once.
    /// </summary>
    public void Report(PlayerData.Achievement achievement, float progress)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "ReportAchievement {0} {1}", achievement, progress));
        bool partial = achievement is PlayerData.Achievement.ThreePrimeChapters or PlayerData.Achievement.FivePrimeChapters;
        if (partial && progress < 100f - 0.001f) return;
        Remember(achievement);
        if (signedIn()) Unlock(achievement);
    }

    private void Remember(PlayerData.Achievement achievement)
    {
        var earned = Earned.ToList();
        if (earned.Contains(achievement)) return;
        earned.Add(achievement);
        run.Preferences.Store.SetString(EarnedKey, JsonSerializer.Serialize(earned.Select(a => a.ToString()).ToList()));
    }

    private void Unlock(PlayerData.Achievement achievement, bool again = true)
    {
        if (session() is not { } s) return;
        queue.Then(s.SendAsync(HttpMethod.Post, AchievementsPath + "/" + Uri.EscapeDataString(Id(achievement)), "{}"), reply =>
        {
            if (reply.IsSuccess) return;
            // Unlocking twice is harmless, so a request that got no answer at all is sent once more at once;
            // past that the achievement waits, remembered, for the next sign-in.
            if (!reply.Answered && again) { Unlock(achievement, again: false); return; }
            Log.Warning($"achievement {achievement} not unlocked: {reply.Describe()}");
        });
    }

    /// <summary>Everything the local progress shows as earned, with what was remembered.</summary>
    public IReadOnlyList<PlayerData.Achievement> EarnedByProgress()
    {
        var player = run.PlayerInfo;
        var chapters = run.Chapters;
        var found = new List<PlayerData.Achievement>(Earned);
        void Add(PlayerData.Achievement a)
        {
            if (!found.Contains(a)) found.Add(a);
        }
        var mains = chapters.MainChapterNameList;
        if (mains.Count > 0 && player.IsStageClear(mains[0], 0)) Add(PlayerData.Achievement.FirstStage);
        PlayerData.Achievement[] chapterOnes = [PlayerData.Achievement.FirstChapter, PlayerData.Achievement.SecondChapter,
            PlayerData.Achievement.ThirdChapter, PlayerData.Achievement.FourthChapter, PlayerData.Achievement.FifthChapter];
        for (int i = 0; i < mains.Count && i < chapterOnes.Length; i++)
            if (LastCleared(player, chapters, mains[i])) Add(chapterOnes[i]);
        var primes = chapters.PrimeChapterNameDic.Values.ToList();
        if (primes.Count > 0 && LastCleared(player, chapters, primes[0])) Add(PlayerData.Achievement.FirstPrimeChapter);
        int primeCount = player.ClearedPrimeChaptersCount();
        if (primeCount >= 3) Add(PlayerData.Achievement.ThreePrimeChapters);
        if (primeCount >= 5) Add(PlayerData.Achievement.FivePrimeChapters);
        if (player.ClearedStagesCount() >= 77) Add(PlayerData.Achievement.Stages_77);
        return found;
    }

    private static bool LastCleared(PlayerData player, IChapterCatalogue chapters, string chapter) =>
        chapters.GetStageNames(chapter) is { Count: > 0 } names && player.IsStageClear(chapter, names.Count - 1);

    /// <summary>After a sign-in: every earned achievement unlocked again, and the score posted.</summary>
    public void ReportAgain()
    {
        foreach (var a in EarnedByProgress())
        {
            Remember(a);
            Unlock(a);
        }
    }

    /// <summary>
    /// Nothing goes up: the leaderboard counts the clears the server checked (see <see cref="ClearReports"/>),
    /// so a claimed score would only make a row for a player with none, as every new account's 0 did.
    /// </summary>
    public void PostScore(int score) => Log.Info("score " + score.ToString(CultureInfo.InvariantCulture) + " is counted from checked clears");

    /// <summary>The achievements the server holds for the player (ids), or none when it cannot say.</summary>
    public void List(Action<IReadOnlyList<string>?> done)
    {
        if (session() is not { } s) { done(null); return; }
        queue.Then(s.SendAsync(HttpMethod.Get, AchievementsPath), reply => done(reply.IsSuccess ? ServerLists.ReadAchievements(reply.Body) : null));
    }

    /// <summary>The top of the leaderboard with the player's own row, or none when it cannot say.</summary>
    public void Leaderboard(int top, Action<ServerLists.Board?> done)
    {
        if (session() is not { } s) { done(null); return; }
        queue.Then(s.SendAsync(HttpMethod.Get, LeaderboardPath + "?top=" + Math.Clamp(top, 1, 100).ToString(CultureInfo.InvariantCulture)),
            reply => done(reply.IsSuccess ? ServerLists.ReadBoard(reply.Body) : null));
    }
}
