using Brookhaul.Core.Rules.Drive;
using System.Diagnostics;
using Brookhaul.Core;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Stations;
using Brookhaul.Core.Rules.Tiles;
using Brookhaul.Core.Stage;

namespace Brookhaul.Core.Solver;

/// <summary>
/// The complete search for content work. It draws one road from the start cell a step at a time, the way a drag
/// does, and carries it on through tunnels, trampolines and their landings, ice, rotating curves, moving road
/// and switches; it drops a tip as soon as the end cell cannot be reached from it any more, or a house can no
/// longer be served (out of reach, or short of water within reach), and drives the truck once for every road that
/// reaches the end (a road that passes no object needs no drive). A count that keeps no roads remembers how many
/// ways on each state of the board has, where that state is small enough to know. Every piece of state
/// lives in flat arrays indexed by cell and is undone from a log on the way back, so a step allocates nothing.
/// Roads found are the road cells in stored-solution form; object cells and the outer cells are not in them.
/// </summary>
public sealed partial class RoadSearch
{
    /// <summary>The default node budget of one search.</summary>
    public const long DefaultBudget = 10_000_000;

    // The clock is read once in this many tries, so a time limit costs next to nothing a step.
    private const int ClockEvery = 1024;

    private enum Kind : byte { Free, Blocked, Tunnel, Trampoline, Landing, Ice, Curve, Switch, MoveRoad }

    private enum Undo : byte { Laid, Joined, Used, RoadExit, SwitchSides, TunnelJoin, Touch }

    // Left, Up, Right, Down, as the plain solver tries them, so both find roads in the same order.
    private static readonly RoadDirection[] Order =
        { RoadDirection.Left, RoadDirection.Up, RoadDirection.Right, RoadDirection.Down };

    private readonly int width;
    private readonly int height;
    private readonly int startCell;
    private readonly int endCell;
    private readonly GridPos endOuterPos;
    private readonly RoadDirection startOut;
    private readonly RoadDirection endOut;
    private readonly bool searchable;
    // An object on the end cell takes the place of the end piece; the road ends on it or through it.
    private readonly bool endHeld;
    private readonly RoadTile? endOuterPiece;

    private readonly Kind[] kind;
    private readonly TileObject?[] objectAt;
    private readonly TileObject[] objectList;
    private readonly Dictionary<GridPos, TileObject> objects;
    private readonly RoadTile[] pieces;
    private readonly Dictionary<GridPos, RoadTile> roads;
    private readonly Truck truck = new();
    // Made on the first drive: roads that pass no object never need one.
    private GameLogic? logic;

    private readonly bool[] nearObject;
    private readonly bool destinationsFullAtStart;
    private int touching;
    private readonly bool[] laid;
    private readonly bool[] used;
    private readonly byte[] joined;
    private readonly int[] path;
    private readonly sbyte[] bareDrives;
    private int pathCount;

    private Undo[] logOp;
    private int[] logCell;
    private int[] logValue;
    private int logTop;

    private readonly int[] tipAt;
    private readonly int[] nextDir;
    private readonly int[] markAt;
    // On a plain board, the flood whose marks still tell which open cells lead to the end at that depth; 0 for none.
    private readonly int[] floodAt;

    private readonly int[] pendingTunnels = new int[TeleportableObject.MaxChain];

    /// <summary>A search over a stage record; the record itself is not changed.</summary>
    public static RoadSearch FromStage(MapInfoBase info)
    {
        var objects = new List<ITileObjectParams>(info.TileObjects.Count);
        foreach (var o in info.TileObjects)
        {
            var p = new TileObjectParams(o.Pos, o.ObjectType);
            foreach (var inner in o.InnerInfos) p.SetParam(inner.paramName, inner.value);
            objects.Add(p);
        }
        return new RoadSearch(info.MapWidth, info.MapHeight, info.StartPos, info.EndPos, info.TruckSize, objects);
    }

