using System.Numerics;

namespace Brookhaul.Core.Solver;

/// <summary>
/// Counting on boards of free cells and walls only. There every road that reaches the end clears, so the roads
/// on from a tip depend on nothing but the tip and the open cells still joined to the end: two roads that end on
/// the same tip with the same such cells left have the same number of ways on. That number is worked out once
/// and remembered, which turns the count of an open board from a walk over every road into one over its shapes.
/// </summary>
public sealed partial class RoadSearch
{
    // Boards of walls only, small enough for the word flood and short enough that no drive runs out of steps.
    private readonly bool countable;
    private Dictionary<(ulong Open, int Tip), long>? counted;
    private long countNodes;
    private long countBudget;
    private long countCap;
    private long countDeadline;
    private int countTries;
    private bool countCut;

    /// <summary>
    /// Counts clearing roads without keeping any, stopping at <paramref name="maxSolutions"/> of them, after
    /// <paramref name="budget"/> steps or at <paramref name="timeLimit"/>. The count is the one
    /// <see cref="Search"/> gives; on open boards it is found far faster.
    /// </summary>
    public RoadSearchResult Count(int maxSolutions = int.MaxValue, long budget = DefaultBudget, TimeSpan? timeLimit = null) =>
        Search(maxSolutions, budget, keepRoads: false, timeLimit);

    private bool CountsByShape => prune && countable && useBits && searchable && !endHeld;

    private RoadSearchResult CountByShape(int maxSolutions, long budget, TimeSpan? timeLimit)
    {
        var result = new RoadSearchResult();
        Begin();
        counted ??= new Dictionary<(ulong, int), long>();
        counted.Clear();
        countNodes = 0;
        countBudget = budget;
        countCap = maxSolutions;
        countDeadline = Deadline(timeLimit);
        countTries = 0;
        countCut = false;
        long found = CountFrom(startCell, openMask | (1UL << endCell));
        counted.Clear();
        UndoTo(0);
        result.Count = (int)Math.Min(found, maxSolutions);
        result.Nodes = countNodes;
        result.LimitReached = found >= maxSolutions;
        result.Complete = !countCut || result.LimitReached;
        return result;
    }

    // The roads from the tip to the end over the open cells given (the end among them), at most the cap.
    private long CountFrom(int tip, ulong open)
    {
        ulong end = 1UL << endCell;
        ulong joinedToEnd = end;
        while (true)
        {
            ulong next = (joinedToEnd | Spread(joinedToEnd)) & open;
            if (next == joinedToEnd) break;
            joinedToEnd = next;
        }
        ulong steps = Spread(1UL << tip) & joinedToEnd;
        if (steps == 0) return 0;
        if (counted!.TryGetValue((joinedToEnd, tip), out long known)) return known;

        long total = 0;
        if ((steps & end) != 0)
        {
            countNodes++;
            total++;
        }
        steps &= ~end;
        while (steps != 0 && total < countCap)
        {
            if (countNodes >= countBudget || OutOfTime(ref countTries, countDeadline))
            {
                countCut = true;
                return total;
            }
            int c = BitOperations.TrailingZeroCount(steps);
            steps &= steps - 1;
            countNodes++;
            total += CountFrom(c, joinedToEnd & ~(1UL << c));
            if (countCut) return total;
        }
        total = Math.Min(total, countCap);
        counted[(joinedToEnd, tip)] = total;
        return total;
    }
}
