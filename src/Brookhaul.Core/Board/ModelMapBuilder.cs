/*
 * Makes each cell, object, road piece and truck as a plain model and hands it straight to the
 * caller, keeping no reference, so the destroy and move calls have nothing to undo.
 */
using Brookhaul.Core.Rules.Drive;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Core.Board;

/// <summary>Builds a bare board: model objects with no presentation.</summary>
public sealed class ModelMapBuilder : IMapBuilder
{
    /// <summary>
    /// Sharing one instance between boards works because the class holds no per-board state.
    /// </summary>
    public static readonly ModelMapBuilder Instance = new();

    public TileScript GenerateTile(GridPos pos, int width, int height) => new TileLand(pos);
    public TileScript GenerateOuterTile(GridPos outerPos, int width, int height) => new TileLand(outerPos);

    /// <summary>
    /// The wrapper lets the factory read the stored record's parameters through ITileObjectParams.
    /// </summary>
    public TileObject GenerateTileObject(TileObjectInfo info) => TileObjectFactory.Create(new StageObjectParams(info));

    public RoadTile GenerateRoad(GridPos pos, bool isStartPoint, bool isEndPoint)
    {
        var road = new RoadTile();
        road.Init(pos, isStartPoint, isEndPoint);
        return road;
    }

    public Truck GenerateTruck(int truckSize, GridPos startOuterPos, int width, int height)
    {
        var truck = new Truck();
        truck.Init(truckSize, startOuterPos, width, height);
        return truck;
    }

    /// <summary>
    /// Empty because the board updates its own tables and positions itself, as RemoveTileOnly and
    /// RepositionOuterTile do before calling the builder.
    /// </summary>
    public void DestroyTile(TileScript tile) { }
    public void DestroyTileObject(TileObject obj) { }
    public void DestroyTruck(Truck truck) { }
    public void MoveTile(TileScript tile, int width, int height) { }
}
