using System.Text.Json;
using Brookhaul.Core;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Core.Progress;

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
    public const string UnreadableSuffix = PreferenceStore.UnreadableSuffix;

    private static readonly string[] CloudKeys = [StageClearKey, LockIndexesKey, ItemsKey, ContainKeysKey, ShownChaptersKey, StageMarks.Key];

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

    // The run the record belongs to: its store, its catalogue, its reports and its data folder.
    private readonly Func<IChapterCatalogue> chapters;
    private readonly Func<IPlayerDataReports?> reports;
    private readonly Preferences prefs;
    private readonly string dataFolder;
    private readonly Action<string> saveFailed;

    private PlayerData(Func<IChapterCatalogue> chapters, Func<IPlayerDataReports?> reports, Preferences prefs, string dataFolder, Action<string> saveFailed)
    {
        this.chapters = chapters;
        this.reports = reports;
        this.prefs = prefs;
        this.dataFolder = dataFolder;
        this.saveFailed = saveFailed;
    }

    private IChapterCatalogue Chapters => chapters();
    private IPlayerDataReports? Reports => reports();
    private PreferenceStore Store => prefs.Store;

    /// <summary>The keys carried by the cloud copy, in order.</summary>
    public static IReadOnlyList<string> GetKeys() => CloudKeys;

    // ---- loading ----------------------------------------------------------------------------------

    /// <summary>
    /// Reads a run's record from its store and its folder of kept roads. The run's catalogue must be in:
    /// every chapter gets a lock entry.
    /// </summary>
    /// <param name="chapters">The run's catalogue as the record sees it (asked when needed: a test may hand in another).</param>
    /// <param name="reports">Where achievements, analytics and the cloud upload go, once the run has them.</param>
    /// <param name="dataFolder">The data folder, whose "solutions" folder keeps the roads.</param>
    /// <param name="saveFailed">Told, in a few words, when a kept road could not be saved.</param>
    public static PlayerData Load(Func<IChapterCatalogue> chapters, Func<IPlayerDataReports?> reports, Preferences prefs, string dataFolder, Action<string> saveFailed)
    {
        var store = prefs.Store;
        var record = new PlayerData(chapters, reports, prefs, dataFolder, saveFailed)
        {
            stageClear = LoadData<Dictionary<string, List<bool>>>(store, StageClearKey),
            chapterStageLockIndexes = LoadData<Dictionary<string, int>>(store, LockIndexesKey),
            playerItemDic = LoadData(store, ItemsKey, new Dictionary<PlayerItem, int> { [PlayerItem.Hint] = 0 })!,
        };
        record.LoadUserSolutions();
        record.containKeyList = LoadData<List<string>>(store, ContainKeysKey);
        record.ShownChapterList = LoadData<List<string>>(store, ShownChaptersKey);
        record.PlayerSettingsData = LoadData<SettingsData>(store, SettingsKey);
        record.Repair();
        record.InitChapterLocks();
        return record;
    }

    private static T LoadData<T>(PreferenceStore store, string key) where T : class, new() => LoadData(store, key, new T())!;

    /// <summary>The record under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or unreadable (logged).</summary>
    public static T? LoadData<T>(PreferenceStore store, string key, T? defaultValue) where T : class
    {
        var text = store.GetString(key, null);
        if (text == null) return defaultValue;
        try
        {
            return JsonSerializer.Deserialize<T>(text, Json) ?? defaultValue;
        }
        catch (JsonException e)
        {
            // The next save replaces the record; keep what could not be read so it is not lost outright.
            store.SetRaw(key + UnreadableSuffix, store.GetRaw(key));
            Log.Error($"PlayerData: \"{key}\" cannot be read, using the default (kept as \"{key}{UnreadableSuffix}\"): {e.Message}");
            return defaultValue;
        }
    }

    /// <summary>Stores one record as its JSON text in the store; does not flush. A writer failure passes to the caller.</summary>
    public static void SaveData<T>(PreferenceStore store, T data, string key) =>
        store.SetString(key, JsonSerializer.Serialize(data, Json));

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

    private int StageCount(string chapter) => Chapters.GetStageNames(chapter)?.Count ?? -1;

    // ---- saving -----------------------------------------------------------------------------------

    /// <summary>Writes every record, puts them on disk and asks the cloud copy to follow.</summary>
    public void SaveAllPlayerData()
    {
        WriteRecords();
        Store.Flush();
        Reports?.SaveGame(GetKeys());
    }

    private void WriteRecords()
    {
        SaveData(Store, stageClear, StageClearKey);
        SaveData(Store, chapterStageLockIndexes, LockIndexesKey);
        SaveData(Store, playerItemDic, ItemsKey);
        SaveData(Store, containKeyList, ContainKeysKey);
        SaveData(Store, ShownChapterList, ShownChaptersKey);
        SaveData(Store, PlayerSettingsData, SettingsKey);
    }

    public void SavePlayerSettingData()
    {
        SaveData(Store, PlayerSettingsData, SettingsKey);
        Store.Flush();
    }

    public void SaveItems()
    {
        SaveData(Store, playerItemDic, ItemsKey);
        Store.Flush();
    }
}
