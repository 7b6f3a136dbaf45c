/*
 * Keeps a curve whose two open sides come from stored settings and not from the pieces drawn up to
 * it. UpdateInfo copies the stored sides into the inherited FixedDirFrom and FixedDirTo, Actuate
 * changes only those two, and a reset puts the stored pair back. Joins made by road editing live
 * apart from this in roadConnected, one flag for each side.
 */
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Rules.Tiles;

/// <summary>A curve whose two sides are always fixed; a switch turns it half a turn.</summary>
public sealed class HarryPotterCurve : RoadTile
{
    public static new readonly TileKind Definition = new(TileObjectType.HarryPotterCurve, RoadPassage.Curve, TurnsBySwitch: true);

    public override TileKind Kind => Definition;

    private RoadDirection initDirFrom = RoadDirection.None;
    private RoadDirection initDirTo = RoadDirection.None;
    private readonly bool[] roadConnected = SideFlags.New();

    public RoadDirection InitDirFrom => initDirFrom;
    public RoadDirection InitDirTo => initDirTo;

    public HarryPotterCurve() => ObjectType = TileObjectType.HarryPotterCurve;

    protected override void UpdateInfo(ITileObjectParams info, GridPos pos)
    {
        initDirFrom = DirParam(info, "dirFrom");
        initDirTo = DirParam(info, "dirTo");
        FixedDirFrom = initDirFrom;
        FixedDirTo = initDirTo;
        InvokeChangeRoadDel();
    }

    /// <summary>
    /// The stored sides are written, not the fixed ones in force, so a curve that a switch has
    /// turned still saves as it was laid.
    /// </summary>
    public override TileObjectParams GenerateInfo() =>
        new TileObjectParams(pos, TileObjectType.HarryPotterCurve)
            .SetParam("dirFrom", (int)initDirFrom).SetParam("dirTo", (int)initDirTo);

    protected override void InnerResetTileObject()
    {
        FixedDirFrom = initDirFrom;
        FixedDirTo = initDirTo;
    }

    /// <summary>Half a turn. The replay of the record turns the model, so no shape notification here.</summary>
    public override bool Actuate()
    {
        // Both sides flip together, so the curve stays a curve: one open to the left and top
        // becomes open to the right and bottom, and a second call brings it back.
        FixedDirFrom = FixedDirFrom.Opposite();
        FixedDirTo = FixedDirTo.Opposite();
        return true;
    }

    public override bool IsDrawable() => true;
    public override bool IsConnectable() => true;
    public override bool IsDrawableDirection(IMovableTile? tileFrom, RoadDirection dir) => true;
    public override bool IsConnectWith(GridPos other) => SideFlags.Get(roadConnected, pos.GetDirectionPosTo(other));

    public override bool TryConnect(IMovableTile? prev)
    {
        var side = prev == null ? RoadDirection.None : pos.GetDirectionPosTo(prev.GetPos());
        // A null piece, or one in no valid direction from here, is refused before a flag is
        // touched.
        if (!side.IsValid()) return false;
        SideFlags.Set(roadConnected, side, true);
        return true;
    }

    public override void Disconnect(IMovableTile? road)
    {
        if (road != null) SideFlags.Set(roadConnected, pos.GetDirectionPosTo(road.GetPos()), false);
    }

    public override void DisconnectAll() => SideFlags.Clear(roadConnected);
}
