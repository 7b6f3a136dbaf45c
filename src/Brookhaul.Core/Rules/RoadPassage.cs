namespace Brookhaul.Core.Rules;

/// <summary>How a drawn road meets a cell of a kind, and where the drawing goes on from it.</summary>
public enum RoadPassage : byte
{
    /// <summary>Takes no road.</summary>
    Blocked = 0,
    /// <summary>A drawn piece: any two of its sides.</summary>
    Road = 1,
    /// <summary>A piece of its own, taken once: the road comes in by one side and leaves by another.</summary>
    Switch = 2,
    /// <summary>Its two fixed sides, or the two opposite once a switch has turned it; each side takes road once.</summary>
    Curve = 3,
    /// <summary>Only the two sides across its direction of motion, once.</summary>
    Sideways = 4,
    /// <summary>Straight over onto the cell beyond, once each way across.</summary>
    Across = 5,
    /// <summary>In at the mouth only; the drawing goes on beyond the partner end, whose mouth faces the other way.</summary>
    Tunnel = 6,
    /// <summary>Into it from any side; the drawing goes on beyond its landing, heading on the same way.</summary>
    Throw = 7,
    /// <summary>Reached only by its trampoline's throw; drawing into it is refused.</summary>
    Landing = 8,
}
