namespace Brookhaul.Core.Rules;

/// <summary>A stored snapshot of a water holder.</summary>
public sealed class WaterStateInfo
{
    public int Max;
    public int Amount;
    public bool IsBoil;
    public WaterType WaterType;
}
