using System.Numerics;
using Brookhaul.Core.App;
using Brookhaul.Core.Board;
using Brookhaul.Core.Editor;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;
using Brookhaul.Core;
using Brookhaul.Engine.Input;
using Brookhaul.Engine.Meshes;
using Brookhaul.Engine.Ui;
using Brookhaul.Game.App;
using Brookhaul.Game.Play;
using Brookhaul.Core.Run;
using Brookhaul.Game.App.Services;

namespace Brookhaul.Game.Editor;

/// <summary>
/// The editor scene ("MapGenerate"): the board being made in the middle, the tools on the left, the stage
/// lists and checks on the right, the file and test-play buttons on top and the status line below. The scene
/// only turns input into the controller's calls and draws what the controller holds.
/// </summary>
internal sealed partial class MapEditorScene : Brookhaul.Engine.Scenes.Scene, ICellScreen, IDisposable
{
    private readonly RunContext run;
    private readonly EditorOptions options;
    private MapEditorManager manager = null!;
    private EditorTileScript tiles = null!;
    private TileMap viewMap = null!;
    private BoardView board = null!;
    private CameraMover camMover = null!;
    /// <summary>
    /// Board size and viewport at the last camera fit. ShowBoard and LateUpdate compare against
    /// them, so the camera is refitted only when one of them changes and not after every edit.
    /// </summary>
    private (int W, int H) fittedSize;
    private Vector2 fittedViewport;
    private bool leaving;

    public MapEditorScene(RunContext run, EditorOptions options)
    {
        this.run = run;
        this.options = options;
        ClearColor = Brookhaul.Game.Scene.BoardDecoration.SeaColor;
    }

    /// <summary>Registers the editor scene under its name.</summary>
    public static void Register(Brookhaul.Engine.Scenes.GameHost host, RunContext run, EditorOptions options) =>
        host.Scenes.Register(SceneNames.Editor, () => new MapEditorScene(run, options));

    public MapEditorManager Manager => manager;
    public StageEditor Editor => manager.Editor;

    protected override void Start()
    {
        var access = options.Server?.Invoke() ?? MapServerAccess.None;
        manager = new MapEditorManager(run, access, options.Catalogue?.Invoke()) { Report = options.Report };
        tiles = new EditorTileScript(manager.Editor);
        var builder = new Brookhaul.Game.Scene.SceneMapBuilder();
        viewMap = new TileMap(builder);
        board = new BoardView(viewMap, this, builder);
        board.Cursor.SetActive(false);
        camMover = new CameraMover(Camera);
        manager.Editor.BoardChanged += ShowBoard;
        // Back from test play: the board that was played, and the road that cleared it.
        var (request, result) = run.Play.TakeTestPlayBack();
        var kept = run.Play.KeptEditorBoard;
        run.Play.KeptEditorBoard = null;
        if (manager.Editor.TakeBackFromTestPlay(request, result))
        {
            var name = manager.Editor.FileName;
            if (MapContentClient.IdOf(name) is { } id && manager.Editor.LastTestPlayCleared && result != null)
            {
                // The server lets a player rate only a shared stage it saw them clear.
                manager.ReportSharedClear(id, Brookhaul.Core.Board.RoadCells.Of(result.ClearingRoad));
                manager.RateStage = name;
            }
        }
        else if (manager.Editor.TakeBackFromTestPlay(kept, null))
        {
            // Left for the lobby earlier in this run: the board as it was, saved or not.
            manager.Editor.Say("The board as you left it");
            options.Report("editor: the board as it was left");
        }
        else
        {
            ShowBoard();
            manager.Editor.Say("A new 5 \u00d7 5 board: pick a tool (1-0) and click cells");
        }
        if (options.OpenSharedStages?.Invoke() == true) OpenBrowser();
        options.Report("editor: ready");
    }