    /// <summary>
    /// A search over a board of its own: objects are made from their stored settings, so nothing of a caller's
    /// board is touched. Start and end are border cells.
    /// </summary>
    public RoadSearch(int width, int height, GridPos startPos, GridPos endPos, int truckSize,
        IEnumerable<ITileObjectParams> objectInfos)
    {
        if (width < 1 || height < 1) throw new ArgumentException($"board size {width} × {height} is out of range");
        this.width = width;
        this.height = height;
        int n = width * height;
        kind = new Kind[n];
        objectAt = new TileObject?[n];
        objects = new Dictionary<GridPos, TileObject>();
        var list = new List<TileObject>();
        foreach (var info in objectInfos)
        {
            if (!IsOnBoard(info.Pos)) throw new ArgumentException($"object at {info.Pos} is outside the {width} × {height} board");
            var obj = TileObjectFactory.Create(info);
            if (!objects.TryAdd(info.Pos, obj)) throw new ArgumentException($"two objects at {info.Pos}");
            list.Add(obj);
            int c = Cell(info.Pos);
            objectAt[c] = obj;
            kind[c] = KindOf(obj);
        }
        objectList = list.ToArray();

        var startOuterPos = StageFormatRules.OuterTilePos(width, height, startPos);
        endOuterPos = StageFormatRules.OuterTilePos(width, height, endPos);
        searchable = IsOnBoard(startPos) && IsOnBoard(endPos) && startPos != endPos
            && startOuterPos != GridPos.None && endOuterPos != GridPos.None
            && !objects.ContainsKey(startPos);
        endHeld = objects.ContainsKey(endPos);
        // A station or an obstacle on the end cell lets no road through to its outer cell.
        if (endHeld && KindOf(objects[endPos]) == Kind.Blocked) searchable = false;
        startCell = IsOnBoard(startPos) ? Cell(startPos) : 0;
        endCell = IsOnBoard(endPos) ? Cell(endPos) : 0;
        startOut = startPos.GetDirectionPosTo(startOuterPos);
        endOut = endPos.GetDirectionPosTo(endOuterPos);

        pieces = new RoadTile[n];
        for (int c = 0; c < n; c++)
        {
            pieces[c] = new RoadTile();
            pieces[c].Init(Pos(c), false, false);
        }
        roads = new Dictionary<GridPos, RoadTile>(n + 2);
        if (searchable)
        {
            roads.Add(startOuterPos, Outer(startOuterPos, startOut, true, false));
            endOuterPiece = Outer(endOuterPos, endOut, false, true);
            roads.Add(endOuterPos, endOuterPiece);
        }
        truck.Init(truckSize, startOuterPos, width, height);

        nearObject = new bool[n];
        for (int c = 0; c < n; c++)
        {
            int x = c % width, y = c / width;
            nearObject[c] = objectAt[c] != null
                || (x > 0 && objectAt[c - 1] != null) || (x < width - 1 && objectAt[c + 1] != null)
                || (y > 0 && objectAt[c - width] != null) || (y < height - 1 && objectAt[c + width] != null);
        }
        nearStation = new bool[n];
        for (int c = 0; c < n; c++)
        {
            int x = c % width, y = c / width;
            bool Station(int o) => objectAt[o] is { } obj && !obj.Kind.IsWall;
            nearStation[c] = Station(c) || (x > 0 && Station(c - 1)) || (x < width - 1 && Station(c + 1))
                || (y > 0 && Station(c - width)) || (y < height - 1 && Station(c + width));
        }
        destinationsFullAtStart = true;
        foreach (var obj in objectList)
        {
            obj.ResetTileObject();
            if (obj.IsShortOfWater) destinationsFullAtStart = false;
        }
        (houses, houseClass, classColour, sources, sourceServes) = Needs(objectList);
        houseSides = Array.ConvertAll(houses, h => SidesOf(h.Pos));
        sourceSides = Array.ConvertAll(sources, s => SidesOf(s.Pos));
        hasNeeds = houses.Length > 0;
        bool onlyWalls = n + 3 < GameLogic.MaxMoveCount;
        foreach (var obj in objectList) onlyWalls &= obj.Kind.IsWall;
        countable = onlyWalls;
        laid = new bool[n];
        used = new bool[n];
        joined = new byte[n];
        path = new int[n + 1];
        bareDrives = new sbyte[n + 2];
        int logSize = 8 * n + 64;
        logOp = new Undo[logSize];
        logCell = new int[logSize];
        logValue = new int[logSize];
        // A road can pass a cell more than once only across ice, trampolines and curves: four sides at most.
        int depth = 4 * n + 2;
        tipAt = new int[depth];
        nextDir = new int[depth];
        markAt = new int[depth];
        floodAt = new int[depth];
        bool hasJumps = false;
        for (int c = 0; c < n; c++) hasJumps |= kind[c] is Kind.Tunnel or Kind.Trampoline;
        canUseBits = useBits = n <= 64 && !hasJumps;
        canCarry = true;
        for (int c = 0; c < n; c++) canCarry &= kind[c] is Kind.Free or Kind.Blocked;
        plain = canCarry;
        drivesAhead = canCarry && !endHeld;
        MakeNeedTables(hasNeeds ? depth : 0);
        MakeBlockTables(n);
        walkable = drivesAhead && n <= 128 && n + 3 < GameLogic.MaxMoveCount
            && Packs(houses.Length, sources.Length, truckSize,
                Array.ConvertAll(houses, h => h.Require).Concat(Array.ConvertAll(sources, s => s.Amount)));
        if (useBits)
        {
            boardMask = n == 64 ? ulong.MaxValue : (1UL << n) - 1;
            for (int c = 0; c < n; c++)
            {
                if (c % width != 0) notFirstColumn |= 1UL << c;
                if (c % width != width - 1) notLastColumn |= 1UL << c;
                if (kind[c] != Kind.Blocked) openMask |= 1UL << c;
            }
        }
        visited = new int[n];
        queue = new int[2 * n];
    }

