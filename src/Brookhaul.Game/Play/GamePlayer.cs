using System.Collections;
using Brookhaul.Engine.Scenes;
using Brookhaul.Game.App;
using Brookhaul.Core;
using Brookhaul.Core.Board;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;
using Brookhaul.Core.Run;

namespace Brookhaul.Game.Play;

/// <summary>
/// The controller of one stage in the in-game scene, from loading to the way out. It holds the stage's one
/// state, takes the player's commands (draw a step, cut, play, stop, reset, undo, redo, a hint, skip, next
/// stage, leave), refuses those the state does not allow, and tells the interface and the view what happened
/// through its events and its <see cref="Snapshot"/>; they never change the stage themselves.
/// </summary>
internal sealed partial class GamePlayer : IActionSink
{
    /// <summary>Where the stage is in its life; it is in exactly one at a time.</summary>
    public enum StageState
    {
        /// <summary>Reading the stage and building the board; no input.</summary>
        Loading = 0,
        /// <summary>The camera comes in and the truck lands; no input.</summary>
        EnterAnim = 1,
        /// <summary>The tutorial popup is open (it closes at once on stages without a picture).</summary>
        Tutorial = 2,
        /// <summary>The player edits the road.</summary>
        Editing = 3,
        /// <summary>The recorded drive is being replayed.</summary>
        Playing = 4,
        /// <summary>The replay ended short of a clear; the fail show runs until stop, reset or an edit.</summary>
        Failed = 5,
        /// <summary>The stage is cleared (or skipped); the clear panel waits for next stage or lobby.</summary>
        Cleared = 6,
        /// <summary>A way out was taken; the scene is about to go.</summary>
        Leaving = 7,
    }

    public enum StagePopup { HintUse, Shop }

    /// <summary>Seconds of a full-screen fade.</summary>
    public const float FadeTimeSeconds = 0.5f;

    // ---- the stage itself: what a replay, an undo or a reload must restore ----
    private StageState state = StageState.Loading;
    // The state a way out was taken from: still on screen while leaving, and given back if the way out fails.
    private StageState leftFrom = StageState.Loading;
    public readonly TileMap tileMap;
    public GameLogic gameLogic;
    public MapInfoVerB? mapInfo;
    private readonly RoadEditHistory history = new();
    /// <summary>Set for a test run: this stage is played instead of the catalogue's.</summary>
    public string? TestMapInfo;
    /// <summary>The code of the generated stage <see cref="TestMapInfo"/> names, shown on its title; null for any other stage.</summary>
    public string? NewStageCode;
    /// <summary>The date of the stage of the day <see cref="TestMapInfo"/> names, while it can still be ranked; its clear goes to the server.</summary>
    public string? DailyDate;
    /// <summary>The title of a stage of the day, ranked or not.</summary>
    public string? DailyStageLabel;
    /// <summary>"{chapter nickname} {stage number}", for the stage label.</summary>
    public string StageLabel = "";
    /// <summary>The stage this scene was handed to play.</summary>
    public StageRequest Request { get; private set; } = StageRequest.None;

    // ---- what only the screen needs ----
    private readonly ReplayPlayer replay;
    private readonly FirstStageGuidance guidance;

    public readonly InputManager input = new();
    public readonly GameHost host;
    public readonly IStageProgress progress;
    public readonly IStageScenes scenes;
    /// <summary>The run's play state: modes, the test play's board and result, the roads left unfinished.</summary>
    public readonly PlayState play;
    private readonly RunContext run;
    public readonly PlayView view;
    public readonly ChapterDataHolder? catalogue;
    private readonly object routines = new();
    // The way out outlives the stage's own sequences, which closing stops.
    private readonly object leaving = new();

    /// <summary>Every change of <see cref="State"/>: from, to.</summary>
    public event Action<StageState, StageState>? StateChanged;
    /// <summary>The road was driven silently again: indicators, the clear glow and the capacity box follow.</summary>
    public event Action? BoardRefreshed;
    public event Action? RunStarted;
    /// <summary>The play and hint panels are wanted: when editing begins, after a stop and after a reset.</summary>
    public event Action? EditingResumed;
    /// <summary>The clear sequence starts.</summary>
    public event Action? StageCleared;
    /// <summary>Every interface reset (stop, reset, load).</summary>
    public event Action? UiReset;
    /// <summary>Every board presentation goes back to its starting look (stop, reset, load).</summary>
    public event Action? PresentationsReset;
    /// <summary>The road changed by an edit, a reset, an undo or a hint.</summary>
    public event Action? RoadChanged;
    /// <summary>The replay ended: true for a clear, false for a fail.</summary>
    public event Action<bool>? RunEnded;
    /// <summary>A drag in progress must end now (a run starts, the stage clears).</summary>
    public event Action? DragCancelled;
    /// <summary>The stage is the first one: play, speed and reset stay hidden until the road first clears.</summary>
    public event Action? FirstStageEntered;
    /// <summary>A stage opened from the lobby starts its chapter's music: true for a prime chapter.</summary>
    public event Action<bool>? ChapterMusicRequested;
    /// <summary>The speed button changed the speed: true for fast.</summary>
    public event Action<bool>? SpeedChanged;
    /// <summary>The reset button took the drawn road away.</summary>
    public event Action? RoadReset;
    /// <summary>The player left a stage: true when it was completed (next stage, lobby button), false when given up.</summary>
    public event Action<bool>? StageLeft;
    /// <summary>A watched video gave a hint.</summary>
    public event Action? HintVideoWatched;

