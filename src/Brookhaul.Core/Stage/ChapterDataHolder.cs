using System.Collections;
using System.Xml;
using Brookhaul.Core;
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Stage;

/// <summary>
/// The chapter catalogue, loaded once per run: which stages exist, how they are grouped and in which order
/// they are played. A chapter document that is missing or broken is skipped with a warning naming it, and
/// names that occur twice are reported; the rest of the catalogue still loads. Missing lookups answer
/// null, -1 or the empty text.
/// </summary>
public sealed class ChapterDataHolder
{
    public const string ChapterTableName = "ChapterTable_filter";
    public const string StageUnlockTableName = "StageUnlockKeyTable";

    /// <summary>Folder holding ChapterTableData/, ChapterData/, StageUnlockData/ and Stage/; next to the program.</summary>
    public static readonly string DefaultContentFolder = Path.Combine(AppContext.BaseDirectory, "content");

    private readonly string contentFolder;
    private readonly string? stageFolder;
    private readonly Dictionary<string, ChapterData> chapterDataDic = new(StringComparer.Ordinal);
    // Stage keys already seen, to report a stage listed by two chapters.
    private readonly Dictionary<string, string> stageOwners = new(StringComparer.Ordinal);

    public ChapterTableData? ChapterTable;
    public readonly List<string> MainChapterNameList = new();
    public readonly Dictionary<string, string> PrimeChapterNameDic = new(StringComparer.Ordinal);
    public StageUnlockData? StageUnlockData;

    /// <summary>An empty catalogue over <paramref name="contentFolder"/>.</summary>
    /// <param name="stageFolder">A folder of stage files that count as present beside the shipped ones (the player's edits); none when null.</param>
    public ChapterDataHolder(string contentFolder, string? stageFolder = null)
    {
        this.contentFolder = contentFolder;
        this.stageFolder = stageFolder;
    }

    /// <summary>A catalogue with every chapter and the keyword table loaded at once.</summary>
    public static ChapterDataHolder LoadAll(string contentFolder, string? stageFolder = null)
    {
        var holder = new ChapterDataHolder(contentFolder, stageFolder);
        holder.LoadAllChapterInTable();
        holder.LoadStageUnlockData();
        return holder;
    }

    /// <summary>
    /// A start-up routine: hands <paramref name="publish"/> an empty catalogue (to show while it fills), loads
    /// one table entry per step through the starter, then the keyword table.
    /// </summary>
    public static IEnumerator LoadStepByStep(string contentFolder, string? stageFolder, Action<ChapterDataHolder> publish, Func<IEnumerator, object?> starter)
    {
        var holder = new ChapterDataHolder(contentFolder, stageFolder);
        publish(holder);
        yield return starter(holder.LoadAllChapterInTableOneByOne());
        holder.LoadStageUnlockData();
        publish(holder);
    }

    public string ContentFolder => contentFolder;
    public Dictionary<string, ChapterData> ChapterDataDic => chapterDataDic;
    public int AllChapterCount => chapterDataDic.Count;
    public int MainChapterCount => MainChapterNameList.Count;
    public int PrimeChapterCount => PrimeChapterNameDic.Count;

    public void LoadAllChapterInTable()
    {
        var e = LoadAllChapterInTableOneByOne();
        while (e.MoveNext()) { }
    }

    /// <summary>The same as <see cref="LoadAllChapterInTable"/>, one table entry per step.</summary>
    public IEnumerator LoadAllChapterInTableOneByOne()
    {
        ChapterTable = LoadChapterTable(ChapterTableName);
        if (ChapterTable == null)
        {
            Log.Warning($"{ChapterTableData.Folder}/{ChapterTableName}: the chapter table is missing; no chapters");
            yield break;
        }
        foreach (var entry in ChapterTable.ChapterList.ToArray())
        {
            AddMainChapter(entry);
            yield return null;
        }
    }

    public ChapterTableData? LoadChapterTable(string name) =>
        ContentDocuments.TryRead<ChapterTableData>(contentFolder, ChapterTableData.Folder, name);

    public ChapterData? LoadChapterData(string name) =>
        ContentDocuments.TryRead<ChapterData>(contentFolder, ChapterData.Folder, name);

    public void LoadStageUnlockData() =>
        StageUnlockData = ContentDocuments.TryRead<StageUnlockData>(contentFolder, StageUnlockData.Folder, StageUnlockTableName);

    /// <summary>
    /// A reader over the document "{kind}/{name}" (for example "ChapterData/Chapter_Begin"), hardened like every
    /// other read; false when there is no such document. The caller disposes the reader.
    /// </summary>
    public bool TryGetXmlReader(string assetName, out XmlReader? reader)
    {
        reader = null;
        int slash = assetName.IndexOf('/');
        if (slash <= 0) return false;
        string kind = assetName[..slash], name = assetName[(slash + 1)..];
        if (!StageNames.IsPlain(kind) || !StageNames.IsPlain(name)) return false;
        var file = ContentDocuments.PathOf(contentFolder, kind, name);
        if (!File.Exists(file)) return false;
        byte[] bytes;
        try { bytes = SafeXml.ReadBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{assetName}: {e.Message}; skipped");
            return false;
        }
        reader = XmlReader.Create(new StreamReader(new MemoryStream(bytes)), SafeXml.ReaderSettings());
        return true;
    }

