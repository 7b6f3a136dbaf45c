using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Brookhaul.Core.Solver;
using Brookhaul.Core.Stage;

namespace Brookhaul.Benchmarks;

/// <summary>
/// Counting every road of an open board corner to corner: the sweep that carries how the road crosses the board,
/// side by side with the walk that remembers states (the way walls-only boards were counted before). The walk is
/// cut off after <see cref="BaselineSeconds"/> or <see cref="BaselineBudget"/> steps; its figure then says only
/// "at least that long".
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 3)]
[MemoryDiagnoser]
public class RoadCountBenchmarks
{
    public const double BaselineSeconds = 20;
    public const long BaselineBudget = RoadSearch.DefaultBudget;

    [Params("empty 6x6", "empty 7x7", "empty 8x8", "empty 11x11")]
    public string Board = "";

    private MapInfoVerB info = null!;

    [GlobalSetup]
    public void Setup() => info = SolverBoards.Load(Board);

    [Benchmark(Baseline = true)]
    public string Walk()
    {
        var search = RoadSearch.FromStage(info);
        search.CountBySweep = false;
        return search.CountAll(BaselineBudget, TimeSpan.FromSeconds(BaselineSeconds)).Text;
    }

    [Benchmark]
    public string Sweep() => RoadSearch.FromStage(info).CountAll().Text;
}
