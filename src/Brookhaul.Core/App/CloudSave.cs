using System.Globalization;
using System.Text;
using Brookhaul.Core.Progress;
using Brookhaul.Core.Run;

namespace Brookhaul.Core.App;

/// <summary>
/// The cloud copy of the player's progress: the saved game "brookhaul" on the game's server. After the first
/// successful sign-in of an installation (or of an account new to it) the copy is downloaded and merged once;
/// from then on every full save uploads. A commit carries the version it was based on; when the server holds
/// a newer one it refuses with that copy, which is merged (clears joined, locks raised, and the other records
/// taken from whichever copy has the longer played time) and committed again. Uploads run one at a time; saves
/// made meanwhile are carried by the next one, and every request gets its own answer. All state changes on
/// the game's thread: network work hands back through the <see cref="MainLoopQueue"/>.
/// </summary>
public sealed class CloudSave
{
    public const string SaveName = "brookhaul";
    public const string SavePath = "api/v1/saves/" + SaveName;
    public const int MaxPayloadBytes = 256 * 1024;
    public const string VersionKey = "cloud_version";
    public const string AccountKey = "cloud_account";
    public const string UploadPendingKey = "cloud_upload_pending";
    /// <summary>This computer's own progress, set aside while another account's is played here.</summary>
    public const string ApartPrefix = "apart_";
    /// <summary>When progress was last saved on this computer (Unix seconds), for the cloud popup.</summary>
    public const string LocalSavedAtKey = "cloud_local_saved_at";
    // Refusals in a row before an upload gives up for now (another installation committing as fast as we do).
    private const int MaxConflicts = 4;

    private readonly RunContext run;
    private readonly ServerSession? session;
    private readonly MainLoopQueue queue;
    private readonly Func<long> playedSeconds;
    private readonly Func<string> now;

    // The saves waiting for the next upload, each with its own answer.
    private List<TaskCompletionSource<bool>> waiting = [];
    private bool uploading;
    // The answers of the commit on its way, while a refused commit's copy is merged (its save rides along).
    private List<TaskCompletionSource<bool>>? merging;
    private IReadOnlyList<string> keys = PlayerData.GetKeys();
    private string signedOutStatus = "Offline (not signed in)";
    private bool signingIn, syncing;

