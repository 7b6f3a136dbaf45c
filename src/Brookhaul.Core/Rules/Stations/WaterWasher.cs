/*
 * Washes boiled water in a truck's tank, undoing what WaterBoiler does: Interactable picks the
 * trucks and Interact changes the tank in place, with no water kept here.
 */
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Rules.Stations;

/// <summary>Cleans boiled water in the truck so destinations take it again.</summary>
public sealed class WaterWasher : TileObject
{
    public static readonly TileKind Definition = new(TileObjectType.Washer, RoadPassage.Blocked, InteractType.EtcBfDest);

    public override TileKind Kind => Definition;

    public WaterWasher() => ObjectType = TileObjectType.Washer;

    protected override void UpdateInfo(ITileObjectParams info, GridPos pos)
    {
        ObjectType = TileObjectType.Washer;
    }

    public override TileObjectParams GenerateInfo() => new(pos, TileObjectType.Washer);
    protected override void InnerResetTileObject() { }
    public override bool CanDrag() => false;

    /// <summary>
    /// Mirrors the boiler's test, so a truck with water is accepted by exactly one of the two and
    /// an empty one by neither.
    /// </summary>
    public override bool Interactable(Truck truck) => truck.WaterHolder.Amount > 0 && truck.WaterHolder.IsBoiled;

    public override bool Interact(Truck truck, IDrive drive)
    {
        truck.WaterHolder.WashWater();
        return true;
    }
}
