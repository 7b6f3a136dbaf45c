/*
 * Stores a target cell from the stage parameters and, when the truck interacts, passes that cell
 * to the drive, whose answer becomes the result. The target is kept as a position and not as an
 * object, so it is resolved only at the moment of the interaction.
 */
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Rules.Tiles;

/// <summary>A road piece that, when the truck stands on it, actuates the object on its target cell.</summary>
public sealed class SwitchTileObject : RoadTile
{
    public GridPos TargetPos { get; set; }

    public SwitchTileObject()
    {
        ObjectType = TileObjectType.SwitchTile;
        InteractType = InteractType.OverTruck;
    }

    protected override void UpdateInfo(ITileObjectParams info, GridPos pos)
    {
        TargetPos = new GridPos(info.GetParam("x"), info.GetParam("y"));
        ObjectType = TileObjectType.SwitchTile;
        InteractType = InteractType.OverTruck;
        // Both road ends are emptied before the notification, so its receivers see the piece
        // without a drawn shape.
        roadFrom = null;
        roadTo = null;
        InvokeChangeRoadDel();
    }

    public override TileObjectParams GenerateInfo() =>
        new TileObjectParams(pos, TileObjectType.SwitchTile).SetParam("x", TargetPos.X).SetParam("y", TargetPos.Y);

    public override bool Interactable(Truck truck) => true;

    public override bool Interact(Truck truck, GameLogic drive) => drive.ActuateTileObject(TargetPos);

    public override bool IsDrawable() => true;
    public override bool IsDrawableDirection(IMovableTile? tileFrom, RoadDirection dir) => true;
}
