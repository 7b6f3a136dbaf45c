/*
 * Answers what the player has cleared and opened, and applies the changes that play brings. A
 * chapter's lock index is the highest open stage, with -1 for a locked chapter, while cleared
 * stages are kept apart as one list of flags per chapter. ClearStage ties the two together: it
 * checks the place against the catalogue, sets the flag, raises the lock index, opens the chapters
 * that follow, then reports. Most changes stay in memory until the caller saves; ChapterShown,
 * RemoveShown and UnlockAllChapterAndStage save by themselves.
 */
using Brookhaul.Core;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Core.Progress;

public sealed partial class PlayerData
{
    /// <summary>Achievements the progress record reports; the numbers are the game services' own.</summary>
    public enum Achievement
    {
        FirstStage = 0,
        /// <summary>
        /// ClearStage adds the main chapter's place to this value, so the five chapter entries must
        /// stay consecutive and in play order: place 2 gives 1 + 2 = 3, ThirdChapter.
        /// </summary>
        FirstChapter = 1,
        SecondChapter = 2,
        ThirdChapter = 3,
        FourthChapter = 4,
        FifthChapter = 5,
        FirstPrimeChapter = 6,
        Cul_de_sac = 7,
        Misdelivery = 8,
        Stages_77 = 9,
        ThreePrimeChapters = 10,
        FivePrimeChapters = 11,
    }

    // ---- queries ----------------------------------------------------------------------------------

    /// <summary>Whether the chapter is open. A name the record does not know is locked.</summary>
    public bool IsChapterUnlocked(string chName) => LockIndex(chName) != -1;

    /// <summary>
    /// An index of 3 opens stages 0 to 3. A locked chapter holds -1, below any real stage, and an
    /// unknown name is locked too.
    /// </summary>
    public bool IsStageUnlocked(string chName, int StageIndex) =>
        chapterStageLockIndexes.TryGetValue(chName, out var index) && index >= StageIndex;

    /// <summary>Whether a stage is marked cleared. Lengthens the chapter's list as needed (saved with the next save).</summary>
    public bool IsStageClear(string chapter, int stageIndex)
    {
        // A negative index would skip the lengthening loop below and throw at the list access.
        if (stageIndex < 0)
        {
            Log.Warning($"StageIndex less than 0!!! : {stageIndex}");
            return false;
        }
        var list = ClearList(chapter);
        while (list.Count <= stageIndex) list.Add(false);
        return list[stageIndex];
    }

    /// <summary>
    /// Counts the flags of all stored chapters, even names the catalogue no longer has. It needs
    /// lists that are not null, which Repair sees to at load.
    /// </summary>
    public int ClearedStagesCount()
    {
        var count = 0;
        foreach (var list in stageClear.Values)
            foreach (var clear in list)
                if (clear) count++;
        return count;
    }

    /// <summary>
    /// Looks only at the stages the catalogue lists now. An unknown chapter has a stage count of
    /// -1, so the loop does not run and the result is 0.
    /// </summary>
    public int ClearedStagesCount(string chapter)
    {
        var stages = StageCount(chapter);
        var count = 0;
        for (var i = 0; i < stages; i++)
            if (IsStageClear(chapter, i)) count++;
        return count;
    }

    /// <summary>Prime chapters whose last stage is cleared, whatever their other stages.</summary>
    public int ClearedPrimeChaptersCount()
    {
        var count = 0;
        foreach (var prime in Chapters.PrimeChapterNameDic.Values)
        {
            // An unknown or empty prime gives -1 or 0 and is passed over; with 10 stages, the flag
            // at index 9 decides.
            var stages = StageCount(prime);
            if (stages > 0 && IsStageClear(prime, stages - 1)) count++;
        }
        return count;
    }

    public bool IsShownChapter(string chFileName) => ShownChapterList.Contains(chFileName);

