using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Brookhaul.Core.Solver;
using Brookhaul.Core.Stage;

namespace Brookhaul.Benchmarks;

/// <summary>
/// The editor's "Use road": one road on random 11 × 11 boards (see <see cref="FindBoards"/>) that the count says
/// have one, found by the walk that counts, side by side with the plain search that lays roads without it. The
/// seeds are boards where the plain search found nothing within the editor's budget (4 M steps / 4 s); it is
/// timed to that budget.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 1)]
public class RoadFindBenchmarks
{
    [Params(17, 51, 59, 141, 267)]
    public int Seed;

    private MapInfoVerB info = null!;

    [GlobalSetup]
    public void Setup() => info = FindBoards.Make(Seed);

    [Benchmark(Baseline = true)]
    public int PlainSearch()
    {
        var search = RoadSearch.FromStage(info);
        search.FindByWalk = false;
        return search.Search(1, 4_000_000, keepRoads: true, timeLimit: TimeSpan.FromSeconds(4)).Solutions.Count;
    }

    [Benchmark]
    public int Walk() => RoadSearch.FromStage(info).Search(1, 4_000_000, keepRoads: true, timeLimit: TimeSpan.FromSeconds(4)).Solutions.Count;
}
