using Brookhaul.Core.Rules;

namespace Brookhaul.Game.Scene;

/// <summary>The target pad a trampoline throws onto; it only has to be seen.</summary>
internal sealed class TrampolineLandingBehaviour : TileObjectBehaviour
{
    public override void UpdateInfo(ITileObjectParams info) { }
    public override void ResetTileObjectLogic() { }
    public override void ResetTileObjectAnim() { }
}
