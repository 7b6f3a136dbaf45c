using Brookhaul.Game.Models;

namespace Brookhaul.Game.SceneBuilding;

/// <summary>A moving road: its deck, with the road across it, points the way it slides.</summary>
public sealed class MoveRoadTileBehaviour : TileObjectBehaviour
{
    public override void UpdateInfo(ITileObjectParams info)
    {
        var deck = Model?.Part(DeviceModels.Deck);
        if (deck != null) deck.LocalYaw = RoadDirectionExtension.FromStored(info.GetParam("moveDir")).GetDirAngle();
    }

    public override void ResetTileObjectLogic() { }
    public override void ResetTileObjectAnim() { }
}
