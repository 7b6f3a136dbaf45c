using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Rules.Stations;

/// <summary>Boils the truck's water; boiled water is refused by every destination until washed.</summary>
public sealed class WaterBoiler : TileObject
{
    public WaterBoiler()
    {
        ObjectType = TileObjectType.Boiler;
        InteractType = InteractType.EtcBfDest;
    }

    public override int Amount => 0;
    public override WaterType WaterType => WaterType.Pure;

    protected override void UpdateInfo(ITileObjectParams info, GridPos pos)
    {
        ObjectType = TileObjectType.Boiler;
        InteractType = InteractType.EtcBfDest;
    }

    public override TileObjectParams GenerateInfo() => new(pos, TileObjectType.Boiler);
    protected override void InnerResetTileObject() { }
    public override bool CanDrag() => false;

    public override bool Interactable(Truck truck) => truck.WaterHolder.Amount > 0 && !truck.WaterHolder.IsBoiled;

    public override bool Interact(Truck truck, GameLogic drive)
    {
        truck.WaterHolder.Boilwater();
        return true;
    }
}
