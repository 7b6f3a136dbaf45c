/*
 * Routes a stage's progress calls to the stores of one run and keeps no progress itself. Clears,
 * items and the speed setting go to the player record, stars and skips to the stage marks,
 * generated stages to their own store, and roads to the reports when there are any.
 */
using Brookhaul.Core;
using Brookhaul.Core.Progress;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;
using Brookhaul.Core.Run;

namespace Brookhaul.Game.Play;

/// <summary>A run's stored progress record behind the stage's view of it.</summary>
internal sealed class PlayerDataProgress(RunContext run) : IStageProgress
{
    /// <summary>
    /// Looked up on each use, so a record replaced in the run is followed.
    /// </summary>
    private PlayerData Record => run.PlayerInfo;

    public bool SpeedUp
    {
        get => Record.PlayerSettingsData.SpeedUp;
        set
        {
            Record.PlayerSettingsData.SpeedUp = value;
            // Saved with every assignment, even of an unchanged value.
            Record.SavePlayerSettingData();
        }
    }

    public void ClearStage(string chapterName, int stageIndex) => Record.ClearStage(chapterName, stageIndex);
    public void UnlockNextStage(string chapterName, int stageIndex) => Record.UnlockNextStage(chapterName, stageIndex);
    public void SaveAllPlayerData() => Record.SaveAllPlayerData();

    public void ReportClearRoad(string chapterName, int stageIndex, IReadOnlyList<GridPos> road)
    {
        // Reports go by stage name, so an unknown chapter or an index outside its list is dropped:
        // with 10 names, 9 is reported and 10 is not.
        if (run.Chapters.GetStageNames(chapterName) is { } names && stageIndex >= 0 && stageIndex < names.Count)
            run.Reports?.ClearedWithRoad(names[stageIndex], road);
    }
    public void RecordStars(string chapterName, int stageIndex, int stars) => run.StageMarks.RecordClear(chapterName, stageIndex, stars);
    public void RecordSkip(string chapterName, int stageIndex) => run.StageMarks.RecordSkip(chapterName, stageIndex);
    public int GetItem(PlayerItem item) => Record.GetItem(item);
    public void AddItem(PlayerItem item, int count) => Record.AddItem(item, count);
    public bool UseItem(PlayerItem item) => Record.UseItem(item);
    public void SaveItems() => Record.SaveItems();

    public void ReportDaily(string date, IReadOnlyList<GridPos> road) => run.Reports?.ClearedDaily(date, road);

    public void RecordNewStage(string stageName, bool cleared, int stars)
    {
        // The stars count only for a clear; a skip ignores them.
        if (cleared) run.NewStages.RecordClear(stageName, stars);
        else run.NewStages.RecordSkip(stageName);
    }
}
