namespace Brookhaul.Content;

/// <summary>What a road makes use of when the truck drives it: the mechanics a stage can be built around.</summary>
[Flags]
public enum StageFeature
{
    None = 0,
    Tunnel = 1 << 0,
    Trampoline = 1 << 1,
    Ice = 1 << 2,
    /// <summary>A switch turned a rotating curve and the truck then drove through that curve.</summary>
    Curve = 1 << 3,
    MoveRoad = 1 << 4,
    Boiler = 1 << 5,
    Washer = 1 << 6,
    Soiled = 1 << 7,
    Oasis = 1 << 8,
    /// <summary>Water of two or more colours was delivered.</summary>
    Colours = 1 << 9,
    /// <summary>The truck loaded from a source while it still held water of another colour.</summary>
    Mixing = 1 << 10,
    /// <summary>The truck loaded more than once.</summary>
    Reload = 1 << 11,
}
