using System.Numerics;
using Brookhaul.Core.Board;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Game.Scene;

/// <summary>
/// The board's scene builder when a scene exists: every cell, object, road piece and the truck the board
/// asks for comes with its presentation, made by <see cref="Generator"/> into its root and kept there.
/// </summary>
internal sealed class SceneMapBuilder : IMapBuilder
{
    private readonly Dictionary<GridPos, TileScript> tiles = new();
    private int width = 1;
    private int height = 1;

    public SceneMapBuilder(IngameObjects? ingame = null) => Generator = new MapGenerator(ingame);

    /// <summary>Makes the presentations and knows which shows which model.</summary>
    public MapGenerator Generator { get; }

    public TileScript GenerateTile(GridPos pos, int width, int height)
    {
        this.width = width;
        this.height = height;
        return tiles[pos] = Generator.GenerateTile(MapGenerator.CalculateTileWorldPos(pos, width, height), pos);
    }

    public TileScript GenerateOuterTile(GridPos outerPos, int width, int height) =>
        tiles[outerPos] = Generator.GenerateTile(width, height, outerPos.X, outerPos.Y);

    public TileObject GenerateTileObject(TileObjectInfo info)
    {
        tiles.TryGetValue(info.Pos, out var tile);
        return Generator.GenerateTileObject(info, tile, MapGenerator.CalculateTileWorldPos(info.Pos, width, height));
    }

    public RoadTile GenerateRoad(GridPos pos, bool isStartPoint, bool isEndPoint)
    {
        tiles.TryGetValue(pos, out var tile);
        return Generator.GenerateRoadTileObject(pos, tile, isStartPoint, isEndPoint);
    }

    public Truck GenerateTruck(int truckSize, GridPos startOuterPos, int width, int height)
    {
        tiles.TryGetValue(startOuterPos, out var tile);
        return Generator.GenerateTruck(tile, startOuterPos, truckSize, width, height);
    }

    public void DestroyTile(TileScript tile)
    {
        if (tiles.TryGetValue(tile.Pos, out var known) && ReferenceEquals(known, tile)) tiles.Remove(tile.Pos);
        Generator.DestroyView(tile);
    }

    /// <summary>Removes a presentation; the cell under an object or road piece shows its ground again.</summary>
    public void DestroyTileObject(TileObject obj)
    {
        tiles.TryGetValue(obj.Pos, out var cell);
        Generator.DestroyView(obj, cell);
    }

    public void DestroyTruck(Truck truck) => Generator.DestroyView(truck);

    public void MoveTile(TileScript tile, int width, int height)
    {
        if (Generator.TileView(tile) is { } view) view.Node.LocalPosition = MapGenerator.CalculateTileWorldPos(tile.Pos, width, height);
    }
}