    /// <param name="session">None when no server is set: everything stays local.</param>
    /// <param name="playedSeconds">The played time sent with each commit (the counted play seconds).</param>
    public CloudSave(RunContext run, ServerSession? session, MainLoopQueue queue, Func<long>? playedSeconds = null, Func<string>? now = null)
    {
        this.run = run;
        this.session = session;
        this.queue = queue;
        this.playedSeconds = playedSeconds ?? (() => run.Preferences.GetLong(UserData.KEY_PLAY_TIME, 0));
        this.now = now ?? (() => DateTime.Now.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The last sign-in succeeded.</summary>
    public bool logged { get; private set; }
    /// <summary>The saved game was opened in this run.</summary>
    public bool dataChecked { get; private set; }
    /// <summary>A download is running.</summary>
    public bool dataLoading { get; private set; }
    /// <summary>The copy last opened; none until one is.</summary>
    public CloudCopy? savedGame { get; private set; }
    /// <summary>The last payload text uploaded.</summary>
    public string data { get; private set; } = "";

    public bool Loading => dataLoading;
    public bool HasServer => session != null;
    public bool IsUploading => uploading;
    /// <summary>
    /// What the lobby says about the connection, in a few words, from the outcome of the last request: a server
    /// that stopped answering reads as offline at once, whatever the last sign-in said.
    /// </summary>
    public string Status =>
        session == null ? "Offline"
        : signingIn ? "Signing in…"
        : session.Http.LastReached == false ? (UploadPending ? "Offline (server unreachable; progress waits here)" : "Offline (server unreachable)")
        : logged ? (UploadPending && !uploading ? "Online (progress waits to go up)" : "Online")
        : signedOutStatus;

    /// <summary>A save is waiting to go up (kept on disk, so a restart does not lose it).</summary>
    public bool HasPendingUpload => UploadPending;

    /// <summary>The last upload ended without reaching the server's copy.</summary>
    public bool LastUploadFailed { get; private set; }

    /// <summary>A sign-in, a look at the copy, a download or an upload is on its way.</summary>
    public bool Busy => signingIn || syncing || uploading || dataLoading;

    /// <summary>Raised on the game's thread when a merge changed this computer's progress, so screens redraw it.</summary>
    public event Action? Merged;

    /// <summary>Why the last sign-in failed (<see cref="SignInFailure.None"/> after a success or before any).</summary>
    public SignInFailure LastSignInFailure { get; private set; }

    /// <summary>Raised on the game's thread after every sign-in attempt.</summary>
    public event Action<bool>? SignedIn;

    private Preferences Prefs => run.Preferences;
    private PreferenceStore Store => run.Preferences.Store;

    private bool DataLoaded
    {
        get => Prefs.GetBool(UserData.KEY_DATA_LOADED, false);
        set => Prefs.SetBool(UserData.KEY_DATA_LOADED, value);
    }

    private string? KnownVersion
    {
        get => Store.GetString(VersionKey, null) is { Length: > 0 } v ? v : null;
        set
        {
            if (value == null) Store.DeleteKey(VersionKey);
            else Store.SetString(VersionKey, value);
        }
    }

    private bool UploadPending
    {
        get => Prefs.GetBool(UploadPendingKey, false);
        set => Prefs.SetBool(UploadPendingKey, value);
    }

    /// <summary>
    /// At start: signs in on the first launch and afterwards while the last sign-in succeeded. With no server
    /// set nothing happens, so a later run that has one still counts as the first.
    /// </summary>
    public void Start()
    {
        if (session == null) return;
        bool first = Prefs.GetBool(UserData.KEY_FIRST_LAUNCH, true);
        if (first || Prefs.GetBool(UserData.KEY_LOGIN, false))
        {
            Prefs.SetBool(UserData.KEY_FIRST_LAUNCH, false);
            Login(null);
        }
    }

    /// <summary>Signs in; <paramref name="callback"/> gets the outcome on the game's thread.</summary>
    public void Login(Action<bool>? callback)
    {
        Log.Info("Login");
        if (session == null)
        {
            callback?.Invoke(false);
            return;
        }
        signingIn = true;
        queue.Then(session.SignInAsync(), result => FinishLogin(result, callback));
    }

    /// <summary>Whether signing in to another account now would carry progress: the question is asked only then.</summary>
    public bool HasProgressToCarry => run.PlayerInfo.ClearedStagesCount() > 0 && !KeptApart;

    /// <summary>This computer's own progress is set aside while another account is signed in.</summary>
    public bool KeptApart => Store.HasKey(ApartPrefix + PlayerData.StageClearKey) || Store.HasKey(ApartPrefix + "none");

    /// <summary>
    /// Signs in to the account a name was linked to. With <paramref name="mergeThisComputer"/> this computer's
    /// progress goes into that account (a union: nothing is lost); without it, it is set aside, the account's
    /// own progress is played here, and signing out brings this computer's back.
    /// </summary>
    public void LoginWithName(string name, string password, bool mergeThisComputer, Action<SessionResult> callback)
    {
        LoginWithName(name, password, callback, beforeMerge: !mergeThisComputer);
    }

    /// <summary>Signs in to the account a name was linked to; this computer's progress is merged into it.</summary>
    public void LoginWithName(string name, string password, Action<SessionResult> callback) => LoginWithName(name, password, callback, beforeMerge: false);

    private void LoginWithName(string name, string password, Action<SessionResult> callback, bool beforeMerge)
    {
        if (session == null)
        {
            callback(SessionResult.Fail("no server is set"));
            return;
        }
        signingIn = true;
        queue.Then(session.SignInWithNameAsync(name, password), result =>
        {
            if (result.Success)
            {
                // Kept apart: this computer's progress leaves the record before the account's copy comes in.
                if (beforeMerge) SetApart();
                FinishLogin(result, null);
            }
            else
            {
                // A failed attempt changes nothing: the account in use stays signed in and keeps saving.
                signingIn = false;
                Log.Info("- Login with a name: False (" + result.Message + ")");
            }
            callback(result);
        });
    }

    private void SetApart()
    {
        if (KeptApart) return;
        var player = run.PlayerInfo;
        var mine = player.StoredProgress();
        foreach (var (key, raw) in mine) Store.SetRaw(ApartPrefix + key, raw);
        // An empty computer set aside still needs a mark, so signing out knows to come back to nothing.
        if (mine.Count == 0 || !mine.Any(r => r.Key == PlayerData.StageClearKey)) Store.SetString(ApartPrefix + "none", "1");
        player.ReplaceProgress([]);
        UploadPending = false;
        Merged?.Invoke();
    }

    /// <summary>
    /// Signs out of the account signed in by name and goes back to this computer's own account; progress set
    /// aside comes back. With <paramref name="everywhere"/>, every computer signed in to that account is signed out.
    /// </summary>
    public void SignOut(bool everywhere, Action<SessionResult> callback)
    {
        if (session == null)
        {
            callback(SessionResult.Fail("no server is set"));
            return;
        }
        signingIn = true;
        queue.Then(session.SignOutAsync(everywhere), result =>
        {
            signingIn = false;
            logged = false;
            if (KeptApart)
            {
                var mine = new List<KeyValuePair<string, string>>();
                foreach (var key in PlayerData.GetKeys())
                    if (Store.GetRaw(ApartPrefix + key) is { Length: > 0 } raw) mine.Add(new(key, raw));
                foreach (var key in PlayerData.GetKeys()) Store.DeleteKey(ApartPrefix + key);
                Store.DeleteKey(ApartPrefix + "none");
                run.PlayerInfo.ReplaceProgress(mine);
                Merged?.Invoke();
            }
            Store.Flush();
            Log.Info("- Signed out");
            callback(result);
            Login(null);
        });
    }

    /// <summary>Adds a name and password to the account signed in now.</summary>
    public void Link(string name, string password, Action<SessionResult> callback, string? currentPassword = null)
    {
        if (session == null)
        {
            callback(SessionResult.Fail("no server is set"));
            return;
        }
        queue.Then(session.LinkAsync(name, password, currentPassword), callback);
    }

    private void FinishLogin(SessionResult result, Action<bool>? callback)
    {
        bool success = result.Success;
        signingIn = false;
        logged = success;
        LastSignInFailure = success ? SignInFailure.None : result.Failure;
        // A server that cannot be reached says nothing about the player: automatic sign-in stays as it was.
        if (!result.Unreachable) Prefs.SetBool(UserData.KEY_LOGIN, success);
        Log.Info("- Login: " + (success ? "True" : "False") + (success ? "" : " (" + result.Message + ")"));
        signedOutStatus = result.NeedsPassword ? "Offline (sign in again)" : result.Unreachable ? "Offline (server unreachable)" : "Offline (sign-in refused)";
        if (success)
        {
            // Another account than the one the copy was merged from: merge its copy first, as on a first sign-in.
            var account = session!.AccountKey ?? "";
            if (Store.GetString(AccountKey, null) != account)
            {
                Store.SetString(AccountKey, account);
                DataLoaded = false;
                KnownVersion = null;
            }
            Store.Flush();
            if (!DataLoaded) LoadGameInfo(FirstMerge);
            else Sync();
        }
        SignedIn?.Invoke(success);
        callback?.Invoke(success);
    }

    /// <summary>
    /// A later sign-in: when another installation committed since this one last saw the copy, its progress is
    /// merged in (a union, so nothing is lost); then what is waiting goes up.
    /// </summary>
    private void Sync()
    {
        var seen = KnownVersion;
        syncing = true;
        queue.Then(session!.SendAsync(HttpMethod.Get, SavePath), reply =>
        {
            syncing = false;
            if (!TryOpen(reply, out var copy)) return;
            savedGame = copy;
            dataChecked = true;
            KnownVersion = copy.VersionJson;
            bool changed = copy.Exists && copy.VersionJson != seen;
            if (changed) Apply(copy, takeOthers: false);
            if (changed || UploadPending) Upload();
        });
    }

    /// <summary>
    /// Looks at the cloud copy now: what another computer committed is merged in, and what waits here goes up.
    /// Does nothing while signed out or while a request of the copy is on its way.
    /// </summary>
    public void Refresh()
    {
        if (session == null || !logged || Busy) return;
        if (DataLoaded)
        {
            Sync();
            return;
        }
        // The first merge has not happened yet (its download failed): do it now.
        syncing = true;
        LoadGameInfo(played =>
        {
            syncing = false;
            FirstMerge(played);
        });
    }

    private void FirstMerge(string? playedSeconds)
    {
        if (playedSeconds == null) return;
        LoadGame(keys, ok =>
        {
            if (!ok) return;
            DataLoaded = true;
            Store.Flush();
            // What this installation earned before the merge (offline, say) goes up now.
            Upload();
        });
    }

    /// <summary>Opens the saved game; <paramref name="onGameInfoLoaded"/> gets its played seconds as text ("0" when there is none yet), or none on failure.</summary>
    public void LoadGameInfo(Action<string?> onGameInfoLoaded)
    {
        dataChecked = false;
        if (session == null)
        {
            onGameInfoLoaded(null);
            return;
        }
        queue.Then(session.SendAsync(HttpMethod.Get, SavePath), reply =>
        {
            if (!TryOpen(reply, out var copy))
            {
                onGameInfoLoaded(null);
                return;
            }
            savedGame = copy;
            KnownVersion = copy.VersionJson;
            dataChecked = true;
            onGameInfoLoaded(copy.PlayedTime.ToString(CultureInfo.InvariantCulture));
        });
    }

    private bool TryOpen(ServiceReply reply, out CloudCopy copy)
    {
        copy = CloudCopy.None;
        if (reply.Status == 404) return true;
        if (!reply.IsSuccess)
        {
            Log.Warning("Game info open failed: " + reply.Describe());
            return false;
        }
        if (CloudCopy.TryRead(reply.Body, Store, out copy, out var problem)) return true;
        Log.Warning("Game info open failed: " + problem + "; nothing is merged");
        return false;
    }

    /// <summary>
    /// Downloads the saved game and merges it into the progress, then saves. <paramref name="onGameLoaded"/>
    /// is always called, with whether a copy was read and merged (a copy we refuse changes nothing).
    /// </summary>
    public void LoadGame(IReadOnlyList<string> keys, Action<bool> onGameLoaded)
    {
        this.keys = keys;
        if (session == null || savedGame == null)
        {
            onGameLoaded(false);
            return;
        }
        dataLoading = true;
        queue.Then(session.SendAsync(HttpMethod.Get, SavePath), reply =>
        {
            bool ok = TryOpen(reply, out var copy);
            if (ok)
            {
                savedGame = copy;
                KnownVersion = copy.VersionJson;
                Apply(copy, takeOthers: false);
                Log.Info("Save file load success");
            }
            else Log.Warning("Save file load failed");
            dataLoading = false;
            onGameLoaded(ok);
        });
    }

    /// <summary>What a side holds, as the cloud popup shows it.</summary>
    public readonly record struct Summary(int StagesCleared, int Stars, DateTimeOffset? LastPlayed);

    /// <summary>What this computer holds.</summary>
    public Summary Local()
    {
        long saved = Prefs.GetLong(LocalSavedAtKey, 0);
        return new Summary(run.PlayerInfo.ClearedStagesCount(), new StageMarks(Prefs).TotalStars(),
            saved > 0 ? DateTimeOffset.FromUnixTimeSeconds(saved) : null);
    }

    /// <summary>What a checked copy holds (its records open under our key: <see cref="CloudCopy.TryRead(string, PreferenceStore, out CloudCopy, out string)"/>).</summary>
    public Summary Of(CloudCopy copy)
    {
        int cleared = 0, stars = 0;
        foreach (var (key, raw) in copy.Data)
        {
            if (!Store.SetRaw(PlayerData.TempDataKey, raw)) continue;
            if (key == PlayerData.StageClearKey && PlayerData.LoadData<Dictionary<string, List<bool>>>(Store, PlayerData.TempDataKey, null) is { } clears)
                cleared = clears.Values.Sum(list => list?.Count(c => c) ?? 0);
            else if (key == StageMarks.Key) stars = StageMarks.TotalStars(Store.GetString(PlayerData.TempDataKey, "") ?? "");
        }
        Store.DeleteKey(PlayerData.TempDataKey);
        DateTimeOffset? modified = DateTimeOffset.TryParse(copy.Modified, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var m) ? m
            : long.TryParse(copy.Modified, NumberStyles.None, CultureInfo.InvariantCulture, out var ms) && ms > 0 ? DateTimeOffset.FromUnixTimeMilliseconds(ms) : null;
        return new Summary(cleared, stars, modified);
    }

    /// <summary>
    /// This computer's progress replaces the cloud copy (what only the copy held is gone from it). The answer
    /// tells whether the server took it.
    /// </summary>
    public void KeepThisComputers(Action<bool> done)
    {
        if (session == null || savedGame == null || !logged || uploading)
        {
            done(false);
            return;
        }
        // Based on the version just looked at, so the server takes it without asking for a merge.
        KnownVersion = savedGame.VersionJson;
        UploadPending = true;
        var answer = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        waiting.Add(answer);
        uploading = true;
        Commit(TakeWaiting(), conflicts: MaxConflicts);
        answer.Task.ContinueWith(t => queue.Post(() => done(t.Result)), TaskScheduler.Default);
    }

    private List<TaskCompletionSource<bool>> TakeWaiting()
    {
        var answers = waiting;
        waiting = [];
        return answers;
    }

    /// <summary>The cloud copy replaces this computer's progress (what only this computer held is gone).</summary>
    public void TakeTheClouds(Action<bool> done)
    {
        if (savedGame is not { Exists: true } copy || Busy)
        {
            done(false);
            return;
        }
        run.PlayerInfo.ReplaceProgress(copy.Data);
        KnownVersion = copy.VersionJson;
        UploadPending = false;
        Store.Flush();
        Merged?.Invoke();
        done(true);
    }

    /// <summary>Merges a checked copy into the progress and saves it locally.</summary>
    private void Apply(CloudCopy copy, bool takeOthers)
    {
        var player = run.PlayerInfo;
        var before = player.MergedState();
        foreach (var (key, raw) in copy.Data)
        {
            if (takeOthers && key is PlayerData.ItemsKey or PlayerData.ContainKeysKey) TakeRecord(player, key, raw);
            else player.MergeEncryptDataAndSave(key, raw);
        }
        player.SaveAllPlayerData();
        if (player.MergedState() != before) Merged?.Invoke();
    }

    // The record the merge leaves alone, taken whole from the copy that was played longer.
    private void TakeRecord(PlayerData player, string key, string raw)
    {
        if (!Store.SetRaw(PlayerData.TempDataKey, raw)) return;
        if (key == PlayerData.ItemsKey && PlayerData.LoadData<Dictionary<Brookhaul.Core.Stage.PlayerItem, int>>(Store, PlayerData.TempDataKey, null) is { } items)
            player.playerItemDic = items;
        else if (key == PlayerData.ContainKeysKey && PlayerData.LoadData<List<string>>(Store, PlayerData.TempDataKey, null) is { } words)
            player.containKeyList = [.. words.Where(w => w != null)];
    }

    /// <summary>
    /// Uploads the records of <paramref name="keys"/> after a full save. Nothing happens before the first merge.
    /// The answer tells whether the progress as it is now reached the server (false offline or on failure).
    /// </summary>
    public Task<bool> SaveGame(IReadOnlyList<string> keys)
    {
        if (!DataLoaded) return Task.FromResult(false);
        Log.Info("SaveGame");
        this.keys = keys;
        Prefs.SetLong(LocalSavedAtKey, DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        if (!UploadPending)
        {
            // On disk before anything is sent: a save that never reached the server goes up after a restart.
            UploadPending = true;
            Store.Flush();
        }
        if (session == null || !logged) return Task.FromResult(false);
        var answer = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        (merging ?? waiting).Add(answer);
        if (!uploading) Upload();
        return answer.Task;
    }

    private void Upload()
    {
        if (uploading || session == null) return;
        uploading = true;
        var answers = waiting;
        waiting = [];
        if (savedGame == null)
        {
            // The version is not known in this run yet: open the copy first.
            LoadGameInfo(played =>
            {
                uploading = false;
                LastUploadFailed = played == null;
                if (played == null) Finish(answers, false);
                else
                {
                    waiting.InsertRange(0, answers);
                    Upload();
                }
            });
            return;
        }
        Commit(answers, conflicts: 0);
    }

    private void Commit(List<TaskCompletionSource<bool>> answers, int conflicts)
    {
        var records = GetSaveData(keys);
        data = records.payload;
        if (Encoding.UTF8.GetByteCount(data) > MaxPayloadBytes)
        {
            Log.Error($"Save failed: the saved game would be over {MaxPayloadBytes / 1024} KB; kept locally only");
            uploading = false;
            Finish(answers, false);
            return;
        }
        var body = CloudCopy.CommitBody(KnownVersion, playedSeconds(), "Saved game at " + now(), records.data);
        queue.Then(session!.SendAsync(HttpMethod.Put, SavePath, body), reply =>
        {
            if (reply.IsSuccess && CloudCopy.ReadVersion(reply.Body) is { } version)
            {
                KnownVersion = version;
                savedGame = (savedGame ?? CloudCopy.None) with { VersionJson = version, PlayedTime = playedSeconds() };
                Log.Info("Save succeed");
                EndUpload(answers, true);
                return;
            }
            if (reply.Status == 409 && conflicts < MaxConflicts && CloudCopy.TryRead(reply.Body, Store, out var current, out _))
            {
                // Someone else committed first: take in what they have, then commit on top of their version.
                KnownVersion = current.VersionJson;
                savedGame = current;
                merging = answers;
                try
                {
                    Apply(current, takeOthers: current.PlayedTime > playedSeconds());
                }
                finally
                {
                    merging = null;
                }
                Commit(answers, conflicts + 1);
                return;
            }
            Log.Warning("Save failed: " + (reply.Status == 409 ? "the saved game kept changing or its copy could not be read" : reply.Describe()));
            EndUpload(answers, false);
        });
    }

    private void EndUpload(List<TaskCompletionSource<bool>> answers, bool ok)
    {
        uploading = false;
        LastUploadFailed = !ok;
        if (ok && waiting.Count == 0) UploadPending = false;
        Store.Flush();
        Finish(answers, ok);
        // Saves made while this one was on its way go up next, with the progress as it is then.
        if (waiting.Count > 0 && logged) Upload();
    }

    private static void Finish(List<TaskCompletionSource<bool>> answers, bool ok)
    {
        foreach (var answer in answers) answer.TrySetResult(ok);
    }

    /// <summary>The stored forms of <paramref name="keys"/> that are not empty, and their payload text.</summary>
    public (List<KeyValuePair<string, string>> data, string payload) GetSaveData(IReadOnlyList<string> keys)
    {
        var records = new List<KeyValuePair<string, string>>();
        foreach (var key in keys)
        {
            var raw = Store.GetRaw(key);
            if (raw.Length > 0) records.Add(new(key, raw));
        }
        var payload = new System.Text.Json.Nodes.JsonObject();
        foreach (var (key, raw) in records) payload[key] = raw;
        return (records, payload.ToJsonString());
    }
}
