using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Content;

/// <summary>
/// Walks one long road at random across a board and lays the recipe's tunnels, trampolines and ice on it as it
/// goes: a tunnel mouth or a trampoline carries the walk a few cells straight on (over cells the road has already
/// crossed, where it can), an ice cell takes it straight across, and a curve is laid where the walk turns, facing
/// the other way until a switch the walk passed earlier turns it round. The walk prefers the cell with the fewest ways
/// on, so the road fills the board, and never steps where the end can no longer be reached.
/// </summary>
internal static class StagePath
{
    private enum Move { Step, Ice, Tunnel, Jump, Switch, Curve }
    // How much less closely each of a large board's walks follows the fewest ways on than the one before.
    private const double Looseness = 1 / 3.0;

    /// <summary>The road in stored form and the board cells the truck stands on, or null when no walk made it.</summary>
    /// <remarks>
    /// With <paramref name="minLoop"/> above 0 the walk never comes back beside a cell it passed fewer than that
    /// many cells before: a short way back along the road would be a second road the stations could not tell apart.
    /// </remarks>
    internal static (List<SolutionRoad> Road, List<GridPos> Cells)? Lay(MapInfoVerB info, StageRecipe recipe, Random rng, int goal,
        int minLoop = 0, int attempts = 16)
    {
        (List<SolutionRoad>, List<GridPos>, List<TileObjectInfo>)? best = null;
        int bestMiss = int.MaxValue;
        for (int attempt = 0; attempt < attempts && bestMiss > 2; attempt++)
        {
            // Walks that follow the fewest ways on more or less closely come out longer or shorter.
            // A walk that keeps its distance from itself fills the board only when it hugs what it passed.
            double greed = minLoop > 0 ? 1 - attempt % 4 * Looseness : attempt % 4 / 3.0;
            var walk = Walk(info, recipe, rng, greed, minLoop);
            if (walk == null) continue;
            int miss = Math.Abs(walk.Value.Cells.Count - goal);
            if (miss < bestMiss)
            {
                best = walk;
                bestMiss = miss;
            }
        }
        if (best == null) return null;
        var (road, cells, pieces) = best.Value;
        info.TileObjects.AddRange(pieces);
        return (road, cells);
    }

