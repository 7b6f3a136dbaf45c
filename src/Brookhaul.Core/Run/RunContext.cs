using System.Collections;
using Brookhaul.Core.Board;
using Brookhaul.Core.Progress;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Core.Run;

/// <summary>
/// Everything one run of the game owns: where the player's data and the shipped content are, the preference
/// store with its caches, the progress record, the chapter catalogue, the log, the outside services the
/// progress reports to, and the play state that crosses scene changes. The game's start-up builds one and
/// hands it to what needs it; the tool builds its own; every test builds its own. Nothing finds it: there
/// is no current context, so code that uses a run's state says so in its constructor.
/// </summary>
public sealed class RunContext : IDisposable
{
    private readonly object gate = new();
    private readonly string? stageFolder, shippedStageFolder;
    private Preferences? preferences;
    private ChapterDataHolder? catalogue;
    private IChapterCatalogue? chapters;
    private PlayerData? playerInfo;
    private UserData? userData;
    private Progress.StageMarks? stageMarks;
    private Progress.NewStageRecord? newStages;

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
            var loaded = ChapterDataHolder.LoadAll(ContentFolder, StageFolder);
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

    /// <summary>
    /// The start-up routine: makes an empty catalogue for the run (its catalogue while it fills), loads one
    /// table entry per step through the starter, then the keyword table. Ends at once if the run has a catalogue.
    /// </summary>
    public IEnumerator LoadCatalogueStepByStep(Func<IEnumerator, object?> starter) =>
        HasCatalogue ? Enumerable.Empty<object>().GetEnumerator() : ChapterDataHolder.LoadStepByStep(ContentFolder, StageFolder, c => Catalogue = c, starter);

    /// <summary>Where the run's stage files are: <see cref="StageFolder"/> and <see cref="ShippedStageFolder"/>.</summary>
    public StageFolders Stages => new(StageFolder, ShippedStageFolder);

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
        get => playerInfo ??= PlayerData.Load(() => Chapters, () => Reports, Preferences, DataFolder, ReportSaveFailure);
        set => playerInfo = value;
    }

    public bool PlayerInfoLoaded => playerInfo != null;

    /// <summary>The player's profile preferences, made (and the store marked initialised) on first use.</summary>
    public UserData UserData => userData ??= UserData.Create(Preferences);

    /// <summary>The stars and skip marks of the stages, read from the store on first use.</summary>
    public Progress.StageMarks StageMarks => stageMarks ??= new Progress.StageMarks(Preferences);
    /// <summary>Clears and stars of generated stages, apart from the chapters'.</summary>
    public Progress.NewStageRecord NewStages => newStages ??= new Progress.NewStageRecord(Preferences);

    /// <summary>Closes the preference store (it is not flushed: saves flush when they are made).</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (preferences is { IsOpen: true } p) p.Store.Dispose();
        }
    }
}
