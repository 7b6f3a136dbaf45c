namespace Brookhaul.Core.Rules;

/// <summary>Stands in for stored kinds that have no object of their own; it takes part in nothing.</summary>
public sealed class TileObjectDummy : TileObject
{
    public static readonly TileKind Definition = new(TileObjectType.WaterTank, RoadPassage.Blocked);

    public override TileKind Kind => Definition;

    protected override void UpdateInfo(ITileObjectParams info, GridPos pos) { }
    protected override void InnerResetTileObject() { }
    public override bool CanDrag() => false;
    public override TileObjectParams GenerateInfo() => new(pos, TileObjectType.None);
}
