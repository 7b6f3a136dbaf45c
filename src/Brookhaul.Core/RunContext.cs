using Brookhaul.Core.Board;
using Brookhaul.Core.Progress;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Solver;
using Brookhaul.Core.Stage;

namespace Brookhaul.Core;

/// <summary>
/// Everything one run of the game owns: where the player's data and the shipped content are, the preference
/// store with its caches, the progress record, the chapter catalogue, the log, the outside services the
/// progress reports to, and the play state that crosses scene changes. The game builds one at start-up and
/// hands it to its scenes through the host's services; the tool builds its own; every test builds its own.
/// <para>
/// Code that is handed the context uses it. The few names the rest of the game reads as statics
/// (<see cref="GlobalVariables"/>, <see cref="UserDataManager"/>, <see cref="ChapterDataHolder.Instance"/>,
/// the services' <c>Instance</c>, <see cref="Log"/>) are façades over <see cref="Current"/>: the context
/// made current with <see cref="Use"/> in this flow of control (the program's main flow, or one test and the
/// tasks it starts), else a default one on the user's data folder made on first need. Nothing else about a
/// run is kept in a static.
/// </para>
/// </summary>
public sealed class RunContext : IDisposable
{
    private static readonly AsyncLocal<RunContext?> scoped = new();
    private static readonly Lazy<RunContext> fallback = new(() => new RunContext
    {
        DataFolder = Brookhaul.Core.Progress.DataFolder.DefaultPath(),
        StageFolder = DefaultStageFolder(),
    });

    private readonly object gate = new();
    private readonly string? stageFolder, shippedStageFolder;
    private Preferences? preferences;
    private ChapterDataHolder? catalogue;
    private IChapterCatalogue? chapters;
    private PlayerData? playerInfo;
    private UserData? userData;
    private Progress.StageMarks? stageMarks;
    private Progress.NewStageRecord? newStages;
    private GameSolver? solver;

    /// <summary>The context of this flow of control; see the class remarks.</summary>
    public static RunContext Current => scoped.Value ?? fallback.Value;

    /// <summary>The context of this flow, or the default one only if it already exists (the log asks without making one).</summary>
    internal static RunContext? CurrentIfAny => scoped.Value ?? (fallback.IsValueCreated ? fallback.Value : null);

    /// <summary>The writable folder of the player's data: preferences, kept roads, logs, edited stages.</summary>
    public required string DataFolder { get; init; }

    /// <summary>The shipped content (chapter documents and stages), next to the program.</summary>
    public string ContentFolder { get; init; } = ChapterDataHolder.DefaultContentFolder;

    /// <summary>Stage files that override shipped stages of the same name: the data folder's "Stage" folder unless given.</summary>
    public string StageFolder
    {
        get => stageFolder ?? Path.Combine(DataFolder, "Stage");
        init => stageFolder = value;
    }

    /// <summary>The shipped stages: the content folder's "Stage" folder unless given.</summary>
    public string ShippedStageFolder
    {
        get => shippedStageFolder ?? Path.Combine(ContentFolder, "Stage");
        init => shippedStageFolder = value;
    }

    /// <summary>Where the log files go, inside the data folder so one folder moves both.</summary>
    public string LogFolder => Path.Combine(DataFolder, "logs");

    /// <summary>Where this run's log lines go; standard error (warnings and errors only) while unset.</summary>
    public Action<Log.Level, string>? LogSink { get; set; }

    /// <summary>
    /// Raised with a short reason (see <see cref="SaveFailure"/>) whenever progress could not be saved: the
    /// preference store or a kept road. The details are already in the log; this is for the player, so the
    /// game shows it in the window. It may be raised from any thread that saves.
    /// </summary>
    public event Action<string>? SaveFailed;

    /// <summary>Tells <see cref="SaveFailed"/> that a save of this run failed.</summary>
    public void ReportSaveFailure(string reason) => SaveFailed?.Invoke(reason);

