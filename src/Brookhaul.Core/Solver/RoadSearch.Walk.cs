namespace Brookhaul.Core.Solver;

/// <summary>
/// Counting on boards of free cells and stations. The road so far is driven as it grows, so at every tip the search
/// knows what each house still asks for, what each source still holds and what the truck carries; with the tip and
/// the open cells still joined to the end, that is everything the roads on from there depend on. Two roads that
/// leave the same such state have the same number of clearing ways on, which is worked out once and remembered.
/// </summary>
public sealed partial class RoadSearch
{
    // Boards of up to 128 cells whose whole state packs into a word: four bits a house, a source and the tank.
    private readonly bool walkable;
    private Dictionary<(UInt128 Open, int Tip, ulong State), long>? walked;

    private bool CountsByWalk => prune && walkable && searchable;

    private static bool Packs(int houseCount, int sourceCount, int truckSize, IEnumerable<int> amounts)
    {
        if (4 * (houseCount + sourceCount) + 8 > 64 || truckSize > 15) return false;
        foreach (int a in amounts)
            if (a > 15) return false;
        return true;
    }

    private RoadSearchResult CountByWalk(int maxSolutions, long budget, TimeSpan? timeLimit)
    {
        var result = new RoadSearchResult();
        Begin();
        BeginNeeds();
        walked ??= new Dictionary<(UInt128, int, ulong), long>();
        walked.Clear();
        countNodes = 0;
        countBudget = budget;
        countCap = maxSolutions;
        countDeadline = Deadline(timeLimit);
        countTries = 0;
        countCut = false;
        useBlocks = true;
        long found = MarkUsable(startCell, out var usable) ? WalkFrom(startCell, 0, usable) : 0;
        useBlocks = false;
        walked.Clear();
        UndoTo(0);
        ResetObjects();
        result.Count = (int)Math.Min(found, maxSolutions);
        result.Nodes = countNodes;
        result.LimitReached = found >= maxSolutions;
        result.Complete = !countCut || result.LimitReached;
        return result;
    }

    // The clearing roads on from a laid tip whose drive so far is kept at the given depth, at most the cap.
    private long WalkFrom(int tip, int depth, UInt128 usable)
    {
        var key = (usable, tip, PackedState(depth));
        if (walked!.TryGetValue(key, out long known)) return known;
        long total = 0;
        foreach (var d in Order)
        {
            if (total >= countCap) break;
            if (countNodes >= countBudget || OutOfTime(ref countTries, countDeadline))
            {
                countCut = true;
                return total;
            }
            int mark = logTop;
            int reached = Step(tip, d);
            if (reached < 0)
            {
                UndoTo(mark);
                continue;
            }
            countNodes++;
            if (reached == endCell)
            {
                if (Clears()) total++;
                UndoTo(mark);
                continue;
            }
            if (MarkUsable(reached, out var next) && NeedsCanBeMet(reached, 0, depth + 1))
                total += WalkFrom(reached, depth + 1, next);
            UndoTo(mark);
            if (countCut) return total;
        }
        total = Math.Min(total, countCap);
        walked![key] = total;
        return total;
    }

    private ulong PackedState(int depth)
    {
        // With no house short, every road that reaches the end clears, whatever the truck did on the way.
        if (!hasNeeds) return 0;
        ulong state = 0;
        int shift = 0;
        for (int i = 0; i < houses.Length; i++, shift += 4) state |= (ulong)houseLeft[depth * houses.Length + i] << shift;
        for (int s = 0; s < sources.Length; s++, shift += 4) state |= (ulong)sourceLeft[depth * sources.Length + s] << shift;
        state |= (ulong)tankAmount[depth] << shift;
        state |= (ulong)((int)tankColour[depth] & 7) << (shift + 4);
        state |= (tankBoiled[depth] ? 1UL : 0UL) << (shift + 7);
        return state;
    }
}
