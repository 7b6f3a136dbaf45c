using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Rules.Tiles;

/// <summary>
/// One end of a tunnel. A truck entering through the mouth comes out at the partner end; from the partner it
/// leaves through that end's mouth when a piece is joined there.
/// </summary>
public sealed class UnderpassTile : TeleportableObject
{
    /// <summary>How the last drive used this end, for its presentation.</summary>
    public enum UsageType { Unknown = 0, Dest = 1, Source = 2 }

    private RoadDirection dirFrom = RoadDirection.None;
    private IMovableTile? connectedTile;
    private GridPos nextPos = GridPos.None;
    public UsageType usageType = UsageType.Unknown;

    public GridPos NextPos => nextPos;
    public RoadDirection DirFrom => dirFrom;
    public IMovableTile? ConnectedTile => connectedTile;

    public void SetNextPos(GridPos p) => nextPos = p;

    protected override void UpdateInfo(ITileObjectParams info, GridPos pos)
    {
        dirFrom = DirParam(info, "dirFrom");
        nextPos = new GridPos(info.GetParam("x"), info.GetParam("y"));
        InteractType = InteractType.UnderPass;
        AllowInteractOtherOn = false;
        IsRemoveOnImmediateClear = false;
    }

    public override TileObjectParams GenerateInfo() =>
        new TileObjectParams(pos, TileObjectType.UnderpassTile)
            .SetParam("dirFrom", (int)dirFrom).SetParam("x", nextPos.X).SetParam("y", nextPos.Y);

    protected override void InnerResetTileObject() => usageType = UsageType.Unknown;

    public override bool CanDrag() => true;

    private bool Joined => connectedTile != null;

    public override RoadDirection GetNextDirectionComeFrom(RoadDirection from)
    {
        if (!from.IsValid() || !dirFrom.IsValid()) return RoadDirection.None;
        if (from == dirFrom) return from.Opposite();
        if (from.Opposite() == dirFrom && Joined) return dirFrom;
        return RoadDirection.None;
    }

    public override GridPos GetNextPosComeFrom(RoadDirection from)
    {
        if (!from.IsValid() || !dirFrom.IsValid()) return pos;
        if (from == dirFrom) return nextPos;
        if (from.Opposite() == dirFrom && Joined) return pos + dirFrom.Step();
        return pos;
    }

    public override bool IsDrawable() => false;
    public override bool IsConnectable() => !Joined;
    public override bool IsDrawableDirection(IMovableTile? tileFrom, RoadDirection dir) => dir.IsValid() && dir == dirFrom;

    public override bool IsConnectWith(GridPos other) => connectedTile != null && connectedTile.GetPos() == other;

    public override bool TryConnect(IMovableTile? tile)
    {
        if (tile == null) return false;
        if (ReferenceEquals(tile, connectedTile)) return true;
        var side = pos.GetDirectionPosTo(tile.GetPos());
        if (side == RoadDirection.None || side != dirFrom) return false;
        connectedTile = tile;
        // The road goes on beyond the partner end, in the direction it was drawn in.
        // Road goes on only beyond a real partner end; an end paired with itself leads nowhere new.
        if (PieceAt(nextPos) is not UnderpassTile partner || ReferenceEquals(partner, this)) return true;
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
        connectedTile = null;
        if (PieceAt(nextPos) is not UnderpassTile partner || ReferenceEquals(partner, this)) return;
        var drawDir = pos.GetDirectionPosTo(tile.GetPos()).Opposite();
        CutExtension(partner, GetNextDestPosition(drawDir), tile);
    }

    public override void DisconnectAll() => connectedTile = null;

    public override bool TryFixConnect(RoadDirection dir) => dir.IsValid() && dir == dirFrom;

    public override GridPos GetNextDestPosition(RoadDirection dir) => nextPos + dir.Step();
    public override GridPos GetPrevPosition(RoadDirection dir) => nextPos + dir.Step();
    public override GridPos GetNextObjPosition() => nextPos;
}
