using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Rules.Stations;

/// <summary>Fills a truck beside it; it starts full.</summary>
public class WaterSource : TileObject
{
    public static readonly TileKind Definition = new(TileObjectType.WaterSource, RoadPassage.Blocked, InteractType.Source);

    public override TileKind Kind => Definition;

    public readonly WaterStateHolder waterHolder = new();

    public override int Amount => waterHolder.Amount;
    public override WaterType WaterType => waterHolder.WaterType;
    public int Max => waterHolder.Max;

    /// <summary>Sources stored above this capacity are oases.</summary>
    public const int MaxPlainSource = 3;

    /// <summary>The water a source stored with this capacity starts with: an oasis always holds twelve units.</summary>
    public static int StartingWater(int storedMax) => storedMax > MaxPlainSource ? WaterOasis.Capacity : storedMax;

    protected override void UpdateInfo(ITileObjectParams info, GridPos pos)
    {
        int max = info.GetParam("max");
        waterHolder.Init(max, max, (WaterType)info.GetParam("waterType"), info.GetParam("soiled") == 1);
    }

    // The stored settings are the starting ones: a source emptied by a test drive is still soiled.
    public override TileObjectParams GenerateInfo() =>
        new TileObjectParams(pos, TileObjectType.WaterSource)
            .SetParam("max", waterHolder.Max)
            .SetParam("waterType", (int)waterHolder.initWaterType)
            .SetParam("soiled", waterHolder.initBoil ? 1 : 0);

    protected override void InnerResetTileObject() => waterHolder.Reset();

    public override bool CanDrag() => false;
    public override bool IsComplete() => waterHolder.Amount == 0;

    public override bool Interactable(Truck truck) => truck.WaterHolder.IsMixable(waterHolder);

    public override bool Interact(Truck truck, IDrive drive)
    {
        var tank = truck.WaterHolder;
        int amountBefore = tank.Amount;
        var typeBefore = tank.WaterType;
        int added = tank.AddWater(waterHolder.Amount, waterHolder);
        waterHolder.SubWater(added);
        return tank.Amount != amountBefore || tank.WaterType != typeBefore;
    }
}