    /// <summary>
    /// Returns the list held in the record, not a copy, so writing to it changes the progress. A
    /// missing or null list is first replaced by an empty one.
    /// </summary>
    private List<bool> ClearList(string chapter)
    {
        if (!stageClear.TryGetValue(chapter, out var list) || list == null) stageClear[chapter] = list = [];
        return list;
    }

    // ---- changes ----------------------------------------------------------------------------------

    /// <summary>
    /// Records that stage <paramref name="stageIndex"/> of <paramref name="chapterName"/> was cleared, opens what
    /// follows, and reports achievements and analytics. The stage is given by its place, so the stage marked
    /// cleared and the stage after it that opens are always neighbours. Does not save: the stage controller
    /// saves once per clear.
    /// </summary>
    public void ClearStage(string chapterName, int stageIndex)
    {
        // Both checks come before any change, so a rejected clear leaves the record untouched.
        var stages = Chapters.GetStageNames(chapterName);
        if (stages == null)
        {
            Log.Error($"ClearStage: chapter \"{chapterName}\" is not in the catalogue; clear not recorded");
            return;
        }
        if (stageIndex < 0 || stageIndex >= stages.Count)
        {
            Log.Error($"ClearStage: chapter \"{chapterName}\" has no stage {stageIndex}; clear not recorded");
            return;
        }
        // The catalogue knows the name by now, so one that is not a main chapter is taken as a
        // prime. A prime's number is its place among the primes, from 0; mains without one do not
        // count.
        var mainIndex = IndexOf(Chapters.MainChapterNameList, chapterName);
        var isPrime = mainIndex < 0;
        var chapterNumber = isPrime ? IndexOf(Chapters.PrimeChapterNameDic.Values, chapterName) : mainIndex;

        // Must run before the flag is set, or no clear would be a first. The call also lengthens
        // the list, which keeps the assignment below in range.
        var firstTime = !IsStageClear(chapterName, stageIndex);
        var stageCount = stages.Count;
        ClearList(chapterName)[stageIndex] = true;
        // Both totals are taken after the flag is set, so they include this clear.
        var totalCleared = ClearedStagesCount();
        var primesCleared = ClearedPrimeChaptersCount();

        var lastStage = stageCount == stageIndex + 1;
        // This may go one past the end: clearing index 9 of 10 stores 10, which InitChapterLocks
        // reads as the chapter being passed.
        UnlockStage(chapterName, stageIndex + 1);
        if (!isPrime && lastStage)
        {
            UnlockNextMainChapter(chapterName);
            UnlockPrimeChapterInMain(chapterName);
        }
        // The record is complete at this point; the rest only informs the services.
        var reports = Reports;
        if (reports == null) return;
        if (isPrime) reports.PrimeCleared(chapterNumber, ClearedStagesCount(chapterName));
        if (!isPrime && chapterNumber == 0 && stageIndex == 0) reports.ReportAchievement(Achievement.FirstStage, 0);
        if (!isPrime && lastStage && chapterNumber is >= 0 and <= 4)
            reports.ReportAchievement(Achievement.FirstChapter + chapterNumber, 0);
        if (isPrime && lastStage)
        {
            if (chapterNumber == 0) reports.ReportAchievement(Achievement.FirstPrimeChapter, 0);
            // Progress is a percentage: two primes with their last stage cleared give about 66.7
            // here and 40 for five.
            reports.ReportAchievement(Achievement.ThreePrimeChapters, primesCleared / 3f * 100f);
            reports.ReportAchievement(Achievement.FivePrimeChapters, primesCleared / 5f * 100f);
        }
        if (totalCleared == 77) reports.ReportAchievement(Achievement.Stages_77, 0);
        reports.TotalStageCleared(totalCleared);
        reports.StageCleared(firstTime, chapterName, stageIndex, isPrime);
    }

    /// <summary>Opens the stage after the given one without marking it cleared (the skip). Does not save.</summary>
    public void UnlockNextStage(string chapterName, int stageIndex) => UnlockStage(chapterName, stageIndex + 1);

