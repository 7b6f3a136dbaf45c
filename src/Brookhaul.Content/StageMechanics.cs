namespace Brookhaul.Content;

/// <summary>The mechanics a new stage may be built around, one for each chapter after the first, in chapter order.</summary>
[Flags]
public enum StageMechanics
{
    None = 0,
    Ice = 1 << 0,
    Trampoline = 1 << 1,
    Boil = 1 << 2,
    Curve = 1 << 3,
    Colours = 1 << 4,
    Tunnel = 1 << 5,
    Oasis = 1 << 6,
    All = (1 << 7) - 1,
}
