/// <summary>The stage selection and play modes that cross scene changes.</summary>
public static partial class GlobalVariables
{
    public enum GameMode { Editor = 0, RealGame = 1 }

    public enum TruckSpeedMode { Slow = 0, Fast = 1 }

    public static GameMode CurrentGameMode = GameMode.RealGame;
    /// <summary>Opened from the lobby (or at first launch) rather than with the next-stage button.</summary>
    public static bool StageFromLobby;
    /// <summary>Only the very first stage after the first launch shows its title; cleared when used.</summary>
    public static bool IsFirstTitleInStage;
    /// <summary>Every road edit plays its result at once; there is no play button.</summary>
    public static bool IsImmediateMode;
    public static TruckSpeedMode SpeedMode = TruckSpeedMode.Slow;

    /// <summary>Scaled seconds for one half-cell step of the truck, in both speed modes.</summary>
    public const float TruckMoveTimeSlowBase = 0.08f;

    /// <summary>The board handed over by the map editor in editor mode.</summary>
    public static MapInfoBase? EditorMapInfo;
    public static bool EditorInGameSolutionCleared;
    /// <summary>In editor mode, the road that cleared the board.</summary>
    public static List<SolutionRoad>? SolutionRoad;

    /// <summary>The in-game controller's step time when one is running; set by the controller.</summary>
    public static Func<float>? CurrentTruckMoveTime;

    public static float TruckMoveTime => CurrentTruckMoveTime?.Invoke() ?? TruckMoveTimeSlowBase;
}
