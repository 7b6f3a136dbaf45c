using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Game.Play;

/// <summary>Progress kept in memory for one run: enough to play, count hints and see what a stage recorded.</summary>
internal sealed class MemoryStageProgress : IStageProgress
{
    private readonly Dictionary<PlayerItem, int> items = new();

    public MemoryStageProgress(int hints = 3)
    {
        if (hints > 0) items[PlayerItem.Hint] = hints;
    }

    public bool SpeedUp { get; set; }
    /// <summary>The stages cleared, as "chapter index".</summary>
    public readonly List<string> ClearedStages = new();
    public int UnlockCount;
    public int SaveCount;

    public void ClearStage(string chapterName, int stageIndex) => ClearedStages.Add($"{chapterName} {stageIndex}");
    public void UnlockNextStage(string chapterName, int stageIndex) => UnlockCount++;
    public void SaveAllPlayerData() => SaveCount++;
    public void ReportClearRoad(string chapterName, int stageIndex, IReadOnlyList<GridPos> road) => ClearRoads.Add($"{chapterName} {stageIndex} {road.Count}");
    public readonly List<string> ClearRoads = [];
    /// <summary>The stars and skips recorded, as "chapter index stars" and "chapter index skipped".</summary>
    public readonly List<string> Marks = new();
    public void RecordStars(string chapterName, int stageIndex, int stars) => Marks.Add($"{chapterName} {stageIndex} {stars}");
    public void RecordSkip(string chapterName, int stageIndex) => Marks.Add($"{chapterName} {stageIndex} skipped");
    /// <summary>Generated stages' outcomes, as "name stars" and "name skipped".</summary>
    public readonly List<string> NewStageMarks = new();
    /// <summary>Stages of the day reported, by date.</summary>
    public readonly List<string> DailyReports = new();
    public void ReportDaily(string date, IReadOnlyList<GridPos> road) => DailyReports.Add(date);
    public void RecordNewStage(string stageName, bool cleared, int stars) => NewStageMarks.Add(cleared ? $"{stageName} {stars}" : $"{stageName} skipped");
    public int GetItem(PlayerItem item) => items.TryGetValue(item, out int n) ? n : 0;

    public void AddItem(PlayerItem item, int count)
    {
        if (count <= 0) return;
        items[item] = GetItem(item) + count;
    }

    public bool UseItem(PlayerItem item)
    {
        int n = GetItem(item);
        if (n <= 0) return false;
        items[item] = n - 1;
        return true;
    }

    public void SaveItems() { }
}
