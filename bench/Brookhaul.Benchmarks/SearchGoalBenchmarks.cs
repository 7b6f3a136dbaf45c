using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Brookhaul.Core.Solver;
using Brookhaul.Core.Stage;

namespace Brookhaul.Benchmarks;

/// <summary>
/// The search's goals, side by side with the search as it was: counting every clearing road of the open 7 × 7, and
/// asking of 11 × 11 boards with a share of their cells blocked whether exactly one road clears (counting to 2).
/// The search as it was is the same search with its pruning off (every road laid and driven, nothing remembered):
/// it gives the same counts, so the two are timed on the same question. On the walled boards it is cut off after
/// <see cref="BaselineSeconds"/>, after which its figure says only "at least that long".
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 1)]
public class SearchGoalBenchmarks
{
    public const double BaselineSeconds = 20;

    [ParamsSource(nameof(Boards))]
    public string Board = "";

    public static IEnumerable<string> Boards => SolverBoards.GoalNames;

    private MapInfoVerB info = null!;

    [GlobalSetup]
    public void Setup() => info = SolverBoards.Load(Board);

    private bool Open => Board.StartsWith("empty", StringComparison.Ordinal);

    private int Limit => Open ? int.MaxValue : 2;

    // The open board is counted to the end however long it takes.
    private TimeSpan Cut => TimeSpan.FromSeconds(Open ? 3600 : BaselineSeconds);

    [Benchmark(Baseline = true)]
    public int AsItWas()
    {
        var search = RoadSearch.FromStage(info);
        search.Prune = false;
        return search.Count(Limit, long.MaxValue, Cut).Count;
    }

    [Benchmark]
    public int Pruned() => RoadSearch.FromStage(info).Count(Limit, long.MaxValue, Cut).Count;

    /// <summary>
    /// The same figures without the harness, one line a board: the count, the steps, whether the search finished
    /// and its time, as it was and now.
    /// </summary>
    public static void Print(TextWriter output, bool withBaseline)
    {
        output.WriteLine("board                                  limit | as it was: count steps done seconds | now: count steps done seconds | faster");
        foreach (var name in SolverBoards.GoalNames)
        {
            var b = new SearchGoalBenchmarks { Board = name };
            b.Setup();
            var now = Time(b.info, b.Limit, b.Cut, prune: true);
            var then = withBaseline ? Time(b.info, b.Limit, b.Cut, prune: false) : default;
            string faster = withBaseline ? FormattableString.Invariant($"{then.Seconds / now.Seconds,8:0}x{(then.Done ? "" : "+")}") : "";
            output.WriteLine(FormattableString.Invariant(
                $"{name,-38} {(b.Limit == int.MaxValue ? "all" : "2"),5} | {Row(then)} | {Row(now)} | {faster}"));
        }

        static string Row((RoadSearchResult? Found, double Seconds, bool Done) r) => r.Found == null ? "-" :
            FormattableString.Invariant($"{r.Found.Count,10} {r.Found.Nodes,12} {(r.Done ? "yes" : "no"),4} {r.Seconds,8:0.000}");
    }

    private static (RoadSearchResult? Found, double Seconds, bool Done) Time(MapInfoVerB info, int limit, TimeSpan cut, bool prune)
    {
        var search = RoadSearch.FromStage(info);
        search.Prune = prune;
        var clock = Stopwatch.StartNew();
        var found = search.Count(limit, long.MaxValue, cut);
        return (found, clock.Elapsed.TotalSeconds, found.Complete);
    }
}
