using Brookhaul.Core.App;
using Brookhaul.Core.Progress;
using Brookhaul.Core.Rules;

namespace Brookhaul.Game.App.Services;

/// <summary>
/// Games services over the game's own server: sign-in, the cloud copy, achievements and the leaderboard.
/// It starts the run's <see cref="OnlineServices"/>, which the start-up built and handed in, and feeds them
/// every frame. With no server address the game is simply offline and keeps everything locally.
/// </summary>
internal sealed class GPGSManager(OnlineServices online) : QuillfenSingleton<GPGSManager>, IPlayerDataReports
{
    /// <summary>The run's services.</summary>
    public OnlineServices Online => online;

    public bool IsSignedIn => Online.Cloud.logged;
    public bool logged => Online.Cloud.logged;
    public bool Loading => Online.Cloud.Loading;

    protected override void Start() => Online.Start();

    protected override void Update()
    {
        var time = Host?.Time;
        Online.Update(time?.DeltaTime ?? 0f, time?.UnscaledDeltaTime ?? 0f);
    }

    protected override void OnDestroy() => online.Dispose();

    public void Login(Action<bool>? callback) => Online.Cloud.Login(callback);

    /// <summary>Back to this installation's own device account; the linked name is forgotten here.</summary>
    public void Logout() => Online.Session?.SignOut();

    public void LoadGameInfo(Action<string?> onGameInfoLoaded) => Online.Cloud.LoadGameInfo(onGameInfoLoaded);
    public void LoadGame(IReadOnlyList<string> keys, Action<bool> onGameLoaded) => Online.Cloud.LoadGame(keys, onGameLoaded);

    public void PostScore(int score) => Online.Achievements.PostScore(score);

    public void StageCleared(bool firstTime, string chapterName, int stage, bool isPrime) => Online.StageCleared(firstTime, chapterName, stage, isPrime);
    public void PrimeCleared(int primeChapter, int cleared) => Online.PrimeCleared(primeChapter, cleared);
    public void ReportAchievement(PlayerData.Achievement achievement, float progress) => Online.ReportAchievement(achievement, progress);
    public void TotalStageCleared(int stages) => Online.TotalStageCleared(stages);
    public void SaveGame(IReadOnlyList<string> keys) => Online.SaveGame(keys);
    public void ClearedWithRoad(string stageName, IReadOnlyList<GridPos> road) => Online.ClearedWithRoad(stageName, road);
}
