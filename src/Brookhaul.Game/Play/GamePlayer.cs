using System.Collections;
using Brookhaul.Engine.Scenes;
using Brookhaul.Engine.Sequences;
using Brookhaul.Game.App;

namespace Brookhaul.Game.Play;

/// <summary>
/// The controller of one stage in the in-game scene: loads it, lets the player edit the road (re-driving it
/// silently after every change), runs and replays the drive, and ends in the clear or fail sequence and the
/// way out. Panels and buttons follow its notification lists and act only through its operations.
/// </summary>
public sealed partial class GamePlayer : IActionSink, IRoadEditor
{
    public enum GameAnimState { Loading = 0, EnterAnim = 1, Tutorial = 2, GameStart = 3 }

    public static GamePlayer? Instance { get; private set; }

    public readonly TileMap tileMap;
    public GameLogic gameLogic;
    public MapInfoVerB? mapInfo;
    public readonly Queue<GameAction> actionQueue = new();
    public GameAction? currentAction;
    public bool isPlaying;
    public GameAnimState gameAnimState = GameAnimState.Loading;
    public bool isCleared;
    public bool isFirstTutorialStage;
    public float lastDragTime = float.MaxValue;
    public bool isClosing;
    public bool alreadyLoadScene;
    public float pitch = 1f;
    /// <summary>Seconds of a full-screen fade.</summary>
    public const float FadeTimeSeconds = 0.5f;
    /// <summary>Set for a test run: this stage is played instead of the catalogue's.</summary>
    public string? TestMapInfo;
    /// <summary>"{chapter nickname} {stage number}", for the stage label.</summary>
    public string StageLabel = "";
    /// <summary>The stage this scene was handed to play.</summary>
    public StageRequest Request { get; private set; } = StageRequest.None;

    public VoidDel LogicUIUpdateDel = static () => { };
    public VoidDel OnStartPlayUIDel = static () => { };
    public VoidDel OnStopPlayUIDel = static () => { };
    public VoidDel OnClearUIDel = static () => { };
    public VoidDel OnResetUIDel = static () => { };
    public VoidDel OnResetBehaviourDel = static () => { };
    /// <summary>The road changed by an edit, a reset, an undo or a hint.</summary>
    public VoidDel OnRoadChangedDel = static () => { };
    /// <summary>The drive ended: true for a clear, false for a fail.</summary>
    public Action<bool> OnRunEndedDel = static _ => { };
    /// <summary>Asked to press the play button's toggle, the way the player would (the button changes its look).</summary>
    public Func<bool, bool>? PressPlayToggle;
    /// <summary>Asked to enter first-stage mode (play, speed and reset hidden).</summary>
    public VoidDel FirstStageSetDel = static () => { };
    public VoidDel FirstStagePlayEnableDel = static () => { };
    public Action<bool> PlayHighlightDel = static _ => { };
    /// <summary>A stage opened from the lobby starts its chapter's music: true for a prime chapter.</summary>
    public Action<bool> PlayChapterMusicDel = static _ => { };
    /// <summary>The tutorial popup has gone; the stage starts.</summary>
    public VoidDel OnTutorialClosedDel = static () => { };

    public readonly InputManager input = new();
    public readonly GameHost host;
    public readonly IStageProgress progress;
    public readonly IStageScenes scenes;
    public readonly PlayView view;
    public readonly ChapterDataHolder? catalogue;
    private readonly object routines = new();
    // The way out outlives the stage's own sequences, which closing stops.
    private readonly object leaving = new();

    public GamePlayer(GameHost host, IStageProgress progress, IStageScenes scenes, ChapterDataHolder? catalogue,
        PlayView? view = null, IMapBuilder? builder = null)
    {
        this.host = host;
        this.progress = progress;
        this.scenes = scenes;
        this.catalogue = catalogue;
        this.view = view ?? new PlayView();
        tileMap = new TileMap(builder);
        gameLogic = new GameLogic(this);
        Instance = this;
        input.tileTouchEnable = false;
    }

