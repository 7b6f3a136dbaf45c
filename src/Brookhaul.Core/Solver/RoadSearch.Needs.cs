using Brookhaul.Core.Rules.Drive;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Stations;

namespace Brookhaul.Core.Solver;

/// <summary>
/// Whether the houses can still be served from a tip. The truck serves only the objects beside the cells it stands
/// on, and those are the cells the road has taken so far, the tip, and the open cells still joined to the end. A
/// house none of whose sides is among them can never be filled, and neither can the houses together ask for more
/// water than the truck and the sources within reach hold in a colour they take (a house takes only its own
/// colour, which only water of that colour or a wider one gives). Either way no road through the tip clears, so
/// it is dropped. On boards of free cells and stations the road is driven as far as it goes whenever it passes an
/// object, so the houses and sources are weighed as the truck leaves them: a cell passed is never passed again.
/// </summary>
public sealed partial class RoadSearch
{
    // The houses that start short of their requirement, with the cells beside them and their colour class.
    private readonly int[][] houseSides = [];
    private readonly int[] houseClass = [];
    private readonly WaterDestination[] houses = [];
    private readonly WaterType[] classColour = [];
    // The sources, the cells beside them and, per house colour class, whether each gives that colour.
    private readonly int[][] sourceSides = [];
    private readonly int[] sourceServes = [];
    private readonly WaterSource[] sources = [];
    private readonly bool hasNeeds;
    // Boards where the road runs over free cells only, so its drive so far is the start of every drive through it.
    private readonly bool drivesAhead;
    // Cells beside an object that serves the truck (not a wall): only a step onto one changes what the truck did.
    private readonly bool[] nearStation = [];
    private bool prune = true;
    private ulong futureMask;
    private int futureFlood;
    private int futureGeneration;
    // Per depth of the search, what the houses still ask for, what the sources still hold and the truck's tank.
    private int[] houseLeft = [];
    private int[] sourceLeft = [];
    private int[] tankAmount = [];
    private WaterType[] tankColour = [];
    private bool[] tankBoiled = [];
    private readonly int[] classDemand = new int[8];

    /// <summary>
    /// Whether tips that can no longer clear are dropped early (houses out of reach, too little water within
    /// reach) and whole counts of open boards remembered; off, every road that reaches the end is laid and driven,
    /// which is what a measure of the whole walk needs. The roads found, their order and their count are the same
    /// either way.
    /// </summary>
    public bool Prune
    {
        get => prune;
        set => prune = value;
    }

