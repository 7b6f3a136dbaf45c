/*
 * Builds the read-only picture of the stage that outsiders draw from. Refresh runs the board
 * update, clears the replay's records, lets ReadBoard cache roads and station counters in fields,
 * and only then emits Refreshed, so a listener reading Snapshot sees the new values. Other
 * Snapshot values come straight from live state shared with the rest of the controller, so they
 * can change between refreshes.
 */
using System.Collections.Immutable;
using Brookhaul.Core;
using Brookhaul.Core.Progress;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Stations;
using Brookhaul.Core.Stage;

namespace Brookhaul.Game.Play;

/// <summary>What the controller publishes: the snapshot the interface and the views draw from, and what a clear earns.</summary>
internal sealed partial class GamePlayer
{
    // Read off the board after every silent drive, so taking a snapshot walks nothing.
    private ImmutableArray<GridPos> roadCells = ImmutableArray<GridPos>.Empty;
    private int roadPieces;
    private ImmutableArray<GridPos> roadEnds = ImmutableArray<GridPos>.Empty;
    private ImmutableArray<StationCounter> stations = ImmutableArray<StationCounter>.Empty;
    /// <summary>
    /// Jumps and the stored road are set once per stage load; ReadBoard leaves them alone.
    /// </summary>
    private BoardJumps jumps = BoardJumps.None;
    private IReadOnlyList<SolutionRoad> storedRoad = Array.Empty<SolutionRoad>();
    /// <summary>
    /// Written by the truck's status callback, which caps the amount at 3: a truck holding 5 shows
    /// 3, while TruckMax is not capped.
    /// </summary>
    private (int Amount, WaterType Water) truckBox;
    /// <summary>
    /// Set when a replay ends without a clear and kept when the run is stopped, so a later clear
    /// still loses that star.
    /// </summary>
    private bool failedRunSeen;
    private bool wasSkipped;
    /// <summary>
    /// Assigned before the state turns Failed, so listeners to that change can already read it.
    /// </summary>
    private FailExplanation? lastFail;

    public StageSnapshot Snapshot => new()
    {
        State = state,
        Shown = state == StageState.Leaving ? leftFrom : state,
        Request = request,
        HasStage = mapInfo != null,
        StageLabel = stageLabel,
        RoadLength = gameLogic.RoadPathList.Count,
        RoadCells = roadCells,
        RoadPieces = roadPieces,
        RoadEnds = roadEnds,
        Jumps = jumps,
        Stations = stations,
        ClearGlow = gameLogic.gameClear,
        Fast = play.SpeedMode == GlobalVariables.TruckSpeedMode.Fast,
        IsImmediateMode = IsImmediateMode,
        IsTestPlay = IsTestPlay,
        InputOn = inputOn,
        DrawingOn = DrawingAllowed,
        TruckMax = tileMap.truck?.WaterHolder.Max ?? 0,
        TruckAmount = truckBox.Amount,
        TruckWater = truckBox.Water,
        TruckStartAmount = tileMap.truck?.WaterHolder.initAmount ?? 0,
        TruckStartWater = tileMap.truck?.WaterHolder.initWaterType ?? WaterType.Pure,
        HintsRevealed = hintCount,
        HintItems = progress.GetItem(PlayerItem.Hint),
        IsRevealingHint = pendingHints.Count > 0,
        CanAddHint = CanAddHint,
        ClearItemUsed = clearItemUsed,
        SolutionCount = SolutionCount,
        StoredRoad = storedRoad,
        CanUndo = history.CanUndo,
        CanRedo = history.CanRedo,
        RefusedSteps = refusedSteps,
        IsFirstStage = guidance.isFirstTutorialStage,
        FirstStageHold = guidance.HoldsButtons,
        PlayHighlight = guidance.PlayHighlight,
        StopIndicator = stopIndicator,
        LastFail = lastFail,
        FailedRunSeen = failedRunSeen,
        WasSkipped = wasSkipped,
        StarsEarned = StageMarks.StarsFor(hintCount > 0, failedRunSeen),
    };

    private int SolutionCount => mapInfo?.SolutionList?.Count ?? 0;

    /// <summary>
    /// All three are needed: loading turns drawingOn on while inputOn stays off until the entrance
    /// is over.
    /// </summary>
    private bool DrawingAllowed => inputOn && drawingOn && state == StageState.Editing;

    // Re-drives the road silently; the indicators, the glow and the counters follow.
    private void Refresh()
    {
        tileMap.UpdateAllTileIndicators(gameLogic);
        replay.Clear();
        ReadBoard();
        Emit(new StageEvent.Refreshed());
    }

    private void ReadBoard()
    {
        var cells = ImmutableArray.CreateBuilder<GridPos>();
        var ends = ImmutableArray.CreateBuilder<GridPos>();
        roadPieces = 0;
        foreach (var e in tileMap.Roads)
        {
            // The three tallies differ: an End on an inner tile counts in all of them, an Error
            // piece only here.
            if (e.Value.Type != RoadType.None) roadPieces++;
            if (e.Value.Type == RoadType.End) ends.Add(e.Key);
            if (e.Value.Type is not (RoadType.None or RoadType.Error) && !tileMap.IsOuterTile(e.Key)) cells.Add(e.Key);
        }
        // Orders by X, then Y, so (1,5) comes before (2,0) whatever order the roads were laid in.
        cells.Sort(static (a, b) => a.X != b.X ? a.X - b.X : a.Y - b.Y);
        // Arrays are replaced, not changed, so a snapshot taken earlier keeps its own cells.
        roadCells = cells.ToImmutable();
        roadEnds = ends.ToImmutable();
        var counters = ImmutableArray.CreateBuilder<StationCounter>();
        foreach (var e in tileMap.TileObjects)
        {
            if (e.Value is WaterDestination d) counters.Add(new StationCounter(e.Key, true, d.Amount, d.Require, d.WaterType, d.IsComplete()));
            else if (e.Value is WaterSource s && s.Max > 0) counters.Add(new StationCounter(e.Key, false, s.Amount, s.Max, s.WaterType, s.IsComplete()));
        }
        stations = counters.ToImmutable();
    }
}
