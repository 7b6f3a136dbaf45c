namespace Brookhaul.Core.Rules;

/// <summary>Colour operations. Colours are bit sets and combine by AND.</summary>
public static class WaterTypeExtension
{
    public static WaterType Mix(this WaterType type, WaterType other) => type & other;

    /// <summary>The colour after this one in the editor's cycle Purple, Yellow, Red, Pure.</summary>
    public static WaterType Next(this WaterType type) => type switch
    {
        WaterType.Purple => WaterType.Yellow,
        WaterType.Yellow => WaterType.Red,
        WaterType.Red => WaterType.Pure,
        _ => WaterType.Purple,
    };
}
