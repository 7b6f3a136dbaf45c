using Brookhaul.Core.Rules.Stations;
using Brookhaul.Core.Rules.Tiles;

namespace Brookhaul.Core.Rules.Drive;

/// <summary>Turns a stored object kind into its object.</summary>
public static class TileObjectFactory
{
    /// <summary>Sources above this capacity are oases.</summary>
    public const int MaxPlainSource = WaterSource.MaxPlainSource;

    /// <summary>A new, not yet initialised object for a stored kind.</summary>
    public static TileObject Make(TileObjectType type, int maxParam) => type switch
    {
        TileObjectType.None or TileObjectType.Obstacle => new ObstacleObject(),
        TileObjectType.WaterSource => maxParam > MaxPlainSource ? new WaterOasis() : new WaterSource(),
        TileObjectType.WaterDestination => new WaterDestination(),
        TileObjectType.UnderpassTile => new UnderpassTile(),
        TileObjectType.SwitchTile => new SwitchTileObject(),
        TileObjectType.HarryPotterCurve => new HarryPotterCurve(),
        TileObjectType.IceRoad => new IceRoad(),
        TileObjectType.MoveRoadTile => new MoveRoadTile(),
        TileObjectType.Trampoline => new TrampolineTile(),
        TileObjectType.Boiler => new WaterBoiler(),
        TileObjectType.TrampolineLanding => new TrampolineLanding(),
        TileObjectType.Washer => new WaterWasher(),
        _ => new TileObjectDummy(),
    };

    /// <summary>The object for a stored record, initialised on the record's own cell.</summary>
    public static TileObject Create(ITileObjectParams info)
    {
        var obj = Make(info.ObjectType, info.GetParam("max"));
        obj.Init(info, info.Pos);
        return obj;
    }
}
