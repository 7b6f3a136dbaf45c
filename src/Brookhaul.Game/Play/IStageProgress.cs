using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Game.Play;

/// <summary>
/// What a stage needs of the player's progress record: the speed setting, clears, unlocks and item counts.
/// The game passes the real record; tests and a first run without one use <see cref="MemoryStageProgress"/>.
/// </summary>
internal interface IStageProgress
{
    bool SpeedUp { get; set; }
    /// <summary>Records the clear of stage <paramref name="stageIndex"/> of <paramref name="chapterName"/>; does not save.</summary>
    void ClearStage(string chapterName, int stageIndex);
    /// <summary>Opens the stage after the given one without marking it cleared; does not save.</summary>
    void UnlockNextStage(string chapterName, int stageIndex);
    void SaveAllPlayerData();
    /// <summary>The road (its cells, start to end) that cleared the stage, for the server to check.</summary>
    void ReportClearRoad(string chapterName, int stageIndex, IReadOnlyList<GridPos> road);
    /// <summary>The stars a clear earned (the best is kept); does not save.</summary>
    void RecordStars(string chapterName, int stageIndex, int stars);
    /// <summary>The stage was skipped, not cleared; does not save.</summary>
    void RecordSkip(string chapterName, int stageIndex);
    int GetItem(PlayerItem item);
    void AddItem(PlayerItem item, int count);
    bool UseItem(PlayerItem item);
    void SaveItems();
    /// <summary>A generated stage was cleared (with its stars) or skipped, kept apart from the chapters; does not save.</summary>
    void RecordNewStage(string stageName, bool cleared, int stars);
    /// <summary>The stage of the day of <paramref name="date"/> was cleared by this road (its cells), for the server to check and time.</summary>
    void ReportDaily(string date, IReadOnlyList<GridPos> road);
}
