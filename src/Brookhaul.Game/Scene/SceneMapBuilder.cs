using System.Numerics;
using Brookhaul.Engine.Nodes;

namespace Brookhaul.Game.SceneBuilding;

/// <summary>
/// The board's scene builder when a scene exists: every cell, object, road piece and the truck the board
/// asks for comes with its presentation, through <see cref="MapGenerator"/>, under the scene's objects root.
/// </summary>
public sealed class SceneMapBuilder(IngameObjects? ingame = null) : IMapBuilder
{
    private readonly Dictionary<GridPos, TileScript> tiles = new();

    /// <summary>Where presentations go; none (bare model objects only) once the scene is going away.</summary>
    public IngameObjects? Ingame { get; set; } = ingame;
    private int width = 1;
    private int height = 1;

    public TileScript GenerateTile(GridPos pos, int width, int height)
    {
        this.width = width;
        this.height = height;
        return tiles[pos] = MapGenerator.GenerateTile(MapGenerator.CalculateTileWorldPos(pos, width, height), pos, Ingame);
    }

    public TileScript GenerateOuterTile(GridPos outerPos, int width, int height) =>
        tiles[outerPos] = MapGenerator.GenerateTile(width, height, outerPos.X, outerPos.Y, Ingame);

    public TileObject GenerateTileObject(TileObjectInfo info)
    {
        tiles.TryGetValue(info.Pos, out var tile);
        return MapGenerator.GenerateTileObject(info, tile, MapGenerator.CalculateTileWorldPos(info.Pos, width, height), Ingame);
    }

    public RoadTile GenerateRoad(GridPos pos, bool isStartPoint, bool isEndPoint)
    {
        tiles.TryGetValue(pos, out var tile);
        return MapGenerator.GenerateRoadTileObject(pos, tile, isStartPoint, isEndPoint, Ingame);
    }

    public Truck GenerateTruck(int truckSize, GridPos startOuterPos, int width, int height)
    {
        tiles.TryGetValue(startOuterPos, out var tile);
        return MapGenerator.GenerateTruck(tile, startOuterPos, truckSize, width, height, Ingame);
    }

    public Vector3 CalculateTileWorldPos(GridPos pos, int width, int height) => MapGenerator.CalculateTileWorldPos(pos, width, height);

    public void DestroyTile(TileScript tile)
    {
        if (tiles.TryGetValue(tile.Pos, out var known) && ReferenceEquals(known, tile)) tiles.Remove(tile.Pos);
        (tile.Behaviour as Component)?.Node.Destroy();
        tile.Behaviour = null;
    }

    /// <summary>Removes a presentation; the cell under an object or road piece shows its ground again.</summary>
    public void DestroyBehaviour(object behaviour)
    {
        if (behaviour is not Component c) return;
        var pos = behaviour switch
        {
            TileObjectBehaviour t => t.TileObject?.Pos,
            RoadTileBehaviour r => r.RoadTile?.Pos,
            _ => null,
        };
        if (pos is { } p && tiles.TryGetValue(p, out var tile) && tile.Behaviour is TileBehaviour cell && ReferenceEquals(cell.ObjectBehaviour, c))
            cell.ShowObject(null);
        c.Node.Destroy();
    }

    public void MoveTile(TileScript tile, Vector3 worldPos)
    {
        if (tile.Behaviour is Component c) c.Node.LocalPosition = worldPos;
    }
}
