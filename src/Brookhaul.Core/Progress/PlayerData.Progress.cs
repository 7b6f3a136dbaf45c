public sealed partial class PlayerData
{
    /// <summary>Achievements the progress record reports; the numbers are the game services' own.</summary>
    public enum Achievement
    {
        FirstStage = 0,
        FirstChapter = 1,
        SecondChapter = 2,
        ThirdChapter = 3,
        FourthChapter = 4,
        FifthChapter = 5,
        FirstPrimeChapter = 6,
        Stages_77 = 9,
        ThreePrimeChapters = 10,
        FivePrimeChapters = 11,
    }

    // ---- queries ----------------------------------------------------------------------------------

    /// <summary>Whether the chapter is open. A name the record does not know is locked.</summary>
    public bool IsChapterUnlocked(string chName) => LockIndex(chName) != -1;

    public bool IsStageUnlocked(string chName, int StageIndex) =>
        chapterStageLockIndexes.TryGetValue(chName, out var index) && index >= StageIndex;

    /// <summary>Whether a stage is marked cleared. Lengthens the chapter's list as needed (saved with the next save).</summary>
    public bool IsStageClear(string chapter, int stageIndex)
    {
        if (stageIndex < 0)
        {
            Log.Warning($"StageIndex less than 0!!! : {stageIndex}");
            return false;
        }
        var list = ClearList(chapter);
        while (list.Count <= stageIndex) list.Add(false);
        return list[stageIndex];
    }

    public int ClearedStagesCount()
    {
        var count = 0;
        foreach (var list in stageClear.Values)
            foreach (var clear in list)
                if (clear) count++;
        return count;
    }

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
            var stages = StageCount(prime);
            if (stages > 0 && IsStageClear(prime, stages - 1)) count++;
        }
        return count;
    }

    public bool IsShownChapter(string chFileName) => ShownChapterList.Contains(chFileName);

    private List<bool> ClearList(string chapter)
    {
        if (!stageClear.TryGetValue(chapter, out var list) || list == null) stageClear[chapter] = list = [];
        return list;
    }

    // ---- changes ----------------------------------------------------------------------------------

    /// <summary>
    /// Records that the selected stage was cleared, opens what follows, saves, and reports achievements and
    /// analytics. The stage is the one at <see cref="GlobalVariables.StageIndex"/> of
    /// <see cref="GlobalVariables.SelectedChapterName"/>.
    /// </summary>
    public void ClearStage(MapInfoBase mapinfo) => ClearStage(mapinfo.StageName);

    public void ClearStage(string stageName)
    {
        var chapterName = GlobalVariables.SelectedChapterName;
        var stages = Chapters.GetStageNames(chapterName);
        if (stages == null)
        {
            Log.Error($"ClearStage: chapter \"{chapterName}\" is not in the catalogue; clear not recorded");
            return;
        }
        var mainIndex = IndexOf(Chapters.MainChapterNameList, chapterName);
        var isPrime = mainIndex < 0;
        var chapterNumber = isPrime ? IndexOf(Chapters.PrimeChapterNameDic.Values, chapterName) : mainIndex;

        var stageKey = stageName.ToLowerInvariant();
        var stageNumber = -1;
        for (var i = 0; i < stages.Count; i++)
        {
            if (string.Equals(stages[i]?.ToLowerInvariant(), stageKey, StringComparison.Ordinal)) { stageNumber = i; break; }
        }
        if (stageNumber < 0)
        {
            // The record and the selection disagree; trust the selection rather than lose the clear.
            var index = GlobalVariables.StageIndex;
            if (index < 0 || index >= stages.Count)
            {
                Log.Error($"ClearStage: stage \"{stageName}\" is not in chapter \"{chapterName}\"; clear not recorded");
                return;
            }
            Log.Warning($"ClearStage: stage \"{stageName}\" is not in chapter \"{chapterName}\"; recording stage {index}");
            stageNumber = index;
        }

        var firstTime = !IsStageClear(chapterName, stageNumber);
        var stageCount = stages.Count;
        ClearList(chapterName)[stageNumber] = true;
        var totalCleared = ClearedStagesCount();
        var primesCleared = ClearedPrimeChaptersCount();

        UnlockStage(chapterName, GlobalVariables.StageIndex + 1);
        if (!isPrime && stageCount == GlobalVariables.StageIndex + 1)
        {
            UnlockNextMainChapter(chapterName);
            UnlockPrimeChapterInMain(chapterName);
        }
        if (isPrime) Reports?.PrimeCleared(chapterNumber, ClearedStagesCount(chapterName));

        SaveAllPlayerData();

        var lastStage = stageCount == stageNumber + 1;
        var reports = Reports;
        if (reports != null)
        {
            if (!isPrime && chapterNumber == 0 && stageNumber == 0) reports.ReportAchievement(Achievement.FirstStage, 0);
            if (!isPrime && lastStage && chapterNumber is >= 0 and <= 4)
                reports.ReportAchievement(Achievement.FirstChapter + chapterNumber, 0);
            if (isPrime && lastStage)
            {
                if (chapterNumber == 0) reports.ReportAchievement(Achievement.FirstPrimeChapter, 0);
                reports.ReportAchievement(Achievement.ThreePrimeChapters, primesCleared / 3f * 100f);
                reports.ReportAchievement(Achievement.FivePrimeChapters, primesCleared / 5f * 100f);
            }
            if (totalCleared == 77) reports.ReportAchievement(Achievement.Stages_77, 0);
            reports.TotalStageCleared(totalCleared);
            reports.StageCleared(firstTime, chapterName, stageNumber, isPrime);
        }
    }

    /// <summary>Opens the stage after the selected one without marking it cleared (the skip).</summary>
    public void UnlockNextStage() => UnlockStage(GlobalVariables.SelectedChapterName, GlobalVariables.StageIndex + 1);

    public void UnlockStage(string chName, int stageIndex) =>
        chapterStageLockIndexes[chName] = Math.Max(LockIndex(chName), stageIndex);

    public void UnlockChapter(string chapterName)
    {
        if (LockIndex(chapterName) < 0) chapterStageLockIndexes[chapterName] = 0;
    }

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
            UnlockStage(main, Math.Max(0, StageCount(main)));
            if (Chapters.PrimeChapterNameDic.TryGetValue(main, out var prime)) UnlockStage(prime, Math.Max(0, StageCount(prime)));
        }
        SaveAllPlayerData();
    }

    public void ChapterShown(string chFileName)
    {
        if (ShownChapterList.Contains(chFileName)) return;
        ShownChapterList.Add(chFileName);
        SaveData(ShownChapterList, ShownChaptersKey);
        UserDataManager.Store.Flush();
    }

    public void RemoveShown(string chFileName)
    {
        ShownChapterList.Remove(chFileName);
        SaveData(ShownChapterList, ShownChaptersKey);
        UserDataManager.Store.Flush();
    }

    public void AddUnlockKey(string keyword)
    {
        if (!containKeyList.Contains(keyword)) containKeyList.Add(keyword);
    }

    // ---- items ------------------------------------------------------------------------------------

    public int GetItem(PlayerItem item) => playerItemDic.TryGetValue(item, out var count) ? count : 0;

    /// <summary>Adds to an item's count (never below 0). Callers save with <see cref="SaveItems"/>.</summary>
    public void AddItem(PlayerItem item, int count)
    {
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
