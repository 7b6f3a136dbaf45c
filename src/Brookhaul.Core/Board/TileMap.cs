using Brookhaul.Core.Rules.Drive;
using Brookhaul.Core;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Actions;
using Brookhaul.Core.Rules.Tiles;
using Brookhaul.Core.Stage;

namespace Brookhaul.Core.Board;

/// <summary>
/// The board of the stage being played or edited: its cells, objects, road, the two outer cells and the truck.
/// Road editing, the clear check and hints are in the other parts of this class.
/// </summary>
public sealed partial class TileMap
{
    /// <summary>
    /// Also holds the two outer cells once AddOuterTileIntoTiles has run, so a key may lie outside
    /// 0..width-1 or 0..height-1.
    /// </summary>
    private readonly Dictionary<GridPos, TileScript> tiles = new();
    private readonly Dictionary<GridPos, TileObject> tileObjects = new();
    private readonly Dictionary<GridPos, RoadTile> roads = new();
    /// <summary>
    /// Survives ResetRoads, so ReGenerateHintRoads can lay the revealed cells again; emptied by
    /// RemoveAllTileObjects.
    /// </summary>
    private readonly Dictionary<GridPos, SolutionRoad> hintRoads = new();
    private List<SolutionRoad>? solutionRoads;
    private GridPos startPos;
    private GridPos endPos;
    private TileScript? startOuterTile;
    private TileScript? endOuterTile;
    public Truck? truck;
    private int width;
    private int height;

    public readonly IMapBuilder Builder;

    public TileMap(IMapBuilder? builder = null) => Builder = builder ?? ModelMapBuilder.Instance;

    /// <summary>
    /// These are views of the live dictionaries, not copies: adding a cell, object or piece while
    /// looping over one makes the loop throw.
    /// </summary>
    public IReadOnlyDictionary<GridPos, TileScript> Tiles => tiles;
    public IReadOnlyDictionary<GridPos, TileObject> TileObjects => tileObjects;
    public IReadOnlyDictionary<GridPos, RoadTile> Roads => roads;
    public IReadOnlyDictionary<GridPos, SolutionRoad> HintRoads => hintRoads;
    public IReadOnlyList<SolutionRoad>? SolutionRoads => solutionRoads;
    public GridPos StartOuterTilePos => startOuterTile?.Pos ?? GridPos.None;
    public GridPos EndOuterTilePos => endOuterTile?.Pos ?? GridPos.None;
    public GridPos StartPos => startPos;
    public int Width => width;
    public int Height => height;

    /// <summary>The outer cell next to a border cell: left of column 0, else right of the last column, else below row 0, else above the last row.</summary>
    public static GridPos GetOuterTilePos(GridPos pos, int width, int height)
    {
        // Columns are tested before rows, which settles corners: on a 6 by 5 board (0, 0) gives
        // (-1, 0) and (5, 4) gives (6, 4), while (3, 4) gives (3, 5). An inner cell such as (2, 2)
        // gives None.
        if (pos.X == 0) return new GridPos(-1, pos.Y);
        if (pos.X == width - 1) return new GridPos(width, pos.Y);
        if (pos.Y == 0) return new GridPos(pos.X, -1);
        if (pos.Y == height - 1) return new GridPos(pos.X, height);
        return GridPos.None;
    }

    // Loading, in the order the controller calls it.

    /// <summary>Fills the board for play from a stage: cells, outer cells, objects, start and end road, solution.</summary>
    public void Load(MapInfoVerB info)
    {
        DestroyAllTiles();
        InitTiles(info);
        AddOuterTileIntoTiles();
        // Must come before GenerateStartEndRoad, which lays no piece on an end cell that already
        // holds an object.
        InitTileObjects(info.TileObjects, true);
        GenerateStartEndRoad();
        SetSolutionRoads(info.SolutionList);
        LoadedDel?.Invoke();
    }

