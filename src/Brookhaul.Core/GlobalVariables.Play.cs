using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Core;

/// <summary>The stage selection and play modes that cross scene changes.</summary>
public static partial class GlobalVariables
{
    public enum GameMode { Editor = 0, RealGame = 1 }

    public enum TruckSpeedMode { Slow = 0, Fast = 1 }

    public static GameMode CurrentGameMode
    {
        get => Play.GameMode;
        set => Play.GameMode = value;
    }

    /// <summary>The request handed to the next stage scene: opened from the lobby (or at first launch) rather than with the next-stage button.</summary>
    public static bool StageFromLobby => Play.Stage.FromLobby;

    /// <summary>The request handed to the next stage scene is the very first stage after the first launch, which shows its title.</summary>
    public static bool IsFirstTitleInStage => Play.Stage.FirstTitle;

    /// <summary>Every road edit plays its result at once; there is no play button.</summary>
    public static bool IsImmediateMode
    {
        get => Play.IsImmediateMode;
        set => Play.IsImmediateMode = value;
    }

    public static TruckSpeedMode SpeedMode
    {
        get => Play.SpeedMode;
        set => Play.SpeedMode = value;
    }

    /// <summary>Scaled seconds for one half-cell step of the truck, in both speed modes (fast mode speeds the clock up instead).</summary>
    public const float TruckMoveTimeSlowBase = 0.08f;

    /// <summary>The global time scale of the fast speed mode.</summary>
    public const float FastTimeScale = 3f;

    /// <summary>The step time does not follow the speed mode, so it is the same with or without a stage running.</summary>
    public static float TruckMoveTime => TruckMoveTimeSlowBase;

    /// <summary>The board handed over by the map editor in editor mode.</summary>
    public static MapInfoBase? EditorMapInfo
    {
        get => Play.EditorMapInfo;
        set => Play.EditorMapInfo = value;
    }

    public static bool EditorInGameSolutionCleared
    {
        get => Play.EditorInGameSolutionCleared;
        set => Play.EditorInGameSolutionCleared = value;
    }

    /// <summary>In editor mode, the road that cleared the board.</summary>
    public static List<SolutionRoad>? SolutionRoad
    {
        get => Play.SolutionRoad;
        set => Play.SolutionRoad = value;
    }
}
