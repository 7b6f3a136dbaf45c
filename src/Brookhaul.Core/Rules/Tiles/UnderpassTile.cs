using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Rules.Tiles;

/// <summary>
/// One end of a tunnel. A truck entering through the mouth comes out at the partner end; from the partner it
/// leaves through that end's mouth when a piece is joined there.
/// </summary>
public sealed class UnderpassTile : TeleportableObject
{
    public static readonly TileKind Definition = new(TileObjectType.UnderpassTile, RoadPassage.Tunnel, InteractType.UnderPass,
        TruckExit.Tunnel, CellLink.Partner, ServesAroundWhenOn: false);

    public override TileKind Kind => Definition;

    /// <summary>How the last drive used this end, for its presentation.</summary>
    public enum UsageType { Unknown = 0, Dest = 1, Source = 2 }

    private RoadDirection dirFrom = RoadDirection.None;
    /// <summary>
    /// Kept as a reference, not as a side flag. Disconnect releases only this very object, whereas
    /// IsConnectWith compares cells.
    /// </summary>
    private IMovableTile? connectedTile;
    private GridPos nextPos = GridPos.None;
    public UsageType usageType = UsageType.Unknown;

    public GridPos NextPos => nextPos;
    public override GridPos LinkedCell => nextPos;
    public RoadDirection DirFrom => dirFrom;
    public IMovableTile? ConnectedTile => connectedTile;

    public void SetNextPos(GridPos p) => nextPos = p;

    protected override void UpdateInfo(ITileObjectParams info, GridPos pos)
    {
        dirFrom = DirParam(info, "dirFrom");
        nextPos = new GridPos(info.GetParam("x"), info.GetParam("y"));
    }

    public override TileObjectParams GenerateInfo() =>
        new TileObjectParams(pos, TileObjectType.UnderpassTile)
            .SetParam("dirFrom", (int)dirFrom).SetParam("x", nextPos.X).SetParam("y", nextPos.Y);

    /// <summary>
    /// Clears only the usage mark; the joined piece and the partner cell outlast a reset.
    /// </summary>
    protected override void InnerResetTileObject() => usageType = UsageType.Unknown;

    public override bool CanDrag() => true;

    private bool Joined => connectedTile != null;

    public override RoadDirection GetNextDirectionComeFrom(RoadDirection from)
    {
        if (!from.IsValid() || !dirFrom.IsValid()) return RoadDirection.None;
        // With the mouth on the Left, a truck coming from the Left heads Right into the tunnel.
        if (from == dirFrom) return from.Opposite();
        // With the mouth on the Right, a truck arriving from the Left has come through the tunnel
        // and goes on to the Right, provided a piece is joined there.
        if (from.Opposite() == dirFrom && Joined) return dirFrom;
        return RoadDirection.None;
    }

    public override GridPos GetNextPosComeFrom(RoadDirection from)
    {
        if (!from.IsValid() || !dirFrom.IsValid()) return pos;
        if (from == dirFrom) return nextPos;
        if (from.Opposite() == dirFrom && Joined) return pos + dirFrom.Step();
        // Staying on the own cell means there is no way on. These cases must match the ones in
        // GetNextDirectionComeFrom, or heading and position would disagree.
        return pos;
    }

    public override bool IsDrawable() => false;
    public override bool IsConnectable() => !Joined;
    public override bool IsDrawableDirection(IMovableTile? tileFrom, RoadDirection dir) => dir.IsValid() && dir == dirFrom;

    public override bool IsConnectWith(GridPos other) => connectedTile != null && connectedTile.GetPos() == other;

