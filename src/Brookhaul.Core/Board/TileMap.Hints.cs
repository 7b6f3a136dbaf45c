using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Core.Board;

/// <summary>Hint pieces from the stored solution, the player's road in stored form, and the stored solution.</summary>
public sealed partial class TileMap
{
    /// <summary>A hint revealed a solution cell: its piece, and for the hint's last cell the stub laid on its exit side.</summary>
    public Action<RoadTile, RoadTile?, bool>? HintRevealedDel;
    /// <summary>A revealed cell's piece was laid again after the road was reset.</summary>
    public Action<RoadTile>? HintRelaidDel;

    /// <summary>Lays one hint cell as a hint piece; lastRoad is the stub laid on its exit side.</summary>
    public RoadTile? MakeHintRoad(SolutionRoad road, out RoadTile? lastRoad)
    {
        var piece = MakeFixedRoadNested(road.pos, road.dirFrom, road.dirTo, out lastRoad);
        if (piece != null) HintOnDel?.Invoke(piece);
        return piece;
    }

    /// <summary>Reveals one solution cell; a cell is revealed once.</summary>
    public bool AddHintRoad(SolutionRoad road, bool isLastOne)
    {
        if (!hintRoads.TryAdd(road.pos, road)) return false;
        var hint = MakeHintRoad(road, out var lastRoad);
        if (hint == null) return false;
        HintRevealedDel?.Invoke(hint, isLastOne ? lastRoad : null, isLastOne);
        return true;
    }

    /// <summary>Lays every revealed cell again after the road was reset.</summary>
    public void ReGenerateHintRoads()
    {
        foreach (var entry in hintRoads)
        {
            var hint = MakeHintRoad(entry.Value, out _);
            if (hint != null) HintRelaidDel?.Invoke(hint);
        }
    }

    /// <summary>How many cells the next hint reveals; 0 when a hint must be refused.</summary>
    public static int HintCellCount(int solutionCells, int revealed)
    {
        if (solutionCells <= 0 || revealed >= solutionCells - 1) return 0;
        return Math.Min(Math.Min(Math.Max(solutionCells / 2, 10), 15), solutionCells - revealed);
    }

    /// <summary>The current road, one entry per piece, with its current sides.</summary>
    public List<RoadData> GetCurrentUserSolution()
    {
        var list = new List<RoadData>(roads.Count);
        foreach (var entry in roads)
            list.Add(new RoadData(entry.Key.X, entry.Key.Y, entry.Value.DirFrom, entry.Value.DirTo));
        return list;
    }

    public void SetSolutionRoads(List<SolutionRoad>? roads) => solutionRoads = roads;
}
