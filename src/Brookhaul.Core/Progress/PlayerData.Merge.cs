using System.Text.Json;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Core.Progress;

public sealed partial class PlayerData
{
    /// <summary>
    /// Merges one record of a cloud copy, given as the stored form of its key, so that nothing the player
    /// earned on either device is lost: clears are joined, lock indexes take the larger, shown chapters the
    /// union. Other records keep the local value. Does not save; the caller saves after all keys.
    /// </summary>
    public void MergeEncryptDataAndSave(string key, string encryptData)
    {
        if (key is not (StageClearKey or LockIndexesKey or ShownChaptersKey or StageMarks.Key)) return;
        // The stored form opens through the store; a scratch key keeps the local record untouched meanwhile.
        if (!Store.SetRaw(TempDataKey, encryptData)) return;
        switch (key)
        {
            case StageClearKey:
                var clears = LoadData<Dictionary<string, List<bool>>>(Store, TempDataKey);
                foreach (var (chapter, incoming) in clears)
                {
                    if (incoming == null) continue;
                    if (!stageClear.TryGetValue(chapter, out var local) || local == null)
                    {
                        stageClear[chapter] = [.. incoming];
                        continue;
                    }
                    for (var i = 0; i < incoming.Count; i++)
                    {
                        if (i < local.Count) local[i] = local[i] || incoming[i];
                        else local.Add(incoming[i]);
                    }
                }
                break;
            case LockIndexesKey:
                var locks = LoadData<Dictionary<string, int>>(Store, TempDataKey);
                foreach (var (chapter, incoming) in locks)
                {
                    var local = chapterStageLockIndexes.TryGetValue(chapter, out var v) ? v : 0;
                    chapterStageLockIndexes[chapter] = Math.Max(local, incoming);
                }
                break;
            case StageMarks.Key:
                new StageMarks(prefs).Merge(Store.GetString(TempDataKey, "") ?? "");
                break;
            case ShownChaptersKey:
                var shown = LoadData<List<string>>(Store, TempDataKey);
                foreach (var name in shown)
                    if (name != null && !ShownChapterList.Contains(name)) ShownChapterList.Add(name);
                break;
        }
    }

    /// <summary>What a merge can change, as one text: equal before and after means the merge changed nothing here.</summary>
    public string MergedState() =>
        JsonSerializer.Serialize(stageClear, Json) + JsonSerializer.Serialize(chapterStageLockIndexes, Json)
        + JsonSerializer.Serialize(ShownChapterList, Json) + new StageMarks(prefs).StoredText;

    /// <summary>The stored forms of the progress the cloud copy carries (the keys of <see cref="GetKeys"/> that hold anything).</summary>
    public List<KeyValuePair<string, string>> StoredProgress()
    {
        var records = new List<KeyValuePair<string, string>>();
        foreach (var key in CloudKeys)
            if (Store.GetRaw(key) is { Length: > 0 } raw) records.Add(new(key, raw));
        return records;
    }

    /// <summary>
    /// Puts these stored forms in place of the progress the cloud copy carries (none: a fresh start), and saves
    /// locally. Settings and kept roads stay. Used to keep one computer's progress apart from another account's.
    /// </summary>
    public void ReplaceProgress(IReadOnlyList<KeyValuePair<string, string>> records)
    {
        foreach (var key in CloudKeys) Store.DeleteKey(key);
        foreach (var (key, raw) in records)
            if (CloudKeys.Contains(key)) Store.SetRaw(key, raw);
        prefs.Invalidate(StageMarks.Key);
        stageClear = LoadData<Dictionary<string, List<bool>>>(Store, StageClearKey);
        chapterStageLockIndexes = LoadData<Dictionary<string, int>>(Store, LockIndexesKey);
        playerItemDic = LoadData(Store, ItemsKey, new Dictionary<PlayerItem, int> { [PlayerItem.Hint] = 0 })!;
        containKeyList = LoadData<List<string>>(Store, ContainKeysKey);
        ShownChapterList = LoadData<List<string>>(Store, ShownChaptersKey);
        Repair();
        InitChapterLocks();
        WriteRecords();
        Store.Flush();
    }
}
