using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Rules.Stations;

/// <summary>Cleans boiled water in the truck so destinations take it again.</summary>
public sealed class WaterWasher : TileObject
{
    public WaterWasher()
    {
        ObjectType = TileObjectType.Washer;
        InteractType = InteractType.EtcBfDest;
    }

    protected override void UpdateInfo(ITileObjectParams info, GridPos pos)
    {
        ObjectType = TileObjectType.Washer;
        InteractType = InteractType.EtcBfDest;
    }

    public override TileObjectParams GenerateInfo() => new(pos, TileObjectType.Washer);
    protected override void InnerResetTileObject() { }
    public override bool CanDrag() => false;

    public override bool Interactable(Truck truck) => truck.WaterHolder.Amount > 0 && truck.WaterHolder.IsBoiled;

    public override bool Interact(Truck truck, GameLogic drive)
    {
        truck.WaterHolder.WashWater();
        return true;
    }
}
