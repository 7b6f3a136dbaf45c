using System.Diagnostics;
using Brookhaul.Core.Board;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Content;

/// <summary>
/// Solves a stage the way a person does: every side of every cell is open road, no road, or not known yet;
/// forced deductions are made round by round (a dead end takes no road, the only two ways out of a road cell
/// are both road, a cell with two roads takes no third, ice goes straight on, a tunnel or a trampoline takes the
/// road out where it went in, a curve takes the road round one of its two pairs of sides, a landing is reached
/// only through its trampoline, a road never closes on itself,
/// every house needs a road beside it, and the water a colour needs has to be within reach). When the deductions
/// stall it guesses one side, tried open first, and backs up when a guess leads to a contradiction or to a road
/// that does not clear when driven. The rounds and guesses are the measure of the thinking a stage asks for.
/// Guesses are taken in the order of the board's canonical turn, so a turned or mirrored board is solved the same.
/// </summary>
public sealed class DeductionSolver
{
    public const int GuessLimit = 4000;

    private enum Cell : byte { Free, Blocked, Ice, Tunnel, Trampoline, Landing, Curve }

    private const sbyte Unknown = -1, Off = 0, On = 1;

    private readonly MapInfoVerB info;
    private readonly int w, h, n;
    private readonly Cell[] cell;
    private readonly int[] partner;
    private readonly int[] sideEdge;
    private readonly int edgeCount;
    private readonly int startEdge, endEdge;
    private readonly int startCell, endCell;
    private readonly List<(int A, int B)> equal = new();
    // A tunnel's or trampoline's way through: in by one cell's side, out by another cell's side.
    private readonly Dictionary<(int Cell, int Edge), (int Cell, int Edge)> links = new();
    private readonly List<House> houses = new();
    private readonly List<ColourNeed> needs = new();
    private readonly int[] guessRank;
    private readonly int[] edgeCells;
    private readonly TimeSpan? timeLimit;
    private long deadline;

    private sealed record House(int At, int[] Around, int Amount, int Max);
    private sealed record ColourNeed(int Need, List<(int At, int Amount, int[] Around)> Sources);

    /// <summary>What the solve took.</summary>
    public sealed record Outcome(bool Solved, int Rounds, int FirstRounds, int Guesses, int Forced, int BadGuesses, bool Complete);

    private DeductionSolver(MapInfoVerB info, TimeSpan? timeLimit)
    {
        this.info = info;
        this.timeLimit = timeLimit;
        w = info.MapWidth;
        h = info.MapHeight;
        n = w * h;
        cell = new Cell[n];
        partner = new int[n];
        Array.Fill(partner, -1);
        // Sides: edges between columns are numbered first, then edges between rows.
        edgeCount = (w + 1) * h + w * (h + 1);
        sideEdge = new int[n * 4];
        edgeCells = new int[edgeCount * 2];
        Array.Fill(edgeCells, -1);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int c = y * w + x;
                SetSide(c, RoadDirection.Left, y * (w + 1) + x);
                SetSide(c, RoadDirection.Right, y * (w + 1) + x + 1);
                SetSide(c, RoadDirection.Down, (w + 1) * h + y * w + x);
                SetSide(c, RoadDirection.Up, (w + 1) * h + (y + 1) * w + x);
            }

        var objects = new Dictionary<GridPos, TileObjectInfo>();
        foreach (var o in info.TileObjects) objects.TryAdd(o.Pos, o);
        foreach (var (pos, o) in objects)
        {
            if (!On_Board(pos)) continue;
            int c = At(pos);
            var kind = TileKinds.Of(o.ObjectType);
            cell[c] = CellOf(kind.Passage);
            if (kind.Link is CellLink.Partner or CellLink.Landing)
            {
                var to = new GridPos(o.GetParam("x"), o.GetParam("y"));
                if (On_Board(to)) partner[c] = At(to);
            }
        }
        startCell = At(info.StartPos);
        endCell = At(info.EndPos);
        startEdge = Side(startCell, info.StartPos.GetDirectionPosTo(StageFormatRules.OuterTilePos(w, h, info.StartPos)));
        endEdge = Side(endCell, info.EndPos.GetDirectionPosTo(StageFormatRules.OuterTilePos(w, h, info.EndPos)));

