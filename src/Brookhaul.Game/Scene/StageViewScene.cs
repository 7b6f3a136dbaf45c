/*
 * Loads a stage by name, builds its board and scenery, and frames the camera on it. Start sets the
 * builder's target before loading the board, then installs a presenter in the static
 * GameAction.Presenter. In demo mode StartDemo lays the stored solution and either runs it at once
 * or gives DemoLoop to the ReplayDriver component. Drive simulates the whole run first and fills
 * the shared queue, and the loop then plays that queue back over time. Demo outcomes end in
 * Finish, which sets the label and reports the first result. Exit releases the presenter and the
 * builder's target.
 */
using System.Collections;
using System.Numerics;
using Brookhaul.Engine.Input;
using Brookhaul.Engine.Meshes;
using Brookhaul.Engine.Nodes;
using Brookhaul.Engine.Sequences;
using Brookhaul.Engine.Tweening;
using Brookhaul.Engine.Ui;

namespace Brookhaul.Game.SceneBuilding;

/// <summary>
/// Shows one stage as its diorama, framed to fill the window. In demo mode it lays the stage's stored
/// solution, drives it with records on, and replays the drive, ending on a clear or fail label.
/// </summary>
public sealed class StageViewScene : Engine.Scenes.Scene
{
    public const string SceneName = "StageView";

    public enum DemoState { None, Playing, Clear, Failed }

    private readonly string stageName;
    private readonly bool demo;
    private readonly Action<string>? report;
    private IngameObjects? ingame;
    private readonly SceneMapBuilder builder = new();
    private readonly TileMap board;
    private TileMapView? view;
    private readonly ActionQueue queue = new();
    private GameLogic? logic;
    private GameActionPresenter? presenter;
    private Component? driver;
    private string? error;
    private Bounds boardBounds = Bounds.Empty;
    /// <summary>
    /// Viewport size at the last framing; Update compares against it to notice a resize.
    /// </summary>
    private Vector2 framedFor;
    /// <summary>
    /// Goes off and on with each pass of the loop, whereas State keeps the first result.
    /// </summary>
    private bool showResult;
    private bool lastClear;

    public StageViewScene(string stageName, bool demo, Action<string>? report = null)
    {
        board = new TileMap(builder);
        this.stageName = stageName;
        this.demo = demo;
        this.report = report;
        ClearColor = BoardDecoration.SeaColor;
    }

    public DemoState State { get; private set; }
    public TileMap Board => board;
    public ActionQueue Queue => queue;
    public string? Error => error;

    protected override void Start()
    {
        MapGenerator.LoadPrefabs(Host.Prefabs);
        // One generator, seeded from the name, feeds both the scene objects and the outer
        // decoration, so adding or reordering draws shifts what comes after.
        var rng = new Rng(StableSeed(stageName));
        ingame = new IngameObjects(Root.AddChild("IngameObjects"), Host.Prefabs, rng);
        // Must come before board.Load: the builder makes presentations only while it has a target,
        // and bare model objects otherwise.
        builder.Ingame = ingame;
        MapInfoVerB? info;
        try
        {
            info = new MapSerializer().LoadMapInfo(stageName);
            if (info == null) error = $"no stage named '{stageName}'";
        }
        catch (Exception e) when (e is StageFormatException or ArgumentException or IOException or UnauthorizedAccessException)
        {
            info = null;
            error = e.Message;
        }
        // Leaving here keeps view, presenter and driver null and the bounds empty. Update and
        // OnGui still run, so they must cope with that; OnGui then shows the error text.
        if (info == null)
        {
            Log.Error($"stage view: {error}");
            report?.Invoke($"stage: error: {error}");
            return;
        }

        board.Load(info);
        view = new TileMapView(board);
        var oceanNode = ingame.Root.AddChild("Ocean");
        var ocean = oceanNode.AddComponent<IngameOceanManager>();
        BoardDecoration.AddSea(ingame, board.Width, board.Height);
        BoardDecoration.AddSkirt(ingame, board.Width, board.Height);
        BoardDecoration.AddShore(ingame, ocean, board.Width, board.Height, board.StartOuterTilePos, board.EndOuterTilePos);
        boardBounds = BoardBounds();
        var outer = new MapOuterManager(ingame.Groups[IngameObjects.DecoGroup], rng);
        BoardDecoration.AddCandidates(outer);
        outer.SpawnRandomObjs(boardBounds);
        Frame();

        var holder = ingame.Root.AddChild("Replay");
        driver = holder.AddComponent<ReplayDriver>();
        presenter = new GameActionPresenter(view);
        // Static, so it is shared beyond this scene; Exit has to give it up.
        GameAction.Presenter = presenter;
        var (meshes, triangles) = CountDrawn(Root);
        report?.Invoke($"stage: {stageName} {board.Width}x{board.Height}, {board.TileObjects.Count} objects, {meshes} meshes, {triangles} triangles");
        if (demo) StartDemo(info);
    }

