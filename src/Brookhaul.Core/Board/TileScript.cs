using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Board;

/// <summary>One cell of the board, inside it or one of the two outer cells.</summary>
public abstract class TileScript
{
    public GridPos Pos;
    /// <summary>The object or road piece standing on it.</summary>
    public TileObject? TileObject;
    /// <summary>False for water: no road can be laid on it.</summary>
    public bool canMakeRoad = true;

    public readonly TileIndicator[] SuccessIndicator =
        { new(RoadDirection.Up), new(RoadDirection.Down), new(RoadDirection.Left), new(RoadDirection.Right) };

    protected TileScript(GridPos pos) => Pos = pos;

    public TileIndicator GetSuccessIndicator(RoadDirection side) => SuccessIndicator[(int)side];
}
