using BenchmarkDotNet.Attributes;
using Brookhaul.Core.Board;
using Brookhaul.Core.Rules.Drive;
using Brookhaul.Core.Rules;

namespace Brookhaul.Benchmarks;

/// <summary>What the board does after every road edit: a silent drive and the indicators it lights.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class BoardIndicatorBenchmarks
{
    private TileMap map = null!;
    private GameLogic logic = null!;

    [GlobalSetup]
    public void Setup()
    {
        map = DriveBoard.AsTileMap();
        logic = new GameLogic();
        map.UpdateAllTileIndicators(logic);
        if (!logic.gameClear) throw new InvalidOperationException("The benchmark board must clear");
    }

    [Benchmark]
    public bool UpdateAllTileIndicatorsDrive()
    {
        map.UpdateAllTileIndicators(logic);
        return logic.gameClear;
    }
}
