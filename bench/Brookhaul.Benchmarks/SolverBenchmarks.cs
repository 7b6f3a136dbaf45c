using BenchmarkDotNet.Attributes;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Tiles;
using Brookhaul.Core.Solver;
using Brookhaul.Core.Stage;

namespace Brookhaul.Benchmarks;

/// <summary>
/// The plain solver against the complete search on the same question: the first 11 clearing roads (the plain
/// solver's own limit), from a board record to answers. The complete search also counts every clearing road.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 15)]
public class SolverBenchmarks
{
    [ParamsSource(nameof(Boards))]
    public string Board = "";

    public static IEnumerable<string> Boards => SolverBoards.Names;

    private MapInfoVerB info = null!;
    private Truck truck = null!;
    private Dictionary<GridPos, TileObject> objects = null!;
    private GridPos endOuter;

    [GlobalSetup]
    public void Setup()
    {
        info = SolverBoards.Load(Board);
        (truck, objects, endOuter) = SolverBoards.ForGameSolver(info);
        int plain = GameSolverFirst11();
        int complete = RoadSearchFirst11();
        // Boards the plain solver can search (no routing tiles) must give both the same count.
        if (plain != complete && info.TileObjects.TrueForAll(o => o.ObjectType is not (TileObjectType.UnderpassTile
                or TileObjectType.Trampoline or TileObjectType.IceRoad or TileObjectType.SwitchTile
                or TileObjectType.HarryPotterCurve or TileObjectType.MoveRoadTile)))
            throw new InvalidOperationException($"{Board}: the solvers disagree ({plain} and {complete} roads)");
    }

    [Benchmark(Baseline = true)]
    public int GameSolverFirst11() =>
        new GameSolver().SolveGame(truck, objects, info.EndPos, endOuter, info.MapWidth, info.MapHeight).Count;

    [Benchmark]
    public int RoadSearchFirst11() => RoadSearch.FromStage(info).Search(GameSolver.DefaultMaxAnswers).Count;

    [Benchmark]
    public int RoadSearchCountAll() => RoadSearch.FromStage(info).Search(keepRoads: false).Count;
}
