/*
 * Blocks a cell mainly by what it leaves alone: the base class already refuses every join and
 * service, and the Blocked wall definition states the rest.
 */
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Rules.Tiles;

/// <summary>Blocks its cell: nothing joins it and the truck cannot pass.</summary>
public sealed class ObstacleObject : TileObject
{
    public static readonly TileKind Definition = new(TileObjectType.Obstacle, RoadPassage.Blocked, IsWall: true);

    public override TileKind Kind => Definition;

    public int typeNum;
    public int angle;

    public ObstacleObject() => ObjectType = TileObjectType.Obstacle;

    protected override void UpdateInfo(ITileObjectParams info, GridPos pos)
    {
        // Both numbers are only kept and written back by GenerateInfo; TileObjectParams reads a
        // missing one as 0.
        typeNum = info.GetParam("type");
        angle = info.GetParam("angle");
        ObjectType = TileObjectType.Obstacle;
    }

    public override TileObjectParams GenerateInfo() =>
        new TileObjectParams(pos, TileObjectType.Obstacle).SetParam("type", typeNum).SetParam("angle", angle);

    protected override void InnerResetTileObject() { }
}
