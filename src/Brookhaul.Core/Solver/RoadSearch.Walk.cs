using System.Numerics;
using Brookhaul.Core.Stage;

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
    private Dictionary<(UInt128 Open, int Tip, ulong State), UInt128>? walked;
    // Where found roads go while the walk keeps them, and whether it has as many as it was asked for.
    private List<List<SolutionRoad>>? walkRoads;
    private bool walkDone;
    private const int RetainedStates = 1 << 17;
    // States remembered at most, some 70 MB: past it the walk goes on remembering nothing new, which costs steps
    // but never a wrong count.
    private const int MaxStates = 1 << 19;

    private bool findByWalk = true;

    /// <summary>
    /// Whether roads are kept by the walk that counts them, where the board allows it; off, the plain search lays
    /// them. The roads and their order are the same either way; only the steps taken differ.
    /// </summary>
    public bool FindByWalk
    {
        get => findByWalk;
        set => findByWalk = value;
    }

    private bool CountsByWalk => prune && walkable && searchable;

    private static bool Packs(int houseCount, int sourceCount, int truckSize, IEnumerable<int> amounts)
    {
        if (4 * (houseCount + sourceCount) + 8 > 64 || truckSize > 15) return false;
        foreach (int a in amounts)
            if (a > 15) return false;
        return true;
    }

    // Finds or counts the clearing roads by the walk, up to the cap given (none: every road). Kept roads come in the
    // order the search lays them: the walk tries the same steps in the same order and only skips states that were
    // already seen to lead nowhere, so finding the first road costs no more than counting to one.
    private RoadSearchResult WalkRoads(int? maxSolutions, long budget, TimeSpan? timeLimit, bool keep)
    {
        var result = new RoadSearchResult();
        Begin();
        BeginNeeds();
        walked ??= new Dictionary<(UInt128, int, ulong), UInt128>();
        walked.Clear();
        countNodes = 0;
        countBudget = budget;
        countCap = maxSolutions is { } max ? (UInt128)max : UInt128.MaxValue;
        countDeadline = Deadline(timeLimit);
        countTries = 0;
        countCut = false;
        walkRoads = keep ? result.Solutions : null;
        walkDone = false;
        useBlocks = true;
        UInt128 found = MarkUsable(startCell, out var usable) ? WalkFrom(startCell, 0, usable) : 0;
        useBlocks = false;
        walkRoads = null;
        // A table grown on a huge board is not kept for the next run.
        if (walked.Count > RetainedStates) walked = null;
        else walked.Clear();
        UndoTo(0);
        ResetObjects();
        result.Nodes = countNodes;
        // A count that reached the top of the word says "at least" that many.
        bool full = found == UInt128.MaxValue && maxSolutions == null;
        BigInteger cap = maxSolutions is { } m ? m : full ? (BigInteger)found : (BigInteger)found + 1;
        result.Finish((BigInteger)found, cap, countCut);
        if (full) result.Complete = false;
        return result;
    }

    // The clearing roads on from a laid tip whose drive so far is kept at the given depth, at most the cap. Kept
    // roads are added as they are reached; a state already counted is walked again only when it has roads to give.
    private UInt128 WalkFrom(int tip, int depth, UInt128 usable)
    {
        var key = (usable, tip, PackedState(depth));
        if (walked!.TryGetValue(key, out var known) && (walkRoads == null || known == 0)) return known;
        UInt128 total = 0;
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
                if (Clears())
                {
                    total++;
                    if (walkRoads != null)
                    {
                        walkRoads.Add(Snapshot(d));
                        walkDone = (UInt128)walkRoads.Count >= countCap;
                    }
                }
                UndoTo(mark);
                if (walkDone) return total;
                continue;
            }
            if (MarkUsable(reached, out var next) && NeedsCanBeMet(reached, 0, depth + 1))
            {
                var on = WalkFrom(reached, depth + 1, next);
                total = on > UInt128.MaxValue - total ? UInt128.MaxValue : total + on;
            }
            UndoTo(mark);
            if (countCut || walkDone) return total;
        }
        if (total > countCap) total = countCap;
        if (walked!.Count < MaxStates) walked[key] = total;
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