    /// <summary>Meshes drawn and their triangles, for the run's report.</summary>
    public static (int Meshes, int Triangles) CountDrawn(Node root)
    {
        int meshes = 0, triangles = 0;
        void Visit(Node n)
        {
            // An inactive node ends the walk for its whole subtree, even where children are active
            // themselves.
            if (!n.ActiveSelf) return;
            foreach (var c in n.Components)
                if (c is MeshRenderer { Enabled: true, Mesh: { } m }) { meshes++; triangles += m.TriangleCount; }
            foreach (var k in n.Children) Visit(k);
        }
        Visit(root);
        return (meshes, triangles);
    }

    private static int StableSeed(string text)
    {
        // Computed by hand because .NET randomises string.GetHashCode per process, which would
        // change the scenery on each run. For "ab": 17 * 31 + 97 = 624, then 624 * 31 + 98 =
        // 19442. An empty name gives 17.
        int h = 17;
        foreach (char c in text) h = h * 31 + c;
        return h;
    }

    // Every tile, both outer tiles, and headroom for the tallest models.
    private Bounds BoardBounds()
    {
        // Each tile adds a box 32 wide and deep, from 12 below its position to 30 above. With no
        // tiles the bounds stay empty and Frame does nothing.
        var b = Bounds.Empty;
        foreach (var pos in board.Tiles.Keys)
        {
            var p = board.GetTilePosAt(pos);
            b.Encapsulate(p + new Vector3(-16, -12, -16));
            b.Encapsulate(p + new Vector3(16, 30, 16));
        }
        return b;
    }

    private void Frame()
    {
        if (boardBounds.IsEmpty) return;
        CameraFit.Fit(Camera, boardBounds);
        framedFor = Camera.ViewportSize;
    }

    private void StartDemo(MapInfoVerB info)
    {
        var solution = info.SolutionList;
        if (solution == null || solution.Count == 0)
        {
            Finish(false, "no stored solution");
            return;
        }
        view!.LaySolution(solution);
        State = DemoState.Playing;
        // Immediate mode plays the recorded moves within this call and finishes once, without the
        // loop or its waits.
        if (GlobalVariables.IsImmediateMode)
        {
            bool clear = Drive(solution, out var moves);
            ActionQueue.RunImmediate(moves);
            Finish(clear, null);
            return;
        }
        driver!.StartSequence(DemoLoop(solution));
    }

    // Drives the solution with records on; the board and truck are back at the start afterwards.
    private bool Drive(IReadOnlyList<SolutionRoad> solution, out List<GameAction> moves)
    {
        // Drops what an earlier pass left, so the replay never mixes two drives.
        queue.Clear();
        logic = new GameLogic(queue);
        moves = board.RunSolution(logic, solution, addAction: true) ?? new List<GameAction>();
        // The simulation has already run to its end, so the presentations are reset before the
        // replay starts.
        ingame!.ResetBehaviours();
        return logic.gameClear;
    }

