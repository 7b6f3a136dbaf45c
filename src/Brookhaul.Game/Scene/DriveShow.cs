using Brookhaul.Core.Rules;

namespace Brookhaul.Game.Scene;

/// <summary>
/// What the replay's timeline has shown of a drive so far: the water in the truck's bed at this moment. The
/// timeline writes it as it hands each unit over; the interface reads it, never the truck's view.
/// </summary>
internal sealed class DriveShow
{
    public int TruckAmount { get; private set; }
    public WaterType TruckWater { get; private set; }

    /// <summary>A run starts with the truck's own water.</summary>
    public void Start(int amount, WaterType water) => Set(amount, water);

    public void Set(int amount, WaterType water)
    {
        TruckAmount = Math.Max(0, amount);
        TruckWater = water;
    }

    /// <summary>One more unit is in the bed; the first of an empty bed gives the bed its colour.</summary>
    public void Loaded(WaterType water) => Set(TruckAmount + 1, TruckAmount == 0 ? water : TruckWater);
}
