/*
 * Lights the first lamps of a fixed list, as many as the value asked for, and hides the rest.
 */
using Brookhaul.Engine.Nodes;

namespace Brookhaul.Game.Scene;

/// <summary>The lamps on the cab roof: one per unit the truck can carry.</summary>
internal sealed class TruckAmountIndicator
{
    private readonly List<Node> eyes;
    public int curCount;

    public TruckAmountIndicator(List<Node> eyes)
    {
        this.eyes = eyes;
        foreach (var e in eyes) e.SetActive(false);
    }

    public void EnableIndicatorToValue(int v)
    {
        // The clamp keeps the count within the lamps there are: with 4 lamps, 6 lights 4 and -1
        // lights none.
        curCount = Math.Clamp(v, 0, eyes.Count);
        for (int i = 0; i < eyes.Count; i++) eyes[i].SetActive(i < curCount);
    }

    public int LitCount
    {
        get
        {
            int n = 0;
            foreach (var e in eyes) if (e.ActiveSelf) n++;
            return n;
        }
    }
}
