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
    private GridPos tip, next;

    // The benchmark's own run: the shipped stages, and a data folder that does not exist, so no stage saved on this machine stands in.
    private readonly RunContext run = new() { DataFolder = Path.Combine(Path.GetTempPath(), "bh-bench-" + Guid.NewGuid().ToString("N")) };

    [GlobalCleanup]
    public void Dispose()
    {
        run.Dispose();
        GC.SuppressFinalize(this);
    }

    [GlobalSetup]
    public void Setup()
    {
        if (Stage == "begin_2_scene")
        {
            SetupScene();
            return;
        }
        var host = new GameHost();
        map = new Brookhaul.Core.Board.TileMap();
        player = new GamePlayer(host, run, new MemoryStageProgress(), new NoScenes(host), null, map, new ReplayPlayer(host.Sequences, new PresenterRoutines()));
        if (Stage == "begin_2") player.Do(new StageCommand.Start(new StageRequest("", 0), "begin_2"));
        else player.Do(new StageCommand.Open(new MapInfoVerB { StageName = "open", MapWidth = 12, MapHeight = 12, StartPos = new GridPos(0, 0), EndPos = new GridPos(11, 11), TruckSize = 3 }));
        for (int i = 0; i < 600 && !player.Snapshot.DrawingOn; i++) host.Tick(1f / 60f, 1280, 720);
        input = new TileInputManager(player);
        input.MouseDownTile(new GridPos(0, 0));
        if (Stage == "begin_2")
        {
            // Past the source and beside the destination: the drive serves both on every edit.
            foreach (var c in new[] { new GridPos(1, 0), new GridPos(1, 1), new GridPos(1, 2), new GridPos(1, 3) }) input.MouseEnterTile(c);
        }
        else
        {
            for (int y = 0; y <= 8; y += 2)
            {
                input.MouseEnterTile(new GridPos(11, y));
                input.MouseEnterTile(new GridPos(11, y + 1));
                input.MouseEnterTile(new GridPos(0, y + 1));
                input.MouseEnterTile(new GridPos(0, y + 2));
            }
        }
        tip = input.curPos;
        next = tip + new GridPos(1, 0);
    }

    private void SetupScene()
    {
        var host = new GameHost();
        var catalogue = new ChapterDataHolder(run.ContentFolder);
        catalogue.LoadAllChapterInTable();
        var options = new IngameOptions { Catalogue = () => catalogue };
        StageLauncher.Select(run, catalogue, "begin_2", options);
        StageLauncher.Register(host, run, options);
        host.Scenes.Load(Brookhaul.Game.App.Services.SceneNames.Ingame);
        host.Tick(0f, 1280, 720);
        var scene = (IngameScene)host.Scenes.Active!;
        for (int i = 0; i < 600 && !scene.IsReady; i++) host.Tick(1f / 60f, 1280, 720);
        input = scene.TileInput;
        player = scene.Player;
        map = scene.Map;
        input.MouseDownTile(new GridPos(0, 0));
        foreach (var c in new[] { new GridPos(1, 0), new GridPos(1, 1), new GridPos(1, 2), new GridPos(1, 3) }) input.MouseEnterTile(c);
        tip = input.curPos;
        next = tip + new GridPos(1, 0);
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
        input.MouseEnterTile(tip);
        return input.curPos;
    }

    private sealed class NoScenes(GameHost host) : IStageScenes
    {
        public SceneLoad Load(string name) => host.Scenes.Load(name);
        public SceneLoad LoadHeld(string name) => host.Scenes.LoadAsync(name);
        public void HandOver(StageRequest stage) { }
    }
}
