using System.Numerics;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Core.Solver;

/// <summary>What a <see cref="RoadSearch"/> found.</summary>
public sealed class RoadSearchResult
{
    /// <summary>The clearing roads, each in stored-solution form: the road cells on the board in driving order.</summary>
    public readonly List<List<SolutionRoad>> Solutions = new();

    /// <summary>
    /// Clearing roads counted, exact at any size: every one there is when <see cref="Complete"/>, otherwise at
    /// least this many. Equals the number of solutions kept unless they were not kept.
    /// </summary>
    public BigInteger Total;

    /// <summary>
    /// <see cref="Total"/> for callers that asked for at most <see cref="int.MaxValue"/> roads, where it always fits;
    /// a larger total reads as <see cref="int.MaxValue"/>, and then <see cref="Complete"/> is false or the total
    /// must be read instead.
    /// </summary>
    public int Count => Total > int.MaxValue ? int.MaxValue : (int)Total;

    /// <summary>Roads the search laid (one step each), or crossing patterns carried over cells when counting by sweep.</summary>
    public long Nodes;

    /// <summary>The search stopped because it had found as many roads as it was asked for: there may be more.</summary>
    public bool LimitReached;

    /// <summary>The node budget or the time limit ran out first: there may be clearing roads that were not looked at.</summary>
    public bool CutShort;

    /// <summary>
    /// True only when <see cref="Total"/> is every clearing road there is: neither a limit, nor the budget, nor
    /// the clock stopped the search.
    /// </summary>
    public bool Complete;

    /// <summary>The count as a person reads it: "12", or "at least 2" when it is not complete.</summary>
    public string Text => Complete ? Total.ToString("N0", System.Globalization.CultureInfo.InvariantCulture)
        : "at least " + Total.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);

    internal void Finish(BigInteger found, BigInteger cap, bool cut)
    {
        LimitReached = found >= cap;
        Total = LimitReached ? cap : found;
        CutShort = cut && !LimitReached;
        Complete = !cut && !LimitReached;
    }
}
