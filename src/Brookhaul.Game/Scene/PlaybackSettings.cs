namespace Brookhaul.Game.SceneBuilding;

/// <summary>
/// The replay values presentations read: the length of a half-cell step and whether records are applied at
/// once. The play controller keeps them in step with its own settings.
/// </summary>
public static class PlaybackSettings
{
    /// <summary>Seconds of scaled time for half a cell; fast mode triples the time scale instead.</summary>
    public const float TruckMoveTimeSlowBase = 0.08f;
    /// <summary>The global time scale of the fast mode.</summary>
    public const float FastTimeScale = 3f;

    public static float TruckMoveTime = TruckMoveTimeSlowBase;
    public static bool IsImmediateMode;
}
