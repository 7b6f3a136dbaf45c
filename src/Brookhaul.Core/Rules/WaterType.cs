namespace Brookhaul.Core.Rules;

/// <summary>Water colours as a bit set; colours combine by AND. 0 is no colour.</summary>
[Flags]
public enum WaterType
{
    Purple = 1,
    Yellow = 2,
    Red = 4,
    Pure = 7,
}
