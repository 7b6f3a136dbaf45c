using Brookhaul.Engine.Audio;
using Brookhaul.Engine.Scenes;
using Brookhaul.Game.Lobby;
using Brookhaul.Core;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;
using Brookhaul.Core.Run;

namespace Brookhaul.Game.App.Services;

/// <summary>
/// The game's own share of one run, beside the core's <see cref="RunContext"/>: the catalogue loader, the
/// lobby's per-stage tables and flags, the start-up clock, how to open the sound device and the services.
/// The program builds one at start-up; <see cref="GameScenes.Register"/> builds its services and hands it
/// to every scene it registers.
/// </summary>
internal sealed class GameRun
{
    public GameRun(RunContext context, Action? loadTemplates = null)
    {
        Context = context;
        CatalogueLoader = new CatalogueLoader(context, loadTemplates);
        SaveFailures = new SaveFailureNotice(context);
    }

    public RunContext Context { get; }

    /// <summary>The host the run's scenes are registered on; set by <see cref="GameScenes.Register"/>.</summary>
    public GameHost? Host { get; internal set; }
    public CatalogueLoader CatalogueLoader { get; }
    public StageTables Tables { get; } = new();
    public StartupClock Clock { get; } = new();

    /// <summary>The run's services, built by <see cref="StartServices"/>; none before (or in a bare test run).</summary>
    public GameServices? Services { get; private set; }

    /// <summary>
    /// Builds the run's services on its host, all at once, without waiting a frame. They read the progress
    /// record, so the start-up calls this once the whole catalogue is in; later calls keep the first ones.
    /// </summary>
    public GameServices StartServices()
    {
        var host = Host ?? throw new InvalidOperationException("the run's scenes are not registered on a host yet");
        return Services ??= GameServices.Start(host, this);
    }

    /// <summary>The run's analytics events; to the log only while it has no services.</summary>
    public GamePlayEvents Events => Services?.Events ?? GamePlayEvents.None;

    /// <summary>The popups open over the run's window, as the scripted runs report them.</summary>
    public PopupRegistry Popups { get; } = new();

    /// <summary>Failed saves of the run, waiting to be shown by the toasts.</summary>
    public SaveFailureNotice SaveFailures { get; }

    /// <summary>The lobby's title animation has been played in this run.</summary>
    public bool TitlePlayed;
    /// <summary>The lobby asked the editor to open on the shared stages; taken once by the editor scene.</summary>
    public bool OpenSharedStages;
    /// <summary>The lobby's tables have been prepared in this run.</summary>
    public bool IsEssentialDataLoaded;
    /// <summary>The pending load of the stage scene the lobby started, none when idle.</summary>
    public SceneLoad? StageLoad;

    /// <summary>
    /// Set when the command line names a stage: selects it (true) once the catalogue is in, and the stage
    /// opens instead of the lobby. Null for a normal start.
    /// </summary>
    public Func<ChapterDataHolder, bool>? SelectRequestedStage;

    /// <summary>The command line asked for a generated stage: the lobby opens after the logo and makes it.</summary>
    public bool NewStageRequested { get; set; }

    /// <summary>The game's server (<c>--server URL</c> or the setting); none plays offline.</summary>
    public Uri? Server { get; set; }
    /// <summary>How often the open lobby looks at the cloud copy, in seconds.</summary>
    public float CloudRefreshSeconds { get; set; } = Brookhaul.Core.App.OnlineServices.RefreshSeconds;
    /// <summary>An advertising card the command line asked to see ("between" or "tip"); opened once, when ready.</summary>
    public string? ShowCard;

    /// <summary>Opens the sound device; the game sets the real one, tests and headless runs stay silent.</summary>
    public Func<IAudioBackend> OpenAudio = static () => new SilentAudioBackend();

}
