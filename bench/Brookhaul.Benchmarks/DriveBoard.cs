using static Brookhaul.Core.Rules.RoadDirection;
using Brookhaul.Core.Board;
using Brookhaul.Core.Rules.Drive;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Stations;
using Brookhaul.Core.Rules.Tiles;
using Brookhaul.Core.Stage;

namespace Brookhaul.Benchmarks;

/// <summary>
/// A 9 × 9 board held in memory whose road snakes over every other row and passes every kind of object:
/// source, oasis, soiled source, boiler, washer, two destinations, ice, a tunnel pair, a trampoline and its
/// landing, a switch that turns a curve on the road ahead, a moving road tile, obstacles and a placeholder.
/// </summary>
public sealed class DriveBoard
{
    public const int Size = 9;

    public readonly Dictionary<GridPos, TileObject> Objects = new();
    public readonly Dictionary<GridPos, RoadTile> Roads = new();
    public readonly Truck Truck = new();
    public readonly GridPos StartOuter = new(-1, 0);
    public readonly GridPos EndOuter = new(Size, 8);
    public int PathLength;

    public DriveBoard()
    {
        Truck.Init(3, StartOuter, Size, Size);

        var path = new List<GridPos>();
        for (int row = 0; row < Size; row += 2)
        {
            bool rightwards = row % 4 == 0;
            for (int i = 0; i < Size; i++) path.Add(new GridPos(rightwards ? i : Size - 1 - i, row));
            if (row + 1 < Size) path.Add(new GridPos(rightwards ? Size - 1 : 0, row + 1));
        }
        // Cells jumped over by the tunnel and the trampoline.
        path.Remove(new GridPos(5, 0));
        path.Remove(new GridPos(3, 2));
        PathLength = path.Count;

        Add(TileObjectType.WaterSource, 1, 1, ("max", 2), ("waterType", (int)WaterType.Red));
        Add(TileObjectType.IceRoad, 2, 0);
        Add(TileObjectType.Boiler, 3, 1);
        Add(TileObjectType.UnderpassTile, 4, 0, ("dirFrom", (int)Left), ("x", 6), ("y", 0));
        Add(TileObjectType.Obstacle, 5, 0, ("type", 2));
        Add(TileObjectType.UnderpassTile, 6, 0, ("dirFrom", (int)Right), ("x", 4), ("y", 0));
        Add(TileObjectType.Washer, 7, 1);
        Add(TileObjectType.WaterDestination, 7, 3, ("max", 1), ("waterType", (int)WaterType.Red));
        Add(TileObjectType.Trampoline, 4, 2, ("x", 2), ("y", 2));
        Add(TileObjectType.Obstacle, 3, 2);
        Add(TileObjectType.TrampolineLanding, 2, 2);
        var sw = (SwitchTileObject)Add(TileObjectType.SwitchTile, 1, 2, ("x", 8), ("y", 4));
        Add(TileObjectType.WaterSource, 3, 5, ("max", 6), ("waterType", (int)WaterType.Pure));
        // Stored the wrong way round: the switch turns it before the truck arrives.
        Add(TileObjectType.HarryPotterCurve, 8, 4, ("dirFrom", (int)Right), ("dirTo", (int)Down));
        Add(TileObjectType.WaterSource, 6, 5, ("max", 1), ("waterType", (int)WaterType.Yellow), ("soiled", 1));
        Add(TileObjectType.MoveRoadTile, 5, 6, ("moveDir", (int)Up));
        Add(TileObjectType.WaterDestination, 4, 7, ("max", 2), ("waterType", (int)WaterType.Red));
        Add(TileObjectType.WaterTank, 6, 7);

        Lay(StartOuter, Left, Right, start: true);
        Lay(EndOuter, Right, Left, end: true);
        for (int i = 0; i < path.Count; i++)
        {
            var p = path[i];
            var from = i == 0 ? Left : p.GetDirectionPosTo(path[i - 1]);
            var to = i == path.Count - 1 ? Right : p.GetDirectionPosTo(path[i + 1]);
            if (Objects.TryGetValue(p, out var obj))
            {
                if (obj is SwitchTileObject) { sw.FixedDirFrom = from; sw.FixedDirTo = to; }
                continue;
            }
            Lay(p, from, to);
        }
        // The tunnel lets the truck out only through a joined mouth.
        Objects[new GridPos(6, 0)].TryConnect(Roads[new GridPos(7, 0)]);
    }

    /// <summary>The same stage loaded into a board, its road laid as fully revealed hints.</summary>
    public static TileMap AsTileMap()
    {
        var board = new DriveBoard();
        var info = new MapInfoVerB
        {
            StageName = "bench", MapWidth = Size, MapHeight = Size, TruckSize = 3,
            StartPos = new GridPos(0, 0), EndPos = new GridPos(Size - 1, 8),
        };
        foreach (var entry in board.Objects)
        {
            var written = entry.Value is HarryPotterCurve
                ? new TileObjectParams(entry.Key, TileObjectType.HarryPotterCurve).SetParam("dirFrom", (int)Right).SetParam("dirTo", (int)Down)
                : entry.Value.GenerateInfo();
            info.TileObjects.Add(StageObjectParams.ToInfo(written));
        }
        info.SolutionList = new List<SolutionRoad>();
        foreach (var entry in board.Roads)
            if (!entry.Value.IsStartPoint && !entry.Value.IsEndPoint)
                info.SolutionList.Add(new SolutionRoad(entry.Key, entry.Value.FixedDirFrom, entry.Value.FixedDirTo));
        var map = new TileMap();
        map.Load(info);
        foreach (var cell in info.SolutionList) map.AddHintRoad(cell, true);
        // The switch stands between the landing and a hint cell; the player joins it to the landing by hand.
        map.DrawRoad(new GridPos(1, 2), new GridPos(2, 2));
        return map;
    }

    private TileObject Add(TileObjectType type, int x, int y, params (string Name, int Value)[] ps)
    {
        var info = new TileObjectParams(new GridPos(x, y), type);
        foreach (var (name, value) in ps) info.SetParam(name, value);
        var obj = TileObjectFactory.Create(info);
        Objects.Add(obj.Pos, obj);
        return obj;
    }

    private void Lay(GridPos p, RoadDirection from, RoadDirection to, bool start = false, bool end = false)
    {
        var road = new RoadTile();
        road.Init(p, start, end);
        road.FixedDirFrom = from;
        road.FixedDirTo = to;
        Roads.Add(p, road);
    }

    /// <summary>One drive as the board runs it: reset everything, then drive without records.</summary>
    public bool Drive(GameLogic logic, bool records)
    {
        foreach (var entry in Objects) entry.Value.ResetTileObject();
        Truck.ResetState();
        logic.Rungame(Truck, Objects, Roads, EndOuter, records);
        return logic.gameClear;
    }
}
