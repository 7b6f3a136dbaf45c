using Brookhaul.Core.Board;
using Brookhaul.Core.Rules;

namespace Brookhaul.Game.Play;

/// <summary>
/// Undo and redo of the player's road: one drag or one reset is one step. A step is stored as the joins of the
/// road; the stage controller lays the road again from them, hint pieces first, so they are never undone.
/// </summary>
internal sealed class RoadEditHistory
{
    private const int MaxSteps = 100;
    private readonly List<List<(GridPos A, GridPos B)>> undo = new();
    private readonly List<List<(GridPos A, GridPos B)>> redo = new();
    private List<(GridPos, GridPos)>? before;

    public bool CanUndo => undo.Count > 0;
    public bool CanRedo => redo.Count > 0;

    /// <summary>Remembers the road as it is before an edit that may change it.</summary>
    public void Begin(TileMap map) => before ??= Capture(map);

    /// <summary>Closes the edit; it becomes a step only when the road really changed.</summary>
    public void End(TileMap map)
    {
        if (before == null) return;
        var now = Capture(map);
        if (!SameJoins(before, now))
        {
            undo.Add(before);
            if (undo.Count > MaxSteps) undo.RemoveAt(0);
            redo.Clear();
        }
        before = null;
    }

    /// <summary>
    /// Takes the last step back (or forward again) and keeps <paramref name="now"/>, the road as it stands, on
    /// the other side; the joins to lay, or none when there is no step.
    /// </summary>
    public List<(GridPos A, GridPos B)>? Take(bool back, List<(GridPos A, GridPos B)> now)
    {
        var from = back ? undo : redo;
        if (from.Count == 0) return null;
        var target = from[^1];
        from.RemoveAt(from.Count - 1);
        (back ? redo : undo).Add(now);
        return target;
    }

    /// <summary>Every join of the board's road, each once, in a fixed order.</summary>
    public static List<(GridPos A, GridPos B)> Capture(TileMap map)
    {
        var joins = new List<(GridPos, GridPos)>();
        foreach (var entry in map.Roads)
        {
            var road = entry.Value;
            if (road.roadFrom != null) joins.Add(Ordered(entry.Key, road.roadFrom.GetPos()));
            if (road.roadTo != null) joins.Add(Ordered(entry.Key, road.roadTo.GetPos()));
        }
        joins.Sort(static (x, y) => x.Item1.X != y.Item1.X ? x.Item1.X - y.Item1.X
            : x.Item1.Y != y.Item1.Y ? x.Item1.Y - y.Item1.Y
            : x.Item2.X != y.Item2.X ? x.Item2.X - y.Item2.X : x.Item2.Y - y.Item2.Y);
        for (int i = joins.Count - 1; i > 0; i--) if (joins[i] == joins[i - 1]) joins.RemoveAt(i);
        return joins;
    }

    private static (GridPos, GridPos) Ordered(GridPos a, GridPos b) =>
        a.X < b.X || (a.X == b.X && a.Y <= b.Y) ? (a, b) : (b, a);

    private static bool SameJoins(List<(GridPos, GridPos)> a, List<(GridPos, GridPos)> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++) if (a[i] != b[i]) return false;
        return true;
    }
}
