using Brookhaul.Game.Scene.Models;
using Brookhaul.Core.Rules;

namespace Brookhaul.Game.Scene;

/// <summary>A moving road: its deck, with the road across it, points the way it slides.</summary>
internal sealed class MoveRoadTileBehaviour : TileObjectBehaviour
{
    public override void UpdateInfo(ITileObjectParams info)
    {
        var deck = Model?.Part(DeviceModels.Deck);
        if (deck != null) deck.LocalYaw = RoadDirectionExtension.FromStored(info.GetParam("moveDir")).GetDirAngle();
    }

    public override void ResetTileObjectLogic() { }
    public override void ResetTileObjectAnim() { }
}