    private static (WaterDestination[] Houses, int[] Classes, WaterType[] Colours, WaterSource[] Sources, int[] Serves) Needs(
        TileObject[] objects)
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
        var classes = houses.ConvertAll(h => colours.IndexOf(h.WaterType)).ToArray();
        var serves = new int[sources.Count];
        for (int i = 0; i < sources.Count; i++)
            for (int k = 0; k < colours.Count; k++)
                if ((sources[i].WaterType & colours[k]) == colours[k]) serves[i] |= 1 << k;
        return (houses.ToArray(), classes, colours.ToArray(), sources.ToArray(), serves);
    }

    private int[] SidesOf(GridPos p)
    {
        var list = new List<int>(4);
        foreach (var d in Order)
            if (IsOnBoard(p + d.Step())) list.Add(Cell(p + d.Step()));
        return list.ToArray();
    }

    private void MakeNeedTables(int depths)
    {
        houseLeft = new int[depths * houses.Length];
        sourceLeft = new int[depths * sources.Length];
        tankAmount = new int[depths];
        tankColour = new WaterType[depths];
        tankBoiled = new bool[depths];
    }

    // What the houses ask for and the sources and the tank hold at the start: as the truck leaves the start cell.
    private void BeginNeeds()
    {
        if (!hasNeeds || !prune) return;
        if (drivesAhead) DriveSoFar(0);
        else
        {
            ResetObjects();
            Keep();
        }
    }

    /// <summary>Whether every house can still be reached and the water within reach is enough for them all.</summary>
    private bool NeedsCanBeMet(int tip, int flood, int depth)
    {
        if (!hasNeeds || !prune) return true;
        if (!drivesAhead) depth = 0;
        else if (nearStation[tip]) DriveSoFar(depth);
        else Carry(depth);

        MarkFuture(tip, flood);
        int h = houses.Length, sCount = sources.Length;
        for (int k = 0; k < classColour.Length; k++) classDemand[k] = 0;
        for (int i = 0; i < h; i++)
        {
            int left = houseLeft[depth * h + i];
            if (left <= 0) continue;
            if (!CanStandBeside(houseSides[i], tip)) return false;
            if (houseClass[i] >= 0) classDemand[houseClass[i]] += left;
        }
        if (useBlocks && !SourcesComeFirst(tip, depth)) return false;
        int sets = classColour.Length == 0 ? 0 : 1 << classColour.Length;
        for (int set = 1; set < sets; set++)
        {
            int demand = 0;
            for (int k = 0; k < classColour.Length; k++)
                if ((set & (1 << k)) != 0) demand += classDemand[k];
            if (demand == 0) continue;
            int supply = 0;
            if (tankAmount[depth] > 0)
                for (int k = 0; k < classColour.Length; k++)
                    if ((set & (1 << k)) != 0 && (tankColour[depth] & classColour[k]) == classColour[k])
                    {
                        supply += tankAmount[depth];
                        break;
                    }
            for (int s = 0; s < sCount && supply < demand; s++)
            {
                int held = sourceLeft[depth * sCount + s];
                if (held > 0 && (sourceServes[s] & set) != 0 && CanStandBeside(sourceSides[s], tip)) supply += held;
            }
            if (supply < demand) return false;
        }
        return true;
    }

    // A house the truck has no water for must be passed after a source that gives its colour. The road runs through
    // the blocks along the way in order, so a house whose sides all lie in blocks before every such source's
    // cannot be filled.
    private bool SourcesComeFirst(int tip, int depth)
    {
        int h = houses.Length, sCount = sources.Length;
        for (int i = 0; i < h; i++)
        {
            if (houseLeft[depth * h + i] <= 0 || houseClass[i] < 0) continue;
            var colour = classColour[houseClass[i]];
            if (tankAmount[depth] > 0 && (tankColour[depth] & colour) == colour) continue;
            int latestHouse = -1;
            foreach (int c in houseSides[i])
                if (c == tip) latestHouse = Math.Max(latestHouse, 0);
                else if (usableAt[c] == usableStamp) latestHouse = Math.Max(latestHouse, LastPlace(c));
            int earliestSource = int.MaxValue;
            for (int s = 0; s < sCount; s++)
            {
                if (sourceLeft[depth * sCount + s] <= 0 || (sourceServes[s] & (1 << houseClass[i])) == 0) continue;
                foreach (int c in sourceSides[s])
                    if (c == tip) earliestSource = 0;
                    else if (usableAt[c] == usableStamp) earliestSource = Math.Min(earliestSource, FirstPlace(c));
            }
            if (earliestSource > latestHouse) return false;
        }
        return true;
    }

    // The road so far driven to its tip: what it leaves behind is where every road through it stands there.
    private void DriveSoFar(int depth)
    {
        ResetObjects();
        logic ??= new GameLogic();
        logic.Rungame(truck, objects, roads, endOuterPos, false);
        for (int i = 0; i < houses.Length; i++) houseLeft[depth * houses.Length + i] = houses[i].Require - houses[i].Amount;
        for (int s = 0; s < sources.Length; s++) sourceLeft[depth * sources.Length + s] = sources[s].Amount;
        tankAmount[depth] = truck.WaterHolder.Amount;
        tankColour[depth] = truck.WaterHolder.WaterType;
        tankBoiled[depth] = truck.WaterHolder.IsBoiled;
    }

    // Where the road cannot be driven ahead, the houses and sources are weighed as they start (kept at depth 0).
    private void Keep()
    {
        for (int i = 0; i < houses.Length; i++) houseLeft[i] = houses[i].Require - houses[i].Amount;
        for (int s = 0; s < sources.Length; s++) sourceLeft[s] = sources[s].Amount;
        tankAmount[0] = 0;
        tankColour[0] = 0;
        tankBoiled[0] = false;
    }

    // A step that passes nothing changes nothing the truck has done.
    private void Carry(int depth)
    {
        Array.Copy(houseLeft, (depth - 1) * houses.Length, houseLeft, depth * houses.Length, houses.Length);
        Array.Copy(sourceLeft, (depth - 1) * sources.Length, sourceLeft, depth * sources.Length, sources.Length);
        tankAmount[depth] = tankAmount[depth - 1];
        tankColour[depth] = tankColour[depth - 1];
        tankBoiled[depth] = tankBoiled[depth - 1];
    }

    // A cell beside an object where the truck may yet stand: the tip, an open cell joined to the end, or, where
    // the road is not driven ahead, any cell it has taken or jumped onto.
    private bool CanStandBeside(int[] sides, int tip)
    {
        foreach (int c in sides)
        {
            if (c == tip || InFuture(c)) return true;
            // A landing keeps no mark of a jump onto it, so any landing counts as a cell the truck may have stood on.
            if (!drivesAhead && (laid[c] || used[c] || joined[c] != 0 || kind[c] == Kind.Landing)) return true;
        }
        return false;
    }

    // The open cells the road may still take: those joined to the end through open cells. The word flood and the
    // carried marks give the same set; boards that take the queue flood use the cells open from the tip.
    private void MarkFuture(int tip, int flood)
    {
        if (useBlocks) return;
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
        if (useBlocks) return usableAt[c] == usableStamp;
        if (useBits) return (futureMask & (1UL << c)) != 0;
        if (plain) return Marked(c, futureFlood);
        return visited[c] == futureGeneration;
    }
}