    /// <summary>Achievements, analytics and the cloud upload the progress record reports to; none while unset.</summary>
    public IPlayerDataReports? Reports { get; set; }

    /// <summary>The run's long-lived services by type (the game's host registry); none outside the game.</summary>
    public IServiceProvider? Services { get; set; }

    /// <summary>The stage selection and modes that cross scene changes.</summary>
    public PlayState Play { get; } = new();

    /// <summary>The typed preferences; the store opens on first use, in the data folder with the key from the settings.</summary>
    public Preferences Preferences
    {
        get
        {
            lock (gate)
                return preferences ??= new Preferences(() => PreferenceStore.Open(DataFolder), ReportSaveFailure);
        }
    }

    /// <summary>The chapter catalogue; loaded whole from <see cref="ContentFolder"/> on first use unless one was handed in.</summary>
    public ChapterDataHolder Catalogue
    {
        get
        {
            lock (gate)
            {
                if (catalogue != null) return catalogue;
            }
            var loaded = ChapterDataHolder.LoadAll(ContentFolder);
            lock (gate) return catalogue ??= loaded;
        }
        set
        {
            lock (gate) catalogue = value;
        }
    }

    public bool HasCatalogue
    {
        get { lock (gate) return catalogue != null; }
    }

    /// <summary>Forgets the catalogue; the next use loads it again.</summary>
    public void ForgetCatalogue()
    {
        lock (gate) catalogue = null;
    }

    /// <summary>The catalogue as the progress record sees it: <see cref="Catalogue"/> unless another was handed in.</summary>
    public IChapterCatalogue Chapters
    {
        get { lock (gate) return chapters ??= new ChapterCatalogue(() => Catalogue); }
        set { lock (gate) chapters = value; }
    }

    /// <summary>The progress record, loaded on first use.</summary>
    public PlayerData PlayerInfo
    {
        get => playerInfo ??= PlayerData.Load(this);
        set => playerInfo = value;
    }

    public bool PlayerInfoLoaded => playerInfo != null;

    /// <summary>Forgets the progress record; the next use loads it again from the store.</summary>
    public void UnloadPlayerInfo() => playerInfo = null;

    /// <summary>The player's profile preferences, made (and the store marked initialised) on first use.</summary>
    public UserData UserData => userData ??= UserData.Create(this);

    /// <summary>The stars and skip marks of the stages, read from the store on first use.</summary>
    public Progress.StageMarks StageMarks => stageMarks ??= new Progress.StageMarks(Preferences);
    /// <summary>Clears and stars of generated stages, apart from the chapters'.</summary>
    public Progress.NewStageRecord NewStages => newStages ??= new Progress.NewStageRecord(Preferences);

    /// <summary>Forgets the profile; the next use makes it again.</summary>
    public void ForgetUserData() => userData = null;

    /// <summary>The last login, kept in memory only.</summary>
    public int LastLogin { get; set; }

    /// <summary>The run's solver.</summary>
    public GameSolver Solver => solver ??= new GameSolver();

    /// <summary>
    /// Makes this the current context of the calling flow (and of the tasks and threads it starts) until the
    /// returned scope is disposed. Scopes nest.
    /// </summary>
    public IDisposable Use()
    {
        var previous = scoped.Value;
        scoped.Value = this;
        return new Scope(previous);
    }

    /// <summary>Closes the preference store (it is not flushed: saves flush when they are made).</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (preferences is { IsOpen: true } p) p.Store.Dispose();
        }
    }

    /// <summary>The stage folder of a run with no data folder of its own: the user's local application data.</summary>
    private static string DefaultStageFolder()
    {
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        var root = string.IsNullOrEmpty(local) ? Path.Combine(AppContext.BaseDirectory, "data") : Path.Combine(local, "Brookhaul");
        return Path.Combine(root, "Stage");
    }

    private sealed class Scope(RunContext? previous) : IDisposable
    {
        private bool done;

        public void Dispose()
        {
            if (done) return;
            done = true;
            scoped.Value = previous;
        }
    }
}
