namespace Brookhaul.Game.SceneBuilding;

/// <summary>Stands in for a stored kind with nothing to show.</summary>
public sealed class TileObjectDummyBehaviour : TileObjectBehaviour
{
    public override void UpdateInfo(ITileObjectParams info) { }
    public override void ResetTileObjectLogic() { }
    public override void ResetTileObjectAnim() { }
}
