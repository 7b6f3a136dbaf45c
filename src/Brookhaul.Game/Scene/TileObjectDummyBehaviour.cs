using Brookhaul.Core.Rules;

namespace Brookhaul.Game.Scene;

/// <summary>Stands in for a stored kind with nothing to show.</summary>
internal sealed class TileObjectDummyBehaviour : TileObjectBehaviour
{
    public override void UpdateInfo(ITileObjectParams info) { }
    public override void ResetTileObjectLogic() { }
    public override void ResetTileObjectAnim() { }
}
