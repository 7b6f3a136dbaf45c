/*
 * Gives each state of the drive machine an explicit number, so reordering the list does not change
 * any value.
 */
namespace Brookhaul.Core.Rules;

/// <summary>States of the drive machine.</summary>
public enum TruckState
{
    None = 0,
    Idle = 1,
    Move = 2,
    GameEndCheck = 3,
    PrevTruckTileInteract = 4,
    TruckTileInteract = 5,
    SourceInteract = 6,
    DestInteract = 7,
    EtcInteract = 8,
    GameStop = 9,
    EtcBfDestInteract = 10,
}
