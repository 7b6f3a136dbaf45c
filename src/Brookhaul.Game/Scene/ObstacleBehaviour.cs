namespace Brookhaul.Game.SceneBuilding;

/// <summary>A rock, pond or thicket that blocks its cell, turned by its stored angle.</summary>
public sealed class ObstacleBehaviour : TileObjectBehaviour
{
    public override void UpdateInfo(ITileObjectParams info) => Node.LocalYaw = info.GetParam("angle");
    public override void ResetTileObjectLogic() { }
    public override void ResetTileObjectAnim() { }
}
