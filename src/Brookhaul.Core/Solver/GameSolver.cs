using Brookhaul.Core;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Core.Solver;

/// <summary>
/// The plain depth-first solver: lays road cell by cell from the start cell over empty cells only, runs the
/// whole drive at every step, and keeps each road that reaches the end cell with a clear. It is simple rather
/// than fast, and cannot follow road through objects; <see cref="RoadSearch"/> is the one for content work.
/// </summary>
public sealed class GameSolver
{
    /// <summary>The search stops once it holds this many answers.</summary>
    public const int DefaultMaxAnswers = 11;

    /// <summary>At most this many steps, each one a whole drive.</summary>
    public const int MaxSteps = 1_000_000;

    /// <summary>A cell on the search stack and the last direction already tried from it (None: none yet).</summary>
    public readonly record struct RoadMember(RoadDirection dir, RoadTile road);

    private Dictionary<GridPos, TileObject> tileObjectDic = new();
    private Dictionary<GridPos, RoadTile> roadDic = new();
    private Stack<RoadMember> DfsQueue = new();
    private int width;
    private int height;

    /// <summary>Steps (drives) the last call used.</summary>
    public int Steps { get; private set; }

    /// <summary>
    /// The clearing roads of a board, at most <paramref name="maxAnswers"/>, each as its pieces in driving order
    /// from the start outer cell to the end outer cell (position, side entered, side left). The truck must stand
    /// on the start outer cell heading into the board. Objects and truck are back in their starting state after.
    /// </summary>
    public List<List<SolutionRoad>> SolveGame(Truck truck, Dictionary<GridPos, TileObject> tileObjects, GridPos endPos,
        GridPos endOuterPos, int width, int height, int maxAnswers = DefaultMaxAnswers)
    {
        var answers = new List<List<SolutionRoad>>();
        var startOuterPos = truck.Pos;
        var startPos = startOuterPos + truck.PrevDir.Step();
        var logic = new GameLogic();
        tileObjectDic = tileObjects;
        roadDic = new Dictionary<GridPos, RoadTile>();
        DfsQueue = new Stack<RoadMember>();
        this.width = width;
        this.height = height;
        Steps = 0;

        // No road can be laid on an object, so a start or end cell under one leaves nothing to search.
        if (!IsOnBoard(startPos) || !IsOnBoard(endPos) || tileObjects.ContainsKey(startPos) || tileObjects.ContainsKey(endPos))
        {
            ResetState(truck, tileObjects, startPos, width, height);
            return answers;
        }

        GenerateStartEndRoad(startPos, startOuterPos, endPos, endOuterPos);
        DfsQueue.Push(new RoadMember(RoadDirection.None, roadDic[startPos]));

        while (Steps < MaxSteps && DfsQueue.Count > 0)
        {
            var (d, road) = DfsQueue.Pop();
            ResetState(truck, tileObjects, startPos, width, height);
            logic.Rungame(truck, tileObjectDic, roadDic, endOuterPos, false);
            Steps++;

            if (road.GetPos() == endPos)
            {
                if (logic.gameClear)
                {
                    Log.Info("clear!");
                    answers.Add(Snapshot(startOuterPos, endOuterPos));
                    if (answers.Count >= maxAnswers)
                    {
                        Log.Info("Over 10 Answer");
                        break;
                    }
                }
                // The fixed end piece stays for the next road to reach; only the join that led here is taken back.
                Unjoin(road);
                continue;
            }

            bool pushed = false;
            while (d != RoadDirection.Down)
            {
                d = d == RoadDirection.None ? RoadDirection.Left : d.GetRight();
                var next = road.GetPos() + d.Step();
                if (!IsOnBoard(next)) continue;
                if (roadDic.TryGetValue(next, out var there) && there.IsFullyConnected) continue;
                // Objects are not followed: joining one would need a board to extend the road through it.
                if (tileObjectDic.ContainsKey(next)) continue;
                if (DrawRoadOnEmpty(next, road.GetPos()))
                {
                    DfsQueue.Push(new RoadMember(d, road));
                    DfsQueue.Push(new RoadMember(RoadDirection.None, roadDic[next]));
                    pushed = true;
                    break;
                }
            }
            if (pushed) continue;

            // Every direction tried: take the cell back, and its join with the cell before it.
            Unjoin(road);
            if (road.GetPos() != startPos) roadDic.Remove(road.GetPos());
        }

        ResetState(truck, tileObjects, startPos, width, height);
        return answers;
    }

    /// <summary>Fixed straight pieces on the two outer cells, and the start and end cells open towards them.</summary>
    public void GenerateStartEndRoad(GridPos startPos, GridPos startOuterPos, GridPos endPos, GridPos endOuterPos)
    {
        var dS = startPos.GetDirectionPosTo(startOuterPos);
        var dE = endPos.GetDirectionPosTo(endOuterPos);
        MakeFixedRoad(startOuterPos, dS, dS.Opposite());
        MakeFixedRoad(endOuterPos, dE, dE.Opposite());
        MakeFixedRoad(startPos, RoadDirection.None, RoadDirection.None);
        MakeFixedRoad(endPos, RoadDirection.None, RoadDirection.None);
        if (roadDic.TryGetValue(startPos, out var start))
        {
            start.FixedDirFrom = dS;
            start.InvokeChangeRoadDel();
        }
        if (roadDic.TryGetValue(endPos, out var end))
        {
            end.FixedDirFrom = dE;
            end.InvokeChangeRoadDel();
        }
    }

