using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Actions;
using Brookhaul.Core.Stage;

namespace Brookhaul.Core.Board;

/// <summary>What the current road would achieve: indicators, the clear check and the drag hint's goal.</summary>
public sealed partial class TileMap
{
    private static readonly RoadDirection[] IndicatorSides = { RoadDirection.Down, RoadDirection.Left, RoadDirection.Right, RoadDirection.Up };

    /// <summary>Told after each indicator refresh, for every object: destinations their amount, tunnels their use.</summary>
    public Action<TileObject>? IndicatorObjectDel;

    /// <summary>Told after each indicator refresh: the water the truck would end the current road with.</summary>
    public Action<int, WaterType>? TruckStatusDel;

    /// <summary>Drives the current road silently and lights every station side the truck would serve.</summary>
    public void UpdateAllTileIndicators(GameLogic gameLogic)
    {
        foreach (var entry in tiles)
            foreach (var side in IndicatorSides) entry.Value.GetSuccessIndicator(side).ShouldShow = false;

        RunGame(gameLogic, false);

        foreach (var entry in gameLogic.IndicatorDataDic)
        {
            if (!tiles.TryGetValue(entry.Key, out var cell)) continue;
            foreach (var side in entry.Value.SuccessList)
                if (side.IsValid()) cell.GetSuccessIndicator(side).ShouldShow = true;
        }

        foreach (var entry in tiles)
            foreach (var side in IndicatorSides)
                if (entry.Value.GetSuccessIndicator(side).Apply())
                    IndicatorChangedDel?.Invoke(entry.Value, side, entry.Value.GetSuccessIndicator(side).Shown);

        if (IndicatorObjectDel != null)
            foreach (var entry in tileObjects) IndicatorObjectDel(entry.Value);

        if (truck != null) TruckStatusDel?.Invoke(truck.WaterHolder.Amount, truck.WaterHolder.WaterType);
    }

    /// <summary>Whether the stage's stored solution clears it.</summary>
    public bool CanBeCleared()
    {
        if (solutionRoads == null) return false;
        var logic = new GameLogic();
        return RunSolution(logic, solutionRoads, false) != null && logic.gameClear;
    }

    /// <summary>
    /// Drives a road given cell by cell (a stored solution) over this board's objects without touching the
    /// player's road: the cells are laid as bare fixed pieces and the objects joined to them as drawing would.
    /// The objects and the truck are reset afterwards; the results stay in logic. Null when no stage is loaded.
    /// </summary>
    public List<GameAction>? RunSolution(GameLogic logic, IReadOnlyList<SolutionRoad> road, bool withRecords)
    {
        if (truck == null || startOuterTile == null || endOuterTile == null) return null;
        var roadDic = MakeSolutionRoadDic(road, this);
        ResetObjectState();
        var undo = JoinObjectsToLaidRoad(roadDic, road);
        try
        {
            // The run's own list is reused by its next run; hand out a copy.
            return new List<GameAction>(logic.Rungame(truck, tileObjects, roadDic, endOuterTile.Pos, withRecords));
        }
        finally
        {
            foreach (var action in undo) action();
            ResetTruck();
            ResetAllObjects();
        }
    }

    /// <summary>
    /// The stored solution laid as bare fixed pieces: one per solution cell that holds no object, and the two
    /// outer pieces fixed straight toward their border cells.
    /// </summary>
    public static Dictionary<GridPos, RoadTile> MakeSolutionRoadDic(IReadOnlyList<SolutionRoad> solution, TileMap map)
    {
        var dic = new Dictionary<GridPos, RoadTile>();
        foreach (var cell in solution)
        {
            if (map.tileObjects.ContainsKey(cell.pos) || dic.ContainsKey(cell.pos)) continue;
            var road = new RoadTile();
            road.Init(cell.pos, false, false);
            road.FixedDirFrom = cell.dirFrom;
            road.FixedDirTo = cell.dirTo;
            dic.Add(cell.pos, road);
        }
        AddOuter(dic, map.StartOuterTilePos, map.startPos, true);
        AddOuter(dic, map.EndOuterTilePos, map.endPos, false);
        return dic;
    }

    private static void AddOuter(Dictionary<GridPos, RoadTile> dic, GridPos outer, GridPos border, bool isStart)
    {
        var road = new RoadTile();
        road.Init(outer, isStart, !isStart);
        var d = border.GetDirectionPosTo(outer);
        road.FixedDirFrom = d;
        road.FixedDirTo = d.Opposite();
        dic[outer] = road;
    }

    /// <summary>
    /// Joins the objects the solution passes through to the laid pieces, as drawing would (each kind knows how it
    /// joins a stored road). Returns how to undo each join.
    /// </summary>
    private List<Action> JoinObjectsToLaidRoad(Dictionary<GridPos, RoadTile> laid, IReadOnlyList<SolutionRoad> solution)
    {
        var undo = new List<Action>();
        // The rules know the stored road by its cells, in driving order.
        var cells = new List<GridPos>(solution.Count);
        foreach (var cell in solution) cells.Add(cell.pos);
        foreach (var entry in tileObjects) entry.Value.JoinStoredRoad(laid, cells, undo);
        return undo;
    }

    /// <summary>Two cells for the drag hint: where the driven road ends, and where to head next.</summary>
    public bool TryGetCurrentGoal(GameLogic logic, out GridPos from, out GridPos to)
    {
        from = to = GridPos.None;
        var path = logic.RoadPathList;
        if (path.Count == 0) return false;
        var last = path[path.Count - 1];
        if (!tiles.ContainsKey(last.Pos)) return false;
        TileObject? goal = null;
        foreach (var entry in tileObjects)
            if (entry.Value.Kind.Serves == InteractType.Destination) { goal = entry.Value; break; }
        if (goal == null) return false;
        GridPos target;
        if (!goal.IsShortOfWater) target = EndOuterTilePos;
        else target = goal.Pos + RoadDirection.Down.Step();
        if (!tiles.ContainsKey(target)) return false;
        from = last.Pos;
        to = target;
        return true;
    }
}
