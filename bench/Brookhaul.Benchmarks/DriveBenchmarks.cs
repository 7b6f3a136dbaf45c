/*
 * Times one board's drive with and without records; the benchmarks share the board, logic and sink
 * built in Setup, and Drive resets objects and truck first, so repeats start alike.
 */
using BenchmarkDotNet.Attributes;
using Brookhaul.Core.Rules.Drive;
using Brookhaul.Core.Rules;

namespace Brookhaul.Benchmarks;

/// <summary>The drive the board runs after every road edit and the search runs at every node.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class DriveBenchmarks
{
    private DriveBoard board = null!;
    private GameLogic logic = null!;
    private GameActionCollector sink = null!;

    [GlobalSetup]
    public void Setup()
    {
        board = new DriveBoard();
        sink = new GameActionCollector();
        logic = new GameLogic(sink);
        if (!board.Drive(logic, records: false)) throw new InvalidOperationException("The benchmark board must clear");
    }

    [Benchmark(Baseline = true)]
    public bool SilentDrive() => board.Drive(logic, records: false);

    [Benchmark]
    public bool RecordedDrive()
    {
        // Emptied before each drive so that records from earlier invocations do not carry over.
        sink.Clear();
        return board.Drive(logic, records: true);
    }
}