    public int Width => width;
    public int Height => height;

    /// <summary>
    /// Looks for clearing roads, stopping at <paramref name="maxSolutions"/> of them or when
    /// <paramref name="budget"/> roads have been laid. With <paramref name="keepRoads"/> false only the count
    /// is kept, for uniqueness checks on large boards. A <paramref name="timeLimit"/> stops it as well, the same
    /// way the node budget does: large open boards can take far longer than their budget suggests. Boards of free
    /// cells, walls and stations find their roads by the walk that counts them, in the same order.
    /// </summary>
    public RoadSearchResult Search(int maxSolutions = int.MaxValue, long budget = DefaultBudget, bool keepRoads = true,
        TimeSpan? timeLimit = null)
    {
        var result = new RoadSearchResult();
        if (!searchable || maxSolutions <= 0)
        {
            result.Finish(0, searchable ? 0 : 1, false);
            return result;
        }
        if (!keepRoads && CountsBySweep) return Sweep(maxSolutions, budget, timeLimit);
        if (CountsByWalk && (!keepRoads || findByWalk)) return WalkRoads(maxSolutions, budget, timeLimit, keepRoads);
        Begin();
        int depth = 0;
        tipAt[0] = startCell;
        nextDir[0] = 0;
        markAt[0] = logTop;
        floodAt[0] = StartFlood();
        BeginNeeds();
        long deadline = Deadline(timeLimit);
        int tries = 0;
        int found = 0;
        bool budgetOut = false;
        while (depth >= 0)
        {
            if (nextDir[depth] == 4)
            {
                UndoTo(markAt[depth]);
                depth--;
                continue;
            }
            if (result.Nodes >= budget
                || OutOfTime(ref tries, deadline))
            {
                budgetOut = true;
                break;
            }
            var d = Order[nextDir[depth]++];
            int mark = logTop;
            int tip = tipAt[depth];
            int reached = Step(tip, d);
            if (reached < 0)
            {
                UndoTo(mark);
                continue;
            }
            result.Nodes++;
            if (reached == endCell)
            {
                if (Clears())
                {
                    found++;
                    if (keepRoads) result.Solutions.Add(Snapshot(d));
                }
                UndoTo(mark);
                if (found >= maxSolutions) break;
                continue;
            }
            if (!CanReachEnd(reached, floodAt[depth], out int flood) || !NeedsCanBeMet(reached, flood, depth + 1))
            {
                UndoTo(mark);
                continue;
            }
            depth++;
            floodAt[depth] = flood;
            tipAt[depth] = reached;
            nextDir[depth] = 0;
            markAt[depth] = mark;
        }
        UndoTo(0);
        ResetObjects();
        result.Finish(found, maxSolutions, budgetOut);
        return result;
    }

