using Brookhaul.Core;
using Brookhaul.Core.Progress;
using Brookhaul.Core.Rules;

namespace Brookhaul.Game.App.Services;

/// <summary>
/// Games services (sign-in, achievements, leaderboard, saved games). The desktop build is never signed in;
/// reports are logged and dropped, and progress stays in the local save.
/// </summary>
internal sealed class GPGSManager : QuillfenSingleton<GPGSManager>, IPlayerDataReports
{
    public bool IsSignedIn => false;

    public void StageCleared(bool firstTime, string chapterName, int stage, bool isPrime) =>
        Log.Info($"games services: stage cleared {chapterName} {stage} first={firstTime} prime={isPrime}");

    public void PrimeCleared(int primeChapter, int cleared) => Log.Info($"games services: prime cleared {primeChapter} {cleared}");

    public void ReportAchievement(PlayerData.Achievement achievement, float progress) =>
        Log.Info($"games services: achievement {achievement} {progress.ToString(System.Globalization.CultureInfo.InvariantCulture)}");

    public void TotalStageCleared(int stages) => Log.Info($"games services: score {stages}");

    public void SaveGame(IReadOnlyList<string> keys) { }
}
