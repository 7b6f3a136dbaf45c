/*
 * Holds a road in one canonical form, so two roads with the same joins are equal however they were
 * drawn. Both factories end in the same steps: orient each join, sort, drop repeats, then call the
 * private constructor, which checks nothing itself.
 */
using System.Collections.Immutable;
using Brookhaul.Core.Board;
using Brookhaul.Core.Rules;

namespace Brookhaul.Game.Play;

/// <summary>The player's road at one moment: every join, each once, in a fixed order. A value; it never changes.</summary>
internal sealed class RoadState : IEquatable<RoadState>
{
    public static readonly RoadState Empty = new(ImmutableArray<(GridPos, GridPos)>.Empty);

    private RoadState(ImmutableArray<(GridPos A, GridPos B)> joins) => Joins = joins;

    public ImmutableArray<(GridPos A, GridPos B)> Joins { get; }

    public static RoadState Of(TileMap map)
    {
        var joins = new List<(GridPos, GridPos)>();
        foreach (var entry in map.Roads)
        {
            var road = entry.Value;
            // Two linked pieces can each name the other, adding one join twice; the overload
            // called below drops the repeat.
            if (road.roadFrom != null) joins.Add(Ordered(entry.Key, road.roadFrom.GetPos()));
            if (road.roadTo != null) joins.Add(Ordered(entry.Key, road.roadTo.GetPos()));
        }
        return Of(joins);
    }

    /// <summary>A state from joins in any order, repeats allowed.</summary>
    public static RoadState Of(IEnumerable<(GridPos A, GridPos B)> joins)
    {
        var list = new List<(GridPos, GridPos)>();
        foreach (var (a, b) in joins) list.Add(Ordered(a, b));
        list.Sort(static (x, y) => x.Item1.X != y.Item1.X ? x.Item1.X - y.Item1.X
            : x.Item1.Y != y.Item1.Y ? x.Item1.Y - y.Item1.Y
            : x.Item2.X != y.Item2.X ? x.Item2.X - y.Item2.X : x.Item2.Y - y.Item2.Y);
        // Sorting has put equal joins side by side; going backwards, a removal shifts only entries
        // already checked.
        for (int i = list.Count - 1; i > 0; i--) if (list[i] == list[i - 1]) list.RemoveAt(i);
        return new RoadState(list.ToImmutableArray());
    }

    /// <summary>
    /// Puts the cell with the smaller X first, then the smaller Y: (3,1)-(2,5) becomes (2,5)-(3,1).
    /// </summary>
    private static (GridPos, GridPos) Ordered(GridPos a, GridPos b) =>
        a.X < b.X || (a.X == b.X && a.Y <= b.Y) ? (a, b) : (b, a);

    /// <summary>
    /// Comparing position by position is enough only because both lists are sorted without repeats.
    /// </summary>
    public bool Equals(RoadState? other) => other != null && Joins.AsSpan().SequenceEqual(other.Joins.AsSpan());

    public override bool Equals(object? obj) => Equals(obj as RoadState);

    public override int GetHashCode()
    {
        var h = new HashCode();
        foreach (var j in Joins) h.Add(j);
        return h.ToHashCode();
    }
}
