using Brookhaul.Core.Rules;

namespace Brookhaul.Game.Play.Tutorials;

/// <summary>
/// One thing drawn on a tutorial card's little board. <see cref="At"/> is the step of the road at which the
/// truck meets it (−1 when the truck never does): a source fills the bed, a house takes the water, a washer
/// cleans it, a curve turns.
/// </summary>
internal readonly record struct TutorialItem(TutorialItem.Kind What, int X, int Y, WaterType Water = WaterType.Pure, int At = -1, int Amount = 1)
{
    public enum Kind { Source, DirtySource, Oasis, House, Ice, Trampoline, Landing, Tunnel, Washer, Curve, MoveRoad, Rock }
}
