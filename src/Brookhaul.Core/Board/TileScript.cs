using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Board;

/// <summary>One cell of the board, inside it or one of the two outer cells.</summary>
public abstract class TileScript
{
    public GridPos Pos;
    /// <summary>The object or road piece standing on it.</summary>
    public TileObject? TileObject;
    public bool canMakeRoad = true;
    public bool interactableTile = true;
    public bool enableClickForEditor = true;
    public bool boundIncreased;
    /// <summary>The editor's handler for clicks on this cell, when the editor has taken it over.</summary>
    public Action<TileScript>? EditorClickDel;

    public readonly TileIndicator[] SuccessIndicator =
        { new(RoadDirection.Up), new(RoadDirection.Down), new(RoadDirection.Left), new(RoadDirection.Right) };
    public readonly TileIndicator[] FailIndicator =
        { new(RoadDirection.Up), new(RoadDirection.Down), new(RoadDirection.Left), new(RoadDirection.Right) };

    protected TileScript(GridPos pos) => Pos = pos;

    /// <summary>Touches count only while both the cell and the editor allow them.</summary>
    public bool IsTouchable => interactableTile && enableClickForEditor;

    public TileIndicator GetSuccessIndicator(RoadDirection side) => SuccessIndicator[(int)side];
}