    /// <param name="run">The run whose stage folders the stages are read from.</param>
    public GamePlayer(GameHost host, RunContext run, IStageProgress progress, IStageScenes scenes, ChapterDataHolder? catalogue,
        PlayView? view = null, IMapBuilder? builder = null, IReplayRoutines? replayRoutines = null)
    {
        this.host = host;
        this.run = run;
        play = run.Play;
        this.progress = progress;
        this.scenes = scenes;
        this.catalogue = catalogue;
        this.view = view ?? new PlayView();
        tileMap = new TileMap(builder);
        replay = new ReplayPlayer(host.Sequences, routines, replayRoutines ?? new PresenterRoutines());
        guidance = new FirstStageGuidance(this.view, tileMap);
        gameLogic = new GameLogic(this);
        input.tileTouchEnable = false;
        StageCleared += ForgetKeptRoad;
    }

    /// <summary>The step time does not follow the speed mode: fast mode speeds the clock up instead.</summary>
    public static float TruckMoveTime => GlobalVariables.TruckMoveTimeSlowBase;

    public StageState State => state;
    public bool IsImmediateMode => play.IsImmediateMode;
    public GlobalVariables.TruckSpeedMode speedMode => play.SpeedMode;
    private bool IsTestPlay => play.GameMode == GlobalVariables.GameMode.Editor;
    /// <summary>The last drive (silent or recorded) cleared the stage.</summary>
    public bool IsGameClear => gameLogic.gameClear;
    public int SolutionCount => mapInfo?.SolutionList?.Count ?? 0;
    public bool isFirstTutorialStage => guidance.isFirstTutorialStage;
    /// <summary>The replay of the last run.</summary>
    public ReplayPlayer Replay => replay;
    private float Now => (float)host.Time.Time;
    private bool IsRunning => state is StageState.Playing or StageState.Failed;
    // Road edits stop a run first; the stage's own stored road is laid while it loads.
    private bool CanEditRoad => state is StageState.Loading or StageState.Editing or StageState.Playing or StageState.Failed;

    public StageSnapshot Snapshot => new(
        state,
        state == StageState.Leaving ? leftFrom : state,
        StageLabel,
        gameLogic.RoadPathList.Count,
        gameLogic.gameClear,
        play.SpeedMode == GlobalVariables.TruckSpeedMode.Fast,
        hintCount,
        progress.GetItem(PlayerItem.Hint),
        history.CanUndo,
        history.CanRedo,
        guidance.HoldsButtons,
        guidance.PlayHighlight,
        IsImmediateMode);

    private void SetState(StageState next)
    {
        if (next == state) return;
        var from = state;
        state = next;
        StateChanged?.Invoke(from, next);
    }

    /// <summary>True when the command may run now; otherwise the refusal is logged and nothing changes.</summary>
    private bool Accepts(string command, bool allowed)
    {
        if (!allowed) Log.Warning($"{command} refused while {state}");
        return allowed;
    }

    /// <summary>The scene is going away: no more callbacks into it.</summary>
    public void Dispose()
    {
        host.Sequences.StopAll(routines);
        host.Sequences.StopAll(leaving);
        host.Time.TimeScale = 1f;
    }

    // ---- loading ----

    /// <summary>Plays the stage of <paramref name="request"/> (in editor mode, the board the editor handed over).</summary>
    public void StartStage(StageRequest request)
    {
        if (!Accepts(nameof(StartStage), state != StageState.Leaving)) return;
        Request = request;
        SetState(StageState.Loading);
        input.touchEnable = false;
        play.SpeedMode = progress.SpeedUp ? GlobalVariables.TruckSpeedMode.Fast : GlobalVariables.TruckSpeedMode.Slow;
        if (IsTestPlay)
        {
            if (play.TestPlay?.Board is not { } info)
            {
                Log.Error("no board handed over by the editor");
                LoadLobby();
                return;
            }
            mapInfo = info;
            // A shared stage's file is named by its id: the title is its own name and author.
            var shared = Brookhaul.Core.Editor.MapContentClient.NameOf(run.Stages, info.StageName);
            StageLabel = shared != null ? shared.Title.Replace("\u201c", "", StringComparison.Ordinal).Replace("\u201d", "", StringComparison.Ordinal)
                : info.StageName.Length > 0 ? "Test: " + info.StageName : "Test play";
            LoadStage(false);
        }
        else LoadStage(request.ChapterName, request.StageIndex, true);
    }