    /// <summary>Replays the drive over and over, as a shop window would; the result is reported once.</summary>
    private IEnumerator DemoLoop(IReadOnlyList<SolutionRoad> solution)
    {
        while (true)
        {
            // The outcome is known before anything is shown. The returned list is ignored because
            // the queue does the playback.
            bool clear = Drive(solution, out _);
            showResult = false;
            var truck = view!.TruckBehaviour;
            if (truck != null) yield return truck.LandingTruck();
            yield return Wait.Seconds(0.2f);
            // The outcome is passed as a callback, and Finish runs from whichever ending the
            // routine picks.
            yield return queue.ActionRoutine(() => clear, () => Finish(true, null), () => Finish(false, null));
            // Only a cleared drive with a truck ends in a launch; otherwise the label stays for
            // 1.5 + 0.3 = 1.8 seconds before the next pass hides it.
            if (clear && truck != null) yield return truck.LaunchTruck();
            else yield return Wait.Seconds(1.5f);
            yield return Wait.Seconds(0.3f);
        }
    }

    private void Finish(bool clear, string? why)
    {
        showResult = true;
        lastClear = clear;
        if (clear)
            foreach (var obj in board.TileObjects.Values)
                if (obj.Behaviour is TileObjectBehaviour b) b.OnCompleteAnim();
        // Later passes still refresh the label and completion animations above, but stop here so
        // the result is reported once.
        if (State is DemoState.Clear or DemoState.Failed) return;
        State = clear ? DemoState.Clear : DemoState.Failed;
        report?.Invoke(clear ? "demo: clear" : why == null ? "demo: failed" : $"demo: failed ({why})");
    }

    protected override void Update()
    {
        // Covers window resizes, since framing depends on the viewport's size.
        if (Camera.ViewportSize != framedFor) Frame();
        var input = Host.Input;
        if (input.IsPressed(Key.Escape)) Host.Quit();
        // Ignores tiny wheel noise and scrolling over the interface. One notch of 1 at size 200
        // gives 200 * 0.9 = 180; the clamp also catches a large scroll that would make the factor
        // zero or negative.
        if (MathF.Abs(input.Wheel) >= 0.01f && !Host.Ui.WantsPointer)
            CameraFit.SetSize(Camera, boardBounds.IsEmpty ? Vector3.Zero : boardBounds.Center,
                Math.Clamp(Camera.OrthographicSize * (1f - input.Wheel * 0.1f), 40f, 900f));
    }

    protected override void OnGui(UiContext ui)
    {
        ui.Panel(new UiRect(16, 16, 300, 48), new Color32(255, 250, 235, 220));
        ui.Label(new UiRect(28, 20, 280, 40), error == null ? stageName : "stage missing", 26, align: TextAlign.Left);
        if (error != null)
            ui.Label(ui.Anchored(0.5f, 0.5f, 1000, 60), error, 26, new Color32(255, 255, 255));
        if (showResult)
        {
            var r = ui.Anchored(0.5f, 0f, 360, 90, 0, 24);
            ui.Panel(r, lastClear ? new Color32(76, 194, 106, 235) : new Color32(229, 83, 75, 235));
            ui.Label(r, lastClear ? "Clear!" : "Failed", 54, new Color32(255, 255, 255));
        }
        // Any scale above 1 counts as fast, so a press then returns to 1.
        if (demo && ui.Button("speed", ui.Anchored(1, 1, 170, 64, -16, -16), Host.Time.TimeScale > 1f ? "Speed ×3" : "Speed ×1"))
            Host.Time.TimeScale = Host.Time.TimeScale > 1f ? 1f : GlobalVariables.FastTimeScale;
    }

    protected override void Exit()
    {
        // Cleared only if still this scene's own, so a presenter installed since by another scene
        // survives.
        if (ReferenceEquals(GameAction.Presenter, presenter)) GameAction.Presenter = null;
        if (ReferenceEquals(builder.Ingame, ingame)) builder.Ingame = null;
    }

    /// <summary>Owns the replay's sequences, so leaving the scene ends them with it.</summary>
    private sealed class ReplayDriver : Component;
}
