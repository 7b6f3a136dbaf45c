namespace Brookhaul.Core;

/// <summary>The play modes' names and the truck's fixed timing.</summary>
public static partial class GlobalVariables
{
    public enum GameMode { Editor = 0, RealGame = 1 }

    public enum TruckSpeedMode { Slow = 0, Fast = 1 }

    /// <summary>Scaled seconds for one half-cell step of the truck, in both speed modes (fast mode speeds the clock up instead).</summary>
    public const float TruckMoveTimeSlowBase = 0.08f;

    /// <summary>The global time scale of the fast speed mode.</summary>
    public const float FastTimeScale = 3f;

    /// <summary>The step time does not follow the speed mode, so it is the same with or without a stage running.</summary>
    public const float TruckMoveTime = TruckMoveTimeSlowBase;
}
