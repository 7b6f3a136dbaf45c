using System.Numerics;
using Brookhaul.Game.App;
using Brookhaul.Game.App.Audio;
using Brookhaul.Engine.Input;
using Brookhaul.Engine.Meshes;
using Brookhaul.Engine.Scenes;
using Brookhaul.Engine.Ui;
using Brookhaul.Core;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Run;
using Brookhaul.Game.App.Services;

namespace Brookhaul.Game.Play;

using Scene = Brookhaul.Engine.Scenes.Scene;

/// <summary>
/// The in-game scene: one stage from entrance to clear or fail. It wires the controller to the board view,
/// the pointer, the keys, the camera and the interface; the rules live in the controller and the board.
/// </summary>
internal sealed partial class IngameScene : Scene, ICellScreen
{
    /// <summary>Wheel notches to zoom factor: a notch is about an eighth closer or farther.</summary>
    public const float WheelZoomStep = 0.125f;

    private readonly RunContext run;
    private readonly IngameOptions options;
    // The run's own audio (none in a bare test host).
    private AudioManager? Audio => options.Sound?.Invoke() ?? options.Game?.Services?.Audio.Manager;
    public GamePlayer Player { get; private set; } = null!;
    /// <summary>The stage's board; the board's views listen to it, the interface reads the controller's snapshot.</summary>
    public Brookhaul.Core.Board.TileMap Map { get; private set; } = null!;
    /// <summary>The presentation timeline the drive's records play on.</summary>
    public ReplayPlayer Replay { get; private set; } = null!;
    // The camera's pan is the scene's own; a drag of the road holds it off.
    private bool panning;
    // The water the replay has shown in the truck's bed, for the truck box during a run.
    private readonly Brookhaul.Game.Scene.DriveShow driveShow = new();
    public TileInputManager TileInput { get; private set; } = null!;
    public IngameUIManager Ui { get; private set; } = null!;
    public CameraMover CamMover { get; private set; } = null!;
    public BoardView Board { get; private set; } = null!;
    private IngameView stageView = null!;
    private IRewardedVideo video = null!;
    private Vector2 panStart;
    private bool demoStarted;
    public PauseMenu Pause { get; private set; } = null!;
    public SettingsScreen Settings { get; private set; } = null!;
    private bool readyReported;

    public IngameScene(RunContext run, IngameOptions options)
    {
        this.run = run;
        this.options = options;
        ClearColor = new Color32(58, 150, 196);
    }

    /// <summary>The popups open over the stage: the run's, or the scene's own in a bare stage host.</summary>
    public PopupRegistry Popups { get; private set; } = null!;

    /// <summary>The run's sound; none in a bare stage host.</summary>
    public AudioManager? Sound => Audio;

    /// <summary>The game's share of the run; none in a bare stage host.</summary>
    public Brookhaul.Game.App.Services.GameRun? Game => options.Game;

    /// <summary>The entrance is over and the board takes drags.</summary>
    // Ready when a press on the board would start a road: the board hears the pointer and nothing covers it.
    public bool IsReady => Player.Snapshot is { Started: true, InputOn: true, DrawingOn: true } && !stageView.CameraBusy && !PopupOpen;

    protected override void Start()
    {
        stageView = new IngameView(this) { SkipTutorials = options.Demo };
        video = options.Video ?? new AdRewardedVideo(this, options.Game?.Services?.Ads);
        var catalogue = options.Catalogue();
        var builder = new Brookhaul.Game.Scene.SceneMapBuilder();
        var replayShow = new PresenterRoutines();
        Map = new Brookhaul.Core.Board.TileMap(builder);
        Replay = new ReplayPlayer(Host.Sequences, replayShow);
        Player = new GamePlayer(Host, run, options.Progress, new HostStageScenes(Host.Scenes, run.Play), catalogue, Map, Replay, stageView);
        StageAnalytics.Attach(Player, catalogue, options.Game?.Events ?? Brookhaul.Game.App.Services.GamePlayEvents.None);
        Board = new BoardView(Map, this, builder);
        Board.Ingame.ImmediateMode = () => run.Play.IsImmediateMode;
        Board.Ingame.Audio = () => Audio;
        Player.NewStageCode = options.TestStage != null ? options.NewStageCode : null;
        Player.DailyDate = options.TestStage != null ? options.DailyDate : null;
        Player.DailyStageLabel = options.TestStage != null ? options.DailyLabel : null;
        TileInput = new TileInputManager(Player, () => Host.Input.TouchCount);
        Ui = new IngameUIManager(Player);
        CamMover = new CameraMover(Camera);
        Popups = options.Game?.Popups ?? new PopupRegistry();
        Settings = new SettingsScreen(Host, run, () => Audio, Popups);
        Pause = new PauseMenu(Host, Popups) { CanRestart = () => Ui.InputEnabled && !Player.Snapshot.IsCleared && !Player.Snapshot.IsLeaving };
        Pause.Chosen += OnPauseChoice;
        TileInput.CursorMoved += Board.SetCursor;
        Board.CellDown += TileInput.MouseDownTile;
        Board.CellEnter += TileInput.MouseEnterTile;
        Board.CellUp += _ => TileInput.MouseUpTile();
        Player.Happened += OnStage;
        // The replay shows each record through the board's presenter.
        replayShow.Presenter = new Brookhaul.Game.Scene.GameActionPresenter(Board.View, driveShow);

        Player.Do(new StageCommand.Start(run.Play.TakeStage(), options.TestStage));
        var stage = Player.Snapshot;
        if (!stage.HasStage) return; // left for the lobby
        Board.ListenToCells();
        bool prime = Brookhaul.Game.App.Services.AudioService.IsPrimeChapter(catalogue, stage.Request.ChapterName);
        string? own = catalogue != null ? options.Game?.Tables.OuterFor(catalogue, stage.Request.ChapterName, stage.Request.StageIndex) : null;
        Board.Decorate(Host.Random, prime, own);
        ClearColor = prime ? Brookhaul.Game.Scene.PrimeLook.Sea : Brookhaul.Game.Scene.BoardDecoration.SeaColor;
        FitCamera();
        Ui.StageStarted(options.Game?.Services?.Online is { SkipTimeFetched: true } online ? online.StageSkipAppearTimeSecond : options.SkipAppearSeconds);
        boardReady = true;
    }

