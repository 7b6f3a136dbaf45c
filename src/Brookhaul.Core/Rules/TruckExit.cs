namespace Brookhaul.Core.Rules;

/// <summary>How the truck leaves a cell of a kind.</summary>
public enum TruckExit : byte
{
    /// <summary>It drives on to the next cell.</summary>
    Drive = 0,
    /// <summary>It goes underground and comes up at the partner end.</summary>
    Tunnel = 1,
    /// <summary>It is thrown onto the landing.</summary>
    Throw = 2,
}
