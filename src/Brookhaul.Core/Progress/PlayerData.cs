using System.Text.Json;

/// <summary>
/// The player's progress: cleared stages, how far each chapter is open, items, settings, chapters marked as
/// shown and the roads kept per stage. One record a run, loaded on first use; each part is its own JSON text
/// in the preference store, written only by the save operations.
/// </summary>
public sealed partial class PlayerData
{
    public const string StageClearKey = "stageClear";
    public const string LockIndexesKey = "chapterStageLockIndexes";
    public const string ItemsKey = "playerItemDic";
    public const string ContainKeysKey = "containKeyList";
    public const string ShownChaptersKey = "ShownChapterList";
    public const string SettingsKey = "PlayerSettingsData";
    public const string TempDataKey = "tempData";
    public const string LegacySolutionKeyPrefix = "solutions/";
    public const string UnreadableSuffix = ".unreadable";

    private static readonly string[] CloudKeys = [StageClearKey, LockIndexesKey, ItemsKey, ContainKeysKey, ShownChaptersKey];

    /// <summary>The stored texts: public fields, no indentation, enumerations as numbers (map keys by name).</summary>
    public static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    public Dictionary<string, List<bool>> stageClear = [];
    public Dictionary<string, int> chapterStageLockIndexes = [];
    public List<string> containKeyList = [];
    public Dictionary<PlayerItem, int> playerItemDic = [];
    public Dictionary<string, UserSolutionData> stageUserSolution = [];
    public List<string> ShownChapterList = [];
    public SettingsData PlayerSettingsData = new();

    public sealed class SettingsData
    {
        public bool BGM = true;
        public bool Effect = true;
        public bool SpeedUp;
        public string SelectedChapterName = "";
    }

    /// <summary>
    /// The chapter catalogue the unlock chain follows: the run's loaded catalogue unless set otherwise.
    /// Start-up loads the catalogue before the record, so no chapter is missed by the lock table.
    /// </summary>
    public static IChapterCatalogue? Catalogue;

    /// <summary>Achievements, analytics and the cloud upload; none while unset.</summary>
    public static IPlayerDataReports? Reports;

    private static IChapterCatalogue Chapters => Catalogue ??= new ChapterCatalogue();

    /// <summary>The keys carried by the cloud copy, in order.</summary>
    public static IReadOnlyList<string> GetKeys() => CloudKeys;

    // ---- loading ----------------------------------------------------------------------------------

    public static PlayerData LoadPlayerInfo()
    {
        if (GlobalVariables.PlayerInfoLoaded && GlobalVariables.playerInfo != null) return GlobalVariables.playerInfo;
        var record = new PlayerData
        {
            stageClear = LoadData<Dictionary<string, List<bool>>>(StageClearKey),
            chapterStageLockIndexes = LoadData<Dictionary<string, int>>(LockIndexesKey),
            playerItemDic = LoadData(ItemsKey, new Dictionary<PlayerItem, int> { [PlayerItem.Hint] = 0 })!,
        };
        record.LoadUserSolutions();
        record.containKeyList = LoadData<List<string>>(ContainKeysKey);
        record.ShownChapterList = LoadData<List<string>>(ShownChaptersKey);
        record.PlayerSettingsData = LoadData<SettingsData>(SettingsKey);
        record.Repair();
        record.InitChapterLocks();
        GlobalVariables.playerInfo = record;
        GlobalVariables.PlayerInfoLoaded = true;
        return record;
    }

    /// <summary>Forgets the run's record; the next use loads it again from the store.</summary>
    public static void Unload()
    {
        GlobalVariables.playerInfo = null;
        GlobalVariables.PlayerInfoLoaded = false;
    }

    public static T LoadData<T>(string key) where T : class, new() => LoadData(key, new T())!;

