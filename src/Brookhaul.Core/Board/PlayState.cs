using Brookhaul.Core;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Core.Board;

/// <summary>
/// What crosses scene changes in one run besides progress: the stage handed to the next stage scene, the
/// game and speed modes, and the board the editor hands over and what the stage gives back to it. <see cref="GlobalVariables"/> reads and writes the current run's copy.
/// </summary>
public sealed class PlayState
{
    /// <summary>The stage the next stage scene plays; the lobby, the next-stage button and the start-up set it.</summary>
    public StageRequest Stage = StageRequest.None;
    public GlobalVariables.GameMode GameMode = GlobalVariables.GameMode.RealGame;
    public GlobalVariables.TruckSpeedMode SpeedMode = GlobalVariables.TruckSpeedMode.Slow;
    /// <summary>Every road edit plays its result at once; there is no play button.</summary>
    public bool IsImmediateMode;

    /// <summary>The board handed over by the map editor in editor mode.</summary>
    public MapInfoBase? EditorMapInfo;
    public bool EditorInGameSolutionCleared;
    /// <summary>In editor mode, the road that cleared the board.</summary>
    public List<SolutionRoad>? SolutionRoad;
    /// <summary>The editor's undo list while its board is test-played, so undo reaches back past the play.</summary>
    public Editor.EditorHistory? EditorHistory;

    /// <summary>Roads left unfinished in this run, by stage name: each road's joins, laid again when the stage reopens.</summary>
    public readonly Dictionary<string, List<(GridPos A, GridPos B)>> UnfinishedRoads = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Hands the stage request to the stage scene that is starting. Its first-title mark is used once: a
    /// later scene given the same request does not show the title again.
    /// </summary>
    public StageRequest TakeStage()
    {
        var request = Stage;
        if (request.FirstTitle) Stage = request with { FirstTitle = false };
        return request;
    }
}
