/*
 * Fixes the inherited source at a set capacity and leaves its units' nodes inactive after an
 * animation reset, so that the inherited PlayAnimation reveals each one through BeforeFlight just
 * before it flies.
 */
using Brookhaul.Game.Scene.Models;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Stations;

namespace Brookhaul.Game.Scene;

/// <summary>The oasis: a pond of twelve units; each unit surfaces from the pond as it is taken.</summary>
internal sealed class WaterOasisBehaviour : WaterSourceBehaviour
{
    public override void UpdateInfo(ITileObjectParams info)
    {
        max = WaterOasis.Capacity;
        currWaterType = (WaterType)info.GetParam("waterType");
        currAmount = packAmount = max;
        foreach (var item in resources) item.SetWater(currWaterType, false);
    }

    public override void ResetTileObjectAnim()
    {
        currAmount = max;
        packAmount = max;
        foreach (var item in resources)
        {
            item.ResetPakced();
            item.Node.SetActive(false);
        }
    }

    protected override void BeforeFlight(ResourceAnimator item)
    {
        // The reset left this node inactive, so it must be active again before the flight starts.
        item.Node.SetActive(true);
        item.SetShown(true);
    }
}
