namespace Brookhaul.Core.Rules;

/// <summary>The side of a cell, or the direction of one step. Values other than 0..3 act like None.</summary>
public enum RoadDirection
{
    Up = 0,
    Down = 1,
    Left = 2,
    Right = 3,
    None = 4,
}
