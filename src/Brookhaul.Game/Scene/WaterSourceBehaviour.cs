using Brookhaul.Engine.Animation;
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
            item.Sound = () => Sound;
            resources.Add(item);
        }
        if (Model.Part(StationModels.Platform) is { } platform)
        {
            resourcePlatforms.Add(platform);
            var animator = platform.AddComponent<Animator>();
            animator.Clips = PlatformClips;
            platformClips.Add(animator);
        }
    }

    /// <summary>The stands' animators; the clear wave plays "Patch" on each in turn.</summary>
    public readonly List<Animator> platformClips = new();

    // A stand hops as the clear wave's grass reaches it.
    private static readonly ClipSet PlatformClips = new ClipSet()
        .Add(new Clip("Patch", 0.3f, static (a, t) =>
        {
            float k = 1f + 0.12f * MathF.Sin(t / 0.3f * MathF.PI);
            a.Node.LocalScale = new System.Numerics.Vector3(k, 1f / k, k);
        }));

    /// <summary>The clear wave: "Patch" on every stand, 0.12 s apart.</summary>
    public System.Collections.IEnumerator FlipResource()
    {
        for (int i = 0; i < platformClips.Count; i++)
        {
            if (i > 0) yield return Brookhaul.Engine.Sequences.Wait.Seconds(0.12f);
            Trigger(platformClips[i], "Patch");
        }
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

    /// <summary>Without a truck to fly to, the barrels down to <paramref name="amount"/> are picked up and go.</summary>
    public override IEnumerator PlayAnimation(int amount, WaterType waterType)
    {
        while (currAmount > amount && currAmount > 0)
        {
            yield return FlyTop(null);
            HideOne();
        }
    }

    /// <summary>The top barrel left on the stand hops up and flies to <paramref name="target"/>; it is still shown when it arrives.</summary>
    public IEnumerator FlyTop(Node? target)
    {
        int i = currAmount - 1;
        if (i < 0 || i >= resources.Count) yield break;
        var item = resources[i];
        BeforeFlight(item);
        item.SetPick();
        if (target != null) yield return item.BeginTransitRootToDest(target);
        Sound?.PlayTruckReceive();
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
        bool immediate = ImmediateMode;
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
