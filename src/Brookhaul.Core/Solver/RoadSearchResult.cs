using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Core.Solver;

/// <summary>What a <see cref="RoadSearch"/> found.</summary>
public sealed class RoadSearchResult
{
    /// <summary>The clearing roads, each in stored-solution form: the road cells on the board in driving order.</summary>
    public readonly List<List<SolutionRoad>> Solutions = new();

    /// <summary>Clearing roads found; equals the number of solutions kept unless they were not kept.</summary>
    public int Count;

    /// <summary>Roads the search laid (one step each).</summary>
    public long Nodes;

    /// <summary>The search stopped because it had found as many roads as it was asked for.</summary>
    public bool LimitReached;

    /// <summary>
    /// False when the node budget or the time limit ran out first: then there may be clearing roads that were not
    /// looked at.
    /// True when every road was tried or the limit was reached.
    /// </summary>
    public bool Complete;
}
