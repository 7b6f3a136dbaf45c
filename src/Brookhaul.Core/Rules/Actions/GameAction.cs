using Brookhaul.Core;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Stations;

namespace Brookhaul.Core.Rules.Actions;

/// <summary>
/// One step of the replay of a drive: the only link from the drive to what the player watches. Records are
/// data, made once by the drive and never changed; how one is shown is the reader's business (a visitor).
/// </summary>
public abstract record GameAction
{
    /// <summary>Hands this record to the visitor's method for its kind.</summary>
    public abstract TResult Accept<TResult>(IGameActionVisitor<TResult> visitor);

    /// <summary>The interaction record for a station kind; none, logged, for any other kind.</summary>
    public static GameAction? MakeTileInteractAction(TileObjectType type, Truck truck, ActionInfo truckInfo,
        TileObject tileObj, ActionInfo tileInfo, RoadDirection indicatorDir)
    {
        switch (type)
        {
            case TileObjectType.WaterSource:
                return new GameAction_WaterSourceInteract(truck, tileObj as WaterSource, truckInfo, tileInfo, indicatorDir);
            case TileObjectType.WaterDestination:
                return new GameAction_WaterDestinationInteract(truck, tileObj as WaterDestination, truckInfo, tileInfo, indicatorDir);
            case TileObjectType.Boiler:
                return new GameAction_WaterBoilerInteract(truck, tileObj as WaterBoiler, truckInfo, tileInfo, indicatorDir);
            case TileObjectType.Washer:
                return new GameAction_WaterWasherInteract(truck, tileObj as WaterWasher, truckInfo, tileInfo, indicatorDir);
            default:
                Log.Error("Not Implemented at Type " + type);
                return null;
        }
    }
}
