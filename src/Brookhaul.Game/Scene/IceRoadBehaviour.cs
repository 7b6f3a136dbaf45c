using Brookhaul.Game.Models;

namespace Brookhaul.Game.SceneBuilding;

/// <summary>A sheet of ice; the frozen road across it shows each way the road has been drawn through.</summary>
public sealed class IceRoadBehaviour : TileObjectBehaviour
{
    private IceRoad? ice;

    public bool ShowsHorizontal => Model?.Part(DeviceModels.Horizontal)?.ActiveSelf ?? false;
    public bool ShowsVertical => Model?.Part(DeviceModels.Vertical)?.ActiveSelf ?? false;

    public override void Init(TileObject obj, IngameObjects? ingame = null, ITileObjectParams? settings = null)
    {
        if (ice != null) ice.ConnectedChangedDel -= UpdateIndicator;
        base.Init(obj, ingame, settings);
        ice = obj as IceRoad;
        if (ice != null) ice.ConnectedChangedDel += UpdateIndicator;
    }

    public override void UpdateInfo(ITileObjectParams info) { }
    public override void ResetTileObjectLogic() { }
    public override void ResetTileObjectAnim() { }

    /// <summary>Horizontal road when the left side is joined, vertical when the top is.</summary>
    public void UpdateIndicator(bool[] connected)
    {
        Model?.SetPartActive(DeviceModels.Horizontal, connected.Length > 2 && connected[(int)RoadDirection.Left]);
        Model?.SetPartActive(DeviceModels.Vertical, connected.Length > 0 && connected[(int)RoadDirection.Up]);
    }

    protected override void OnDestroy()
    {
        if (ice != null) ice.ConnectedChangedDel -= UpdateIndicator;
        base.OnDestroy();
    }
}