    /// <summary>Loads and links the prime chapter a main chapter names, if its document exists.</summary>
    public void AddPrimeChapterInMainChapter(ChapterData main)
    {
        var primeName = main.PrimeChapterFileName;
        if (string.IsNullOrEmpty(primeName)) return;
        if (chapterDataDic.ContainsKey(primeName))
        {
            Log.Warning($"{ChapterData.Folder}/{main.ChapterFileName}: prime chapter {primeName} is already a chapter; not linked again");
            return;
        }
        var prime = LoadChapterData(primeName);
        if (prime == null)
        {
            Log.Warning($"{ChapterData.Folder}/{primeName}: prime chapter of {main.ChapterFileName} is missing or unreadable; skipped");
            return;
        }
        CheckChapter(prime, primeName);
        PrimeChapterNameDic[main.ChapterFileName] = prime.ChapterFileName;
        chapterDataDic[primeName] = prime;
    }

    public ChapterData? GetChapterData(string? name) =>
        name != null && chapterDataDic.TryGetValue(name, out var data) ? data : null;

    public ChapterData? GetMainChapterData(int index) =>
        index >= 0 && index < MainChapterCount ? GetChapterData(MainChapterNameList[index]) : null;

    public int GetMainChapterIndex(ChapterData? chapter) =>
        chapter == null ? -1 : MainChapterNameList.IndexOf(chapter.ChapterFileName);

    public ChapterData? GetNextMainChapter(int index) =>
        index < 0 || index + 1 >= MainChapterCount ? null : GetMainChapterData(index + 1);

    public ChapterData? GetNextMainChapter(string? name)
    {
        if (name == null) return null;
        int index = MainChapterNameList.IndexOf(name);
        return index < 0 ? null : GetNextMainChapter(index);
    }

    public ChapterData? GetPrimeChapterInMainChapter(ChapterData? main) =>
        main != null && PrimeChapterNameDic.TryGetValue(main.ChapterFileName, out var prime) ? GetChapterData(prime) : null;

    public ChapterData? GetPrimeChapterInMainChapter(int index) => GetPrimeChapterInMainChapter(GetMainChapterData(index));

    public ChapterData? GetPrimeChapterInMainChapter(string? name) =>
        name != null && MainChapterNameList.Contains(name) ? GetPrimeChapterInMainChapter(GetChapterData(name)) : null;

    /// <summary>The first stage of that main chapter whose name is exactly the given one.</summary>
    public StageInData? GetStageInChapter(int mainChapterIndex, string stageName)
    {
        var chapter = GetMainChapterData(mainChapterIndex);
        if (chapter == null) return null;
        foreach (var stage in chapter.Stages)
            if (string.Equals(stage.Name, stageName, StringComparison.Ordinal)) return stage;
        return null;
    }

    /// <summary>The stage of the first keyword-table entry with that keyword, or the empty text.</summary>
    public string GetStageHasKeyword(string keyword)
    {
        if (StageUnlockData == null) return "";
        foreach (var entry in StageUnlockData.UnlockDataList)
            if (string.Equals(entry.unlockKeyword, keyword, StringComparison.Ordinal)) return entry.stageName;
        return "";
    }

    /// <summary>Every keyword the table gives that stage, in table order.</summary>
    public List<string> GetKeywordListOnStage(string stageName)
    {
        var list = new List<string>();
        if (StageUnlockData == null) return list;
        foreach (var entry in StageUnlockData.UnlockDataList)
            if (string.Equals(entry.stageName, stageName, StringComparison.Ordinal)) list.Add(entry.unlockKeyword);
        return list;
    }

    private void AddMainChapter(ChapterUnlockData? entry)
    {
        var name = entry?.chapterName;
        if (string.IsNullOrEmpty(name))
        {
            Log.Warning($"{ChapterTableData.Folder}/{ChapterTableName}: an entry without a chapter name; skipped");
            return;
        }
        if (chapterDataDic.ContainsKey(name))
        {
            Log.Warning($"{ChapterTableData.Folder}/{ChapterTableName}: chapter {name} is listed twice; the second is skipped");
            return;
        }
        var chapter = LoadChapterData(name);
        if (chapter == null)
        {
            Log.Warning($"{ChapterData.Folder}/{name}: the chapter document is missing or unreadable; skipped");
            return;
        }
        CheckChapter(chapter, name);
        MainChapterNameList.Add(name);
        chapterDataDic[name] = chapter;
        AddPrimeChapterInMainChapter(chapter);
        Log.Info(chapter.ChapterNickname);
    }

    // Reports what would confuse progress or loading later; nothing here refuses the chapter.
    private void CheckChapter(ChapterData chapter, string documentName)
    {
        var label = $"{ChapterData.Folder}/{documentName}";
        if (!string.Equals(chapter.ChapterFileName, documentName, StringComparison.Ordinal))
        {
            Log.Warning($"{label}: ChapterFileName is \"{chapter.ChapterFileName}\", not the document name");
            // Progress is kept under this key, so a chapter must have one.
            if (chapter.ChapterFileName.Length == 0) chapter.ChapterFileName = documentName;
        }
        foreach (var stage in chapter.Stages)
        {
            var key = stage.Name.ToLowerInvariant();
            if (stageOwners.TryGetValue(key, out var owner))
            {
                Log.Warning(owner == documentName
                    ? $"{label}: stage {stage.Name} is listed twice"
                    : $"{label}: stage {stage.Name} is also in chapter {owner}");
                continue;
            }
            stageOwners[key] = documentName;
            if (!StageExists(stage.Name))
                Log.Warning($"{label}: stage {stage.Name} has no stage document");
        }
    }

    private bool StageExists(string name)
    {
        if (!StageNames.IsPlain(name)) return false;
        return File.Exists(Path.Combine(contentFolder, "Stage", name + ".xml"))
            || (stageFolder != null && File.Exists(Path.Combine(stageFolder, name + ".xml")));
    }
}