    /// <summary>The step time does not follow the speed mode: fast mode speeds the clock up instead.</summary>
    public static float TruckMoveTime => GlobalVariables.TruckMoveTimeSlowBase;

    public bool IsImmediateMode => GlobalVariables.IsImmediateMode;
    public GlobalVariables.TruckSpeedMode speedMode => GlobalVariables.SpeedMode;
    /// <summary>The last drive (silent or recorded) cleared the stage.</summary>
    public bool IsGameClear => gameLogic.gameClear;
    public int SolutionCount => mapInfo?.SolutionList?.Count ?? 0;
    private float Now => (float)host.Time.Time;

    /// <summary>The scene is going away: no more callbacks into it.</summary>
    public void Dispose()
    {
        host.Sequences.StopAll(routines);
        host.Sequences.StopAll(leaving);
        if (Instance == this) Instance = null;
        host.Time.TimeScale = 1f;
    }

    // ---- loading ----

    /// <summary>Plays the stage of <paramref name="request"/> (in editor mode, the board the editor handed over).</summary>
    public void StartStage(StageRequest request)
    {
        Request = request;
        input.touchEnable = false;
        GlobalVariables.SpeedMode = progress.SpeedUp ? GlobalVariables.TruckSpeedMode.Fast : GlobalVariables.TruckSpeedMode.Slow;
        if (GlobalVariables.CurrentGameMode == GlobalVariables.GameMode.Editor)
        {
            if (GlobalVariables.EditorMapInfo is not MapInfoVerB info)
            {
                Log.Error("no board handed over by the editor");
                LoadLobby();
                return;
            }
            mapInfo = info;
            LoadStage(false);
        }
        else LoadStage(request.ChapterName, request.StageIndex, true);
    }