    // A limit too far off to reach is no limit, rather than a clock figure that wraps round.
    private static long Deadline(TimeSpan? limit)
    {
        if (limit is not { } span) return long.MaxValue;
        long now = Stopwatch.GetTimestamp();
        double ticks = Math.Max(0, span.TotalSeconds) * Stopwatch.Frequency;
        return ticks >= long.MaxValue - now ? long.MaxValue : now + (long)ticks;
    }

    private static bool OutOfTime(ref int tries, long deadline)
    {
        if (++tries < ClockEvery) return false;
        tries = 0;
        return Stopwatch.GetTimestamp() >= deadline;
    }

    private void Begin()
    {
        // The start and end pieces stay for the whole search; nothing here is logged for undoing.
        logTop = 0;
        touching = 0;
        var start = pieces[startCell];
        start.FixedDirFrom = startOut;
        start.FixedDirTo = RoadDirection.None;
        laid[startCell] = true;
        if (canUseBits) openMask &= ~(1UL << startCell);
        roads[start.Pos] = start;
        path[0] = startCell;
        pathCount = 1;
        if (endHeld) return;
        var end = pieces[endCell];
        end.FixedDirFrom = endOut;
        end.FixedDirTo = RoadDirection.None;
        laid[endCell] = true;
        roads[end.Pos] = end;
    }

    /// <summary>
    /// Draws one step from the tip in direction d, carrying the road on through any chain of teleporting
    /// objects. Returns the new tip (the end cell when the road has reached it), or -1 when the step is refused;
    /// a refused step may have logged changes, which the caller undoes.
    /// </summary>
    private int Step(int tip, RoadDirection d)
    {
        var tipKind = kind[tip];
        if (tipKind == Kind.Curve && (joined[tip] & Bit(d)) != 0) return -1;
        if (tipKind == Kind.MoveRoad && !((MoveRoadTile)objectAt[tip]!).IsRoadSide(d)) return -1;

        var tipPos = Pos(tip);
        var p = tipPos + d.Step();
        if (!IsOnBoard(p)) return -1;
        var back = d.Opposite();
        int tunnels = 0;
        int links = 0;
        int c = Cell(p);
        while (true)
        {
            var k = kind[c];
            GridPos next;
            if (k == Kind.Tunnel)
            {
                var mouth = (UnderpassTile)objectAt[c]!;
                if (used[c] || mouth.DirFrom != back || !IsOnBoard(mouth.NextPos)) return -1;
                int partner = Cell(mouth.NextPos);
                if (kind[partner] != Kind.Tunnel || used[partner] || ((UnderpassTile)objectAt[partner]!).DirFrom != d) return -1;
                SetUsed(c);
                SetUsed(partner);
                pendingTunnels[tunnels++] = partner;
                next = mouth.NextPos + d.Step();
            }
            else if (k == Kind.Trampoline)
            {
                var trampoline = (TrampolineTile)objectAt[c]!;
                if ((joined[c] & Bit(back)) != 0 || !IsOnBoard(trampoline.NextPos)) return -1;
                if (kind[Cell(trampoline.NextPos)] != Kind.Landing) return -1;
                SetJoined(c, Bit(back));
                next = trampoline.NextPos + d.Step();
            }
            else if (k == Kind.Ice)
            {
                if ((joined[c] & (Bit(d) | Bit(back))) != 0) return -1;
                SetJoined(c, Bit(d) | Bit(back));
                next = Pos(c) + d.Step();
            }
            // A landing is reached by its trampoline only; drawing into one is refused.
            else if (k == Kind.Landing) return -1;
            else break;
            if (next == endOuterPos && endHeld)
            {
                // Carried on from the object on the end cell straight onto the end outer cell.
                c = endCell;
                links++;
                break;
            }
            if (!IsOnBoard(next) || ++links >= TeleportableObject.MaxChain) return -1;
            c = Cell(next);
        }
        if (c == tip) return -1;

        bool ontoOuter = endHeld && c == endCell && links > 0 && IsTeleport(kind[c]);
        if (!ontoOuter && !Land(c, back)) return -1;

        if (links > 0 || kind[c] != Kind.Free)
        {
            touching++;
            Log(Undo.Touch, c, 0);
        }

        // The tip now leaves through d.
        switch (tipKind)
        {
            case Kind.Free: SetRoadExit(tip, d); break;
            case Kind.Curve: SetJoined(tip, Bit(d)); break;
            case Kind.Switch: SetSwitchSides(tip, ((RoadTile)objectAt[tip]!).FixedDirFrom, d); break;
        }

        // A tunnel's far end lets the truck out only onto a piece joined at its mouth.
        for (int i = 0; i < tunnels; i++)
        {
            int far = pendingTunnels[i];
            var exit = (UnderpassTile)objectAt[far]!;
            var afterPos = exit.Pos + d.Step();
            var after = afterPos == endOuterPos ? endOuterPiece : Movable(Cell(afterPos));
            if (after == null) return -1;
            exit.TryConnect(after);
            Log(Undo.TunnelJoin, far, 0);
        }
        return c;
    }

