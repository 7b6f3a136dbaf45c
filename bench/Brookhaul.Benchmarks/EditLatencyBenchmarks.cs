using BenchmarkDotNet.Attributes;
using Brookhaul.Engine.Scenes;
using Brookhaul.Game.Play;
using Brookhaul.Core;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;
using Brookhaul.Core.Run;

namespace Brookhaul.Benchmarks;

/// <summary>
/// One road edit as the player makes it: a pointer event on a cell, the drag step, the board's join, the
/// silent drive and every indicator refreshed. Each operation draws one cell and takes it back (two edits).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class EditLatencyBenchmarks : IDisposable
{
    /// <summary>
    /// The largest shipped stage (4 x 4) on the bare board and in the whole in-game scene (presentations
    /// following every change), and a 12 x 12 board whose road snakes over ten rows.
    /// </summary>
    [Params("begin_2", "begin_2_scene", "open_12x12")]
    public string Stage = "begin_2";

    private TileInputManager input = null!;
    private GamePlayer player = null!;
    private Brookhaul.Core.Board.TileMap map = null!;
    private MapInfoVerB stageInfo = null!;
    private GridPos tip, next;

    private BenchData? data;

    [GlobalSetup]
    public void Setup()
    {
        data ??= new BenchData();
        if (Stage == "begin_2_scene")
        {
            SetupScene();
            return;
        }
        var run = data.Run;
        var host = new GameHost();
        map = new Brookhaul.Core.Board.TileMap();
        player = new GamePlayer(host, run, new MemoryStageProgress(), new NoScenes(host), null, map, new ReplayPlayer(host.Sequences, new PresenterRoutines()));
        if (Stage == "begin_2")
        {
            stageInfo = Stored("begin_2");
            player.Do(new StageCommand.Start(new StageRequest("", 0), "begin_2"));
        }
        else
        {
            stageInfo = new MapInfoVerB { StageName = "open", MapWidth = 12, MapHeight = 12, StartPos = new GridPos(0, 0), EndPos = new GridPos(11, 11), TruckSize = 3 };
            player.Do(new StageCommand.Open(stageInfo));
        }
        for (int i = 0; i < 600 && !player.Snapshot.DrawingOn; i++) host.Tick(1f / 60f, 1280, 720);
        input = new TileInputManager(player);
        if (Stage == "begin_2") DrawStoredRoad();
        else
        {
            var path = new List<GridPos> { stageInfo.StartPos };
            for (int y = 0; y <= 8; y += 2)
                path.AddRange(new[] { new GridPos(11, y), new GridPos(11, y + 1), new GridPos(0, y + 1), new GridPos(0, y + 2) });
            Draw(path);
            tip = path[^1];
            next = tip + new GridPos(1, 0);
        }
        Check();
    }

    private void SetupScene()
    {
        var run = data!.Run;
        var host = new GameHost();
        var catalogue = new ChapterDataHolder(run.ContentFolder);
        catalogue.LoadAllChapterInTable();
        var options = new IngameOptions { Catalogue = () => catalogue };
        StageLauncher.Select(run, catalogue, "begin_2", options);
        StageLauncher.Register(host, run, options);
        stageInfo = Stored("begin_2");
        host.Scenes.Load(Brookhaul.Game.App.Services.SceneNames.Ingame);
        host.Tick(0f, 1280, 720);
        var scene = (IngameScene)host.Scenes.Active!;
        for (int i = 0; i < 600 && !scene.IsReady; i++) host.Tick(1f / 60f, 1280, 720);
        input = scene.TileInput;
        player = scene.Player;
        map = scene.Map;
        DrawStoredRoad();
        Check();
    }

    /// <summary>
    /// Lays the stage's stored road from where it starts up to two cells before its end (past the source and
    /// beside the destination on begin_2, so the drive serves both on every edit); the edit is the next cell.
    /// </summary>
    private void DrawStoredRoad()
    {
        var road = stageInfo.SolutionList?.Select(r => r.pos).ToList()
            ?? throw new InvalidOperationException($"{Stage}: the stage has no stored road");
        if (road.Count < 3 || road[0] != stageInfo.StartPos)
            throw new InvalidOperationException($"{Stage}: the stored road does not start at the stage's start {stageInfo.StartPos}");
        Draw(road.Take(road.Count - 2).ToList());
        tip = road[^3];
        next = road[^2];
    }

    /// <summary>Presses on the first cell and drags over the rest; every step must be taken.</summary>
    private void Draw(List<GridPos> path)
    {
        input.MouseDownTile(path[0]);
        if (input.curPos != path[0]) throw new InvalidOperationException($"{Stage}: the press on {path[0]} picked up {input.curPos}");
        foreach (var c in path.Skip(1))
        {
            input.MouseEnterTile(c);
            if (input.curPos != c) throw new InvalidOperationException($"{Stage}: the step to {c} was refused (the road ends at {input.curPos})");
        }
    }

    /// <summary>The timed edit must be a real one: one step out and one back, neither refused.</summary>
    private void Check()
    {
        input.MouseEnterTile(next);
        if (input.curPos != next) throw new InvalidOperationException($"{Stage}: the timed step {tip} -> {next} is refused");
        input.MouseEnterTile(tip);
        if (input.curPos != tip) throw new InvalidOperationException($"{Stage}: the step back {next} -> {tip} is refused");
    }

    /// <summary>The shipped document of a stage, for its stored road.</summary>
    private MapInfoVerB Stored(string name) =>
        StageXml.ReadFile(Path.Combine(data!.Run.ShippedStageFolder, name + ".xml"));

    [GlobalCleanup]
    public void Dispose()
    {
        data?.Dispose();
        data = null;
        GC.SuppressFinalize(this);
    }

    public string Describe()
    {
        int road = map.Roads.Count(r => r.Value.Type != RoadType.None);
        var before = input.curPos;
        input.MouseEnterTile(next);
        var mid = input.curPos;
        input.MouseEnterTile(tip);
        return $"road pieces {road}, drive path {player.Snapshot.RoadLength}, tip {before} -> {mid} -> {input.curPos}";
    }

    [Benchmark]
    public GridPos DrawAndEraseOneCell()
    {
        input.MouseEnterTile(next);
        bool stepped = input.curPos == next;
        input.MouseEnterTile(tip);
        // A refused step costs nanoseconds and would time nothing: stop the run rather than report it.
        if (!stepped || input.curPos != tip) throw new InvalidOperationException($"{Stage}: an edit was refused ({tip} <-> {next})");
        return input.curPos;
    }

    private sealed class NoScenes(GameHost host) : IStageScenes
    {
        public SceneLoad Load(string name) => host.Scenes.Load(name);
        public SceneLoad LoadHeld(string name) => host.Scenes.LoadAsync(name);
        public void HandOver(StageRequest stage) { }
    }
}
