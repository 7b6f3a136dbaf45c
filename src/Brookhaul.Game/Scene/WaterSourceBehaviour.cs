using System.Collections;
using Brookhaul.Engine.Nodes;
using Brookhaul.Game.Scene.Models;
using Brookhaul.Core;
using Brookhaul.Core.Rules;

namespace Brookhaul.Game.Scene;

/// <summary>
/// A source on screen: a stand with one barrel per unit. When the truck loads, barrels hop and fly one at a
/// time into the truck's bed; a reset puts them all back.
/// </summary>
internal class WaterSourceBehaviour : TileObjectBehaviour
{
    public int max;
    public WaterType currWaterType;
    public int currAmount;
    public bool IsSoiled;
    public int packAmount;
    protected readonly List<ResourceAnimator> resources = new();
    protected readonly List<Node> resourcePlatforms = new();

    public IReadOnlyList<ResourceAnimator> Resources => resources;

    protected override void OnModelSet() => CollectItems();

    protected void CollectItems()
    {
        resources.Clear();
        resourcePlatforms.Clear();
        if (Model == null) return;
        for (int i = 0; ; i++)
        {
            var part = Model.Part(StationModels.ItemPrefix + i);
            if (part == null) break;
            var item = part.GetComponent<ResourceAnimator>() ?? part.AddComponent<ResourceAnimator>();
            resources.Add(item);
        }
        if (Model.Part(StationModels.Platform) is { } platform) resourcePlatforms.Add(platform);
    }

    public override void UpdateInfo(ITileObjectParams info)
    {
        max = info.GetParam("max");
        currWaterType = (WaterType)info.GetParam("waterType");
        currAmount = packAmount = max;
        IsSoiled = info.GetParam("soiled") > 0;
        ApplySoiledLook();
    }

    // The soiled look: the stand and barrels of the soiled model, muddy barrels.
    private void ApplySoiledLook()
    {
        if (Model == null) return;
        var soiledSet = ModelFactory.Get(ModelKind.SoiledSource, currWaterType, Math.Clamp(max, 1, 3));
        var cleanSet = ModelFactory.Get(ModelKind.Source, currWaterType, Math.Clamp(max, 1, 3));
        var look = IsSoiled ? soiledSet : cleanSet;
        foreach (var platform in resourcePlatforms)
            if (platform.GetComponent<MeshRenderer>() is { } r && look.Find(StationModels.Platform)?.Mesh is { } mesh) r.Mesh = mesh;
        foreach (var item in resources) item.SetWater(currWaterType, IsSoiled);
    }

    public override void ResetTileObjectLogic() => currAmount = max;

    public override void ResetTileObjectAnim()
    {
        currAmount = max;
        packAmount = max;
        foreach (var item in resources) item.ResetUnpacked();
    }

    /// <summary>Flies barrels to the truck, from the last one down, until <paramref name="amount"/> are left.</summary>
    public override IEnumerator PlayAnimation(int amount, WaterType waterType, TruckBehaviour? truck)
    {
        for (int i = currAmount - 1; i >= amount && i >= 0; i--)
        {
            if (i >= resources.Count) continue;
            var item = resources[i];
            BeforeFlight(item);
            item.SetPick();
            var target = truck?.GetCurrentCargoTransform();
            if (target != null) yield return item.BeginTransitRootToDest(target);
            truck?.ReceiveOne();
            App.AudioService.Of(Host)?.PlayTruckReceive();
        }
    }

    protected virtual void BeforeFlight(ResourceAnimator item) { }

    /// <summary>One unit has arrived in the truck: the barrel that flew disappears.</summary>
    public void HideOne()
    {
        if (currAmount <= 0) return;
        currAmount--;
        if (currAmount < resources.Count) resources[currAmount].Hide();
    }

    /// <summary>Shows units from the current pack count up to <paramref name="amount"/> − 1, packs the rest.</summary>
    public void ResourcePacking(int amount)
    {
        bool immediate = GlobalVariables.IsImmediateMode;
        for (int i = packAmount; i < amount && i < resources.Count; i++)
        {
            if (immediate) resources[i].SetShown(true); else resources[i].SetPack(false);
        }
        for (int i = amount; i < packAmount && i < resources.Count; i++)
        {
            if (i < 0) continue;
            if (immediate) resources[i].SetShown(false); else resources[i].SetPack(true);
        }
        packAmount = amount;
    }
}
