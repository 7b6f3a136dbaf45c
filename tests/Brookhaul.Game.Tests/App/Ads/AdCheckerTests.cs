/*
 * Feeds sequences of scene names to the checker that decides when a card may appear between
 * stages. The clock, the first-chapter flag, the player's permission and the show call are all
 * delegates, so a test sets the conditions and counts the cards without a host or an advertising
 * client. The checker keeps a change count, a score and the time of the last card between scene
 * loads, so the order of the loads matters.
 */
using Brookhaul.Game.App.Services;

namespace Brookhaul.Game.Tests.App.Ads;

public class AdCheckerTests
{
    // Scenes as loaded one after another: S start-up, L lobby, I a stage (a reload of the stage too).
    private static string Scene(char c) => c switch { 'S' => "Logo", 'L' => "LobbyScene", _ => "Ingame" };

    /// <summary>
    /// Each counted change earns 50 points, or 20 in the first chapter, and each second one more.
    /// Two changes and 150 s make 250, which is enough; seven first-chapter changes and 99 s make
    /// 239, which is not. Spaces in the scene strings only aid reading.
    /// </summary>
    public static TheoryData<string, string, double, bool, bool, int> Pacing => new()
    {
        // case, scenes, seconds since the last card, first chapter, cards allowed, cards shown
        { "second change out of a stage after 150 s: 100 + 150 points", "SLII I", 150, false, true, 1 },
        { "after 130 s the 230 points are too few", "SLII I", 130, false, true, 0 },
        { "the first stage load and the lobby from start-up count nothing", "SLI", 10000, false, true, 0 },
        { "one change out of a stage is not enough", "SLII", 10000, false, true, 0 },
        { "a stage entered from the lobby is counted but not checked", "SLIL I", 10000, false, true, 0 },
        { "the next way out of a stage is", "SLIL IL", 10000, false, true, 1 },
        { "first chapter: six changes never show one", "SLIIIIIII", 10000, true, true, 0 },
        { "first chapter: the seventh does", "SLIIIIIIII", 10000, true, true, 1 },
        { "first chapter: seven changes earn 140 points, play time the rest", "SLIIIIIIII", 99, true, true, 0 },
        { "the player turned the cards off", "SLII I", 10000, false, false, 0 },
    };

    [Theory]
    [MemberData(nameof(Pacing))]
    public void ABetweenStageCardIsShownOnlyAtItsPace(string situation, string scenes, double seconds, bool firstChapter, bool allowed, int shown)
    {
        int count = 0;
        var checker = new AdChecker
        {
            Clock = () => seconds,
            ChapterA = () => firstChapter,
            CardsAllowed = () => allowed,
            ShowInterstitial = (index, closed) =>
            {
                Assert.Equal(AdMob.RESUME, index);
                count++;
                closed();
                return true;
            },
        };
        foreach (var c in scenes.Replace(" ", "")) checker.OnSceneLoaded(Scene(c));
        // The situation is passed as the message, so a failing row names its rule.
        Assert.True(shown == count, situation);
    }

    [Fact]
    public void AShownCardStartsTheCountAgainAndAFailedShowKeepsIt()
    {
        double now = 200;
        bool accept = false;
        var checker = new AdChecker { Clock = () => now, ChapterA = () => false, CardsAllowed = () => true };
        checker.ShowInterstitial = (_, closed) =>
        {
            if (!accept) return false;
            closed();
            return true;
        };
        // The last load makes the second counted change, and 100 + 200 points are enough, so a
        // show is tried and refused. Count and score stay, and the next change tries again.
        foreach (var c in "SLIII") checker.OnSceneLoaded(Scene(c));
        Assert.Equal((2, 100f), (checker.currentSceneChangeCount, checker.currentScore));
        accept = true;
        checker.OnSceneLoaded("Ingame");
        Assert.Equal((0, 0f, 200.0), (checker.currentSceneChangeCount, checker.currentScore, checker.lastTime));
        // The clock still reads 200, the time just stored, so no play time has built up either.
        Assert.Equal("0\n0\n0.0", checker.GetInfo());
    }
}