    /// <summary>
    /// The index only rises: unlocking stage 3 when 5 is open keeps 5. An unknown chapter counts as
    /// -1 and gets an entry.
    /// </summary>
    public void UnlockStage(string chName, int stageIndex) =>
        chapterStageLockIndexes[chName] = Math.Max(LockIndex(chName), stageIndex);

    /// <summary>
    /// Lifts a locked or unknown chapter to its first stage; one already open keeps its index.
    /// </summary>
    public void UnlockChapter(string chapterName)
    {
        if (LockIndex(chapterName) < 0) chapterStageLockIndexes[chapterName] = 0;
    }

    /// <summary>
    /// Does nothing for the last main chapter or for a name that is not a main one, where IndexOf
    /// gives -1.
    /// </summary>
    public void UnlockNextMainChapter(string chapterName)
    {
        var mains = Chapters.MainChapterNameList;
        var at = IndexOf(mains, chapterName);
        if (at >= 0 && at + 1 < mains.Count) UnlockChapter(mains[at + 1]);
    }

    public void UnlockPrimeChapterInMain(string chapterName)
    {
        if (Chapters.PrimeChapterNameDic.TryGetValue(chapterName, out var prime)) UnlockChapter(prime);
    }

    public void UnlockMainChapterIndex(int idx)
    {
        var mains = Chapters.MainChapterNameList;
        if (idx >= 0 && idx < mains.Count) UnlockChapter(mains[idx]);
    }

    public void UnlockAllChapterAndStage()
    {
        foreach (var main in Chapters.MainChapterNameList)
        {
            // The stage count is one past the last index, so all stages open and the chapter
            // counts as passed. Max turns the -1 of an unknown chapter into 0. No stage is marked
            // cleared.
            UnlockStage(main, Math.Max(0, StageCount(main)));
            if (Chapters.PrimeChapterNameDic.TryGetValue(main, out var prime)) UnlockStage(prime, Math.Max(0, StageCount(prime)));
        }
        SaveAllPlayerData();
    }

    public void ChapterShown(string chFileName)
    {
        // A repeated call ends here without touching the disk.
        if (ShownChapterList.Contains(chFileName)) return;
        ShownChapterList.Add(chFileName);
        SaveData(Store, ShownChapterList, ShownChaptersKey);
        Store.Flush();
    }

    public void RemoveShown(string chFileName)
    {
        ShownChapterList.Remove(chFileName);
        SaveData(Store, ShownChapterList, ShownChaptersKey);
        Store.Flush();
    }

    /// <summary>
    /// Stays in memory until SaveAllPlayerData writes it.
    /// </summary>
    public void AddUnlockKey(string keyword)
    {
        if (!containKeyList.Contains(keyword)) containKeyList.Add(keyword);
    }

    // ---- items ------------------------------------------------------------------------------------

    public int GetItem(PlayerItem item) => playerItemDic.TryGetValue(item, out var count) ? count : 0;

    /// <summary>Adds to an item's count (never below 0). Callers save with <see cref="SaveItems"/>.</summary>
    public void AddItem(PlayerItem item, int count)
    {
        // Added as long so a large sum cannot wrap: int.MaxValue plus 1 stays at int.MaxValue, and
        // 3 plus -5 becomes 0.
        var now = (long)GetItem(item) + count;
        playerItemDic[item] = (int)Math.Clamp(now, 0, int.MaxValue);
    }

    /// <summary>Takes one of an item; false when there is none. Callers save with <see cref="SaveItems"/>.</summary>
    public bool UseItem(PlayerItem item)
    {
        var count = GetItem(item);
        if (count <= 0) return false;
        playerItemDic[item] = count - 1;
        return true;
    }

    /// <summary>
    /// Place of the first match in enumeration order, or -1. Taking any sequence lets it serve both
    /// the main list and the prime map's values.
    /// </summary>
    private static int IndexOf(IEnumerable<string> names, string name)
    {
        var i = 0;
        foreach (var n in names)
        {
            if (n == name) return i;
            i++;
        }
        return -1;
    }
}
