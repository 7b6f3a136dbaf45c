using Brookhaul.Game.Scene.Models;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Tiles;

namespace Brookhaul.Game.Scene;

/// <summary>A tunnel mouth turned to face its entrance, with a marker for how the last drive used it.</summary>
internal sealed class UnderpassTileBehaviour : TileObjectBehaviour
{
    /// <summary>The turn that makes a mouth (facing Left at no turn) face <paramref name="side"/>.</summary>
    public static float MouthYaw(RoadDirection side) => side switch
    {
        RoadDirection.Up => 90f,
        RoadDirection.Down => 270f,
        RoadDirection.Right => 180f,
        _ => 0f,
    };

    public UnderpassTile.UsageType ShownUsage { get; private set; }

    /// <summary>The cover the clear wave swells on a tunnel mouth in place of the cell's grass.</summary>
    public Brookhaul.Engine.Nodes.Node? flipOverlay => Model?.Root;

    public override void UpdateInfo(ITileObjectParams info)
    {
        Node.LocalYaw = MouthYaw(RoadDirectionExtension.FromStored(info.GetParam("dirFrom")));
    }

    public override void ResetTileObjectLogic() { }
    public override void ResetTileObjectAnim() { }

    public void UpdateIndicator(UnderpassTile.UsageType usage)
    {
        ShownUsage = usage;
        Model?.SetPartActive(DeviceModels.DestMarker, usage == UnderpassTile.UsageType.Dest);
        Model?.SetPartActive(DeviceModels.SourceMarker, usage == UnderpassTile.UsageType.Source);
    }
}
