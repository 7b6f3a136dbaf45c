/*
 * Carries a road or a truck straight over one cell. The flags in roadConnected are written in
 * opposite pairs, so a road is joined on both ends of an axis or on neither, and the two axes are
 * independent. TryConnect therefore looks at the cell across: it draws on into an empty one, or
 * joins the piece standing there and takes its own flags back if that piece refuses. Disconnect
 * passes the cut on to the piece across in the same way.
 */
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Rules.Tiles;

/// <summary>A straight pass-through: the truck crosses it without turning, and no turn can be drawn on it.</summary>
public sealed class IceRoad : TeleportableObject
{
    public static readonly TileKind Definition = new(TileObjectType.IceRoad, RoadPassage.Across);

    public override TileKind Kind => Definition;

    private readonly bool[] roadConnected = SideFlags.New();

    public bool IsSideConnected(RoadDirection d) => SideFlags.Get(roadConnected, d);

    protected override void UpdateInfo(ITileObjectParams info, GridPos pos)
    {
        // Init has already copied the kind from the settings; this overrides it, so the object is
        // an ice road whatever they said.
        ObjectType = TileObjectType.IceRoad;
    }

    public override TileObjectParams GenerateInfo() => new(pos, TileObjectType.IceRoad);
    protected override void InnerResetTileObject() { }

    public override RoadDirection GetNextDirectionComeFrom(RoadDirection from) => from.Opposite();
    public override GridPos GetNextPosComeFrom(RoadDirection from) => pos + from.Opposite().Step();
    public override bool IsDrawable() => false;
    public override bool IsConnectable() => true;
    public override bool IsDrawableDirection(IMovableTile? tileFrom, RoadDirection dir) => true;
    public override bool IsConnectWith(GridPos other) => SideFlags.Get(roadConnected, pos.GetDirectionPosTo(other));

    public override bool TryConnect(IMovableTile? prev)
    {
        if (prev == null) return false;
        var side = pos.GetDirectionPosTo(prev.GetPos());
        if (!side.IsValid()) return false;
        // With the ice on (3,2) and prev on (2,2), the cell across is (4,2).
        var across = pos + side.Opposite().Step();
        var far = PieceAt(across);
        bool ok = true;
        if (far == null)
        {
            // Drawing onward from here comes back through this object and sets both flags; where the road
            // cannot go on across (off the board, water) the ice takes no road at all.
            if (Board != null) ok = ExtendRoad(this, across, prev) && IsConnectWith(prev);
            else
            {
                // Without a board there is no cell to extend into, so the pair is set here
                // directly.
                SideFlags.Set(roadConnected, side, true);
                SideFlags.Set(roadConnected, side.Opposite(), true);
            }
        }
        else if (!IsConnectWith(far))
        {
            // A piece across was found on the board, so there is one.
            var board = Board!;
            // The flags go up before the piece across is asked, because its TryConnect may ask
            // back whether this side is joined, as a landing does; finding the flag set ends the
            // exchange.
            SideFlags.Set(roadConnected, side, true);
            SideFlags.Set(roadConnected, side.Opposite(), true);
            if (TryEnterChain(board))
            {
                try
                {
                    // Seen from far, the cell across is the one prev came from. With prev standing
                    // there its flag is already set and nothing more is joined; if that cell is
                    // empty, road is drawn into it.
                    TryConnect(far);
                    if (!far.TryConnect(this))
                    {
                        // What lies across refuses road: the ice cannot carry it over.
                        far.Disconnect(this);
                        SideFlags.Set(roadConnected, side, false);
                        SideFlags.Set(roadConnected, side.Opposite(), false);
                        ok = false;
                    }
                }
                finally
                {
                    // The depth is counted on the board and shared by the whole chain, so it must
                    // be given back even when a join throws.
                    LeaveChain(board);
                }
            }
            else
            {
                // The chain has reached MaxChain, so the pair set above is withdrawn and the join
                // refused.
                SideFlags.Set(roadConnected, side, false);
                SideFlags.Set(roadConnected, side.Opposite(), false);
                ok = false;
            }
        }
        Board?.ObjectChanged(this);
        return ok;
    }

    public override void Disconnect(IMovableTile? road)
    {
        if (road == null) return;
        var side = pos.GetDirectionPosTo(road.GetPos());
        if (!side.IsValid()) return;
        var across = pos + side.Opposite().Step();
        var far = PieceAt(across);
        if (far != null && IsConnectWith(far))
        {
            // The flags must fall before the calls below: Disconnect(far) then finds the opposite
            // side already unjoined and stops, where it would otherwise call back and forth
            // without end.
            SideFlags.Set(roadConnected, side, false);
            SideFlags.Set(roadConnected, side.Opposite(), false);
            Disconnect(far);
            far.Disconnect(this);
        }
        else if (Board == null)
        {
            SideFlags.Set(roadConnected, side, false);
            SideFlags.Set(roadConnected, side.Opposite(), false);
        }
        Board?.ObjectChanged(this);
    }

    public override void DisconnectAll()
    {
        // Clears only this object's flags; the neighbours are not told.
        SideFlags.Clear(roadConnected);
        Board?.ObjectChanged(this);
    }

    public override GridPos GetNextDestPosition(RoadDirection dir) => pos + dir.Step();
    public override GridPos GetPrevPosition(RoadDirection dir) => pos + dir.Step();
    /// <summary>
    /// The road leaves from the ice's own cell, whereas a trampoline names its landing here.
    /// </summary>
    public override GridPos GetNextObjPosition() => pos;
}