    public void InitTiles(MapInfoBase info) =>
        InitTiles(info.MapWidth, info.MapHeight, info.Tiles, info.StartPos, info.EndPos, info.TruckSize);

    public void InitTiles(int width, int height, IReadOnlyList<TileInfo> tileInfos, GridPos start, GridPos end, int truckSize)
    {
        // Stored first because MakeOuterTile reads these fields, not the parameters.
        this.width = width;
        this.height = height;
        // The first record for a position wins. The loops below then fill the gaps: a 3 by 2 board
        // with four distinct records inside it gets two more cells.
        foreach (var info in tileInfos) tiles.TryAdd(info.Pos, Builder.GenerateTile(info.Pos, width, height));
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var p = new GridPos(x, y);
                if (!tiles.ContainsKey(p)) tiles.Add(p, Builder.GenerateTile(p, width, height));
            }
        startPos = start;
        endPos = end;
        startOuterTile = MakeOuterTile(start);
        endOuterTile = MakeOuterTile(end);
        // The truck starts on the outer cell, not on the border cell, so this has to follow
        // MakeOuterTile.
        truck = Builder.GenerateTruck(truckSize, startOuterTile.Pos, width, height);
    }

    private TileScript MakeOuterTile(GridPos border)
    {
        var outer = GetOuterTilePos(border, width, height);
        // An end off the border is only logged; its outer cell is still made, at None.
        if (outer == GridPos.None) Log.Error("Road end is not on the border at " + border);
        return Builder.GenerateOuterTile(outer, width, height);
    }

    /// <summary>
    /// DrawRoad accepts only positions listed in tiles, so a road can be drawn onto the outer cells
    /// only after this.
    /// </summary>
    public void AddOuterTileIntoTiles()
    {
        if (startOuterTile != null) tiles.TryAdd(startOuterTile.Pos, startOuterTile);
        if (endOuterTile != null) tiles.TryAdd(endOuterTile.Pos, endOuterTile);
    }

    /// <summary>
    /// With addToTiles false the objects are listed in tileObjects only, and the cells' own
    /// TileObject is left as it was.
    /// </summary>
    public void InitTileObjects(IEnumerable<TileObjectInfo> tileObjInfos, bool addToTiles)
    {
        foreach (var info in tileObjInfos) AddNewTileObject(info, info.Pos, addToTiles);
    }

    /// <summary>Makes the object for a stored record on the record's own cell; a second object for a cell is refused.</summary>
    public TileObject? AddNewTileObject(TileObjectInfo info, GridPos pos, bool addToTiles)
    {
        if (tileObjects.ContainsKey(info.Pos))
        {
            Log.Error("A second object for the cell " + info.Pos);
            return null;
        }
        var obj = Builder.GenerateTileObject(info);
        obj.Board = this;
        tileObjects.Add(info.Pos, obj);
        if (addToTiles && tiles.TryGetValue(info.Pos, out var tile)) tile.TileObject = obj;
        return obj;
    }

    // Removal.

    public void RemoveTileObject(TileObject tile)
    {
        // The cell is cleared only if it still points at this very object, so a link to another
        // one is kept.
        if (tiles.TryGetValue(tile.Pos, out var cell) && ReferenceEquals(cell.TileObject, tile)) cell.TileObject = null;
        tileObjects.Remove(tile.Pos);
        tile.Board = null;
        Builder.DestroyTileObject(tile);
    }

    public void RemoveTileObjectAtIfExists(GridPos pos)
    {
        if (tileObjects.TryGetValue(pos, out var obj)) RemoveTileObject(obj);
    }

    public void RemoveAllTileObjects()
    {
        // Loops over a copy because RemoveTileObject takes entries out of tileObjects.
        var all = new List<TileObject>(tileObjects.Values);
        foreach (var obj in all) RemoveTileObject(obj);
        foreach (var entry in roads) entry.Value.Board = null;
        roads.Clear();
        hintRoads.Clear();
    }

    public void DestroyAllTiles()
    {
        // Objects go first, while their cells are still listed and can drop their links to them.
        RemoveAllTileObjects();
        foreach (var entry in tiles) Builder.DestroyTile(entry.Value);
        tiles.Clear();
        if (truck != null) Builder.DestroyTruck(truck);
        if (startOuterTile != null) Builder.DestroyTile(startOuterTile);
        if (endOuterTile != null) Builder.DestroyTile(endOuterTile);
        startOuterTile = endOuterTile = null;
        truck = null;
    }

    // Reset.

    public void ResetObjectState()
    {
        ResetAllObjects();
        ResetTruck();
    }

    /// <summary>Removes the whole drawn road and lays the fixed start and end pieces again. Revealed hint cells stay listed.</summary>
    public void ResetRoads()
    {
        foreach (var entry in roads)
        {
            entry.Value.Board = null;
            Builder.DestroyTileObject(entry.Value);
        }
        // Objects stay on the board, so their joins to the removed pieces have to be cut here.
        foreach (var entry in tileObjects) entry.Value.DisconnectAll();
        // Has to precede GenerateStartEndRoad: LayInnerEnd skips a cell still listed in roads, and
        // MakeFixedRoad would reuse the detached pieces.
        roads.Clear();
        GenerateStartEndRoad();
    }

    // Running.

    /// <summary>Drives the player's road; with records, for showing the drive.</summary>
    public List<GameAction> RunGame(GameLogic logic, bool withRecords)
    {
        ResetObjectState();
        if (truck == null)
        {
            Log.Error("Drive asked of a board with no stage loaded");
            return new List<GameAction>();
        }
        return logic.Rungame(truck, tileObjects, roads, EndOuterTilePos, withRecords);
    }

    // Queries.

    public TileScript GetTileAt(GridPos pos) => tiles[pos];
    public bool TileExistsAt(GridPos pos) => tiles.ContainsKey(pos);
    public bool TileObjectExistsAt(GridPos pos) => tileObjects.ContainsKey(pos);
    public RoadTile? GetRoadAt(GridPos pos) => roads.TryGetValue(pos, out var r) ? r : null;
    public TileObject? GetTileObjectAt(GridPos pos) => tileObjects.TryGetValue(pos, out var o) ? o : null;

    /// <summary>
    /// A road piece takes precedence over an object on the same cell; null means the cell holds
    /// neither or is not on the board.
    /// </summary>
    public IMovableTile? GetMovableTileAt(GridPos pos) =>
        roads.TryGetValue(pos, out var r) ? r : tileObjects.TryGetValue(pos, out var o) ? o : null;

    /// <summary>
    /// Where a road drawn in dir from pos really arrives, following tunnels, trampolines and ice. A chain that
    /// leads back on itself arrives nowhere.
    /// </summary>
    public GridPos GetDestPosAt(GridPos pos, RoadDirection dir)
    {
        for (int i = 0; i < TeleportableObject.MaxChain; i++)
        {
            if (GetMovableTileAt(pos) is not TileObject { Kind.CarriesDrawnRoad: true } t) return pos;
            pos = t.GetNextDestPosition(dir);
        }
        return GridPos.None;
    }

    /// <summary>
    /// CutRoad relies on this to find a hint piece at the far end of a tunnel, not just next door.
    /// </summary>
    public IMovableTile? GetDestTileAt(GridPos pos, RoadDirection dir) => GetMovableTileAt(GetDestPosAt(pos, dir));

    public bool IsOuterTile(GridPos pos) => pos == StartOuterTilePos || pos == EndOuterTilePos;
    /// <summary>
    /// These are the border cells inside the board; IsOuterTile tests their neighbours outside it.
    /// </summary>
    public bool IsEndPoint(GridPos pos) => pos == startPos || pos == endPos;
    public GridPos GetEndPos() => endPos;

}
