using Brookhaul.Core;
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Rules.Tiles;

/// <summary>
/// An object through which a drawn road jumps to another cell. Joining one extends the road beyond it on the
/// board it stands on, which may reach further such objects; the chain is bounded so that pieces leading back
/// on themselves are refused instead of recursing for ever. On no board it joins on its own cell only.
/// </summary>
public abstract class TeleportableObject : TileObject, IDrawTeleport
{
    /// <summary>Longer chains than this can only be a loop.</summary>
    public const int MaxChain = 64;

    public abstract override GridPos GetNextDestPosition(RoadDirection dir);
    public abstract GridPos GetPrevPosition(RoadDirection dir);
    public abstract GridPos GetNextObjPosition();

    public override bool IsNextConnectable(RoadDirection dir) => IsNextConnectable(dir, 0);

    private bool IsNextConnectable(RoadDirection dir, int depth)
    {
        var board = Board;
        if (depth >= MaxChain || board == null) return false;
        var dest = GetNextDestPosition(dir);
        var next = board.GetMovableTileAt(dest);
        bool onward = true;
        if (next is TeleportableObject t) onward = t.IsNextConnectable(dir, depth + 1);
        else if (next is IDrawTeleport other) onward = other.IsNextConnectable(dir);
        return IsDrawableDirection(this, dir.Opposite())
            && board.Contains(dest)
            && (next == null || (onward && next.IsConnectable()));
    }

    protected IMovableTile? PieceAt(GridPos p) => Board?.GetMovableTileAt(p);

    /// <summary>
    /// Joins <paramref name="near"/> (the piece this object leads to) with the piece on <paramref name="farPos"/>,
    /// drawing a piece there when the cell is empty. Nothing happens when that piece is <paramref name="origin"/>,
    /// the one being joined to this object: the road then leads straight back on itself. False when the chain of
    /// extensions is too long.
    /// </summary>
    protected bool ExtendRoad(IMovableTile near, GridPos farPos, IMovableTile? origin)
    {
        var board = Board;
        if (board == null) return true;
        if (!TryEnterChain(board)) return false;
        try
        {
            var far = board.GetMovableTileAt(farPos);
            if (origin != null && ReferenceEquals(far, origin)) return true;
            if (far == null)
            {
                // A refused extension leaves this object's own join standing, as drawing by hand would.
                board.DrawRoadStep(farPos, near.GetPos());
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
            LeaveChain(board);
        }
    }

    /// <summary>Counts one more link of a road extension on the board; false (and logged) once the chain can only be a loop.</summary>
    protected static bool TryEnterChain(ITileBoard board)
    {
        if (board.ExtensionDepth >= MaxChain)
        {
            Log.Warning("Road extension loops through teleporting objects");
            return false;
        }
        board.ExtensionDepth++;
        return true;
    }

    protected static void LeaveChain(ITileBoard board) => board.ExtensionDepth--;

    // Off the board for a moment, the object joins on its own cell and extends nothing.
    protected void Bare(Action action)
    {
        var board = Board;
        Board = null;
        try
        {
            action();
        }
        finally
        {
            Board = board;
        }
    }

    /// <summary>Undoes <see cref="ExtendRoad"/>: separates the two pieces when they are joined.</summary>
    protected void CutExtension(IMovableTile near, GridPos farPos, IMovableTile? origin)
    {
        var board = Board;
        if (board == null || !TryEnterChain(board)) return;
        try
        {
            var far = board.GetMovableTileAt(farPos);
            if (far == null || ReferenceEquals(far, origin) || !near.IsConnectWith(far)) return;
            near.Disconnect(far);
            far.Disconnect(near);
        }
        finally
        {
            LeaveChain(board);
        }
    }
}
