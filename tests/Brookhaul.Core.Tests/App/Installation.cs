using Brookhaul.Core.App;
using Brookhaul.Core.Progress;

namespace Brookhaul.Core.Tests.App;

/// <summary>
/// One installation of the game talking to a server: its own data folder and progress (<see cref="ProgressSandbox"/>),
/// its session and cloud copy, and the queue the game would drain every frame. <see cref="Pump"/> drains it
/// until a condition holds.
/// </summary>
public sealed class Installation : IDisposable
{
    public readonly ProgressSandbox Sandbox = new();
    public readonly MainLoopQueue Queue = new();
    public readonly ServiceHttp? Http;
    public readonly ServerSession? Session;
    public readonly CloudSave Cloud;
    public long PlayedSeconds;

    public Installation(Uri? server, TimeSpan? timeout = null)
    {
        if (server != null)
        {
            // Generous: the whole suite runs in parallel on one machine; only the server-down test wants it short.
            Http = new ServiceHttp(server) { Timeout = timeout ?? TimeSpan.FromSeconds(30) };
            Session = new ServerSession(Http, Sandbox.Run.Preferences.Store);
        }
        Cloud = new CloudSave(Sandbox.Run, Session, Queue, () => PlayedSeconds);
        Sandbox.Run.Reports = new CloudOnlyReports(Cloud);
    }

    public PlayerData Player => Sandbox.Player;
    public Preferences Prefs => Sandbox.Run.Preferences;
    public bool DataLoaded => Prefs.GetBool(UserData.KEY_DATA_LOADED, false);

    /// <summary>Runs the game's queue until <paramref name="done"/> holds (false after the time limit).</summary>
    public async Task<bool> Pump(Func<bool> done, double seconds = 60)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            Queue.Drain();
            if (done()) return true;
            await Task.Delay(5);
        }
        return done();
    }

    /// <summary>The log line of the last sign-in, for a failing test's message.</summary>
    public string LastSignIn { get; private set; } = "";

    /// <summary>Signs in and waits for the answer and for the first merge or sync that follows.</summary>
    public async Task<bool> SignIn()
    {
        bool? result = null;
        Cloud.Login(ok => result = ok);
        await Pump(() => result != null && Idle);
        LastSignIn = string.Join(" | ", Sandbox.Logged.Select(l => l.Text).Where(t => t.StartsWith("- Login", StringComparison.Ordinal)).TakeLast(1));
        return result == true;
    }

    public async Task<bool> Save()
    {
        var answer = Cloud.SaveGame(PlayerData.GetKeys());
        await Pump(() => answer.IsCompleted && Idle);
        return answer.IsCompleted && answer.Result;
    }

    /// <summary>Nothing of this installation is on its way.</summary>
    public bool Idle => !Queue.IsBusy;

    public void Clear(string chapter, int stage)
    {
        Player.ClearStage(chapter, stage);
        Player.SaveAllPlayerData();
    }

    public void Dispose()
    {
        Session?.Dispose();
        Http?.Dispose();
        Sandbox.Dispose();
    }

    /// <summary>Only the upload of a full save, as the game's services do it.</summary>
    private sealed class CloudOnlyReports(CloudSave cloud) : IPlayerDataReports
    {
        public void StageCleared(bool firstTime, string chapterName, int stage, bool isPrime) { }
        public void PrimeCleared(int primeChapter, int cleared) { }
        public void ReportAchievement(PlayerData.Achievement achievement, float progress) { }
        public void TotalStageCleared(int stages) { }
        public void SaveGame(IReadOnlyList<string> keys) => _ = cloud.SaveGame(keys);
        public void ClearedWithRoad(string stageName, IReadOnlyList<Brookhaul.Core.Rules.GridPos> road) { }
    }
}