    private bool boardReady;
    private System.Numerics.Vector2 fittedFor;

    /// <summary>The board is built and on screen.</summary>
    public bool BoardReady => boardReady;

    private void FitCamera()
    {
        UpdateMargins();
        CamMover.FitTo(Board.BoardBounds());
        fittedFor = Camera.ViewportSize;
    }

    // Room for the top bar and the bottom panel, at the interface's own scale (window fit and interface size).
    private void UpdateMargins()
    {
        float s = Host.Ui.Scale > 0f ? Host.Ui.Scale : Camera.ViewportSize.Y / UiContext.ReferenceHeight;
        CamMover.marginTop = 96 * s;
        CamMover.marginBottom = BottomRowHeight * s;
        CamMover.marginLeft = CamMover.marginRight = 40 * s;
    }

    protected override void Exit()
    {
        Pause?.Close();
        Settings?.Close();
        Board?.Detach();
        Player?.Dispose();
    }

    /// <summary>The screen pixel of a cell's centre, for the pointer script and tests.</summary>
    public Vector2 CellToScreen(GridPos pos)
    {
        var s = Camera.WorldToScreen(Board.CellWorld(pos));
        return new Vector2(s.X, s.Y);
    }

    // What the scene itself shows and sounds of the stage's events.
    private void OnStage(StageEvent e)
    {
        switch (e)
        {
            case StageEvent.Cleared:
                options.Report("stage: clear");
                Audio?.PlayGameClear();
                break;
            case StageEvent.RunEnded run:
                if (!run.Clear)
                {
                    options.Report("stage: fail");
                    Audio?.PlayGameFail();
                }
                // The demo's own line, which scripted runs of every stage wait for.
                if (options.Demo) options.Report(run.Clear ? "demo: clear" : "demo: fail");
                break;
            case StageEvent.PresentationsReset:
                Board.ResetBehaviours();
                // The clear sends the truck away; a stage loaded again in this scene has it back.
                Board.Truck?.SetActive(true);
                break;
            case StageEvent.RunStarted:
                var start = Player.Snapshot;
                driveShow.Start(start.TruckStartAmount, start.TruckStartWater);
                break;
            case StageEvent.Stepped:
                Audio?.PlayDrawRoad();
                break;
            case StageEvent.StepRefused refused:
                refusedCell = refused.Cell;
                refusedAt = Host.Time.UnscaledTime;
                Audio?.PlayRoadRefused();
                break;
            case StageEvent.MusicWanted music:
                if (music.Prime) Audio?.PlayPrimeBGM();
                else Audio?.PlayMainBGM();
                break;
        }
    }

    protected override void Update()
    {
        if (!Player.Snapshot.HasStage) return;
        var input = Host.Input;
        float dt = Host.Time.DeltaTime;
        Player.Update();
        Ui.Update(dt);
        if (!readyReported && IsReady)
        {
            readyReported = true;
            options.Report("stage: ready");
        }
        if (options.Demo && !demoStarted && IsReady)
        {
            demoStarted = true;
            Player.Do(new StageCommand.LayStoredRoad());
            Ui.PushChangeGamePlayButton(true);
        }

        // A drag whose release never reached its cell (released over the interface, focus lost) ends here.
        if (TileInput.Dragging && !input.IsHeld(PointerButton.Left)) TileInput.MouseUpTile();

        Settings.Track();
        HandleKeys(input);
        HandleCameraGestures(input);
        Pointer.SetLayerEnabled(BoardView.TileLayer, Player.Snapshot.DrawingOn && !PopupOpen);
    }

