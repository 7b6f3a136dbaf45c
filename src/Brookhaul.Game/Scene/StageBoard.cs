using System.Numerics;

namespace Brookhaul.Game.SceneBuilding;

/// <summary>
/// The board of a stage being shown: its tiles, the object and road tables the drive runs over, the start
/// and end roads, and the truck, built through <see cref="MapGenerator"/>. It can lay a stored solution as
/// fixed road and drive it. The rules live in the objects and the drive; this only holds them together.
/// </summary>
public sealed class StageBoard : IBoardView
{
    public readonly Dictionary<GridPos, TileScript> tiles = new();
    public readonly Dictionary<GridPos, TileObject> tileObjects = new();
    public readonly Dictionary<GridPos, RoadTile> roads = new();
    public GridPos startPos;
    public GridPos endPos;
    public TileScript? startOuterTile;
    public TileScript? endOuterTile;
    public GridPos StartOuterTilePos { get; private set; } = GridPos.None;
    public GridPos EndOuterTilePos { get; private set; } = GridPos.None;
    public Truck truck = new();
    public int width;
    public int height;

    public TruckBehaviour? TruckBehaviour => truck.Behaviour as TruckBehaviour;

    /// <summary>Builds the board of a stage record: tiles, outer tiles, truck, objects, start and end roads.</summary>
    public void Load(MapInfoBase info)
    {
        width = Math.Max(1, info.MapWidth);
        height = Math.Max(1, info.MapHeight);
        GlobalVariables.GameWidth = width;
        GlobalVariables.GameHeight = height;
        startPos = info.StartPos;
        endPos = info.EndPos;
        foreach (var (pos, tile) in MapGenerator.GenerateTiles(width, height, info.Tiles)) tiles[pos] = tile;
        StartOuterTilePos = MapGenerator.GetOuterTilePos(startPos, width, height);
        EndOuterTilePos = MapGenerator.GetOuterTilePos(endPos, width, height);
        startOuterTile = MapGenerator.GenerateOuterTile(startPos, width, height);
        endOuterTile = MapGenerator.GenerateOuterTile(endPos, width, height);
        truck = MapGenerator.GenerateTruck(startOuterTile, StartOuterTilePos, Math.Max(1, info.TruckSize), width, height);
        if (startOuterTile != null) tiles[StartOuterTilePos] = startOuterTile;
        if (endOuterTile != null) tiles[EndOuterTilePos] = endOuterTile;
        foreach (var record in info.TileObjects)
        {
            if (record == null || tileObjects.ContainsKey(record.Pos)) continue;
            tiles.TryGetValue(record.Pos, out var tile);
            tileObjects.Add(record.Pos, MapGenerator.GenerateTileObject(record, tile));
        }
        GenerateStartEndRoad();
    }

    private void GenerateStartEndRoad()
    {
        var startDir = startPos.GetDirectionPosTo(StartOuterTilePos);
        var endDir = endPos.GetDirectionPosTo(EndOuterTilePos);
        MakeFixedRoad(StartOuterTilePos, startDir, startDir.Opposite(), true, false);
        MakeFixedRoad(EndOuterTilePos, endDir, endDir.Opposite(), false, true);
        MakeFixedRoad(startPos, startDir, RoadDirection.None, false, false);
        MakeFixedRoad(endPos, endDir, RoadDirection.None, false, false);
    }

    private RoadTile? MakeFixedRoad(GridPos pos, RoadDirection from, RoadDirection to, bool isStart, bool isEnd)
    {
        if (pos == GridPos.None || tileObjects.ContainsKey(pos)) return null;
        if (roads.TryGetValue(pos, out var existing))
        {
            existing.FixedDirFrom = from;
            existing.FixedDirTo = to;
            existing.InvokeChangeRoadDel();
            return existing;
        }
        tiles.TryGetValue(pos, out var tile);
        var road = MapGenerator.GenerateRoadTileObject(pos, tile, isStart, isEnd);
        road.FixedDirFrom = from;
        road.FixedDirTo = to;
        road.InvokeChangeRoadDel();
        roads[pos] = road;
        return road;
    }

    /// <summary>
    /// Lays a stored solution as fixed road, then joins every object to the road pieces that face it, as
    /// drawing the road through it would.
    /// </summary>
    public void LaySolution(IReadOnlyList<SolutionRoad>? solution)
    {
        if (solution == null) return;
        foreach (var s in solution)
        {
            if (s == null || tileObjects.ContainsKey(s.pos)) continue;
            MakeFixedRoad(s.pos, s.dirFrom, s.dirTo, false, false);
        }
        foreach (var road in roads.Values)
            foreach (var side in new[] { road.DirFrom, road.DirTo })
            {
                if (!side.IsValid()) continue;
                if (!tileObjects.TryGetValue(road.Pos + side.Step(), out var obj)) continue;
                obj.TryConnect(road);
            }
    }

    /// <summary>Resets every object and the truck, then drives the road; with records, each goes to <paramref name="sink"/>.</summary>
    public List<GameAction> RunGame(GameLogic logic, bool addAction)
    {
        foreach (var obj in tileObjects.Values) obj.ResetTileObject();
        truck.ResetState();
        return logic.Rungame(truck, tileObjects, roads, EndOuterTilePos, addAction);
    }

    /// <summary>Shows how the last drive used each tunnel end.</summary>
    public void UpdateTunnelIndicators()
    {
        foreach (var obj in tileObjects.Values)
            if (obj is UnderpassTile u && u.Behaviour is UnderpassTileBehaviour b) b.UpdateIndicator(u.usageType);
    }

    public TileScript? GetTileAt(GridPos pos) => tiles.TryGetValue(pos, out var t) ? t : null;

    public bool TileExistsAt(GridPos pos) => tiles.ContainsKey(pos);

    public Vector3 GetTilePosAt(GridPos pos) => MapGenerator.CalculateTileWorldPos(pos, width, height);

    public void ShowIndicatorAnim(GridPos pos, RoadDirection dir)
    {
        if (dir.IsValid()) GetTileAt(pos)?.ShowIndicatorAnim(dir);
    }
}
