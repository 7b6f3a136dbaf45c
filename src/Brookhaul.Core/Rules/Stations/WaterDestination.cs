/*
 * Moves water from a truck into a holder of its own until the held amount equals the requirement.
 * UpdateInfo sets the holder up from the stored record, Interactable lets the holder judge the
 * truck's water, and Interact makes the transfer. A reset is left to the holder.
 */
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Rules.Stations;

/// <summary>Takes water of exactly its colour, unboiled, until it holds its requirement.</summary>
public sealed class WaterDestination : TileObject
{
    public static readonly TileKind Definition = new(TileObjectType.WaterDestination, RoadPassage.Blocked, InteractType.Destination);

    public override TileKind Kind => Definition;

    public readonly WaterStateHolder waterHolder = new();

    public override int Amount => waterHolder.Amount;
    public override WaterType WaterType => waterHolder.WaterType;
    public int Require => waterHolder.Max;

    protected override void UpdateInfo(ITileObjectParams info, GridPos pos)
    {
        waterHolder.Init(info.GetParam("max"), info.GetParam("amount"), (WaterType)info.GetParam("waterType"), false);
    }

    /// <summary>
    /// Writes the starting colour and the requirement; water taken in during a drive is not part of
    /// the record.
    /// </summary>
    public override TileObjectParams GenerateInfo() =>
        new TileObjectParams(pos, TileObjectType.WaterDestination)
            .SetParam("max", waterHolder.Max)
            .SetParam("waterType", (int)waterHolder.initWaterType);

    protected override void InnerResetTileObject() => waterHolder.Reset();

    public override bool CanDrag() => false;
    public override bool IsComplete() => waterHolder.Amount == waterHolder.Max;
    public override bool IsShortOfWater => Amount < Require;

    public override bool Interactable(Truck truck) => waterHolder.IsAcceptable(truck.WaterHolder);

    public override bool Interact(Truck truck, IDrive drive)
    {
        var tank = truck.WaterHolder;
        int before = tank.Amount;
        // The holder is filled first because only the amount it reports as taken may leave the
        // tank: if it takes 2 of 3, SubWater gets 2.
        int added = waterHolder.AddWater(before, tank);
        tank.SubWater(added);
        // False when the tank's amount is unchanged, so a visit that moved nothing does not count
        // as service.
        return tank.Amount != before;
    }
}