    // The cell the step finally lands on takes the road: a fresh piece, the end piece, or an object that joins.
    private bool Land(int c, RoadDirection back)
    {
        switch (kind[c])
        {
            case Kind.Free:
                if (laid[c])
                {
                    if (c != endCell || pieces[c].FixedDirTo.IsValid()) return false;
                    SetRoadExit(c, back);
                }
                else
                {
                    Lay(c);
                    pieces[c].FixedDirFrom = back;
                    pieces[c].FixedDirTo = RoadDirection.None;
                }
                return true;
            case Kind.Curve:
                if ((joined[c] & Bit(back)) != 0) return false;
                SetJoined(c, Bit(back));
                return true;
            case Kind.Switch:
                if (used[c]) return false;
                SetUsed(c);
                SetSwitchSides(c, back, RoadDirection.None);
                return true;
            case Kind.MoveRoad:
                if (used[c] || !((MoveRoadTile)objectAt[c]!).IsRoadSide(back)) return false;
                SetUsed(c);
                return true;
            default:
                return false;
        }
    }

    private IMovableTile? Movable(int c) => laid[c] ? pieces[c] : objectAt[c];

    // A road that passes no object and no object's side is driven straight to its end with nothing served, so
    // it clears exactly when every destination starts full; any other road is driven.
    // A road too long for that shortcut still meets nothing on its way, so its drive depends on its length only:
    // each length is driven once and remembered (1 clears, -1 does not).
    private bool Clears()
    {
        if (touching != 0 || nearObject[startCell] || nearObject[endCell]) return Drive();
        if (pathCount + 3 < GameLogic.MaxMoveCount) return destinationsFullAtStart;
        if (bareDrives[pathCount] == 0) bareDrives[pathCount] = Drive() ? (sbyte)1 : (sbyte)-1;
        return bareDrives[pathCount] > 0;
    }

    private bool Drive()
    {
        ResetObjects();
        logic ??= new GameLogic();
        logic.Rungame(truck, objects, roads, endOuterPos, false);
        return logic.gameClear;
    }

    private void ResetObjects()
    {
        for (int i = 0; i < objectList.Length; i++) objectList[i].ResetTileObject();
        truck.ResetState();
    }

    // The laid cells in drawing order; the end cell last, left towards its outer cell.
    private List<SolutionRoad> Snapshot(RoadDirection lastStep)
    {
        var list = new List<SolutionRoad>(pathCount + 1);
        for (int i = 0; i < pathCount; i++)
        {
            var piece = pieces[path[i]];
            list.Add(new SolutionRoad(piece.Pos, piece.FixedDirFrom, piece.FixedDirTo));
        }
        if (!endHeld) list.Add(new SolutionRoad(Pos(endCell), lastStep.Opposite(), endOut));
        return list;
    }

