using System.Globalization;
using System.Text.Json;
using Brookhaul.Core.Editor;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Progress;
using Brookhaul.Core.Run;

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
    /// <summary>While the lobby is open the cloud copy is looked at this often, so two running computers keep up.</summary>
    public const float RefreshSeconds = 180;
    // While the server gives no answer it is asked again after these many seconds, so its return is noticed soon.
    private static readonly float[] ProbeSeconds = [2, 4, 8, 10];
    // An upload the server answered but did not take is tried again this slowly: asking faster changes nothing.
    private const float RefusedUploadSeconds = 60;

    private readonly RunContext run;
    private readonly ServiceHttp? http;
    private readonly ServerSession? session;
    private float probeIn = -1;
    private int probes;
    private bool probing, watching;
    private float refreshIn = RefreshSeconds;
    private float flushIn = 30;
    private bool startedUp;

    /// <param name="secrets">Where the sign-in secrets are kept: the desktop's secret service, or a file of the installation, unless given.</param>
    public OnlineServices(RunContext run, Uri? server, HttpMessageHandler? handler = null, ISecretVault? secrets = null)
    {
        this.run = run;
        Server = server;
        if (server != null)
        {
            http = new ServiceHttp(server, handler);
            session = new ServerSession(http, run.Preferences.Store, secrets: secrets ?? SecretVault.Open(run.DataFolder));
        }
        Consent = new SharingConsent(run.Preferences);
        Clock = new ServerClock(run.Preferences, http, Queue);
        Cloud = new CloudSave(run, session, Queue, () => Clock.PlayTime);
        Outbox = new EventOutbox(run.DataFolder, Consent, () => session, Queue);
        Events = new GameEvents(Outbox, run.Preferences);
        Achievements = new Achievements(run, () => session, () => Cloud.logged, Queue);
        Crashes = new CrashReports(run.DataFolder);
        Clears = new ClearReports(run.Preferences, () => session, () => Cloud.logged, Queue);
        Daily = new DailyStageClient(run.Preferences, () => Cloud.logged ? session : null, Queue);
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
    public ClearReports Clears { get; }
    /// <summary>The stage of the day and its leaderboard.</summary>
    public DailyStageClient Daily { get; }
    /// <summary>How often the open lobby looks at the cloud copy (<see cref="RefreshSeconds"/> unless set).</summary>
    public float CloudRefreshSeconds { get; init; } = RefreshSeconds;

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
        if (session == null || probing || Cloud.Busy) return;
        float? wait = NextProbe();
        if (wait == null)
        {
            probes = 0;
            probeIn = -1;
        }
        else
        {
            if (probeIn < 0) probeIn = wait.Value;
            probeIn -= unscaledDeltaSeconds;
            if (probeIn <= 0) TryAgain();
        }
        if (watching && Cloud.logged)
        {
            refreshIn -= unscaledDeltaSeconds;
            if (refreshIn <= 0)
            {
                refreshIn = CloudRefreshSeconds;
                Cloud.Refresh();
            }
        }
    }

    /// <summary>
    /// How long until the server is asked again, or none while nothing waits on it: a server that gave no
    /// answer (to the sign-in or to any later request) is asked again within seconds; an upload it answered
    /// but did not take, slowly; a refused sign-in waits for the player.
    /// </summary>
    private float? NextProbe()
    {
        bool unanswered = Cloud.logged ? session!.Http.LastReached == false : Cloud.LastSignInFailure == SignInFailure.Unreachable;
        if (unanswered) return ProbeSeconds[Math.Min(probes, ProbeSeconds.Length - 1)];
        if (Cloud.logged && Cloud.HasPendingUpload && Cloud.LastUploadFailed) return RefusedUploadSeconds;
        return null;
    }

    /// <summary>
    /// Asks the server now (the lobby's "Try again"): signs in when not signed in, else, once the server
    /// answers, looks at the cloud copy and sends what waited.
    /// </summary>
    public void TryAgain()
    {
        if (session == null || probing) return;
        probeIn = -1;
        probes++;
        if (!Cloud.logged)
        {
            if (!Cloud.Busy) Cloud.Login(null);
            return;
        }
        probing = true;
        Queue.Then(http!.SendAsync(HttpMethod.Get, HealthPath, maxReplyBytes: 4 * 1024), reply =>
        {
            probing = false;
            if (!reply.Answered) return;
            Cloud.Refresh();
            Clears.SendPending();
        });
    }

    /// <summary>The lobby opened or closed: while it is open the cloud copy is looked at now and every few minutes.</summary>
    public void WatchCloud(bool lobbyOpen)
    {
        watching = lobbyOpen;
        if (!lobbyOpen) return;
        refreshIn = CloudRefreshSeconds;
        Cloud.Refresh();
    }

    private void OnSignedIn(bool ok)
    {
        // Only a server that did not answer is asked again (see Update); a refusal waits for the player.
        if (!ok) return;
        probes = 0;
        probeIn = -1;
        Events.Login();
        Clears.QueueKeptRoads(run.PlayerInfo, run.Chapters);
        Clears.SendPending();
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
    public void ClearedWithRoad(string stageName, IReadOnlyList<GridPos> road) => Clears.ClearedStage(stageName, road);
    public void ClearedDaily(string date, IReadOnlyList<GridPos> road) => Clears.ClearedDaily(date, road);

    public void Dispose()
    {
        session?.Dispose();
        http?.Dispose();
    }
}