    private bool PopupOpen => Ui.hintUsePopupActive || Ui.shopPopupActive || Ui.videoPlaying || Pause.IsOpen || Settings.IsOpen || AdCardOnTop;

    // An advertising card over the stage keeps the keys and the board to itself.
    private bool AdCardOnTop => Host.Ui.Popups.Top?.Name is Brookhaul.Game.App.Ads.DesktopAdCards.BetweenStagesName or Brookhaul.Game.App.Ads.DesktopAdCards.RewardedName;

    private void HandleKeys(InputState input)
    {
        bool ctrl = input.IsHeld(Key.LeftControl) || input.IsHeld(Key.RightControl);
        if (input.IsPressed(Key.F11)) Host.RequestFullscreenToggle();
        if (AdCardOnTop) return;
        if (Settings.IsOpen)
        {
            if (input.IsPressed(Key.Escape)) Settings.Close();
            return;
        }
        if (Pause.IsOpen)
        {
            Pause.HandleKeys(input);
            return;
        }
        if (input.IsPressed(Key.Escape))
        {
            if (PopupOpen) ClosePopups();
            else OpenPause();
            return;
        }
        if (input.IsPressed(Key.Home)) CamMover.ResetView();
        if (PopupOpen)
        {
            if (Ui.hintUsePopupActive && (input.IsPressed(Key.Enter) || input.IsPressed(Key.H))) Ui.ConfirmHint();
            // Out of hints: Enter takes the green button, the tip that earns one.
            else if (Ui.shopPopupActive && input.IsPressed(Key.Enter)) Ui.WatchVideoForHint(video);
            return;
        }
        var stage = Player.Snapshot;
        if (stage.IsCleared)
        {
            if (input.IsPressed(Key.Enter) || input.IsPressed(Key.Space)) PushNext();
            return;
        }
        // Undo and redo stop a run first.
        if (ctrl && input.IsPressed(Key.Z)) { Ui.PushUndoButton(); return; }
        if (ctrl && input.IsPressed(Key.Y)) { Ui.PushRedoButton(); return; }
        if (ctrl) return;
        if (input.IsPressed(Key.Space) && Ui.playButtonShown) Ui.PushChangeGamePlayButton(Ui.IsGamePlay);
        // The reset button hides during a run, but the key still resets: it stops the run first.
        if (input.IsPressed(Key.R) && (Ui.resetButtonShown || stage.IsRunning && Ui.firstTutoComp)) Ui.PushResetButton();
        if (input.IsPressed(Key.F) && Ui.speedButtonShown) Ui.PushSpeedButton();
        if (input.IsPressed(Key.H) && Ui.hintPanel.Interactable) Ui.PushHintButton();
    }

    private void ClosePopups()
    {
        if (Ui.videoPlaying) return;
        Ui.BackKey();
    }

    private void PushNext()
    {
        if (Player.Snapshot.State != GamePlayer.StageState.Cleared) return;
        Audio?.PlayUIButtonClick();
        Audio?.PlayNextStage();
        Player.Do(new StageCommand.NextStage());
        if (Player.Snapshot.IsLeaving) Ui.NextStagePressed();
    }

    private void HandleCameraGestures(InputState input)
    {
        if (!Player.Snapshot.InputOn)
        {
            panning = false;
            CamMover.dragging = false;
            return;
        }
        if (MathF.Abs(input.Wheel) >= 0.01f && !Host.Ui.WantsPointer && !PopupOpen)
            CamMover.ZoomStep(-input.Wheel * WheelZoomStep);
        bool overUi = Host.Ui.WantsPointer || PopupOpen;
        bool startPan = !panning && !overUi && (
            (input.IsPressed(PointerButton.Left) && !TileInput.Dragging)
            || input.IsPressed(PointerButton.Middle) || input.IsPressed(PointerButton.Right));
        if (startPan)
        {
            panning = true;
            panStart = input.PointerPosition;
            CamMover.StartTranslate();
        }
        if (panning)
        {
            bool held = input.IsHeld(PointerButton.Left) || input.IsHeld(PointerButton.Middle) || input.IsHeld(PointerButton.Right);
            if (!held || TileInput.Dragging)
            {
                panning = false;
                CamMover.EndTranslate();
            }
            else CamMover.Translate(input.PointerPosition - panStart);
        }
    }

    /// <summary>The camera is being panned by the pointer.</summary>
    public bool Panning => panning;

    protected override void LateUpdate()
    {
        if (!Player.Snapshot.HasStage) return;
        UpdateMargins();
        // A resized window (or full screen) frames the whole board again.
        if (Camera.ViewportSize != fittedFor && !stageView.CameraBusy)
        {
            fittedFor = Camera.ViewportSize;
            CamMover.MoveCam();
            CamMover.InitCamZoomToBounds();
        }
        CamMover.UpdateScrollRect(Host.Time.UnscaledDeltaTime);
        stageView.ApplyCameraExtras();
        Board.Sync(Host.Time.DeltaTime);
    }
}
