/*
 * Runs clears and skips against a sandboxed player record and compares the resulting lock indexes
 * as text. UnlockChain stores the starting table of a case and restarts to load it, performs the
 * action, saves, and restarts again to compare the tables that must survive. The other tests cover
 * stage queries, a chapter that names one stage twice, and clears that the catalogue cannot place.
 */
using Brookhaul.Core;
using Brookhaul.Core.Progress;
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Tests.Progress;

/// <summary>How clearing and skipping stages opens stages and chapters, over the catalogue
/// A (3 stages, prime PA of 2), B (2 stages, no prime), C (2 stages, prime PC of 2).</summary>
public sealed class UnlockChainTests
{
    /// <summary>
    /// Locks and Expected give a lock index per chapter: -1 is locked, n opens the stages 0 to n,
    /// and an index at or past the stage count means finished. For A with its 3 stages, A=1 opens
    /// stages 0 and 1, while A=3 and A=7 both count as finished.
    /// </summary>
    public sealed record Case(string Name, string Locks, string Chapter, int Stage, string Action, string Expected)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Splits at spaces, then at the equals sign, so "A=3 B=-1" gives 3 for A and -1 for B. An
    /// empty text gives an empty table, and a chapter written twice throws.
    /// </summary>
    private static Dictionary<string, int> ParseLocks(string text) =>
        text.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split('='))
            .ToDictionary(p => p[0], p => int.Parse(p[1]));

    /// <summary>
    /// Ordinal sorting makes the text independent of the dictionary's order, so Expected must list
    /// its chapters as A, B, C, PA, PC.
    /// </summary>
    private static string Show(Dictionary<string, int> locks) =>
        string.Join(" ", locks.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}"));

    public static TheoryData<Case> Cases() =>
    [
        new("fresh install opens only the first main chapter", "", "A", 0, "none", "A=0 B=-1 C=-1 PA=-1 PC=-1"),
        new("clearing a middle stage opens the next stage", "A=0", "A", 0, "clear", "A=1 B=-1 C=-1 PA=-1 PC=-1"),
        new("replaying an earlier stage keeps the chapter as open as it was", "A=2", "A", 0, "clear", "A=2 B=-1 C=-1 PA=-1 PC=-1"),
        new("last stage of a main chapter opens the next main and its prime", "A=2", "A", 2, "clear", "A=3 B=0 C=-1 PA=0 PC=-1"),
        new("last stage of a main chapter without a prime opens the next main only", "A=3 B=1 PA=0", "B", 1, "clear", "A=3 B=2 C=0 PA=0 PC=-1"),
        new("last stage of the last main chapter opens only its prime", "A=3 B=2 C=1 PA=0", "C", 1, "clear", "A=3 B=2 C=2 PA=0 PC=0"),
        new("a prime chapter's stage opens its next stage", "A=3 B=0 PA=0", "PA", 0, "clear", "A=3 B=0 C=-1 PA=1 PC=-1"),
        new("a prime chapter's last stage opens nothing else", "A=3 B=0 PA=1", "PA", 1, "clear", "A=3 B=0 C=-1 PA=2 PC=-1"),
        new("skipping a middle stage opens the next stage", "A=1", "A", 1, "skip", "A=2 B=-1 C=-1 PA=-1 PC=-1"),
        new("skipping the last stage opens the next chapters only on the next run", "A=2", "A", 2, "skip", "A=3 B=-1 C=-1 PA=-1 PC=-1"),
        new("skipping the last stage, then restarting, opens the next main and its prime", "A=2", "A", 2, "skip+restart", "A=3 B=0 C=-1 PA=0 PC=-1"),
        new("a stored table with a finished chapter is repaired at load", "A=3 B=-1 PA=-1", "A", 0, "none", "A=3 B=0 C=-1 PA=0 PC=-1"),
        new("a chapter that lost stages in an update still counts as finished", "A=7", "A", 0, "none", "A=7 B=0 C=-1 PA=0 PC=-1"),
        new("a corrupt lock index below -1 reads as locked", "A=0 B=-9", "A", 0, "none", "A=0 B=-1 C=-1 PA=-1 PC=-1"),
    ];

    [Theory]
    [MemberData(nameof(Cases))]
    public void UnlockChain(Case c)
    {
        using var sandbox = new ProgressSandbox();
        if (c.Locks.Length > 0)
        {
            // The table has to be on disk before Restart, which opens a new store from the folder.
            // Loading it this way also runs the repair that opens the chapters after a finished
            // one.
            PlayerData.SaveData(sandbox.Run.Preferences.Store, ParseLocks(c.Locks), PlayerData.LockIndexesKey);
            sandbox.Run.Preferences.Store.Flush();
            sandbox.Restart();
        }
        var player = sandbox.Player;
        switch (c.Action)
        {
            case "clear":
                player.ClearStage(c.Chapter, c.Stage);
                player.SaveAllPlayerData();
                Assert.True(player.IsStageClear(c.Chapter, c.Stage));
                break;
            case "skip":
            case "skip+restart":
                player.UnlockNextStage(c.Chapter, c.Stage);
                player.SaveAllPlayerData();
                // A skip raises the lock index but must not count as a clear.
                Assert.False(player.IsStageClear(c.Chapter, c.Stage));
                break;
        }
        if (c.Action == "skip+restart")
        {
            sandbox.Restart();
            player = sandbox.Player;
            Assert.False(player.IsStageClear(c.Chapter, c.Stage));
        }
        Assert.Equal(c.Expected, Show(player.chapterStageLockIndexes));

        // What was saved is what a restart sees.
        sandbox.Restart();
        // A plain skip is left out because a restart may rightly change its table: after skipping
        // A's last stage, A=3 B=-1 PA=-1 is loaded as A=3 B=0 PA=0.
        if (c.Action is "clear" or "skip+restart") Assert.Equal(c.Expected, Show(sandbox.Player.chapterStageLockIndexes));
    }

    [Fact]
    public void StageQueriesFollowTheLockIndex()
    {
        using var sandbox = new ProgressSandbox();
        var player = sandbox.Player;
        Assert.True(player.IsChapterUnlocked("A"));
        Assert.False(player.IsChapterUnlocked("PA"));
        Assert.True(player.IsStageUnlocked("A", 0));
        // On a fresh install A has lock index 0, so stage 0 is open and stage 1 is not.
        Assert.False(player.IsStageUnlocked("A", 1));
        // Names the catalogue does not know are locked rather than an error.
        Assert.False(player.IsChapterUnlocked("Nowhere"));
        Assert.False(player.IsStageUnlocked("Nowhere", 0));
    }

    /// <summary>
    /// A chapter that lists one stage twice: clearing its second place used to find the stage by name (the
    /// first place) while unlocking from the selection, so the clear and the unlock fell on different stages.
    /// </summary>
    [Fact]
    public void ClearAndUnlockLandOnTheStageGivenEvenWhenItsNameIsListedTwice()
    {
        var catalogue = new FakeCatalogue().Named("A", "a_1", "a_2", "a_1").Main("B", 2);
        using var sandbox = new ProgressSandbox(catalogue);
        var player = sandbox.Player;
        // Opens the third place directly and leaves the first two uncleared, so a clear that
        // landed on index 0, which has the same name, would show in the array below.
        player.UnlockStage("A", 2);
        player.ClearStage("A", 2);
        Assert.Equal([false, false, true], player.stageClear["A"]);
        // The last place of the chapter was cleared, so the chapter is done and the next one opens.
        Assert.Equal(3, player.chapterStageLockIndexes["A"]);
        Assert.True(player.IsChapterUnlocked("B"));
        Assert.Contains("Achievement FirstChapter 0", sandbox.Reports.Events);
        Assert.Contains("StageCleared True A 2 False", sandbox.Reports.Events);
    }

    /// <summary>
    /// The cases are an unknown chapter, an index equal to A's stage count of 3, and a negative
    /// index.
    /// </summary>
    [Theory]
    [InlineData("Nowhere", 0)]
    [InlineData("A", 3)]
    [InlineData("A", -1)]
    public void ClearingAStageTheCatalogueDoesNotHaveChangesNothing(string chapter, int stage)
    {
        using var sandbox = new ProgressSandbox();
        var before = Show(sandbox.Player.chapterStageLockIndexes);
        // The refused clear must return without throwing; its one trace is an error in the log,
        // with no report sent.
        sandbox.Player.ClearStage(chapter, stage);
        Assert.Equal(0, sandbox.Player.ClearedStagesCount());
        Assert.Equal(before, Show(sandbox.Player.chapterStageLockIndexes));
        Assert.Contains(sandbox.Logged, l => l.Level == Log.Level.Error && l.Text.Contains("clear not recorded"));
        Assert.Empty(sandbox.Reports.Events);
    }
}