    public void LoadStage(string chapterName, int stageIndex, bool isStart)
    {
        var serializer = new MapSerializer(run.Stages);
        if (TestMapInfo != null)
        {
            var test = ReadStage(serializer, TestMapInfo);
            if (test == null) { LoadLobby(); return; }
            mapInfo = test;
            StageLabel = DailyStageLabel ?? (NewStageCode != null ? "New stage " + NewStageCode : test.StageName);
            LoadStage(isStart);
            FinishCatalogueLoad(null);
            return;
        }
        var chapter = catalogue?.GetChapterData(chapterName);
        if (chapter == null || stageIndex < 0 || stageIndex >= chapter.StageCount)
        {
            Log.Warning($"stage {stageIndex} of chapter '{chapterName}' is not in the catalogue");
            LoadLobby();
            return;
        }
        var record = ReadStage(serializer, chapter.Stages[stageIndex].Name);
        if (record == null) { LoadLobby(); return; }
        StageLabel = $"{chapter.ChapterNickname} {stageIndex + 1}";
        mapInfo = record;
        if (Request.FromLobby) ChapterMusicRequested?.Invoke(!catalogue!.MainChapterNameList.Contains(chapter.ChapterFileName));
        LoadStage(isStart);
        FinishCatalogueLoad(chapter);
    }

    private void FinishCatalogueLoad(ChapterData? chapter)
    {
        tileMap.RunGame(gameLogic, false);
        BoardRefreshed?.Invoke();
        bool first = chapter != null && catalogue!.MainChapterNameList.Count > 0
            && catalogue.MainChapterNameList[0] == chapter.ChapterFileName && Request.StageIndex == 0;
        guidance.StageLoaded(first);
        if (first) FirstStageEntered?.Invoke();
    }

    private static MapInfoVerB? ReadStage(MapSerializer serializer, string name)
    {
        try
        {
            var record = serializer.LoadMapInfo(name);
            if (record == null) Log.Error($"stage '{name}' was not found");
            return record;
        }
        catch (Exception e) when (e is StageFormatException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"stage '{name}' could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Builds the board from <see cref="mapInfo"/> and starts the entrance.</summary>
    public void LoadStage(bool isStart)
    {
        var info = mapInfo ?? throw new InvalidOperationException("no stage record to load");
        if (!Accepts(nameof(LoadStage), state == StageState.Loading)) return;
        clearItemUsed = false;
        tileMap.Load(info);
        Log.Info("Stage Name : " + info.StageName);
        input.tileTouchEnable = true;
        if (IsTestPlay && info.SolutionList is { Count: > 0 } sol)
            LayRoad(sol);
        gameLogic = new GameLogic(this);
        tileMap.RunGame(gameLogic, true);
        ResetObjectState();
        ResetUI(!isStart);
        RestoreKeptRoad();
        SetState(StageState.EnterAnim);
        host.Sequences.Start(routines, EnterRoutine());
        UpdateAllUIState();
        PresentationsReset?.Invoke();
    }

    // ---- entrance ----

    private IEnumerator EnterRoutine()
    {
        var kind = Request.FirstTitle ? PlayView.Entrance.Title
            : Request.FromLobby ? PlayView.Entrance.FromLobby : PlayView.Entrance.NextStage;
        // The title shows once; a reload of this stage in the scene enters as a next stage would.
        Request = Request with { FirstTitle = false };
        if (kind == PlayView.Entrance.Title) yield return view.Enter(kind);
        else host.Sequences.Start(routines, view.Enter(kind));
        yield return view.LandingTruck();
        SetState(StageState.Tutorial);
        view.OpenTutorial(OnTutorialClosed);
        yield return null;
    }

    private void OnTutorialClosed()
    {
        if (!Accepts("closing the tutorial", state == StageState.Tutorial)) return;
        input.tileTouchEnable = true;
        SetState(StageState.Editing);
        host.Sequences.Start(routines, GameStartRoutine());
    }

    private IEnumerator GameStartRoutine()
    {
        input.touchEnable = true;
        EditingResumed?.Invoke();
        guidance.lastDragTime = Now;
        yield return null;
    }
}
