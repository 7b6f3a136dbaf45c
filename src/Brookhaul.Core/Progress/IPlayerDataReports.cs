using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Progress;

/// <summary>
/// What the progress record tells the outside services when the player clears stages: achievements, the
/// score, analytics and the cloud upload. The services plug in through the run's <see cref="RunContext.Reports"/>;
/// with nothing plugged in, progress works alone.
/// </summary>
public interface IPlayerDataReports
{
    void StageCleared(bool firstTime, string chapterName, int stage, bool isPrime);
    void PrimeCleared(int primeChapter, int cleared);
    void ReportAchievement(PlayerData.Achievement achievement, float progress);
    void TotalStageCleared(int stages);

    /// <summary>Asks the cloud copy to upload the records under these keys.</summary>
    void SaveGame(IReadOnlyList<string> keys);

    /// <summary>A shipped stage was cleared by this road (its cells, start to end), for the server to check.</summary>
    void ClearedWithRoad(string stageName, IReadOnlyList<GridPos> road);

    /// <summary>The stage of a day (its date, "2027-01-04") was cleared by this road, for the server to check and time.</summary>
    void ClearedDaily(string date, IReadOnlyList<GridPos> road) { }
}