    /// <summary>A piece with two fixed sides on a cell that holds nothing yet; false when something is there.</summary>
    public bool MakeFixedRoad(GridPos pos, RoadDirection from, RoadDirection to)
    {
        if (roadDic.ContainsKey(pos) || tileObjectDic.ContainsKey(pos)) return false;
        var road = NewRoad(pos);
        road.FixedDirFrom = from;
        road.FixedDirTo = to;
        roadDic.Add(pos, road);
        return true;
    }

    /// <summary>The road piece at pos, else the object there, else none.</summary>
    public IMovableTile? GetMovableTileOnPos(GridPos pos) =>
        roadDic.TryGetValue(pos, out var road) ? road : tileObjectDic.TryGetValue(pos, out var obj) ? obj : null;

    /// <summary>Joins the piece at prevPos with a road piece on pos, laying one there when the cell is empty.</summary>
    public bool DrawRoadOnEmpty(GridPos pos, GridPos prevPos)
    {
        var prev = GetMovableTileOnPos(prevPos);
        if (tileObjectDic.ContainsKey(pos)) return false;
        bool created = false;
        if (!roadDic.TryGetValue(pos, out var tile))
        {
            tile = NewRoad(pos);
            roadDic.Add(pos, tile);
            created = true;
        }
        bool joined = tile.TryConnect(prev) && (prev == null || prev.TryConnect(tile));
        if (joined) return true;
        tile.Disconnect(prev);
        prev?.Disconnect(tile);
        // A piece nobody joined is not road; leaving it would only be found again as a stray.
        if (created) roadDic.Remove(pos);
        return false;
    }

    /// <summary>
    /// Joins the piece at prevPos with the object on pos, both ways, or takes both halves back and answers false.
    /// The search itself never calls it: an object that carries road on needs a board to carry it.
    /// </summary>
    public bool DrawRoadOnObject(GridPos pos, GridPos prevPos)
    {
        var prev = GetMovableTileOnPos(prevPos);
        if (!tileObjectDic.TryGetValue(pos, out var obj)) return false;
        bool a = obj.TryConnect(prev);
        bool b = prev != null && prev.TryConnect(obj);
        if (a && b) return true;
        obj.Disconnect(prev);
        prev?.Disconnect(obj);
        return false;
    }

    /// <summary>Puts every object and then the truck back in their starting state.</summary>
    public void ResetState(Truck truck, Dictionary<GridPos, TileObject> tileObjects, GridPos startPos, int width, int height)
    {
        foreach (var obj in tileObjects.Values) obj.ResetTileObject();
        truck.ResetState();
    }

    /// <summary>
    /// The road table of a stored solution: a bare piece per cell with the cell's two sides fixed. Null when
    /// the solution names a cell twice, which no road can do.
    /// </summary>
    public static Dictionary<GridPos, RoadTile>? MakeSolutionToRoadDic(IReadOnlyList<SolutionRoad> solutions)
    {
        var map = new Dictionary<GridPos, RoadTile>(solutions.Count + 2);
        foreach (var s in solutions)
        {
            var road = NewRoad(s.pos);
            road.FixedDirFrom = s.dirFrom;
            road.FixedDirTo = s.dirTo;
            if (!map.TryAdd(s.pos, road))
            {
                Log.Warning($"Solution names {s.pos} twice");
                return null;
            }
        }
        return map;
    }

    private bool IsOnBoard(GridPos p) => p.X >= 0 && p.X < width && p.Y >= 0 && p.Y < height;

    private static RoadTile NewRoad(GridPos pos)
    {
        var road = new RoadTile();
        road.Init(pos, false, false);
        return road;
    }

    // The piece a road reached last was joined to the one before it in its free slot; separate the two.
    private static void Unjoin(RoadTile road)
    {
        var before = road.FixedDirFrom.IsValid() ? road.roadTo ?? road.roadFrom : road.roadFrom;
        if (before == null) return;
        road.Disconnect(before);
        before.Disconnect(road);
    }

    // The road as the truck drives it, from the start outer cell on, by following each piece's sides.
    private List<SolutionRoad> Snapshot(GridPos startOuterPos, GridPos endOuterPos)
    {
        var list = new List<SolutionRoad>();
        var pos = startOuterPos;
        var entry = roadDic[startOuterPos].FixedDirFrom;
        for (int guard = 0; guard <= roadDic.Count && roadDic.TryGetValue(pos, out var road); guard++)
        {
            var exit = road.GetNextDirectionComeFrom(entry);
            list.Add(new SolutionRoad(pos, entry, exit));
            if (pos == endOuterPos || !exit.IsValid()) break;
            pos += exit.Step();
            entry = exit.Opposite();
        }
        return list;
    }
}
