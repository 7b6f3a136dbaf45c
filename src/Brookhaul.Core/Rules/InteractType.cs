namespace Brookhaul.Core.Rules;

/// <summary>The class of interaction an object takes part in during a drive.</summary>
public enum InteractType
{
    None = 0,
    Source = 1,
    EtcBfDest = 2,
    Destination = 3,
    Etc = 4,
    UnderPass = 5,
    OverTruck = 6,
    PassTruck = 7,
}
