namespace Brookhaul.Core.Rules;

/// <summary>The shape of a road piece, from its two open sides.</summary>
public enum RoadType
{
    Straight = 0,
    TurnRight = 1,
    TurnLeft = 2,
    End = 3,
    StartPoint = 4,
    EndPoint = 5,
    None = 6,
    Error = 7,
}