    private static (List<SolutionRoad> Road, List<GridPos> Cells, List<TileObjectInfo> Pieces)? Walk(MapInfoVerB info, StageRecipe recipe, Random rng, double greed,
        int minLoop)
    {
        int w = info.MapWidth, h = info.MapHeight;
        var blocked = new HashSet<GridPos>();
        foreach (var o in info.TileObjects) blocked.Add(o.Pos);
        var visited = new HashSet<GridPos> { info.StartPos };
        var cells = new List<GridPos> { info.StartPos };
        var road = new List<SolutionRoad>();
        var pieces = new List<TileObjectInfo>();
        int tunnels = recipe.Tunnels, jumps = recipe.Trampolines, ice = recipe.IceCells, curves = recipe.Curves;
        // A switch laid whose curve is still to come: it turns the next curve the walk lays.
        TileObjectInfo? pendingSwitch = null;
        var startOut = info.StartPos.GetDirectionPosTo(StageFormatRules.OuterTilePos(w, h, info.StartPos));
        var endOut = info.EndPos.GetDirectionPosTo(StageFormatRules.OuterTilePos(w, h, info.EndPos));
        var tip = info.StartPos;
        var from = startOut;
        // Cells blocked or driven, as flags: the walk asks this for every cell of a flood on every step.
        var taken = new bool[w * h];
        foreach (var p in blocked) if (p.X >= 0 && p.Y >= 0 && p.X < w && p.Y < h) taken[p.Y * w + p.X] = true;
        taken[info.StartPos.Y * w + info.StartPos.X] = true;
        bool Free(GridPos p) => p.X >= 0 && p.Y >= 0 && p.X < w && p.Y < h && !taken[p.Y * w + p.X];
        var flood = new Flood(w * h);
        var order = new Dictionary<GridPos, int> { [info.StartPos] = 0 };
        int switchAt = 0;
        // Whether a cell entered as the road's cell number `at` comes beside an earlier cell too close behind it.
        bool Loops(GridPos p, int at)
        {
            if (minLoop <= 0 || p == info.EndPos) return false;
            foreach (var d in Sides)
                if (order.TryGetValue(p + d.Step(), out var i) && i < at - 1 && at - i < minLoop) return true;
            return false;
        }
        void Visit(GridPos p)
        {
            visited.Add(p);
            taken[p.Y * w + p.X] = true;
            cells.Add(p);
            order.TryAdd(p, cells.Count - 1);
        }

        for (int steps = 0; steps < 4 * w * h; steps++)
        {
            if (tip == info.EndPos)
            {
                if (tunnels + jumps + ice + curves > 0) return null;
                road.Add(new SolutionRoad(tip, from, endOut));
                return (road, cells, pieces);
            }
            var options = new List<(RoadDirection D, Move M, int K, int Score)>();
            var toEnd = FromEnd(info.EndPos, w, h, taken, flood);
            foreach (var d in Sides)
            {
                var a = tip + d.Step();
                if (!Free(a)) continue;
                if (a != info.EndPos && !toEnd[a.Y * w + a.X]) continue;
                int at = cells.Count;
                bool loops = Loops(a, at);
                // Ways on count only cells the walk may still enter, so a large board's walk hugs its own road.
                if (!loops) options.Add((d, Move.Step, 0, (minLoop > 0 ? Onward(a, p => Free(p) && !Loops(p, at + 1)) : Onward(a, Free)) * 4 + rng.Next(4)));
                if (a == info.EndPos || a == info.StartPos) continue;
                var beyond = a + d.Step();
                if (ice > 0 && !loops && Free(beyond) && beyond != info.EndPos && !Loops(beyond, at + 1)) options.Add((d, Move.Ice, 0, -1));
                // A switch a few cells before its curve; a curve only where the walk turns, so it has a shape to take.
                if (curves > 0 && pendingSwitch == null && !loops) options.Add((d, Move.Switch, 0, -1));
                if (pendingSwitch != null && cells.Count - switchAt >= 2 && !loops)
                    foreach (var turn in new[] { d.GetRight(), d.GetRight().Opposite() })
                    {
                        var next = a + turn.Step();
                        if (Free(next) && (next == info.EndPos || toEnd[next.Y * w + next.X]) && !Loops(next, at + 1))
                            options.Add((turn, Move.Curve, (int)d, -1));
                    }
                for (int k = 2; k <= 3; k++)
                {
                    var far = Along(a, d, k);
                    var next = far + d.Step();
                    if (!Free(far) || far == info.EndPos || !Free(next) || Loops(next, at + 2)) continue;
                    bool over = false;
                    for (int i = 1; i < k; i++)
                    {
                        var c = Along(a, d, i);
                        over |= visited.Contains(c) || blocked.Contains(c);
                    }
                    // A tunnel goes under the road where it can; a jump over open cells gets a station or a rock there.
                    // On a large board, where the road seldom comes back to itself, a tunnel may pass under cells the
                    // stations or the rocks then take.
                    if (tunnels > 0 && (over || minLoop > 0)) options.Add((d, Move.Tunnel, k, -2));
                    if (jumps > 0) options.Add((d, Move.Jump, k, -2));
                }
            }
            if (options.Count == 0) return null;
            // Pieces are laid when the walk can take them; otherwise the fewest ways on, so the board fills.
            var pick = options[0];
            var special = options.FindAll(o => o.M != Move.Step);
            if (special.Count > 0 && rng.Next(2) == 0) pick = special[rng.Next(special.Count)];
            else
            {
                // The end is kept for last while pieces are still to be laid.
                var plain = options.FindAll(o => o.M == Move.Step && (tunnels + jumps + ice + curves == 0 || tip + o.D.Step() != info.EndPos));
                if (plain.Count == 0) plain = options.FindAll(o => o.M == Move.Step);
                if (plain.Count == 0) pick = special[rng.Next(special.Count)];
                else if (rng.NextDouble() < greed)
                {
                    plain.Sort((x, y) => x.Score.CompareTo(y.Score));
                    pick = plain[0];
                }
                else pick = plain[rng.Next(plain.Count)];
            }
            // A curve's pick is the way out of the curve; the way into it is kept in K.
            var dir = pick.M == Move.Curve ? (RoadDirection)pick.K : pick.D;
            var onto = tip + dir.Step();
            // The cell being left is road: it was entered from `from` and leaves through dir.
            road.Add(new SolutionRoad(tip, from, dir));
            switch (pick.M)
            {
                case Move.Step:
                    Visit(onto);
                    tip = onto;
                    break;
                case Move.Switch:
                {
                    var sw = new TileObjectInfo(onto, TileObjectType.SwitchTile);
                    pieces.Add(sw);
                    pendingSwitch = sw;
                    Visit(onto);
                    switchAt = cells.Count;
                    tip = onto;
                    break;
                }
                case Move.Curve:
                {
                    // Laid facing away from the road it takes, so only the switch passed before makes it usable.
                    var curve = new TileObjectInfo(onto, TileObjectType.HarryPotterCurve);
                    curve.SetParam("dirFrom", (int)dir);
                    curve.SetParam("dirTo", (int)pick.D.Opposite());
                    pieces.Add(curve);
                    pendingSwitch!.SetParam("x", onto.X);
                    pendingSwitch.SetParam("y", onto.Y);
                    pendingSwitch = null;
                    curves--;
                    Visit(onto);
                    road.Add(new SolutionRoad(onto, dir.Opposite(), pick.D));
                    dir = pick.D;
                    tip = onto + dir.Step();
                    Visit(tip);
                    break;
                }
                case Move.Ice:
                    pieces.Add(new TileObjectInfo(onto, TileObjectType.IceRoad));
                    Visit(onto);
                    ice--;
                    tip = onto + dir.Step();
                    Visit(tip);
                    break;
                case Move.Tunnel:
                {
                    var far = Along(onto, dir, pick.K);
                    pieces.Add(StageLayout.Tunnel(onto, dir.Opposite(), far));
                    pieces.Add(StageLayout.Tunnel(far, dir, onto));
                    Visit(onto);
                    Visit(far);
                    tunnels--;
                    tip = far + dir.Step();
                    Visit(tip);
                    break;
                }
                default:
                {
                    var far = Along(onto, dir, pick.K);
                    var jump = new TileObjectInfo(onto, TileObjectType.Trampoline);
                    jump.SetParam("x", far.X);
                    jump.SetParam("y", far.Y);
                    pieces.Add(jump);
                    pieces.Add(new TileObjectInfo(far, TileObjectType.TrampolineLanding));
                    Visit(onto);
                    Visit(far);
                    jumps--;
                    tip = far + dir.Step();
                    Visit(tip);
                    break;
                }
            }
            from = dir.Opposite();
            foreach (var p in pieces)
            {
                blocked.Add(p.Pos);
                taken[p.Pos.Y * w + p.Pos.X] = true;
            }
            if (tip != info.EndPos && !Reaches(tip, info.EndPos, Free)) return null;
        }
        return null;
    }

