/*
 * Holds a straight piece that slides one cell along moveDir each time it is served, if the next
 * cell is free. Interact works out the destination, asks the drive through IsMoveable, and lets
 * MoveTo update the drive and then pos. Routing and joining both go through IsRoadSide, which
 * admits just the two sides across the motion.
 */
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Rules.Tiles;

/// <summary>A straight piece laid across its direction of motion; when served it slides one cell that way.</summary>
public sealed class MoveRoadTile : TileObject, IMovableObject
{
    public static readonly TileKind Definition = new(TileObjectType.MoveRoadTile, RoadPassage.Sideways, InteractType.PassTruck,
        ServesAroundWhenOn: false);

    public override TileKind Kind => Definition;

    private GridPos originalPos;
    private RoadDirection moveDir = RoadDirection.None;
    private readonly bool[] roadConnected = SideFlags.New();

    public RoadDirection MoveDir => moveDir;

    /// <summary>The two sides across the direction of motion.</summary>
    public bool IsRoadSide(RoadDirection s) =>
        s.IsValid() && moveDir.IsValid() && (s.GetRight() == moveDir || s == moveDir.GetRight());

    protected override void UpdateInfo(ITileObjectParams info, GridPos pos)
    {
        moveDir = DirParam(info, "moveDir");
        originalPos = pos;
    }

    /// <summary>
    /// Writes the cell the tile is on now, so after a slide the saved cell differs from
    /// originalPos.
    /// </summary>
    public override TileObjectParams GenerateInfo() =>
        new TileObjectParams(pos, TileObjectType.MoveRoadTile).SetParam("moveDir", (int)moveDir);

    // A moved tile keeps its cell until the board is reloaded.
    protected override void InnerResetTileObject() { }

    public override bool Interactable(Truck truck) => true;

    public override bool Interact(Truck truck, IDrive drive)
    {
        var dest = pos + moveDir.Step();
        // An invalid direction is turned down before the drive is asked. From (5,3) moving by
        // (1,0), only (6,3) is tried; if it is taken the tile stays and false is returned.
        if (!moveDir.IsValid() || !IsMoveable(drive, dest)) return false;
        MoveTo(drive, dest);
        return true;
    }

    /// <summary>
    /// A truck coming from the front or back gets None here and the tile's own cell from
    /// GetNextPosComeFrom, so it has no way on.
    /// </summary>
    public override RoadDirection GetNextDirectionComeFrom(RoadDirection from) =>
        IsRoadSide(from) ? from.Opposite() : RoadDirection.None;

    public override GridPos GetNextPosComeFrom(RoadDirection from) =>
        IsRoadSide(from) ? pos + from.Opposite().Step() : pos;

    public override bool IsDrawable() => true;
    public override bool IsConnectable() => true;
    public override bool IsDrawableDirection(IMovableTile? tileFrom, RoadDirection dir) => IsRoadSide(dir);
    public override bool IsConnectWith(GridPos other) => SideFlags.Get(roadConnected, pos.GetDirectionPosTo(other));

    public override bool TryConnect(IMovableTile? tile)
    {
        if (tile == null) return false;
        var side = pos.GetDirectionPosTo(tile.GetPos());
        if (!IsRoadSide(side)) return false;
        SideFlags.Set(roadConnected, side, true);
        return true;
    }

    public override void Disconnect(IMovableTile? tile)
    {
        if (tile != null) SideFlags.Set(roadConnected, pos.GetDirectionPosTo(tile.GetPos()), false);
    }

    public override void DisconnectAll() => SideFlags.Clear(roadConnected);

    public void ResetPos() => pos = originalPos;

    public bool IsMoveable(IDrive drive, GridPos destPos) => drive.IsEmpty(destPos);

    public void MoveTo(IDrive drive, GridPos destPos)
    {
        // The drive needs the old cell as well as the new one, so pos may be overwritten only
        // after this call.
        drive.ChangeObjectPos(this, pos, destPos);
        pos = destPos;
    }

    public GridPos GetOriginalPosition() => originalPos;
}
