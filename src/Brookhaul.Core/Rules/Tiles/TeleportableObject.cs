/// <summary>
/// An object through which a drawn road jumps to another cell. Joining one extends the road beyond it, which
/// may reach further such objects; the chain is bounded so that pieces leading back on themselves are refused
/// instead of recursing for ever.
/// </summary>
public abstract class TeleportableObject : TileObject, IDrawTeleport
{
    /// <summary>Longer chains than this can only be a loop.</summary>
    public const int MaxChain = 64;

    /// <summary>The board road is drawn on; absent for objects built for a check or a search.</summary>
    public IRoadEditor? RoadEditor;

    [ThreadStatic] private static int extendDepth;

    public abstract GridPos GetNextDestPosition(RoadDirection dir);
    public abstract GridPos GetPrevPosition(RoadDirection dir);
    public abstract GridPos GetNextObjPosition();

    public bool IsNextConnectable(RoadDirection dir) => IsNextConnectable(dir, 0);

    private bool IsNextConnectable(RoadDirection dir, int depth)
    {
        if (depth >= MaxChain || RoadEditor == null) return false;
        var dest = GetNextDestPosition(dir);
        var next = RoadEditor.GetMovableTileOnPos(dest);
        bool onward = true;
        if (next is TeleportableObject t) onward = t.IsNextConnectable(dir, depth + 1);
        else if (next is IDrawTeleport other) onward = other.IsNextConnectable(dir);
        return IsDrawableDirection(this, dir.Opposite())
            && dest.IsInTiles()
            && (next == null || (onward && next.IsConnectable()));
    }

    protected IMovableTile? PieceAt(GridPos p) => RoadEditor?.GetMovableTileOnPos(p);

    /// <summary>
    /// Joins <paramref name="near"/> (the piece this object leads to) with the piece on <paramref name="farPos"/>,
    /// drawing a piece there when the cell is empty. Nothing happens when that piece is <paramref name="origin"/>,
    /// the one being joined to this object: the road then leads straight back on itself. False when the chain of
    /// extensions is too long.
    /// </summary>
    protected bool ExtendRoad(IMovableTile near, GridPos farPos, IMovableTile? origin)
    {
        var editor = RoadEditor;
        if (editor == null) return true;
        if (!TryEnterChain()) return false;
        try
        {
            var far = editor.GetMovableTileOnPos(farPos);
            if (origin != null && ReferenceEquals(far, origin)) return true;
            if (far == null)
            {
                // A refused extension leaves this object's own join standing, as drawing by hand would.
                editor.DrawRoadWithoutsave(farPos, near.GetPos());
                return true;
            }
            if (!near.IsConnectWith(far))
            {
                // A join holds on both sides or on neither.
                bool a = near.TryConnect(far), b = far.TryConnect(near);
                if (!(a && b))
                {
                    near.Disconnect(far);
                    far.Disconnect(near);
                }
            }
            return true;
        }
        finally
        {
            LeaveChain();
        }
    }

    /// <summary>Counts one more link of a road extension; false (and logged) once the chain can only be a loop.</summary>
    protected static bool TryEnterChain()
    {
        if (extendDepth >= MaxChain)
        {
            Log.Warning("Road extension loops through teleporting objects");
            return false;
        }
        extendDepth++;
        return true;
    }

    protected static void LeaveChain() => extendDepth--;

    /// <summary>Undoes <see cref="ExtendRoad"/>: separates the two pieces when they are joined.</summary>
    protected void CutExtension(IMovableTile near, GridPos farPos, IMovableTile? origin)
    {
        if (RoadEditor == null || !TryEnterChain()) return;
        try
        {
            var far = RoadEditor.GetMovableTileOnPos(farPos);
            if (far == null || ReferenceEquals(far, origin) || !near.IsConnectWith(far)) return;
            near.Disconnect(far);
            far.Disconnect(near);
        }
        finally
        {
            LeaveChain();
        }
    }
}