    private static readonly RoadDirection[] Sides = { RoadDirection.Left, RoadDirection.Up, RoadDirection.Right, RoadDirection.Down };

    private static int Onward(GridPos a, Func<GridPos, bool> free)
    {
        int n = 0;
        foreach (var d in Sides) if (free(a + d.Step())) n++;
        return n;
    }

    private static GridPos Along(GridPos p, RoadDirection d, int k) => new(p.X + d.Step().X * k, p.Y + d.Step().Y * k);

    // The flags and the queue of one flood, kept for the whole walk.
    private sealed class Flood(int cells)
    {
        public readonly bool[] Seen = new bool[cells];
        public readonly int[] Queue = new int[cells];
    }

    // The cells not yet taken from which the end can still be reached, one flood for all the ways on.
    private static bool[] FromEnd(GridPos end, int w, int h, bool[] taken, Flood flood)
    {
        var seen = flood.Seen;
        var queue = flood.Queue;
        Array.Clear(seen);
        int endCell = end.Y * w + end.X, head = 0, tail = 0;
        queue[tail++] = endCell;
        while (head < tail)
        {
            int p = queue[head++];
            int x = p % w, y = p / w;
            if (x > 0) Enter(p - 1);
            if (x < w - 1) Enter(p + 1);
            if (y > 0) Enter(p - w);
            if (y < h - 1) Enter(p + w);
        }
        return seen;

        void Enter(int q)
        {
            if (q == endCell || taken[q] || seen[q]) return;
            seen[q] = true;
            queue[tail++] = q;
        }
    }

    // Whether the end can still be reached from a over cells not yet taken.
    private static bool Reaches(GridPos a, GridPos end, Func<GridPos, bool> free)
    {
        var seen = new HashSet<GridPos> { a };
        var queue = new Queue<GridPos>();
        queue.Enqueue(a);
        while (queue.Count > 0)
        {
            var p = queue.Dequeue();
            foreach (var d in Sides)
            {
                var q = p + d.Step();
                if (q == end) return true;
                if (!free(q) || !seen.Add(q)) continue;
                queue.Enqueue(q);
            }
        }
        return false;
    }
}
