using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Rules.Tiles;

/// <summary>The cell a trampoline throws the truck onto; it can be reached only by that jump.</summary>
public sealed class TrampolineLanding : TeleportableObject
{
    public static readonly TileKind Definition = new(TileObjectType.TrampolineLanding, RoadPassage.Landing);

    public override TileKind Kind => Definition;

    // Where the trampoline stands that lands here in each direction; None until one is recorded.
    private readonly GridPos[] portalPosFromDirs = { GridPos.None, GridPos.None, GridPos.None, GridPos.None, GridPos.None };
    private readonly bool[] roadConnected = SideFlags.New();

    public GridPos GetPortalFromDir(RoadDirection dir) => portalPosFromDirs[Index(dir)];

    private static int Index(RoadDirection d) => (int)(d.IsValid() ? d : RoadDirection.None);

    protected override void UpdateInfo(ITileObjectParams info, GridPos pos)
    {
        ObjectType = TileObjectType.TrampolineLanding;
    }

    public override TileObjectParams GenerateInfo() => new(pos, TileObjectType.TrampolineLanding);
    protected override void InnerResetTileObject() { }

    public override RoadDirection GetNextDirectionComeFrom(RoadDirection from) => from.Opposite();
    public override GridPos GetNextPosComeFrom(RoadDirection from) => pos + from.Opposite().Step();
    public override bool CanGoFrom(IMovableTile? tile) => tile is TrampolineTile;
    public override bool IsDrawable() => true;
    public override bool IsConnectable() => true;
    public override bool IsDrawableDirection(IMovableTile? tileFrom, RoadDirection dir) => tileFrom is not TrampolineLanding;
    public override bool IsConnectWith(GridPos other) => SideFlags.Get(roadConnected, pos.GetDirectionPosTo(other));

    public override bool TryConnect(IMovableTile? prev)
    {
        var side = prev == null ? RoadDirection.None : pos.GetDirectionPosTo(prev.GetPos());
        if (prev == null || !side.IsValid()) return false;
        SideFlags.Set(roadConnected, side, true);
        // The join must hold on both sides. Asking ourselves again would recurse for ever when prev refuses;
        // our own flag is already set.
        if (!prev.IsConnectWith(this)) prev.TryConnect(this);
        return true;
    }

    public override void Disconnect(IMovableTile? road)
    {
        if (road == null) return;
        var side = pos.GetDirectionPosTo(road.GetPos());
        SideFlags.Set(roadConnected, side, false);
        // The road that came in over the trampoline landing here is cut as well, but only when a trampoline
        // was recorded for that side; an unrecorded entry must not reach some unrelated cell.
        var portal = portalPosFromDirs[Index(side.Opposite())];
        if (portal == GridPos.None || Board == null) return;
        var afterPortal = PieceAt(portal + side.Opposite().Step());
        var trampoline = PieceAt(portal);
        if (afterPortal == null || trampoline == null || !afterPortal.IsConnectWith(trampoline)) return;
        afterPortal.Disconnect(trampoline);
        trampoline.Disconnect(afterPortal);
    }

    public override void DisconnectAll()
    {
        SideFlags.Clear(roadConnected);
        for (int i = 0; i < portalPosFromDirs.Length; i++) portalPosFromDirs[i] = GridPos.None;
    }

    public override GridPos GetNextDestPosition(RoadDirection dir) => pos + dir.Step();
    public override GridPos GetPrevPosition(RoadDirection dir) => portalPosFromDirs[Index(dir)] == GridPos.None
        ? GridPos.None
        : portalPosFromDirs[Index(dir)] + dir.Step();

    /// <summary>No rule asks a landing where it leads; it leads nowhere.</summary>
    public override GridPos GetNextObjPosition() => GridPos.None;
}
