/*
 * Boils the water in a truck's tank: Interactable picks trucks carrying water that is not yet
 * boiled, and Interact changes that tank in place. It keeps no water itself, so a reset has
 * nothing to undo.
 */
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Rules.Stations;

/// <summary>Boils the truck's water; boiled water is refused by every destination until washed.</summary>
public sealed class WaterBoiler : TileObject
{
    /// <summary>
    /// Blocked keeps road off the cell, while EtcBfDest still makes it count as a station.
    /// </summary>
    public static readonly TileKind Definition = new(TileObjectType.Boiler, RoadPassage.Blocked, InteractType.EtcBfDest);

    public override TileKind Kind => Definition;

    public WaterBoiler() => ObjectType = TileObjectType.Boiler;

    public override int Amount => 0;
    public override WaterType WaterType => WaterType.Pure;

    protected override void UpdateInfo(ITileObjectParams info, GridPos pos)
    {
        ObjectType = TileObjectType.Boiler;
    }

    public override TileObjectParams GenerateInfo() => new(pos, TileObjectType.Boiler);
    protected override void InnerResetTileObject() { }
    public override bool CanDrag() => false;

    public override bool Interactable(Truck truck) => truck.WaterHolder.Amount > 0 && !truck.WaterHolder.IsBoiled;

    /// <summary>
    /// Reports success without looking at the tank, so Interactable has to be asked first.
    /// </summary>
    public override bool Interact(Truck truck, IDrive drive)
    {
        truck.WaterHolder.Boilwater();
        return true;
    }
}
