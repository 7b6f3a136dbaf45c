namespace Brookhaul.Game.Play;

/// <summary>
/// What the stage shows at one moment, for the interface and the view to draw from. A value: taking one
/// changes nothing, and nothing can be changed through it.
/// </summary>
/// <param name="State">Where the stage is now.</param>
/// <param name="Shown">The state on screen: the one a way out was taken from while leaving, else <paramref name="State"/>.</param>
/// <param name="RoadLength">Cells the last drive followed along the road.</param>
/// <param name="ClearGlow">The road as it stands clears the stage.</param>
/// <param name="HintsRevealed">Solution cells revealed on this stage.</param>
/// <param name="HintItems">Hints the player holds.</param>
/// <param name="FirstStageHold">The first stage still holds the play, speed and reset buttons back.</param>
/// <param name="PlayHighlight">The first stage points at the play button: the road clears and nothing runs.</param>
internal readonly record struct StageSnapshot(
    GamePlayer.StageState State,
    GamePlayer.StageState Shown,
    string StageLabel,
    int RoadLength,
    bool ClearGlow,
    bool Fast,
    int HintsRevealed,
    int HintItems,
    bool CanUndo,
    bool CanRedo,
    bool FirstStageHold,
    bool PlayHighlight,
    bool IsImmediateMode)
{
    /// <summary>The truck's run is on screen (driving, or showing how it failed).</summary>
    public bool IsRunning => Shown is GamePlayer.StageState.Playing or GamePlayer.StageState.Failed;

    public bool IsCleared => Shown == GamePlayer.StageState.Cleared;

    public bool IsLeaving => State == GamePlayer.StageState.Leaving;

    /// <summary>The entrance and the tutorial are over.</summary>
    public bool Started => Shown >= GamePlayer.StageState.Editing;
}
