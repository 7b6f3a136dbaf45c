using Brookhaul.Core.Rules;

namespace Brookhaul.Game.Scene;

/// <summary>What the replay needs of the board on screen: its tiles, its objects' presentations and its truck.</summary>
internal interface IBoardView
{
    TileBehaviour? GetTileAt(GridPos pos);
    TileObjectBehaviour? ObjectView(TileObject obj);
    TruckBehaviour? TruckBehaviour { get; }
    /// <summary>Lights the served marker on the side of the cell at pos; nothing for no side.</summary>
    void ShowIndicatorAnim(GridPos pos, RoadDirection dir);
}
