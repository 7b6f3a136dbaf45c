using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Stations;

namespace Brookhaul.Core.Solver;

/// <summary>
/// Whether the houses can still be served from a tip. The truck serves only the objects beside the cells it stands
/// on, and those are the cells the road has taken so far, the tip, and the open cells still joined to the end. A
/// house none of whose sides is among them can never be filled, and neither can the houses together ask for more
/// water than the sources still within reach hold in a colour they take (a house takes only its own colour, which
/// only sources of that colour or a wider one give). Either way no road through the tip clears, so it is dropped.
/// </summary>
public sealed partial class RoadSearch
{
    // The houses that start short of their requirement, with the cells beside them.
    private readonly int[] houseCell = [];
    private readonly int[][] houseSides = [];
    // The sources, what each holds at the start and, per house colour class, whether it gives that colour.
    private readonly int[][] sourceSides = [];
    private readonly int[] sourceAmount = [];
    private readonly int[] sourceServes = [];
    // Per set of house colour classes (bit i: class i), the water the houses of those classes still ask for.
    private readonly int[] demandOf = [];
    private readonly bool hasNeeds;
    private bool prune = true;
    private ulong futureMask;
    private int futureFlood;
    private int futureGeneration;

    /// <summary>
    /// Whether tips that can no longer clear are dropped early (houses out of reach, too little water within
    /// reach) and whole counts of open boards remembered; off, every road that reaches the end is laid and driven.
    /// The roads found, their order and their count are the same either way.
    /// </summary>
    public bool Prune
    {
        get => prune;
        set => prune = value;
    }

    private static (int[] Cells, int[][] Sides, int[][] SourceSides, int[] Amounts, int[] Serves, int[] Demand) Needs(
        TileObject[] objects, Func<GridPos, bool> onBoard, Func<GridPos, int> cell)
    {
        var houses = new List<WaterDestination>();
        var sources = new List<WaterSource>();
        foreach (var obj in objects)
        {
            if (obj is WaterDestination d && d.Amount < d.Require) houses.Add(d);
            else if (obj is WaterSource s) sources.Add(s);
        }
        var colours = new List<WaterType>();
        foreach (var h in houses)
            if (!colours.Contains(h.WaterType)) colours.Add(h.WaterType);
        // More colour classes than this never happen on a board; the water sums are then left out.
        if (colours.Count > 8) colours.Clear();

        int[] Sides(GridPos p)
        {
            var list = new List<int>(4);
            foreach (var d in Order)
                if (onBoard(p + d.Step())) list.Add(cell(p + d.Step()));
            return list.ToArray();
        }

        var demand = new int[colours.Count == 0 ? 0 : 1 << colours.Count];
        foreach (var h in houses)
        {
            int k = colours.IndexOf(h.WaterType);
            if (k < 0) continue;
            for (int set = 1; set < demand.Length; set++)
                if ((set & (1 << k)) != 0) demand[set] += h.Require - h.Amount;
        }
        var serves = new int[sources.Count];
        for (int i = 0; i < sources.Count; i++)
            for (int k = 0; k < colours.Count; k++)
                if ((sources[i].WaterType & colours[k]) == colours[k]) serves[i] |= 1 << k;

        return (houses.ConvertAll(h => cell(h.Pos)).ToArray(), houses.ConvertAll(h => Sides(h.Pos)).ToArray(),
            sources.ConvertAll(s => Sides(s.Pos)).ToArray(), sources.ConvertAll(s => s.Amount).ToArray(), serves, demand);
    }

    /// <summary>Whether every house can still be reached and the water within reach is enough for them all.</summary>
    private bool NeedsCanBeMet(int tip, int flood)
    {
        if (!hasNeeds || !prune) return true;
        MarkFuture(tip, flood);
        for (int i = 0; i < houseSides.Length; i++)
            if (!AnyStandable(houseSides[i], tip)) return false;
        if (demandOf.Length == 0) return true;
        for (int set = 1; set < demandOf.Length; set++)
        {
            int supply = 0;
            for (int s = 0; s < sourceSides.Length && supply < demandOf[set]; s++)
                if ((sourceServes[s] & set) != 0 && AnyStandable(sourceSides[s], tip)) supply += sourceAmount[s];
            if (supply < demandOf[set]) return false;
        }
        return true;
    }

    private bool AnyStandable(int[] sides, int tip)
    {
        foreach (int c in sides)
            if (c == tip || laid[c] || used[c] || joined[c] != 0 || InFuture(c)) return true;
        return false;
    }

    // The open cells the road may still take: those joined to the end through open cells. The word flood and the
    // carried marks give the same set; boards that take the queue flood use the cells open from the tip.
    private void MarkFuture(int tip, int flood)
    {
        if (useBits)
        {
            ulong open = openMask | (1UL << endCell);
            ulong reach = 1UL << endCell;
            while (true)
            {
                ulong next = (reach | Spread(reach)) & open;
                if (next == reach) break;
                reach = next;
            }
            futureMask = reach;
            return;
        }
        if (plain)
        {
            futureFlood = flood;
            return;
        }
        NextGeneration();
        futureGeneration = generation;
        int head = 0, tail = 0;
        queue[tail++] = tip;
        while (head < tail)
        {
            int c = queue[head++];
            int x = c % width, y = c / width;
            if (x > 0) MarkOpen(c - 1, ref tail);
            if (x < width - 1) MarkOpen(c + 1, ref tail);
            if (y > 0) MarkOpen(c - width, ref tail);
            if (y < height - 1) MarkOpen(c + width, ref tail);
            var k = kind[c];
            if (c != tip && (k == Kind.Tunnel || k == Kind.Trampoline))
            {
                var to = k == Kind.Tunnel ? ((Rules.Tiles.UnderpassTile)objectAt[c]!).NextPos : ((Rules.Tiles.TrampolineTile)objectAt[c]!).NextPos;
                if (IsOnBoard(to)) MarkOpen(Cell(to), ref tail);
            }
        }
    }

    private void MarkOpen(int c, ref int tail)
    {
        if (visited[c] == generation) return;
        bool open = c == endCell || kind[c] switch
        {
            Kind.Free => !laid[c],
            Kind.Tunnel or Kind.Switch or Kind.MoveRoad => !used[c],
            Kind.Blocked => false,
            _ => true,
        };
        if (!open) return;
        visited[c] = generation;
        // The road stops at the end; what lies beyond it is out of reach.
        if (c != endCell && tail < queue.Length) queue[tail++] = c;
    }

    private bool InFuture(int c)
    {
        if (useBits) return (futureMask & (1UL << c)) != 0;
        if (plain) return Marked(c, futureFlood);
        return visited[c] == futureGeneration;
    }
}