    protected override void Exit()
    {
        // Unhooked first, so no late board change reaches a view that is being detached.
        manager.Editor.BoardChanged -= ShowBoard;
        board.Detach();
        Dispose();
    }

    /// <summary>Stops the workers' answers and the server's client (the scene is going).</summary>
    public void Dispose() => manager?.Dispose();

    private void ShowBoard()
    {
        var rec = manager.Editor.Record;
        viewMap.Load(rec);
        // The solution is laid only if every step lies inside the record; a single step outside,
        // as after shrinking the board, leaves the whole path out.
        if (rec.SolutionList is { Count: > 0 } sol && sol.TrueForAll(c => StageFormatRules.IsInside(rec, c.pos)))
            board.View.LaySolution(sol);
        // fittedSize starts at 0 by 0, so the first board always gets a fit. Later, going from 5
        // by 5 to 6 by 5 refits, while painting a cell does not.
        if (fittedSize != (rec.MapWidth, rec.MapHeight)) FitCamera();
    }

    private void FitCamera()
    {
        fittedSize = (viewMap.Width, viewMap.Height);
        // Margins must be current before FitTo, which fits the board into the room they leave.
        UpdateMargins();
        camMover.FitTo(board.BoardBounds());
        fittedViewport = Camera.ViewportSize;
    }

    // Room for the tool bar, the side panel, the top bar and the status lines.
    private void UpdateMargins()
    {
        // At the interface's own scale, so a larger interface size keeps its bars off the board.
        float s = Host.Ui.Scale > 0f ? Host.Ui.Scale : Camera.ViewportSize.Y / UiContext.ReferenceHeight;
        camMover.marginTop = (TopBarHeightFor(Host.Ui.Width) + 16) * s;
        camMover.marginBottom = 96 * s;
        camMover.marginLeft = (ToolBarWidth + 30) * s;
        camMover.marginRight = (SidePanelWidth + 30) * s;
    }

