using System.Collections.Immutable;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Game.Play;

/// <summary>
/// What the stage shows at one moment, for the interface and the views to draw from. A value: taking one
/// changes nothing, allocates nothing, and nothing can be changed through it.
/// </summary>
internal readonly record struct StageSnapshot
{
    public StageSnapshot() { }

    /// <summary>Where the stage is now.</summary>
    public GamePlayer.StageState State { get; init; }
    /// <summary>The state on screen: the one a way out was taken from while leaving, else <see cref="State"/>.</summary>
    public GamePlayer.StageState Shown { get; init; }
    public StageRequest Request { get; init; } = StageRequest.None;
    /// <summary>A stage record was read and its board built; false when the stage could not be opened.</summary>
    public bool HasStage { get; init; }
    public string StageLabel { get; init; } = "";
    /// <summary>Cells the last drive followed along the road.</summary>
    public int RoadLength { get; init; }
    /// <summary>The cells carrying road, the outer cells left out, in a fixed order.</summary>
    public ImmutableArray<GridPos> RoadCells { get; init; } = ImmutableArray<GridPos>.Empty;
    /// <summary>Road pieces on the board, the outer cells' included.</summary>
    public int RoadPieces { get; init; }
    /// <summary>The road's open ends.</summary>
    public ImmutableArray<GridPos> RoadEnds { get; init; } = ImmutableArray<GridPos>.Empty;
    /// <summary>Where a drawn step carries on beyond a tunnel or trampoline.</summary>
    public BoardJumps Jumps { get; init; } = BoardJumps.None;
    /// <summary>The stations' counters as the last silent drive left them.</summary>
    public ImmutableArray<StationCounter> Stations { get; init; } = ImmutableArray<StationCounter>.Empty;
    /// <summary>The road as it stands clears the stage.</summary>
    public bool ClearGlow { get; init; }
    public bool Fast { get; init; }
    public bool IsImmediateMode { get; init; }
    /// <summary>The editor's test play, not the game: nothing is saved or reported, and the ways out lead back to the editor.</summary>
    public bool IsTestPlay { get; init; }
    /// <summary>Input is taken at all; off while the stage comes in.</summary>
    public bool InputOn { get; init; }
    /// <summary>The board takes drags: editing, with input on.</summary>
    public bool DrawingOn { get; init; }
    /// <summary>The truck's size, and the water it would end the drive with.</summary>
    public int TruckMax { get; init; }
    public int TruckAmount { get; init; }
    public WaterType TruckWater { get; init; }
    /// <summary>The water the truck sets out with.</summary>
    public int TruckStartAmount { get; init; }
    public WaterType TruckStartWater { get; init; }
    /// <summary>Solution cells revealed on this stage (scheduled ones included).</summary>
    public int HintsRevealed { get; init; }
    /// <summary>Hints the player holds.</summary>
    public int HintItems { get; init; }
    /// <summary>Paid hint cells are still appearing.</summary>
    public bool IsRevealingHint { get; init; }
    /// <summary>A hint would be taken now.</summary>
    public bool CanAddHint { get; init; }
    /// <summary>The clear item was used: no more hints on this stage.</summary>
    public bool ClearItemUsed { get; init; }
    public int SolutionCount { get; init; }
    /// <summary>The stage's stored road (none for a stage without one).</summary>
    public IReadOnlyList<SolutionRoad> StoredRoad { get; init; } = Array.Empty<SolutionRoad>();
    public bool CanUndo { get; init; }
    public bool CanRedo { get; init; }
    /// <summary>Drag steps the board turned down on this stage.</summary>
    public int RefusedSteps { get; init; }
    public bool IsFirstStage { get; init; }
    /// <summary>The first stage still holds the play, speed and reset buttons back.</summary>
    public bool FirstStageHold { get; init; }
    /// <summary>The first stage points at the play button: the road clears and nothing runs.</summary>
    public bool PlayHighlight { get; init; }
    /// <summary>The blinking mark round the stop button after a failed run on the first stage.</summary>
    public bool StopIndicator { get; init; }
    /// <summary>Why the last run failed; none before a run has failed.</summary>
    public FailExplanation? LastFail { get; init; }
    /// <summary>A run of this stage visit ended short of a clear.</summary>
    public bool FailedRunSeen { get; init; }
    /// <summary>The stage ended by a skip, not a clear.</summary>
    public bool WasSkipped { get; init; }
    /// <summary>A hint laid part of the road on this visit.</summary>
    public bool HintUsed => HintsRevealed > 0;
    /// <summary>The stars the stage would earn if it cleared now.</summary>
    public int StarsEarned { get; init; }

    /// <summary>The truck's run is on screen (driving, or showing how it failed).</summary>
    public bool IsRunning => Shown is GamePlayer.StageState.Playing or GamePlayer.StageState.Failed;

    public bool IsCleared => Shown == GamePlayer.StageState.Cleared;

    public bool IsLeaving => State == GamePlayer.StageState.Leaving;

    /// <summary>The entrance and the tutorial are over.</summary>
    public bool Started => Shown >= GamePlayer.StageState.Editing;
}

/// <summary>A station's counter as the badges show it.</summary>
/// <param name="IsHouse">A destination (amount of require); else a source (what it has left).</param>
internal readonly record struct StationCounter(GridPos Cell, bool IsHouse, int Amount, int Require, WaterType Water, bool Complete);
