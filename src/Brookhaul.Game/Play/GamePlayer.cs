using Brookhaul.Core.Rules.Drive;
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
/// state and takes the player's commands (<see cref="StageCommand"/>: a drag's press, steps and release, cut,
/// play, stop, reset, undo, redo, a hint, skip, next stage, leave) through <see cref="Do"/>; it alone asks the
/// board whether a step may be drawn, refuses what the state does not allow, and tells what happened through
/// <see cref="Happened"/> and its <see cref="Snapshot"/>. The interface and the views never change the stage.
/// </summary>
internal sealed partial class GamePlayer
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
    private readonly TileMap tileMap;
    private GameLogic gameLogic;
    private MapInfoVerB? mapInfo;
    private readonly RoadEditHistory history = new();
    // Set for a test run: this stage file is played instead of the catalogue's.
    private string? testStage;
    // "{chapter nickname} {stage number}", for the stage label.
    private string stageLabel = "";
    private StageRequest request = StageRequest.None;
    /// <summary>The code of the generated stage the test stage is, shown on its title; null for any other stage.</summary>
    public string? NewStageCode;
    /// <summary>The date of the stage of the day the test stage is, while it can still be ranked; its clear goes to the server.</summary>
    public string? DailyDate;
    /// <summary>The title of a stage of the day, ranked or not.</summary>
    public string? DailyStageLabel;

    // ---- what only the screen needs ----
    private readonly ReplayPlayer replay;
    private readonly FirstStageGuidance guidance;
    // Input is taken at all (off during the entrance), and the board takes drags (off during a run and after a clear).
    private bool inputOn;
    private bool drawingOn;
    private int refusedSteps;
    private readonly GameHost host;
    private readonly IStageProgress progress;
    private readonly IStageScenes scenes;
    // The run's play state: modes, the test play's board and result, the roads left unfinished.
    private readonly PlayState play;
    private readonly RunContext run;
    private readonly PlayView view;
    private readonly ChapterDataHolder? catalogue;
    private readonly object routines = new();
    // The way out outlives the stage's own sequences, which closing stops.
    private readonly object leaving = new();

    /// <summary>Everything that happens on the stage, in order.</summary>
    public event Action<StageEvent>? Happened;

    /// <param name="board">The board the stage is played on; the scene's views listen to it.</param>
    /// <param name="replay">Shows the drive's records; the scene's presentation timeline, or a headless one.</param>
    /// <param name="run">The run whose stage folders the stages are read from.</param>
    public GamePlayer(GameHost host, RunContext run, IStageProgress progress, IStageScenes scenes, ChapterDataHolder? catalogue,
        TileMap board, ReplayPlayer replay, PlayView? view = null)
    {
        this.host = host;
        this.run = run;
        play = run.Play;
        this.progress = progress;
        this.scenes = scenes;
        this.catalogue = catalogue;
        this.view = view ?? new PlayView();
        tileMap = board;
        this.replay = replay;
        guidance = new FirstStageGuidance(this.view, tileMap);
        gameLogic = new GameLogic(replay);
        tileMap.TruckStatusDel += (amount, water) => truckBox = (Math.Min(amount, 3), water);
    }

    private bool IsImmediateMode => play.IsImmediateMode;
    private bool IsTestPlay => play.GameMode == GlobalVariables.GameMode.Editor;
    private float Now => (float)host.Time.Time;
    private bool IsRunning => state is StageState.Playing or StageState.Failed;
    // Road edits stop a run first; the stage's own stored road is laid while it loads.
    private bool CanEditRoad => state is StageState.Loading or StageState.Editing or StageState.Playing or StageState.Failed;
    private bool RoadInPlay => state is StageState.Editing or StageState.Playing or StageState.Failed;

    private void Emit(StageEvent e) => Happened?.Invoke(e);

    /// <summary>Runs one command; refused commands change nothing.</summary>
    public StageReply Do(StageCommand command) => command switch
    {
        StageCommand.Start c => StageReply.Of(StartStage(c.Request, c.TestStage)),
        StageCommand.Open c => StageReply.Of(OpenRecord(c.Stage)),
        StageCommand.BeginDrag c => BeginDrag(c.Cell),
        StageCommand.DrawStep c => DrawStep(c.From, c.To),
        StageCommand.Cut c => StageReply.Of(Cut(c.From, c.To)),
        StageCommand.EndDrag => StageReply.Of(EndDrag()),
        StageCommand.LayStoredRoad c => StageReply.Of(LayStoredRoad(c)),
        StageCommand.Play c => StageReply.Of(StartGamePlay(c)),
        StageCommand.Stop c => StageReply.Of(StopGamePlay(c)),
        StageCommand.Reset c => StageReply.Of(ResetGamePlay(c)),
        StageCommand.Undo c => StageReply.Of(StepHistory(c, back: true)),
        StageCommand.Redo c => StageReply.Of(StepHistory(c, back: false)),
        StageCommand.ToggleSpeed c => StageReply.Of(ChangeTruckSpeed(c)),
        StageCommand.Hint => StageReply.Of(ClickUseItemButton(new StageCommand.UseItem(PlayerItem.Hint))),
        StageCommand.UseHint => StageReply.Of(AddHint()),
        StageCommand.UseItem c => StageReply.Of(ClickUseItemButton(c)),
        StageCommand.EarnHint => StageReply.Of(AddOneHint()),
        StageCommand.Skip c => StageReply.Of(EndStage(c, cleared: false)),
        StageCommand.ClearNow c => StageReply.Of(EndStage(c, cleared: true)),
        StageCommand.NextStage c => StageReply.Of(PushNextStageButton(c)),
        StageCommand.Lobby c => StageReply.Of(PushLobbyButton(c)),
        StageCommand.Close c => StageReply.Of(CloseStage(c)),
        StageCommand.LoadNext c => StageReply.Of(LoadNextStage(c)),
        _ => StageReply.No,
    };

    private void SetState(StageState next)
    {
        if (next == state) return;
        var from = state;
        state = next;
        Emit(new StageEvent.StateChanged(from, next));
    }

    /// <summary>True when the command may run now; otherwise the refusal is logged and nothing changes.</summary>
    private bool Accepts(StageCommand command, bool allowed) => Accepts(command.Name, allowed);

    private bool Accepts(string command, bool allowed)
    {
        if (!allowed) Log.Warning($"{command} refused while {state}");
        return allowed;
    }

    /// <summary>The scene is going away: no more callbacks into it.</summary>
    public void Dispose()
    {
        StopSequences();
        host.Sequences.StopAll(leaving);
        host.Time.TimeScale = 1f;
    }

    // The stage's own sequences and the replay's records.
    private void StopSequences()
    {
        host.Sequences.StopAll(routines);
        replay.Stop();
    }

    // ---- loading ----

    // Plays the stage of the request (in editor mode, the board the editor handed over).
    private bool StartStage(StageRequest stage, string? test)
    {
        if (!Accepts(nameof(StageCommand.Start), state != StageState.Leaving)) return false;
        request = stage;
        testStage = test;
        SetState(StageState.Loading);
        inputOn = false;
        play.SpeedMode = progress.SpeedUp ? GlobalVariables.TruckSpeedMode.Fast : GlobalVariables.TruckSpeedMode.Slow;
        if (IsTestPlay)
        {
            if (play.TestPlay?.Board is not { } info)
            {
                Log.Error("no board handed over by the editor");
                LoadLobby();
                return false;
            }
            mapInfo = info;
            // A shared stage's file is named by its id: the title is its own name and author.
            var shared = Brookhaul.Core.Editor.MapContentClient.NameOf(run.Stages, info.StageName);
            stageLabel = shared != null ? shared.Title.Replace("\u201c", "", StringComparison.Ordinal).Replace("\u201d", "", StringComparison.Ordinal)
                : info.StageName.Length > 0 ? "Test: " + info.StageName : "Test play";
            LoadStage(false);
        }
        else LoadStage(stage.ChapterName, stage.StageIndex, true);
        return mapInfo != null;
    }

    private bool OpenRecord(MapInfoVerB info)
    {
        if (!Accepts(nameof(StageCommand.Open), state == StageState.Loading)) return false;
        mapInfo = info;
        LoadStage(true);
        return true;
    }

    private void LoadStage(string chapterName, int stageIndex, bool isStart)
    {
        var serializer = new MapSerializer(run.Stages);
        if (testStage != null)
        {
            var test = ReadStage(serializer, testStage);
            if (test == null) { LoadLobby(); return; }
            mapInfo = test;
            stageLabel = DailyStageLabel ?? (NewStageCode != null ? "New stage " + NewStageCode : test.StageName);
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
        stageLabel = $"{chapter.ChapterNickname} {stageIndex + 1}";
        mapInfo = record;
        if (request.FromLobby) Emit(new StageEvent.MusicWanted(!catalogue!.MainChapterNameList.Contains(chapter.ChapterFileName)));
        LoadStage(isStart);
        FinishCatalogueLoad(chapter);
    }

    private void FinishCatalogueLoad(ChapterData? chapter)
    {
        tileMap.RunGame(gameLogic, false);
        Refresh();
        bool first = chapter != null && catalogue!.MainChapterNameList.Count > 0
            && catalogue.MainChapterNameList[0] == chapter.ChapterFileName && request.StageIndex == 0;
        guidance.StageLoaded(first);
        if (first) Emit(new StageEvent.FirstStageEntered());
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

    // Builds the board from the stage record and starts the entrance.
    private void LoadStage(bool isStart)
    {
        var info = mapInfo ?? throw new InvalidOperationException("no stage record to load");
        if (!Accepts(nameof(StageCommand.Open), state == StageState.Loading)) return;
        clearItemUsed = false;
        refusedSteps = 0;
        tileMap.Load(info);
        jumps = BoardJumps.Of(tileMap);
        storedRoad = info.SolutionList is { } stored ? stored.AsReadOnly() : Array.Empty<SolutionRoad>();
        Log.Info("Stage Name : " + info.StageName);
        drawingOn = true;
        if (IsTestPlay && info.SolutionList is { Count: > 0 } sol)
            LayRoad(sol);
        gameLogic = new GameLogic(replay);
        tileMap.RunGame(gameLogic, true);
        ResetObjectState();
        ResetUI(!isStart);
        RestoreKeptRoad();
        history.Clear();
        SetState(StageState.EnterAnim);
        host.Sequences.Start(routines, EnterRoutine());
        Refresh();
        Emit(new StageEvent.PresentationsReset());
    }

    // ---- entrance ----

    private IEnumerator EnterRoutine()
    {
        var kind = request.FirstTitle ? PlayView.Entrance.Title
            : request.FromLobby ? PlayView.Entrance.FromLobby : PlayView.Entrance.NextStage;
        // The title shows once; a reload of this stage in the scene enters as a next stage would.
        request = request with { FirstTitle = false };
        if (kind == PlayView.Entrance.Title) yield return view.Enter(kind, stageLabel);
        else host.Sequences.Start(routines, view.Enter(kind, stageLabel));
        yield return view.LandingTruck();
        SetState(StageState.Tutorial);
        view.OpenTutorial(request, OnTutorialClosed);
        yield return null;
    }

    private void OnTutorialClosed()
    {
        if (!Accepts("closing the tutorial", state == StageState.Tutorial)) return;
        drawingOn = true;
        SetState(StageState.Editing);
        host.Sequences.Start(routines, GameStartRoutine());
    }

    private IEnumerator GameStartRoutine()
    {
        inputOn = true;
        Emit(new StageEvent.EditingResumed());
        guidance.lastDragTime = Now;
        yield return null;
    }
}