    /// <summary>The screen pixel of a cell's centre, for the pointer script and tests.</summary>
    public Vector2 CellToScreen(GridPos pos)
    {
        var s = Camera.WorldToScreen(Brookhaul.Game.Scene.MapGenerator.CalculateTileWorldPos(pos, viewMap.Width, viewMap.Height));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The editor is up and takes input.</summary>
    public bool IsReady => IsStarted && !leaving;

    protected override void Update()
    {
        manager.Pump();
        var input = Host.Input;
        bool popup = Host.Ui.Popups.Count > 0;
        // The pointer belongs to the board only when no interface element wants it, no popup is
        // open and no scene change is under way. The tile script is still updated otherwise, with
        // this flag false.
        bool free = !Host.Ui.WantsPointer && !popup && !leaving;
        tiles.Update(input, Camera, free);
        if (free && MathF.Abs(input.Wheel) >= 0.01f) camMover.Zoom(-input.Wheel * IngameScene.WheelZoomStep);
        HandleKeys(input, popup);
    }

    protected override void LateUpdate()
    {
        UpdateMargins();
        if (Camera.ViewportSize != fittedViewport) FitCamera();
        camMover.UpdateScrollRect(Host.Time.UnscaledDeltaTime);
    }

    /// <summary>
    /// Checks run from widest to narrowest: F11 works even while typing, Escape comes before the
    /// popup test, and plain tool keys are reached last. Moving a check changes which state
    /// swallows a key.
    /// </summary>
    private void HandleKeys(InputState input, bool popup)
    {
        if (input.IsPressed(Key.F11)) Host.RequestFullscreenToggle();
        // Typing into a field is typing, not shortcuts.
        if (Host.Ui.IsEditingText) return;
        bool ctrl = input.IsHeld(Key.LeftControl) || input.IsHeld(Key.RightControl);
        if (input.IsPressed(Key.Escape))
        {
            // Each press of Escape undoes one layer: the browser, then the rating prompt, then the
            // editor's own current action.
            if (browserOpen) { browserOpen = false; return; }
            if (manager.RateStage != null) { manager.RateStage = null; return; }
            manager.Editor.Cancel();
            return;
        }
        // While a save waits for confirmation, Enter confirms it and every other shortcut below is
        // swallowed.
        if (manager.Editor.PendingSave != null)
        {
            if (input.IsPressed(Key.Enter)) manager.Editor.RealSaveStage();
            return;
        }
        if (popup || browserOpen) return;
        if (ctrl)
        {
            if (input.IsPressed(Key.S)) manager.Editor.SaveStage();
            else if (input.IsPressed(Key.Z)) manager.Editor.Undo();
            else if (input.IsPressed(Key.Y)) manager.Editor.Redo();
            // Returns even when no shortcut matched, so Ctrl+T does not turn the board.
            return;
        }
        if (input.IsPressed(Key.F5)) StartGame();
        // Indexes 0 to 8 are keys 1 to 9; index 9 gives D1 - 1, the 0 key, for the tenth tool.
        for (int i = 0; i < 10; i++)
            if (input.IsPressed(Key.D1 + (i == 9 ? -1 : i)) && i < EditorNames.ToolBar.Count)
                manager.Editor.SetTool(EditorNames.ToolBar[i]);
        if (input.IsPressed(Key.Right)) manager.Editor.UpWidth();
        if (input.IsPressed(Key.Left)) manager.Editor.DownWidth();
        if (input.IsPressed(Key.Up)) manager.Editor.UpHeight();
        if (input.IsPressed(Key.Down)) manager.Editor.DownHeight();
        if (input.IsPressed(Key.T)) manager.Editor.TurnRight();
    }

    /// <summary>Test play of the board as it is.</summary>
    public void StartGame()
    {
        if (leaving) return;
        run.Play.HandToTestPlay(manager.Editor.StartGame());
        leaving = true;
        Host.Scenes.Load(SceneNames.Ingame);
    }

    private void BackToLobby()
    {
        if (leaving) return;
        leaving = true;
        run.Play.TakeTestPlayBack();
        // Unsaved work is kept for the rest of the run rather than dropped.
        run.Play.KeptEditorBoard = manager.Editor.StartGame();
        Host.Scenes.Load(SceneNames.Lobby);
    }

    // The hovered cell, and the two markers while a trampoline's or a switch's cell is chosen.
    protected override void OnDraw(Brookhaul.Engine.Drawing.WorldDrawList draw)
    {
        var e = manager.Editor;
        if (tiles.Hovered != GridPos.None)
        {
            var c = CellWorld(tiles.Hovered);
            // Two nested wire boxes, 31 and 29 wide, make the outline look thicker.
            draw.BoxWires(c + new Vector3(0, 3, 0), new Vector3(31, 6, 31), new Color32(255, 240, 120));
            draw.BoxWires(c + new Vector3(0, 3, 0), new Vector3(29, 6, 29), new Color32(255, 240, 120));
        }
        if (e.SetSwitchPosition)
        {
            draw.Box(CellWorld(e.selectChangeObj) + new Vector3(0, 30, 0), new Vector3(8, 8, 8), new Color32(255, 120, 60));
            // The target may be unset or no longer on the board; then only the first marker is
            // drawn.
            if (e.chosenTarget != GridPos.None && viewMap.TileExistsAt(e.chosenTarget))
            {
                draw.Box(CellWorld(e.chosenTarget) + new Vector3(0, 30, 0), new Vector3(8, 8, 8), new Color32(90, 200, 255));
                draw.Line(CellWorld(e.selectChangeObj) + new Vector3(0, 30, 0), CellWorld(e.chosenTarget) + new Vector3(0, 30, 0), new Color32(255, 255, 255));
            }
        }
    }

    private Vector3 CellWorld(GridPos p) => Brookhaul.Game.Scene.MapGenerator.CalculateTileWorldPos(p, viewMap.Width, viewMap.Height);
}
