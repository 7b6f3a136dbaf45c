using System.Globalization;
using System.Text.Json;
using Brookhaul.Core.Editor;
using Brookhaul.Core.Progress;

namespace Brookhaul.Core.App;

/// <summary>
/// Everything of one run that talks to the game's server: the session, the cloud copy, the clock, the
/// analytics, achievements and leaderboard, the remote configuration and the crash reports. The game calls
/// <see cref="Update"/> once a frame; nothing here ever waits on the network. With no server address every
/// part works locally: progress is saved, events go to the local file, the clock counts on its own.
/// </summary>
public sealed class OnlineServices : IPlayerDataReports, IMapServerAccess, IDisposable
{
    public const string ConfigPath = "api/v1/config";
    public const string HealthPath = "healthz";
    public const int DefaultStageSkipSeconds = 15;
    // A sign-in the server did not answer is tried again after these many seconds, doubling up to the last.
    private static readonly float[] RetrySeconds = [30, 60, 120, 300];

    private readonly RunContext run;
    private readonly ServiceHttp? http;
    private readonly ServerSession? session;
    private float retryIn = -1;
    private int retries;
    private float flushIn = 30;
    private bool startedUp;

    public OnlineServices(RunContext run, Uri? server, HttpMessageHandler? handler = null)
    {
        this.run = run;
        Server = server;
        if (server != null)
        {
            http = new ServiceHttp(server, handler);
            session = new ServerSession(http, run.Preferences.Store);
        }
        Consent = new SharingConsent(run.Preferences);
        Clock = new ServerClock(run.Preferences, http, Queue);
        Cloud = new CloudSave(run, session, Queue, () => Clock.PlayTime);
        Outbox = new EventOutbox(run.DataFolder, Consent, () => session, Queue);
        Events = new GameEvents(Outbox, run.Preferences);
        Achievements = new Achievements(run, () => session, () => Cloud.logged, Queue);
        Crashes = new CrashReports(run.DataFolder);
        Cloud.SignedIn += OnSignedIn;
    }

    public Uri? Server { get; }
    // The shared stages speak to the same server as the signed-in player.
    Uri? IMapServerAccess.ServerAddress => Server;
    string? IMapServerAccess.Token => session?.CurrentToken;
    public MainLoopQueue Queue { get; } = new();
    public ServerSession? Session => session;
    public SharingConsent Consent { get; }
    public ServerClock Clock { get; }
    public CloudSave Cloud { get; }
    public EventOutbox Outbox { get; }
    public GameEvents Events { get; }
    public Achievements Achievements { get; }
    public CrashReports Crashes { get; }

    /// <summary>Seconds after which the skip button appears (remote configuration, 15 until fetched).</summary>
    public int StageSkipAppearTimeSecond { get; private set; } = DefaultStageSkipSeconds;
    /// <summary>The skip time came from the server in this run.</summary>
    public bool SkipTimeFetched { get; private set; }
    /// <summary>The A/B flag fetched from the server; none until fetched.</summary>
    public bool? ImmediateModeTest { get; private set; }
    /// <summary>Raised on the game's thread when the remote configuration has been read.</summary>
    public event Action? ConfigLoaded;

    /// <summary>What the lobby says, quietly.</summary>
    public string Status => Server == null ? "Offline: progress is kept on this computer" : Cloud.Status;

    /// <summary>Once, when the services come up: the clock asks for the time, the player is signed in as the rules say.</summary>
    public void Start()
    {
        if (startedUp) return;
        startedUp = true;
        Events.StartUp(DateTime.Now);
        Clock.SyncTime();
        Cloud.Start();
    }

    /// <summary>Every frame: results of network work are taken in, the clock ticks, batches go out, sign-in is retried.</summary>
    public void Update(float deltaSeconds, float unscaledDeltaSeconds)
    {
        Queue.Drain();
        Clock.Tick(deltaSeconds);
        flushIn -= unscaledDeltaSeconds;
        if (flushIn <= 0)
        {
            flushIn = 30;
            Outbox.Flush();
        }
        if (retryIn > 0)
        {
            retryIn -= unscaledDeltaSeconds;
            if (retryIn <= 0) Cloud.Login(null);
        }
    }

    private void OnSignedIn(bool ok)
    {
        if (!ok)
        {
            // Only a server that did not answer is tried again; a refusal waits for the player.
            if (session != null && Cloud.LastSignInFailure == SignInFailure.Unreachable && retries < 20)
                retryIn = RetrySeconds[Math.Min(retries++, RetrySeconds.Length - 1)];
            return;
        }
        retries = 0;
        retryIn = -1;
        Events.Login();
        Achievements.ReportAgain();
        if (Consent.IsOn)
        {
            Crashes.SendPending(session!, Queue);
            Outbox.Flush();
        }
        FetchConfig();
    }

    private void FetchConfig()
    {
        Queue.Then(session!.SendAsync(HttpMethod.Get, ConfigPath, maxReplyBytes: 16 * 1024), reply =>
        {
            if (!reply.IsSuccess)
            {
                Log.Warning("Can't receive immediate_mode_test Config");
                return;
            }
            try
            {
                using var doc = JsonDocument.Parse(reply.Body);
                var root = doc.RootElement;
                if (root.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
                if (root.TryGetProperty("stage_skip_appear_time_second", out var skip) && skip.ValueKind == JsonValueKind.Number
                    && skip.TryGetInt32(out var seconds) && seconds is >= 0 and <= 3600)
                {
                    StageSkipAppearTimeSecond = seconds;
                    SkipTimeFetched = true;
                }
                Log.Info("skip seconds " + StageSkipAppearTimeSecond.ToString(CultureInfo.InvariantCulture));
                if (root.TryGetProperty("immediate_mode_test", out var flag) && flag.ValueKind is JsonValueKind.True or JsonValueKind.False)
                {
                    ImmediateModeTest = flag.GetBoolean();
                    Log.Info("fetch immediate_mode_test " + (ImmediateModeTest.Value ? "True" : "False"));
                    Events.SetABTest(ImmediateModeTest.Value);
                }
                else Log.Warning("Can't receive immediate_mode_test Config");
                ConfigLoaded?.Invoke();
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException)
            {
                Log.Warning("Can't receive immediate_mode_test Config");
            }
        });
    }

    // ---- what the progress record reports ----

    public void StageCleared(bool firstTime, string chapterName, int stage, bool isPrime) => Events.StageCleared(firstTime, chapterName, stage, isPrime);
    public void PrimeCleared(int primeChapter, int cleared) => Events.PrimeCleared(primeChapter, cleared);
    public void ReportAchievement(PlayerData.Achievement achievement, float progress) => Achievements.Report(achievement, progress);
    public void TotalStageCleared(int stages) => Achievements.PostScore(stages);
    public void SaveGame(IReadOnlyList<string> keys) => _ = Cloud.SaveGame(keys);

    public void Dispose()
    {
        session?.Dispose();
        http?.Dispose();
    }
}
