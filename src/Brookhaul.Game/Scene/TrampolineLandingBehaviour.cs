namespace Brookhaul.Game.SceneBuilding;

/// <summary>The target pad a trampoline throws onto; it only has to be seen.</summary>
public sealed class TrampolineLandingBehaviour : TileObjectBehaviour
{
    public override void UpdateInfo(ITileObjectParams info) { }
    public override void ResetTileObjectLogic() { }
    public override void ResetTileObjectAnim() { }
}
