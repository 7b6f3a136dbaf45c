using Brookhaul.Game.Scene.Models;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Tiles;

namespace Brookhaul.Game.Scene;

/// <summary>A sheet of ice; the frozen road across it shows each way the road has been drawn through.</summary>
internal sealed class IceRoadBehaviour : TileObjectBehaviour
{
    private IceRoad? ice;

    public bool ShowsHorizontal => Model?.Part(DeviceModels.Horizontal)?.ActiveSelf ?? false;
    public bool ShowsVertical => Model?.Part(DeviceModels.Vertical)?.ActiveSelf ?? false;

    public override void Init(TileObject obj, IngameObjects? ingame = null, ITileObjectParams? settings = null)
    {
        base.Init(obj, ingame, settings);
        ice = obj as IceRoad;
    }

    /// <summary>The ice's joins changed: the road across it follows them.</summary>
    public override void OnObjectChanged()
    {
        if (ice != null) Show(ice.IsSideConnected(RoadDirection.Left), ice.IsSideConnected(RoadDirection.Up));
    }

    public override void UpdateInfo(ITileObjectParams info) { }
    public override void ResetTileObjectLogic() { }
    public override void ResetTileObjectAnim() { }

    /// <summary>Horizontal road when the left side is joined, vertical when the top is.</summary>
    public void UpdateIndicator(bool[] connected) =>
        Show(connected.Length > 2 && connected[(int)RoadDirection.Left], connected.Length > 0 && connected[(int)RoadDirection.Up]);

    private void Show(bool horizontal, bool vertical)
    {
        Model?.SetPartActive(DeviceModels.Horizontal, horizontal);
        Model?.SetPartActive(DeviceModels.Vertical, vertical);
    }
}
