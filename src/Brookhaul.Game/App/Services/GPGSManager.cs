using Brookhaul.Core;
using Brookhaul.Core.App;
using Brookhaul.Core.Progress;

namespace Brookhaul.Game.App.Services;

/// <summary>
/// Games services over the game's own server: sign-in, the cloud copy, achievements and the leaderboard.
/// It brings up the run's <see cref="OnlineServices"/> (registered in the host's services, where
/// <see cref="GamePlayEvents"/> and the lobby find them) and feeds them every frame. With no server address
/// the game is simply offline and keeps everything locally.
/// </summary>
internal sealed class GPGSManager : QuillfenSingleton<GPGSManager>, IPlayerDataReports
{
    private OnlineServices? online;

    /// <summary>The run's services; made on first need.</summary>
    public OnlineServices Online
    {
        get
        {
            var host = Host;
            if (online == null)
            {
                var context = host?.Services.Get<RunContext>() ?? RunContext.Current;
                online = host?.Services.Get<OnlineServices>() ?? new OnlineServices(context, (GameRun.Of(host) ?? GameRun.Current)?.Server);
                var made = online;
                // The A/B test of the remote configuration decides immediate mode for the stages that follow.
                made.ConfigLoaded += () =>
                {
                    if (made.ImmediateModeTest is bool immediate) context.Play.IsImmediateMode = immediate;
                };
            }
            // Registered once the node is in its host, so the lobby and the events find it.
            if (host != null && host.Services.Get<OnlineServices>() == null) host.Services.Register(online);
            return online;
        }
    }

    public bool IsSignedIn => Online.Cloud.logged;
    public bool logged => Online.Cloud.logged;
    public bool Loading => Online.Cloud.Loading;

    protected override void Awake()
    {
        base.Awake();
        _ = Online;
    }

    protected override void Start() => Online.Start();

    protected override void Update()
    {
        var time = Host?.Time;
        using (Host?.Services.Get<RunContext>()?.Use())
            Online.Update(time?.DeltaTime ?? 0f, time?.UnscaledDeltaTime ?? 0f);
    }

    protected override void OnDestroy() => online?.Dispose();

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
}
