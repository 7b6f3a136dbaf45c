using Brookhaul.Core.Rules;

namespace Brookhaul.Game.Scene;

/// <summary>A rock, pond or thicket that blocks its cell, turned by its stored angle.</summary>
internal sealed class ObstacleBehaviour : TileObjectBehaviour
{
    public override void UpdateInfo(ITileObjectParams info) => Node.LocalYaw = info.GetParam("angle");
    public override void ResetTileObjectLogic() { }
    public override void ResetTileObjectAnim() { }
}
