using System.Numerics;

namespace Brookhaul.Core.Solver;

/// <summary>
/// Counting. On boards of free cells and walls only every road that reaches the end clears, so the count is the
/// number of roads over the open cells, which a sweep across the board finds without laying any of them; boards
/// with stations are counted by the walk that remembers states, and the rest by the search itself.
/// </summary>
public sealed partial class RoadSearch
{
    // Boards of walls only, short enough that no drive runs out of steps.
    private readonly bool countable;
    private long countNodes;
    private long countBudget;
    private UInt128 countCap;
    private long countDeadline;
    private int countTries;
    private bool countCut;

    /// <summary>
    /// Counts clearing roads without keeping any, stopping at <paramref name="maxSolutions"/> of them, after
    /// <paramref name="budget"/> steps or at <paramref name="timeLimit"/>. The count is the one
    /// <see cref="Search"/> gives; on open boards it is found far faster. A count that reaches the limit is not
    /// complete: there may be more (<see cref="CountAll"/> counts past an int).
    /// </summary>
    public RoadSearchResult Count(int maxSolutions = int.MaxValue, long budget = DefaultBudget, TimeSpan? timeLimit = null) =>
        Search(maxSolutions, budget, keepRoads: false, timeLimit);

    /// <summary>
    /// Counts every clearing road, however many there are, within <paramref name="budget"/> steps and
    /// <paramref name="timeLimit"/>; a count either stops cut short says so and holds the roads counted by then.
    /// </summary>
    public RoadSearchResult CountAll(long budget = DefaultBudget, TimeSpan? timeLimit = null)
    {
        if (!searchable) return Search(1, budget, keepRoads: false, timeLimit);
        if (CountsBySweep) return Sweep(null, budget, timeLimit);
        if (CountsByWalk) return WalkRoads(null, budget, timeLimit, keep: false);
        // The search itself stops at an int's worth of roads, which it could never lay within any budget.
        return Search(int.MaxValue, budget, keepRoads: false, timeLimit);
    }

    private bool sweep = true;

    /// <summary>Whether walls-only boards are counted by the sweep; off, by the walk or the search (the counts agree).</summary>
    public bool CountBySweep
    {
        get => sweep;
        set => sweep = value;
    }

    private bool CountsBySweep => sweep && prune && countable && searchable && !endHeld && FrontierCount.Fits(width, height);

    private RoadSearchResult Sweep(int? maxSolutions, long budget, TimeSpan? timeLimit)
    {
        var open = new bool[width * height];
        for (int c = 0; c < open.Length; c++) open[c] = kind[c] != Kind.Blocked;
        var outcome = new FrontierCount(width, height, open, startCell, endCell).Count(budget, Deadline(timeLimit));
        var result = new RoadSearchResult { Nodes = outcome.Nodes };
        BigInteger cap = maxSolutions is { } max ? max : outcome.Roads + 1;
        result.Finish(outcome.Roads, cap, outcome.CutShort);
        return result;
    }
}