    public override bool TryConnect(IMovableTile? tile)
    {
        if (tile == null) return false;
        // Joining the same piece again succeeds at once, without extending the road a second time.
        if (ReferenceEquals(tile, connectedTile)) return true;
        var side = pos.GetDirectionPosTo(tile.GetPos());
        if (side == RoadDirection.None || side != dirFrom) return false;
        // Recorded before the extension, because the partner's own TryConnect extends back towards
        // this end. It then finds the join in place and stops.
        connectedTile = tile;
        // The road goes on beyond the partner end, in the direction it was drawn in.
        // Road goes on only beyond a real partner end; an end paired with itself leads nowhere new.
        if (PieceAt(nextPos) is not UnderpassTile partner || ReferenceEquals(partner, this)) return true;
        // With the mouth on the Left and the partner on (8,4), the road goes on at (9,4). A false
        // result means the chain grew too long, so the join is taken back.
        if (!ExtendRoad(partner, GetNextDestPosition(dirFrom.Opposite()), tile))
        {
            connectedTile = null;
            return false;
        }
        return true;
    }

    public override void Disconnect(IMovableTile? tile)
    {
        if (tile == null || !ReferenceEquals(tile, connectedTile)) return;
        // Cleared first, so that when the partner's Disconnect tries to cut back towards this end,
        // it finds nothing joined.
        connectedTile = null;
        if (PieceAt(nextPos) is not UnderpassTile partner || ReferenceEquals(partner, this)) return;
        // The piece stands before the mouth, so the opposite direction gives the same far cell
        // that TryConnect extended to, as long as the piece has not moved since.
        var drawDir = pos.GetDirectionPosTo(tile.GetPos()).Opposite();
        CutExtension(partner, GetNextDestPosition(drawDir), tile);
    }

    public override void DisconnectAll() => connectedTile = null;

    // Going down here and coming up at the partner: each end remembers which way it was used.
    public override void TruckHeadsFor(TileObject next)
    {
        if (next is not UnderpassTile exit) return;
        usageType = UsageType.Dest;
        exit.usageType = UsageType.Source;
    }

    /// <summary>
    /// The first tunnel end along dir from pos whose mouth faces dir; (-1, -1) when there is none, or when an end
    /// whose mouth faces back comes first.
    /// </summary>
    public static GridPos FindPartnerEnd(ITileBoard board, RoadDirection dir, GridPos pos)
    {
        if (!dir.IsValid()) return GridPos.None;
        var p = pos + dir.Step();
        while (board.Contains(p))
        {
            if (board.GetTileObjectAt(p) is UnderpassTile tunnel)
            {
                if (tunnel.DirFrom == dir)
                {
                    Log.Info("Tunnel Find On " + p);
                    return p;
                }
                if (tunnel.DirFrom == dir.Opposite())
                {
                    Log.Info("Same Dir tunnel Exist On " + p);
                    break;
                }
            }
            p += dir.Step();
        }
        return GridPos.None;
    }

    /// <summary>Pairs this end with the first suitable one behind it on the board; false when there is none.</summary>
    public bool TryPair(ITileBoard board)
    {
        var found = FindPartnerEnd(board, dirFrom.Opposite(), pos);
        SetNextPos(found);
        if (found == GridPos.None) return false;
        if (board.GetTileObjectAt(found) is UnderpassTile other) other.SetNextPos(pos);
        return true;
    }

    // A stored road joins the piece in front of the mouth when that piece faces it.
    internal override void JoinStoredRoad(IReadOnlyDictionary<GridPos, RoadTile> laid, IReadOnlyList<GridPos> storedCells, List<Action> undo)
    {
        var mouth = pos + dirFrom.Step();
        if (connectedTile != null || !laid.TryGetValue(mouth, out var piece) || !piece.IsConnectWith(pos)) return;
        // Bare joins: the check must not draw on the player's board.
        Bare(() => TryConnect(piece));
        undo.Add(() => Bare(() => Disconnect(piece)));
    }

    public override bool TryFixConnect(RoadDirection dir) => dir.IsValid() && dir == dirFrom;

    public override GridPos GetNextDestPosition(RoadDirection dir) => nextPos + dir.Step();
    public override GridPos GetPrevPosition(RoadDirection dir) => nextPos + dir.Step();
    public override GridPos GetNextObjPosition() => nextPos;
}