    /// <summary>The record under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or unreadable (logged).</summary>
    public static T? LoadData<T>(string key, T? defaultValue) where T : class
    {
        var text = UserDataManager.Store.GetString(key, null);
        if (text == null) return defaultValue;
        try
        {
            return JsonSerializer.Deserialize<T>(text, Json) ?? defaultValue;
        }
        catch (JsonException e)
        {
            // The next save replaces the record; keep what could not be read so it is not lost outright.
            UserDataManager.Store.SetRaw(key + UnreadableSuffix, UserDataManager.Store.GetRaw(key));
            Log.Error($"PlayerData: \"{key}\" cannot be read, using the default (kept as \"{key}{UnreadableSuffix}\"): {e.Message}");
            return defaultValue;
        }
    }

    /// <summary>Stores one record as its JSON text; does not flush. A writer failure passes to the caller.</summary>
    public static void SaveData<T>(T data, string key) =>
        UserDataManager.Store.SetString(key, JsonSerializer.Serialize(data, Json));

    /// <summary>Stored texts may hold nulls or values no save of ours makes; mend them so no query trips.</summary>
    private void Repair()
    {
        foreach (var name in stageClear.Where(p => p.Value == null).Select(p => p.Key).ToList()) stageClear[name] = [];
        foreach (var (name, index) in chapterStageLockIndexes.Where(p => p.Value < -1).ToList()) chapterStageLockIndexes[name] = -1;
        playerItemDic ??= [];
        foreach (var (item, count) in playerItemDic.Where(p => p.Value < 0).ToList()) playerItemDic[item] = 0;
        containKeyList = [.. (containKeyList ?? []).Where(s => s != null)];
        ShownChapterList = [.. (ShownChapterList ?? []).Where(s => s != null)];
        PlayerSettingsData ??= new SettingsData();
        PlayerSettingsData.SelectedChapterName ??= "";
    }

    /// <summary>
    /// Gives every catalogue chapter a lock entry and opens what earlier clears have earned. Runs on every
    /// load, so chapters added later get entries and a skipped last stage opens the next chapter next run.
    /// </summary>
    private void InitChapterLocks()
    {
        var mains = Chapters.MainChapterNameList;
        foreach (var main in mains)
        {
            chapterStageLockIndexes.TryAdd(main, -1);
            if (Chapters.PrimeChapterNameDic.TryGetValue(main, out var prime)) chapterStageLockIndexes.TryAdd(prime, -1);
        }
        if (mains.Count == 0) return;
        OpenIfLocked(mains[0]);
        for (var i = 0; i < mains.Count; i++)
        {
            var count = StageCount(mains[i]);
            // At or past the stage count: the last stage was passed (a chapter that lost stages in an update counts too).
            if (count < 0 || LockIndex(mains[i]) < count) continue;
            if (i + 1 < mains.Count) OpenIfLocked(mains[i + 1]);
            if (Chapters.PrimeChapterNameDic.TryGetValue(mains[i], out var prime)) OpenIfLocked(prime);
        }
    }

    private void OpenIfLocked(string chapter)
    {
        if (LockIndex(chapter) == -1) chapterStageLockIndexes[chapter] = 0;
    }

    private int LockIndex(string chapter) => chapterStageLockIndexes.TryGetValue(chapter, out var v) ? v : -1;

    private static int StageCount(string chapter) => Chapters.GetStageNames(chapter)?.Count ?? -1;

    // ---- saving -----------------------------------------------------------------------------------

    /// <summary>Writes every record, puts them on disk and asks the cloud copy to follow.</summary>
    public void SaveAllPlayerData()
    {
        WriteRecords();
        UserDataManager.Store.Flush();
        Reports?.SaveGame(GetKeys());
    }

    private void WriteRecords()
    {
        SaveData(stageClear, StageClearKey);
        SaveData(chapterStageLockIndexes, LockIndexesKey);
        SaveData(playerItemDic, ItemsKey);
        SaveData(containKeyList, ContainKeysKey);
        SaveData(ShownChapterList, ShownChaptersKey);
        SaveData(PlayerSettingsData, SettingsKey);
    }

    public void SavePlayerSettingData()
    {
        SaveData(PlayerSettingsData, SettingsKey);
        UserDataManager.Store.Flush();
    }

    public void SaveItems()
    {
        SaveData(playerItemDic, ItemsKey);
        UserDataManager.Store.Flush();
    }
}