    private void Lay(int c)
    {
        laid[c] = true;
        if (canUseBits) openMask &= ~(1UL << c);
        roads.Add(pieces[c].Pos, pieces[c]);
        path[pathCount++] = c;
        Log(Undo.Laid, c, 0);
        if (nearObject[c])
        {
            touching++;
            Log(Undo.Touch, c, 0);
        }
    }

    private void SetUsed(int c)
    {
        used[c] = true;
        if (canUseBits) openMask &= ~(1UL << c);
        Log(Undo.Used, c, 0);
    }

    private void SetJoined(int c, int bits)
    {
        Log(Undo.Joined, c, joined[c]);
        joined[c] |= (byte)bits;
    }

    private void SetRoadExit(int c, RoadDirection d)
    {
        Log(Undo.RoadExit, c, 0);
        pieces[c].FixedDirTo = d;
    }

    private void SetSwitchSides(int c, RoadDirection from, RoadDirection to)
    {
        var sw = (RoadTile)objectAt[c]!;
        Log(Undo.SwitchSides, c, (int)sw.FixedDirFrom | ((int)sw.FixedDirTo << 8));
        sw.FixedDirFrom = from;
        sw.FixedDirTo = to;
    }

    private void Log(Undo op, int c, int value)
    {
        if (logTop == logOp.Length)
        {
            Array.Resize(ref logOp, logTop * 2);
            Array.Resize(ref logCell, logTop * 2);
            Array.Resize(ref logValue, logTop * 2);
        }
        logOp[logTop] = op;
        logCell[logTop] = c;
        logValue[logTop] = value;
        logTop++;
    }

    private void UndoTo(int mark)
    {
        while (logTop > mark)
        {
            logTop--;
            int c = logCell[logTop];
            switch (logOp[logTop])
            {
                case Undo.Laid:
                    laid[c] = false;
                    if (canUseBits) openMask |= 1UL << c;
                    roads.Remove(pieces[c].Pos);
                    pathCount--;
                    break;
                case Undo.Used:
                    used[c] = false;
                    if (canUseBits) openMask |= 1UL << c;
                    break;
                case Undo.Joined: joined[c] = (byte)logValue[logTop]; break;
                case Undo.RoadExit: pieces[c].FixedDirTo = RoadDirection.None; break;
                case Undo.SwitchSides:
                    var sw = (RoadTile)objectAt[c]!;
                    sw.FixedDirFrom = (RoadDirection)(logValue[logTop] & 0xff);
                    sw.FixedDirTo = (RoadDirection)(logValue[logTop] >> 8);
                    break;
                case Undo.TunnelJoin: objectAt[c]!.DisconnectAll(); break;
                case Undo.Touch: touching--; break;
            }
        }
    }

    // The search's compact form of each kind's drawing rule; the rule itself is the kind's own.
    private static Kind KindOf(TileObject obj) => obj.Kind.Passage switch
    {
        RoadPassage.Tunnel => Kind.Tunnel,
        RoadPassage.Throw => Kind.Trampoline,
        RoadPassage.Landing => Kind.Landing,
        RoadPassage.Across => Kind.Ice,
        RoadPassage.Curve => Kind.Curve,
        RoadPassage.Switch => Kind.Switch,
        RoadPassage.Sideways => Kind.MoveRoad,
        // Stations, walls and kinds with no rules of their own take no road.
        _ => Kind.Blocked,
    };

    private static RoadTile Outer(GridPos pos, RoadDirection towardOut, bool isStart, bool isEnd)
    {
        var road = new RoadTile();
        road.Init(pos, isStart, isEnd);
        road.FixedDirFrom = towardOut;
        road.FixedDirTo = towardOut.Opposite();
        return road;
    }

    private static int Bit(RoadDirection d) => 1 << (int)d;
    private static bool IsTeleport(Kind k) => k is Kind.Tunnel or Kind.Trampoline or Kind.Landing or Kind.Ice;
    private bool IsOnBoard(GridPos p) => p.X >= 0 && p.X < width && p.Y >= 0 && p.Y < height;
    private int Cell(GridPos p) => p.Y * width + p.X;
    private GridPos Pos(int c) => new(c % width, c / width);
}