    public void LoadStage(string chapterName, int stageIndex, bool isStart)
    {
        var serializer = new MapSerializer();
        if (TestMapInfo != null)
        {
            var test = ReadStage(serializer, TestMapInfo);
            if (test == null) { LoadLobby(); return; }
            mapInfo = test;
            StageLabel = test.StageName;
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
        if (Request.FromLobby) PlayChapterMusicDel(!catalogue!.MainChapterNameList.Contains(chapter.ChapterFileName));
        LoadStage(isStart);
        FinishCatalogueLoad(chapter);
    }

    private void FinishCatalogueLoad(ChapterData? chapter)
    {
        tileMap.RunGame(gameLogic, false);
        LogicUIUpdateDel();
        isFirstTutorialStage = chapter != null && catalogue!.MainChapterNameList.Count > 0
            && catalogue.MainChapterNameList[0] == chapter.ChapterFileName && Request.StageIndex == 0;
        if (isFirstTutorialStage) FirstStageSetDel();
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
        clearItemUsed = false;
        isPlaying = false;
        tileMap.RoadEditor = null;
        tileMap.Load(info);
        tileMap.RoadEditor = this;
        Log.Info("Stage Name : " + info.StageName);
        input.tileTouchEnable = true;
        GlobalVariables.GameHeight = info.MapHeight;
        GlobalVariables.GameWidth = info.MapWidth;
        if (GlobalVariables.CurrentGameMode == GlobalVariables.GameMode.Editor && info.SolutionList is { Count: > 0 } sol)
            LaySolutionRoad(sol);
        gameLogic = new GameLogic(this);
        tileMap.RunGame(gameLogic, true);
        ResetObjectState();
        ResetUI(!isStart);
        gameAnimState = GameAnimState.EnterAnim;
        host.Sequences.Start(routines, GameAnimRoutine());
        UpdateAllUIState();
        OnResetBehaviourDel();
    }

    /// <summary>Lays a stored road as drags would (the editor's handed-over road, the demo).</summary>
    public void LaySolutionRoad(IReadOnlyList<SolutionRoad> solution)
    {
        try
        {
            foreach (var cell in solution)
            {
                if (cell.dirFrom.IsValid()) DrawRoadWithoutsave(cell.pos, cell.pos + cell.dirFrom.Step(), false);
                if (cell.dirTo.IsValid()) DrawRoadWithoutsave(cell.pos + cell.dirTo.Step(), cell.pos, false);
            }
        }
        catch (Exception e)
        {
            Log.Error($"stored road could not be laid: {e.Message}");
            ResetGamePlay();
        }
        UpdateAllUIState();
    }

    // ---- entrance ----

    private IEnumerator GameAnimRoutine()
    {
        if (gameAnimState == GameAnimState.EnterAnim)
        {
            var kind = Request.FirstTitle ? PlayView.Entrance.Title
                : Request.FromLobby ? PlayView.Entrance.FromLobby : PlayView.Entrance.NextStage;
            // The title shows once; a reload of this stage in the scene enters as a next stage would.
            Request = Request with { FirstTitle = false };
            if (kind == PlayView.Entrance.Title) yield return view.Enter(kind);
            else host.Sequences.Start(routines, view.Enter(kind));
            yield return view.LandingTruck();
            gameAnimState = GameAnimState.Tutorial;
            view.OpenTutorial(OnTutorialClosed);
        }
        else if (gameAnimState == GameAnimState.GameStart)
        {
            input.touchEnable = true;
            if (!isCleared) OnStopPlayUIDel();
            lastDragTime = Now;
        }
        yield return null;
    }

    private void OnTutorialClosed()
    {
        if (gameAnimState != GameAnimState.Tutorial) return;
        OnTutorialClosedDel();
        input.tileTouchEnable = true;
        gameAnimState = GameAnimState.GameStart;
        host.Sequences.Start(routines, GameAnimRoutine());
    }

    // ---- road edits ----

    private bool DrawRoad(GridPos pos, GridPos prevPos, bool needUpdate)
    {
        bool made = tileMap.DrawRoad(pos, prevPos);
        if (made && needUpdate) UpdateAllUIState();
        return made;
    }

    public bool DrawRoadWithSave(GridPos pos, GridPos prevPos) => DrawRoad(pos, prevPos, true);

    public bool DrawRoadWithoutsave(GridPos pos, GridPos prevPos, bool needUpdate)
    {
        if (isPlaying) PressStop();
        if (!tileMap.TileExistsAt(pos) || !tileMap.TileExistsAt(prevPos)) return false;
        return DrawRoad(pos, prevPos, needUpdate);
    }

    // Tunnels, trampolines and ice extend the road through here while it is drawn.
    bool IRoadEditor.DrawRoadWithoutsave(GridPos pos, GridPos prevPos) => DrawRoadWithoutsave(pos, prevPos, false);

    public IMovableTile? GetMovableTileOnPos(GridPos pos) => tileMap.GetMovableTileAt(pos);
    public RoadTile? GetRoadOnPos(GridPos pos) => tileMap.GetRoadAt(pos);

    /// <summary>The road input's draw step; on success <paramref name="pos"/> becomes the cell the step landed on.</summary>
    public bool TryConnectRoad(ref GridPos pos, GridPos prev)
    {
        view.HideDragHint();
        lastDragTime = Now;
        if (!DrawRoadWithoutsave(pos, prev, true)) return false;
        pos = tileMap.GetDestPosAt(pos, prev.GetDirectionPosTo(pos));
        OnRoadChangedDel();
        if (IsImmediateMode) ImmediatePlay();
        return true;
    }

    /// <summary>The road input's erase step; refused next to a hint piece or between cells that are not joined.</summary>
    public bool DisconnectRoad(ref GridPos pos, GridPos prev)
    {
        view.HideDragHint();
        lastDragTime = Now;
        if (isPlaying) PressStop();
        var d = prev.GetDirectionPosTo(pos);
        if (!tileMap.CutRoad(pos, prev)) return false;
        UpdateAllUIState();
        pos = tileMap.GetDestPosAt(pos, d);
        OnRoadChangedDel();
        if (IsImmediateMode) ImmediatePlay();
        return true;
    }

    /// <summary>Re-drives the road silently and refreshes every indicator and the clear glow.</summary>
    public void UpdateAllUIState()
    {
        tileMap.UpdateAllTileIndicators(gameLogic);
        actionQueue.Clear();
        LogicUIUpdateDel();
    }

    public void AddAction(GameAction action) => actionQueue.Enqueue(action);

    public bool RunGameOnly()
    {
        tileMap.RunGame(gameLogic, false);
        return gameLogic.gameClear;
    }

    private void ResetObjectState()
    {
        tileMap.ResetObjectState();
        actionQueue.Clear();
    }

    // ---- play ----

    public bool ChangeGamePlayerTrigger(bool flag)
    {
        if (flag == isPlaying) return flag;
        if (flag) StartGamePlay();
        else StopGamePlay();
        return isPlaying;
    }

    private void PressStop()
    {
        if (PressPlayToggle == null || !PressPlayToggle(false)) ChangeGamePlayerTrigger(false);
    }

    public void StartGamePlay()
    {
        if (isCleared || mapInfo == null) return;
        // Paid hint cells still waiting to appear would be lost with the stopped sequences: lay them now.
        FinishHintReveal();
        isPlaying = true;
        view.HideDragHint();
        input.tileTouchEnable = false;
        EndDrag();
        OnStartPlayUIDel();
        host.Time.TimeScale = GlobalVariables.SpeedMode == GlobalVariables.TruckSpeedMode.Fast ? GlobalVariables.FastTimeScale : 1f;
        tileMap.RunGame(gameLogic, true);
        host.Sequences.Start(routines, ActionRoutine());
    }

    private IEnumerator ActionRoutine()
    {
        while (actionQueue.Count > 0)
        {
            var action = actionQueue.Dequeue();
            currentAction = action;
            action.AllowNextAction = false;
            var shown = host.Sequences.Start(routines, action.Run());
            while (!action.AllowNextAction && !shown.IsDone) yield return null;
            currentAction = null;
        }
        if (gameLogic.gameClear)
        {
            OnRunEndedDel(true);
            GameClear(true);
        }
        else
        {
            OnRunEndedDel(false);
            host.Sequences.Start(routines, GameFail());
        }
    }

    public void StopGamePlay()
    {
        FinishHintReveal();
        isPlaying = false;
        ResetObjectState();
        ResetUI(true);
        input.tileTouchEnable = true;
        host.Sequences.StopAll(routines);
        view.SetStopIndicator(false);
        host.Time.TimeScale = 1f;
        OnResetBehaviourDel();
        UpdateAllUIState();
    }

    public void ResetGamePlay()
    {
        if (isCleared) return;
        FinishHintReveal();
        if (isPlaying) PressStop();
        isPlaying = false;
        tileMap.ResetBehaviourComplete();
        ResetObjectState();
        tileMap.ResetRoads();
        ResetUI(true);
        ReGenerateHint();
        input.tileTouchEnable = true;
        lastDragTime = Now;
        view.HideDragHint();
        OnRoadChangedDel();
        OnResetBehaviourDel();
    }

    public void ResetUI(bool showBottomPanel)
    {
        host.Time.TimeScale = 1f;
        if (showBottomPanel) OnStopPlayUIDel();
        OnResetUIDel();
        UpdateAllUIState();
    }

    public bool ChangeTruckSpeed()
    {
        bool fast = GlobalVariables.SpeedMode == GlobalVariables.TruckSpeedMode.Slow;
        GlobalVariables.SpeedMode = fast ? GlobalVariables.TruckSpeedMode.Fast : GlobalVariables.TruckSpeedMode.Slow;
        host.Time.TimeScale = fast ? GlobalVariables.FastTimeScale : 1f;
        progress.SpeedUp = fast;
        return fast;
    }

    /// <summary>Immediate mode: the edit's result at once, without pressing play.</summary>
    private void ImmediatePlay()
    {
        var moves = tileMap.RunGame(gameLogic, true);
        for (int i = 0; i < moves.Count; i++) moves[i].ImmediateRun();
        actionQueue.Clear();
        if (tileMap.truck != null) view.ShowCargo(tileMap.truck.WaterHolder);
        if (gameLogic.gameClear) GameClear(true);
    }

    /// <summary>Ends the drag in progress, so a clear in the middle of one leaves nothing held.</summary>
    public Action EndDrag = static () => { };

    // ---- clear and fail ----

    public void GameClear(bool cleared)
    {
        if (isCleared) return;
        FinishHintReveal();
        host.Time.TimeScale = 1f;
        isCleared = true;
        OnClearUIDel();
        input.tileTouchEnable = false;
        EndDrag();
        view.HideDragHint();
        if (IsImmediateMode) tileMap.BuildAllBuildings();
        if (GlobalVariables.CurrentGameMode == GlobalVariables.GameMode.RealGame)
        {
            // The controller alone saves, once per clear.
            if (cleared && mapInfo != null) progress.ClearStage(Request.ChapterName, Request.StageIndex);
            else progress.UnlockNextStage(Request.ChapterName, Request.StageIndex);
            progress.SaveAllPlayerData();
        }
        else
        {
            var road = new List<SolutionRoad>();
            foreach (var piece in gameLogic.RoadPathList) road.Add(new SolutionRoad(piece.Pos, piece.DirFrom, piece.DirTo));
            GlobalVariables.SolutionRoad = road;
        }
        view.StartClearWave(tileMap.GetEndPos());
        host.Sequences.Start(routines, view.LaunchTruck());
    }

    public void ClearImmediate() => GameClear(true);

    /// <summary>Passes the stage after a watched video: a running drive is stopped first, so the stage ends once.</summary>
    public void SkipCurrentStage()
    {
        if (isCleared) return;
        if (isPlaying) PressStop();
        GameClear(false);
    }

    private IEnumerator GameFail()
    {
        host.Sequences.Start(routines, view.FailAnim());
        tileMap.FailHighlightAllFailedDests();
        if (!isFirstTutorialStage) yield break;
        yield return Wait.Seconds(2f);
        bool shown = true;
        while (isPlaying)
        {
            view.SetStopIndicator(shown);
            shown = !shown;
            yield return Wait.Seconds(1f);
        }
    }

    // ---- guidance on the first stage ----

    /// <summary>Every frame: the drag hint after two idle seconds, then the play button's highlight once the road clears.</summary>
    public void Update()
    {
        if (!isFirstTutorialStage) return;
        if (isPlaying || !gameLogic.gameClear)
        {
            PlayHighlightDel(false);
            if (Now - lastDragTime > 2f && !view.DragHintActive && !isPlaying && !isCleared && TryGetDragHint(out var from, out var to))
                view.ShowDragHint(from, to);
        }
        else if (!IsImmediateMode)
        {
            FirstStagePlayEnableDel();
            PlayHighlightDel(true);
        }
    }

    // The board's goal points below the first destination; where there is no cell below it, the finger
    // heads for the end of the road instead, so the first stage always shows where to draw.
    private bool TryGetDragHint(out System.Numerics.Vector3 from, out System.Numerics.Vector3 to)
    {
        if (tileMap.TryGetCurrentGoal(gameLogic, out from, out to)) return true;
        var path = gameLogic.RoadPathList;
        if (path.Count == 0 || !tileMap.TileExistsAt(path[^1].Pos) || !tileMap.TileExistsAt(tileMap.EndOuterTilePos)) return false;
        from = tileMap.GetTilePosAt(path[^1].Pos);
        to = tileMap.GetTilePosAt(tileMap.EndOuterTilePos);
        return true;
    }
}