        foreach (var (pos, o) in objects)
        {
            if (!On_Board(pos)) continue;
            int c = At(pos);
            switch (cell[c])
            {
                case Cell.Ice:
                    equal.Add((Side(c, RoadDirection.Left), Side(c, RoadDirection.Right)));
                    equal.Add((Side(c, RoadDirection.Up), Side(c, RoadDirection.Down)));
                    break;
                case Cell.Curve:
                    // A curve takes the road round its two sides or, once a switch has turned it, round the two
                    // opposite ones: either side of a pair brings the other.
                    var side1 = RoadDirectionExtension.FromStored(o.GetParam("dirFrom"));
                    var side2 = RoadDirectionExtension.FromStored(o.GetParam("dirTo"));
                    if (side1.IsValid() && side2.IsValid() && side1 != side2 && side1 != side2.Opposite())
                    {
                        equal.Add((Side(c, side1), Side(c, side2)));
                        equal.Add((Side(c, side1.Opposite()), Side(c, side2.Opposite())));
                    }
                    break;
                case Cell.Trampoline when partner[c] >= 0 && cell[partner[c]] == Cell.Landing:
                    // In through side s, out of the landing through the side opposite s.
                    foreach (var s in Sides) Link(c, Side(c, s), partner[c], Side(partner[c], s.Opposite()));
                    break;
                case Cell.Tunnel when partner[c] >= 0 && cell[partner[c]] == Cell.Tunnel && c < partner[c]:
                    var mouth = (RoadDirection)o.GetParam("dirFrom");
                    var other = objects[Pos(partner[c])];
                    if (mouth.IsValid() && (RoadDirection)other.GetParam("dirFrom") == mouth.Opposite())
                        Link(c, Side(c, mouth), partner[c], Side(partner[c], mouth.Opposite()));
                    break;
            }
            if (TileKinds.Of(o.ObjectType).Serves == InteractType.Destination) houses.Add(new House(c, Around(c), o.GetParam("amount"), o.GetParam("max")));
        }
        // Water each colour asks for against the sources of that colour (or clear water) within reach.
        var wanted = new Dictionary<int, int>();
        foreach (var o in objects.Values)
            if (TileKinds.Of(o.ObjectType).Serves == InteractType.Destination)
                wanted[o.GetParam("waterType")] = (wanted.TryGetValue(o.GetParam("waterType"), out var v) ? v : 0) + o.GetParam("max") - o.GetParam("amount");
        foreach (var (colour, need) in wanted)
        {
            if (need <= 0) continue;
            var sources = new List<(int, int, int[])>();
            foreach (var o in objects.Values)
            {
                if (TileKinds.Of(o.ObjectType).Serves != InteractType.Source || !On_Board(o.Pos)) continue;
                int type = o.GetParam("waterType");
                if (type != colour && type != (int)WaterType.Pure) continue;
                int amount = Core.Rules.Stations.WaterSource.StartingWater(o.GetParam("max"));
                sources.Add((At(o.Pos), amount, Around(At(o.Pos))));
            }
            needs.Add(new ColourNeed(need, sources));
        }

