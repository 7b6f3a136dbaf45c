using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Core.Board;

/// <summary>
/// What the board asks of the scene builder: cells, objects, road pieces and the truck, with their presentations
/// where a scene exists (the builder keeps them; the models never point at them). <see cref="ModelMapBuilder"/>
/// serves a board without one.
/// </summary>
public interface IMapBuilder
{
    TileScript GenerateTile(GridPos pos, int width, int height);
    TileScript GenerateOuterTile(GridPos outerPos, int width, int height);
    TileObject GenerateTileObject(TileObjectInfo info);
    RoadTile GenerateRoad(GridPos pos, bool isStartPoint, bool isEndPoint);
    Truck GenerateTruck(int truckSize, GridPos startOuterPos, int width, int height);

    void DestroyTile(TileScript tile);
    /// <summary>The object or road piece has left the board: its presentation goes.</summary>
    void DestroyTileObject(TileObject obj);
    void DestroyTruck(Truck truck);
    /// <summary>The cell now stands at its new position on a board of this size (the editor resized the board).</summary>
    void MoveTile(TileScript tile, int width, int height);
}
