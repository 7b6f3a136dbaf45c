/// <summary>
/// Extends road through tunnels, trampolines and ice on the board itself, for a board with no in-game
/// controller (tools, tests, the search).
/// </summary>
public sealed class TileMapRoadEditor : IRoadEditor
{
    private readonly TileMap map;

    public TileMapRoadEditor(TileMap map) => this.map = map;

    public IMovableTile? GetMovableTileOnPos(GridPos pos) => map.GetMovableTileAt(pos);

    public bool DrawRoadWithoutsave(GridPos pos, GridPos prevPos) =>
        map.TileExistsAt(pos) && map.TileExistsAt(prevPos) && map.DrawRoad(pos, prevPos);
}
