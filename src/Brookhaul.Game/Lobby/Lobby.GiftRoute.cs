using System.Numerics;
using Brookhaul.Engine.Ui;
using Brookhaul.Game.App;
using Brookhaul.Game.App.Services;

namespace Brookhaul.Game.Lobby;

internal sealed partial class Lobby
{
    private const float TabWidth = 150, TabHeight = 50, TabGap = 14;

    private static UiRect PlateRect(UiRect safe) => new(safe.X + safe.W / 2 - 230, safe.Y + 18, 460, 96);

    /// <summary>The chapter plate with its tabs under it, in interface units.</summary>
    internal static UiRect PlateAndTabs(UiRect safe)
    {
        var plate = PlateRect(safe);
        return plate with { H = plate.H + TabGap + TabHeight };
    }

    // Directions the balloon may come from or leave by, as angles above the horizontal on either side: the
    // shallow slant the lobby always had first, then steeper ones, then from below.
    private static readonly float[] RouteAngles = [12f, 20f, 30f, 45f, 60f, 75f, 90f, 0f, -15f, -30f, -45f, -60f];

    /// <summary>
    /// Where the balloon comes from, drops the parcel over <paramref name="target"/> and goes to: two straight legs, their
    /// ends off the screen, each picked so the balloon keeps clear of the chapter plate, its tabs and every
    /// stage badge but the one it delivers to (when no leg is wholly clear, the one that crosses least).
    /// </summary>
    internal (Vector3 From, Vector3 Drop, Vector3 To) GiftRoute(StageCell target)
    {
        var ui = Host.Ui;
        var keepOff = new List<UiRect> { PlateAndTabs(ui.Window) };
        foreach (var cell in new[] { currentCell, nextCell })
        {
            if (!cell.Node.ActiveSelf) continue;
            for (int i = 0; i < cell.VisibleStages; i++)
            {
                var stage = cell.Cells[i];
                if (stage == target) continue;
                var c = OnInterface(stage.TopWorld + new Vector3(0, 34, 0));
                keepOff.Add(new UiRect(c.X - 20, c.Y - 20, 40, 40));
            }
        }
        // The parcel drops from high over the stage; lower, or off to one side (it falls in a slant), where
        // the plate's tabs hang over it.
        var up = Vector3.Normalize(giftGiver.Upward);
        var across = Vector3.Normalize(giftGiver.Across);
        var drop = target.TopWorld + up * DropHeights[0];
        int fewest = int.MaxValue;
        foreach (float side in DropSides)
            foreach (float h in DropHeights)
            {
                var at = target.TopWorld + up * h + across * side;
                int hits = Crossings(at, at, keepOff);
                if (hits < fewest) { fewest = hits; drop = at; }
            }
        var from = ClearestLeg(drop, keepOff, side: 1f);
        var to = ClearestLeg(drop, keepOff, side: -1f, avoid: from);
        return (from, drop, to);
    }

    // The far end of the clearest straight leg from the drop point, preferring the given side of the screen.
    private Vector3 ClearestLeg(Vector3 drop, List<UiRect> keepOff, float side, Vector3? avoid = null)
    {
        var across = Vector3.Normalize(giftGiver.Across);
        var up = Vector3.Normalize(giftGiver.Upward);
        // Far enough along any line to be off the screen.
        float reach = Camera.OrthographicSize * 2f * MathF.Max(1f, Camera.Aspect) + 120f;
        Vector3 best = drop + across * side * reach;
        int fewest = int.MaxValue;
        foreach (float s in new[] { side, -side })
            foreach (float angle in RouteAngles)
            {
                float a = angle * MathF.PI / 180f;
                var end = drop + (across * (s * MathF.Cos(a)) + up * MathF.Sin(a)) * reach;
                // Not back out along the leg it came in by.
                if (avoid is { } other && Vector3.Distance(end, other) < reach * 0.3f) continue;
                int hits = Crossings(drop, end, keepOff);
                if (hits == 0) return end;
                if (hits < fewest) { fewest = hits; best = end; }
            }
        return best;
    }

    // Samples the flight and counts the samples where the balloon's envelope or basket is over a kept-off area.
    private int Crossings(Vector3 from, Vector3 to, List<UiRect> keepOff)
    {
        const int Samples = 160;
        int hits = 0;
        var up = Vector3.Normalize(giftGiver.Upward);
        for (int i = 0; i <= Samples; i++)
        {
            var at = Vector3.Lerp(from, to, i / (float)Samples);
            // The basket, the envelope's waist and its crown.
            if (BalloonHeights.Any(h => Covered(OnInterface(at + up * h), keepOff))) hits++;
        }
        return hits;
    }

    private static bool Covered(Vector2 p, List<UiRect> keepOff) => keepOff.Exists(r => Grown(r, 18).Contains(p));

    private static readonly float[] DropHeights = [70f, 55f, 40f, 25f];
    private static readonly float[] DropSides = [0f, 45f, -45f, 90f, -90f];

    private static readonly float[] BalloonHeights = [14f, 45f, 70f];

    private Vector2 OnInterface(Vector3 world)
    {
        var s = Camera.WorldToScreen(world);
        return new Vector2(s.X, s.Y) / Host.Ui.Scale;
    }

    private static UiRect Grown(UiRect r, float by) => new(r.X - by, r.Y - by, r.W + 2 * by, r.H + 2 * by);
}
