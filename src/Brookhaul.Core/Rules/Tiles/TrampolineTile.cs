/*
 * Links a cell to a distant landing, for the truck and for drawn road alike. The truck keeps its
 * heading and comes down on nextPos. TryConnect flags the side the road came in by and then
 * extends the road from the landing in the same heading; Disconnect clears the flag and cuts that
 * extension. Both need a TrampolineLanding on nextPos, and without one only the trampoline's own
 * flag changes.
 */
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Rules.Tiles;

/// <summary>Throws a truck that drives onto it, keeping its heading, onto its landing cell.</summary>
public sealed class TrampolineTile : TeleportableObject
{
    public static readonly TileKind Definition = new(TileObjectType.Trampoline, RoadPassage.Throw, Exit: TruckExit.Throw,
        Link: CellLink.Landing, ServesAroundWhenOn: false);

    public override TileKind Kind => Definition;

    private readonly bool[] roadConnected = SideFlags.New();
    private GridPos nextPos = GridPos.None;

    public GridPos NextPos => nextPos;
    public override GridPos LinkedCell => nextPos;

    protected override void UpdateInfo(ITileObjectParams info, GridPos pos)
    {
        // With TileObjectParams, missing settings give cell (0,0), not GridPos.None.
        nextPos = new GridPos(info.GetParam("x"), info.GetParam("y"));
        ObjectType = TileObjectType.Trampoline;
    }

    public override TileObjectParams GenerateInfo() =>
        new TileObjectParams(pos, TileObjectType.Trampoline).SetParam("x", nextPos.X).SetParam("y", nextPos.Y);

    protected override void InnerResetTileObject() { }

    public override RoadDirection GetNextDirectionComeFrom(RoadDirection from) => from.Opposite();
    /// <summary>
    /// The side does not matter for the cell, only for the heading kept by
    /// GetNextDirectionComeFrom.
    /// </summary>
    public override GridPos GetNextPosComeFrom(RoadDirection from) => nextPos;
    public override bool IsDrawable() => true;
    public override bool IsConnectable() => true;
    public override bool IsDrawableDirection(IMovableTile? tileFrom, RoadDirection dir) => true;
    public override bool IsConnectWith(GridPos other) => SideFlags.Get(roadConnected, pos.GetDirectionPosTo(other));

    public override bool TryConnect(IMovableTile? prev)
    {
        if (prev == null) return false;
        var side = pos.GetDirectionPosTo(prev.GetPos());
        if (!side.IsValid()) return false;
        SideFlags.Set(roadConnected, side, true);
        // Road goes on only beyond a real landing; anything else on that cell is not this trampoline's to join.
        if (PieceAt(nextPos) is not TrampolineLanding landing) return true;
        // With prev on (1,2), the trampoline on (2,2) and the landing on (6,2), the road goes on
        // at (7,2). False means the chain grew too long, so the flag set above is taken back.
        if (!ExtendRoad(landing, GetNextDestPosition(side.Opposite()), prev))
        {
            SideFlags.Set(roadConnected, side, false);
            return false;
        }
        return true;
    }

    public override void Disconnect(IMovableTile? road)
    {
        if (road == null) return;
        var side = pos.GetDirectionPosTo(road.GetPos());
        // A side that is not joined has no extension to cut; clearing the flag before the cut also
        // makes a call that comes back for this side end here.
        if (!SideFlags.Get(roadConnected, side)) return;
        SideFlags.Set(roadConnected, side, false);
        if (PieceAt(nextPos) is TrampolineLanding landing) CutExtension(landing, GetNextDestPosition(side.Opposite()), road);
    }

    /// <summary>
    /// Unlike Disconnect, this leaves the road beyond the landing joined.
    /// </summary>
    public override void DisconnectAll() => SideFlags.Clear(roadConnected);

    public override GridPos GetNextDestPosition(RoadDirection dir) => nextPos + dir.Step();
    /// <summary>
    /// Both questions have the same answer, since the road always continues one step beyond the
    /// landing in the direction given.
    /// </summary>
    public override GridPos GetPrevPosition(RoadDirection dir) => GetNextDestPosition(dir);
    public override GridPos GetNextObjPosition() => nextPos;
}
