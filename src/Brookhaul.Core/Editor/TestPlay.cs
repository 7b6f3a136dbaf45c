using Brookhaul.Core.Stage;

namespace Brookhaul.Core.Editor;

/// <summary>
/// The editor's board handed to a test play: the record to play and the editor's undo list, so undo reaches
/// back past the play when the editor takes the board back.
/// </summary>
public sealed record TestPlayRequest(MapInfoVerB Board, EditorHistory History);

/// <summary>What a test play gives back: the road that cleared the board, cell by cell (the outer cells too).</summary>
public sealed record TestPlayResult(IReadOnlyList<SolutionRoad> ClearingRoad);
