namespace Brookhaul.Game.Play;

/// <summary>
/// Undo and redo of the player's road: one drag, one reset or one hint is one step. A step is stored as the
/// joins of the road; undoing lays the road again from them, and revealed hint pieces are laid from the board's
/// own list first, so they are never undone.
/// </summary>
public sealed class RoadEditHistory
{
    private const int MaxSteps = 100;
    private readonly GamePlayer player;
    private readonly List<List<(GridPos A, GridPos B)>> undo = new();
    private readonly List<List<(GridPos A, GridPos B)>> redo = new();
    private List<(GridPos, GridPos)>? before;
    private bool restoring;

    public RoadEditHistory(GamePlayer player) => this.player = player;

    public bool CanUndo => undo.Count > 0;
    public bool CanRedo => redo.Count > 0;

    /// <summary>Remembers the road as it is before an edit that may change it.</summary>
    public void Begin()
    {
        if (!restoring) before ??= Capture();
    }

    /// <summary>Closes the edit; it becomes a step only when the road really changed.</summary>
    public void End()
    {
        if (restoring || before == null) return;
        var now = Capture();
        if (!SameJoins(before, now))
        {
            undo.Add(before);
            if (undo.Count > MaxSteps) undo.RemoveAt(0);
            redo.Clear();
        }
        before = null;
    }

    public void Clear()
    {
        undo.Clear();
        redo.Clear();
        before = null;
    }

    public bool Undo() => Move(undo, redo);
    public bool Redo() => Move(redo, undo);

    private bool Move(List<List<(GridPos, GridPos)>> from, List<List<(GridPos, GridPos)>> to)
    {
        if (from.Count == 0 || player.isCleared || player.input.nowDragging) return false;
        player.FinishHintReveal();
        var target = from[^1];
        from.RemoveAt(from.Count - 1);
        to.Add(Capture());
        Restore(target);
        return true;
    }

    private List<(GridPos, GridPos)> Capture()
    {
        var joins = new List<(GridPos, GridPos)>();
        foreach (var entry in player.tileMap.Roads)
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

    private void Restore(List<(GridPos A, GridPos B)> joins)
    {
        restoring = true;
        try
        {
            player.ResetGamePlay();
            var map = player.tileMap;
            // Lay the joins outward from the start, so each step continues a road the way a drag would.
            var pending = new List<(GridPos A, GridPos B)>(joins);
            bool progress = true;
            while (pending.Count > 0 && progress)
            {
                progress = false;
                for (int i = 0; i < pending.Count; i++)
                {
                    var (a, b) = pending[i];
                    var pa = map.GetMovableTileAt(a);
                    var pb = map.GetMovableTileAt(b);
                    if (pa != null && pb != null && pa.IsConnectWith(b)) { pending.RemoveAt(i--); progress = true; continue; }
                    bool fromA = pa != null && pa.IsDrawable();
                    bool fromB = pb != null && pb.IsDrawable();
                    if (!fromA && !fromB) continue;
                    bool made = fromA ? player.DrawRoadWithoutsave(b, a, false) : player.DrawRoadWithoutsave(a, b, false);
                    if (!made && fromA && fromB) made = player.DrawRoadWithoutsave(a, b, false);
                    pending.RemoveAt(i--);
                    progress = true;
                }
            }
            // A piece laid into a tunnel or trampoline extends the road beyond it by itself; a step that had
            // that join cut must get it cut again.
            foreach (var (a, b) in Capture())
                if (!joins.Contains((a, b)) && !map.CutRoad(b, a)) map.CutRoad(a, b);
            player.UpdateAllUIState();
            player.OnRoadChangedDel();
        }
        finally { restoring = false; }
    }
}