        // Guess order: by position on the canonical turn of the board.
        var (turn, _) = StageSymmetry.Canonical(info);
        var (cw, _) = StageSymmetry.Size(turn, w, h);
        guessRank = new int[edgeCount];
        Array.Fill(guessRank, int.MaxValue);
        for (int c = 0; c < n; c++)
            foreach (var s in Sides)
            {
                var p = StageSymmetry.Map(turn, w, h, Pos(c));
                int rank = (p.Y * cw + p.X) * 4 + (int)StageSymmetry.Map(turn, s);
                int e = Side(c, s);
                guessRank[e] = Math.Min(guessRank[e], rank);
            }
    }

    // The deductions' compact form of each kind's drawing rule.
    private static Cell CellOf(RoadPassage passage) => passage switch
    {
        RoadPassage.Across => Cell.Ice,
        RoadPassage.Tunnel => Cell.Tunnel,
        RoadPassage.Throw => Cell.Trampoline,
        RoadPassage.Landing => Cell.Landing,
        RoadPassage.Curve => Cell.Curve,
        // A switch and the moving road are driven over like road.
        RoadPassage.Road or RoadPassage.Switch or RoadPassage.Sideways => Cell.Free,
        _ => Cell.Blocked,
    };

    private static readonly RoadDirection[] Sides = { RoadDirection.Up, RoadDirection.Down, RoadDirection.Left, RoadDirection.Right };

    private void Link(int a, int ea, int b, int eb)
    {
        equal.Add((ea, eb));
        links[(a, ea)] = (b, eb);
        links[(b, eb)] = (a, ea);
    }

    private void SetSide(int c, RoadDirection d, int e)
    {
        sideEdge[c * 4 + (int)d] = e;
        if (edgeCells[e * 2] < 0) edgeCells[e * 2] = c; else edgeCells[e * 2 + 1] = c;
    }

    private int Side(int c, RoadDirection d) => sideEdge[c * 4 + (int)d];
    private int At(GridPos p) => p.Y * w + p.X;
    private GridPos Pos(int c) => new(c % w, c / w);
    private bool On_Board(GridPos p) => p.X >= 0 && p.Y >= 0 && p.X < w && p.Y < h;

    private int[] Around(int c)
    {
        var list = new List<int>();
        foreach (var s in Sides)
        {
            var p = Pos(c) + s.Step();
            if (On_Board(p)) list.Add(At(p));
        }
        return list.ToArray();
    }

    /// <summary>
    /// Solves the stage; a solve that runs past the guess limit, or past <paramref name="timeLimit"/> when one is
    /// given, is not complete. Without a time limit the same stage gives the same outcome on any machine.
    /// </summary>
    public static Outcome Solve(MapInfoVerB info, TimeSpan? timeLimit = null) =>
        new DeductionSolver(info, timeLimit).Run();

    private int guesses, badGuesses, rounds, firstRounds = -1, forced;
    private bool cut;

    private Outcome Run()
    {
        deadline = timeLimit is { } limit ? Stopwatch.GetTimestamp() + (long)(limit.TotalSeconds * Stopwatch.Frequency) : long.MaxValue;
        var edges = new sbyte[edgeCount];
        Array.Fill(edges, Unknown);
        // The board's rim takes no road but at the two ends.
        for (int e = 0; e < edgeCount; e++)
            if (edgeCells[e * 2 + 1] < 0) edges[e] = Off;
        for (int c = 0; c < n; c++)
            if (cell[c] == Cell.Blocked) foreach (var s in Sides) edges[Side(c, s)] = Off;
        foreach (var c in new[] { startCell, endCell })
            if (cell[c] == Cell.Blocked) return new Outcome(false, 0, 0, 0, 0, 0, true);
        edges[startEdge] = On;
        edges[endEdge] = On;
        for (int c = 0; c < n; c++)
            if (cell[c] == Cell.Tunnel)
            {
                // Only a tunnel's mouth takes road.
                foreach (var s in Sides)
                    if (!links.ContainsKey((c, Side(c, s))) && edges[Side(c, s)] == Unknown) edges[Side(c, s)] = Off;
            }
        var required = new bool[n];
        bool solved = Search(edges, required, 0);
        return new Outcome(solved, rounds, Math.Max(0, firstRounds), guesses, forced, badGuesses, !cut);
    }

    private bool Search(sbyte[] edges, bool[] required, int depth)
    {
        if (!Deduce(edges, required)) return false;
        if (firstRounds < 0) firstRounds = rounds;
        int pick = PickGuess(edges);
        if (pick < 0) return Finished(edges);
        foreach (var value in new[] { On, Off })
        {
            if (guesses >= GuessLimit || Stopwatch.GetTimestamp() > deadline) { cut = true; return false; }
            guesses++;
            var tryEdges = (sbyte[])edges.Clone();
            var tryRequired = (bool[])required.Clone();
            tryEdges[pick] = value;
            if (Search(tryEdges, tryRequired, depth + 1))
            {
                Array.Copy(tryEdges, edges, edges.Length);
                return true;
            }
            if (cut) return false;
            badGuesses++;
        }
        return false;
    }

    /// <summary>Deduction rounds to a standstill; false on a contradiction.</summary>
    private bool Deduce(sbyte[] edges, bool[] required)
    {
        var next = new sbyte[edgeCount];
        while (true)
        {
            Array.Copy(edges, next, edgeCount);
            bool ok = true;
            bool changed = false;
            void Set(int e, sbyte v)
            {
                if (next[e] == v) return;
                if (next[e] != Unknown || edges[e] != Unknown) { ok = false; return; }
                next[e] = v;
                changed = true;
            }
            for (int c = 0; c < n && ok; c++)
            {
                if (cell[c] != Cell.Free && cell[c] != Cell.Curve) continue;
                int on = 0, unknown = 0;
                foreach (var s in Sides)
                {
                    var v = edges[Side(c, s)];
                    if (v == On) on++;
                    else if (v == Unknown) unknown++;
                }
                if (on > 2 || (on == 1 && unknown == 0) || (required[c] && on + unknown < 2)) { ok = false; break; }
                sbyte fill = Unknown;
                if (on == 2) fill = Off;
                else if (on + unknown == 2 && (on == 1 || required[c])) fill = On;
                else if (on == 0 && unknown == 1) fill = Off;
                if (fill == Unknown) continue;
                foreach (var s in Sides)
                    if (edges[Side(c, s)] == Unknown) Set(Side(c, s), fill);
            }
            foreach (var (a, b) in equal)
            {
                if (!ok) break;
                if (edges[a] != Unknown && edges[b] == Unknown) Set(b, edges[a]);
                else if (edges[b] != Unknown && edges[a] == Unknown) Set(a, edges[b]);
                else if (edges[a] != Unknown && edges[a] != edges[b]) ok = false;
            }
            if (ok) ok = NoLoops(edges, Set);
            if (ok) ok = Houses(edges, required, ref changed);
            if (ok) ok = HousesAfterPrefix(edges, required, ref changed);
            if (!ok) return false;
            if (!changed) return true;
            rounds++;
            for (int e = 0; e < edgeCount; e++)
                if (edges[e] != next[e]) forced++;
            Array.Copy(next, edges, edgeCount);
        }
    }

    // A side that would join a road's two loose ends into a ring takes no road.
    private bool NoLoops(sbyte[] edges, Action<int, sbyte> set)
    {
        for (int c = 0; c < n; c++)
        {
            if (cell[c] != Cell.Free || Count(edges, c, On) != 1) continue;
            int far = FarEnd(edges, c, out bool open);
            if (open || far < 0 || far == c) continue;
            foreach (var s in Sides)
            {
                int e = Side(c, s);
                if (edges[e] != Unknown) continue;
                int other = edgeCells[e * 2] == c ? edgeCells[e * 2 + 1] : edgeCells[e * 2];
                if (other == far) set(e, Off);
            }
        }
        return true;
    }

    /// <summary>The cell at the other end of the road through loose end c; open when it runs off to a fixed end.</summary>
    private int FarEnd(sbyte[] edges, int c, out bool open)
    {
        open = false;
        int at = c, came = -1;
        for (int steps = 0; steps < 4 * n + 4; steps++)
        {
            int leave = -1;
            switch (cell[at])
            {
                case Cell.Free:
                    foreach (var s in Sides)
                    {
                        int e = Side(at, s);
                        if (e != came && edges[e] == On) { leave = e; break; }
                    }
                    break;
                case Cell.Ice:
                    leave = Across(at, came);
                    break;
                default:
                    if (links.TryGetValue((at, came), out var through)) { at = through.Cell; leave = through.Edge; }
                    break;
            }
            if (leave < 0) return steps == 0 ? -1 : at;
            if (leave == startEdge || leave == endEdge) { open = true; return -1; }
            int next = edgeCells[leave * 2] == at ? edgeCells[leave * 2 + 1] : edgeCells[leave * 2];
            if (next < 0) { open = true; return -1; }
            came = leave;
            at = next;
            if (cell[at] == Cell.Free && Count(edges, at, On) < 2) return at;
        }
        return -1;
    }

    private int Across(int c, int came)
    {
        foreach (var s in Sides)
            if (Side(c, s) == came) return Side(c, s.Opposite());
        return -1;
    }

    private int Count(sbyte[] edges, int c, sbyte value)
    {
        int k = 0;
        foreach (var s in Sides) if (edges[Side(c, s)] == value) k++;
        return k;
    }

    private bool MayCarry(sbyte[] edges, int c) => cell[c] switch
    {
        Cell.Free or Cell.Curve => Count(edges, c, On) + Count(edges, c, Unknown) >= 2,
        Cell.Ice or Cell.Landing => Count(edges, c, Off) < 4,
        _ => false,
    };

    private bool Houses(sbyte[] edges, bool[] required, ref bool changed)
    {
        foreach (var house in houses)
            if (!NeedsBeside(edges, required, house.Around, ref changed)) return false;
        foreach (var need in needs)
        {
            int reach = 0;
            int[]? only = null;
            int within = 0;
            foreach (var (_, amount, around) in need.Sources)
            {
                bool near = false;
                foreach (var c in around) near |= MayCarry(edges, c);
                if (!near) continue;
                reach += amount;
                within++;
                only = around;
            }
            if (reach < need.Need) return false;
            if (within == 1 && !NeedsBeside(edges, required, only!, ref changed)) return false;
        }
        return true;
    }

    private bool NeedsBeside(sbyte[] edges, bool[] required, int[] around, ref bool changed)
    {
        int candidates = 0, last = -1;
        foreach (var c in around)
            if (MayCarry(edges, c)) { candidates++; last = c; }
        if (candidates == 0) return false;
        if (candidates == 1 && cell[last] == Cell.Free && !required[last])
        {
            required[last] = true;
            changed = true;
        }
        return true;
    }

    /// <summary>The side to guess: one at the tip of the road grown from the start, else the first open question.</summary>
    private int PickGuess(sbyte[] edges)
    {
        int tip = StartTip(edges);
        int best = -1;
        if (tip >= 0)
            foreach (var s in Sides)
            {
                int e = Side(tip, s);
                if (edges[e] == Unknown && (best < 0 || guessRank[e] < guessRank[best])) best = e;
            }
        if (best >= 0) return best;
        for (int e = 0; e < edgeCount; e++)
            if (edges[e] == Unknown && (best < 0 || guessRank[e] < guessRank[best])) best = e;
        return best;
    }

    private int StartTip(sbyte[] edges)
    {
        int at = startCell, came = startEdge;
        for (int steps = 0; steps < 4 * n + 4; steps++)
        {
            if (cell[at] == Cell.Free && Count(edges, at, Unknown) > 0) return at;
            int leave = -1;
            if (cell[at] == Cell.Free)
            {
                foreach (var s in Sides)
                {
                    int e = Side(at, s);
                    if (e != came && edges[e] == On) { leave = e; break; }
                }
            }
            else if (cell[at] == Cell.Ice) leave = Across(at, came);
            else
            {
                if (links.TryGetValue((at, came), out var through)) { at = through.Cell; leave = through.Edge; }
            }
            if (leave < 0 || leave == endEdge) return -1;
            int next = edgeCells[leave * 2] == at ? edgeCells[leave * 2 + 1] : edgeCells[leave * 2];
            if (next < 0) return -1;
            came = leave;
            at = next;
        }
        return -1;
    }

    /// <summary>Every side decided: the road must run from start to end using every open side, and clear when driven.</summary>
    private bool Finished(sbyte[] edges)
    {
        var road = new List<SolutionRoad>();
        var seen = new HashSet<int> { startEdge };
        if (!Follow(edges, road, seen, null)) return false;
        int on = 0;
        for (int e = 0; e < edgeCount; e++) if (edges[e] == On) on++;
        return on == seen.Count && RoadTrace.Of(info, road).Cleared;
    }

    /// <summary>
    /// Follows the road from the start over its open sides, gathering it in stored form, the sides it used and
    /// (when asked) the cells the truck stands on: true once it leaves through the end, false where the next
    /// side is not known yet or the road would run back on itself.
    /// </summary>
    private bool Follow(sbyte[] edges, List<SolutionRoad> road, HashSet<int> seen, HashSet<int>? stood)
    {
        int at = startCell, came = startEdge;
        for (int steps = 0; steps < 4 * n + 4; steps++)
        {
            int leave = -1, stoodOn = at;
            var from = DirOf(at, came);
            if (cell[at] is Cell.Free or Cell.Curve)
            {
                foreach (var s in Sides)
                {
                    int e = Side(at, s);
                    if (e != came && edges[e] == On && !seen.Contains(e)) { leave = e; break; }
                }
                if (leave >= 0 && cell[at] == Cell.Free) road.Add(new SolutionRoad(Pos(at), from, DirOf(at, leave)));
            }
            else if (cell[at] == Cell.Ice) leave = edges[Across(at, came)] == On ? Across(at, came) : -1;
            else if (links.TryGetValue((at, came), out var through))
            {
                stood?.Add(at);
                at = through.Cell;
                leave = through.Edge;
            }
            if (leave < 0 || !seen.Add(leave)) return false;
            if (leave == endEdge) return true;
            stood?.Add(stoodOn);
            stood?.Add(at);
            int next = edgeCells[leave * 2] == at ? edgeCells[leave * 2 + 1] : edgeCells[leave * 2];
            if (next < 0) return false;
            came = leave;
            at = next;
        }
        return false;
    }

    // The road known from the start, driven: which houses are still short when the truck has come that far.
    private TileMap? prefixMap;
    private readonly Dictionary<string, bool[]> shortAfter = new(StringComparer.Ordinal);

    /// <summary>
    /// Colour order and capacity as the truck meets them: the road known from the start is driven, and a house
    /// still short of water after it needs a cell beside it that the rest of the road can still take. The truck
    /// passes each cell once, so the cells it has already stood on serve that house no more.
    /// </summary>
    private bool HousesAfterPrefix(sbyte[] edges, bool[] required, ref bool changed)
    {
        if (houses.Count == 0 || Prefix(edges) is not { } prefix || prefix.Road.Count == 0) return true;
        var key = string.Join(",", prefix.Road.Select(r => r.pos.X + ":" + r.pos.Y + ":" + (int)r.dirTo));
        if (!shortAfter.TryGetValue(key, out var isShort))
        {
            if (prefixMap == null)
            {
                prefixMap = new TileMap();
                prefixMap.Load(info);
            }
            var trace = RoadTrace.Of(prefixMap, prefix.Road);
            isShort = new bool[houses.Count];
            for (int i = 0; i < houses.Count; i++)
            {
                int amount = trace.Filled.TryGetValue(Pos(houses[i].At), out var a) ? a : houses[i].Amount;
                isShort[i] = amount < houses[i].Max;
            }
            shortAfter[key] = isShort;
        }
        for (int i = 0; i < houses.Count; i++)
        {
            if (!isShort[i]) continue;
            int candidates = 0, last = -1;
            foreach (var c in houses[i].Around)
                if (!prefix.Stood.Contains(c) && MayCarry(edges, c)) { candidates++; last = c; }
            if (candidates == 0) return false;
            if (candidates == 1 && cell[last] == Cell.Free && !required[last])
            {
                required[last] = true;
                changed = true;
            }
        }
        return true;
    }

    /// <summary>
    /// The road from the start as far as its sides are known, in stored form, and the cells the truck stands on
    /// along it; null once the road reaches the end (the finished road is driven as a whole).
    /// </summary>
    private (List<SolutionRoad> Road, HashSet<int> Stood)? Prefix(sbyte[] edges)
    {
        var road = new List<SolutionRoad>();
        var stood = new HashSet<int>();
        return Follow(edges, road, new HashSet<int> { startEdge }, stood) ? null : (road, stood);
    }

    private RoadDirection DirOf(int c, int e)
    {
        foreach (var s in Sides)
            if (Side(c, s) == e) return s;
        return RoadDirection.None;
    }
}
