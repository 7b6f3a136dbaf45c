/*
 * Gives rule tests a board without a loaded stage. A test places objects with Add and roads with
 * Fixed, Row or Drag, then calls Run and reads the truck, the objects, Moves or Records. Roads and
 * objects sit in two tables keyed by cell, and both drawing and driving work on them. Tiles given
 * this board can call DrawRoadStep while they are being connected, so drawing can re-enter itself.
 */
using Brookhaul.Core.Rules.Drive;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Actions;

namespace Brookhaul.Core.Tests.Rules;

/// <summary>
/// A small board held in memory for rule tests: the two tables, a truck, and the drag step of road drawing, so
/// tunnels, trampolines and ice can extend the road through it.
/// </summary>
internal sealed class TestBoard : ITileBoard
{
    public int Width { get; }
    public int Height { get; }
    public readonly Dictionary<GridPos, TileObject> Objects = new();
    public readonly Dictionary<GridPos, RoadTile> Roads = new();
    /// <summary>
    /// Cells where drawing may not lay a new piece. Only DrawRoad looks at this set; Fixed and Add
    /// ignore it.
    /// </summary>
    public readonly HashSet<GridPos> Water = new();
    public readonly Truck Truck = new();
    public readonly GridPos StartOuter;
    public readonly GridPos EndOuter;
    public readonly GameActionCollector Sink = new();
    public readonly GameLogic Logic;
    /// <summary>
    /// Replaced by the result of each Run, so it describes the latest drive only.
    /// </summary>
    public List<GameAction> Moves = new();

    public TestBoard(int width, int height, GridPos startOuter, GridPos endOuter, int truckSize = 1)
    {
        Width = width;
        Height = height;
        StartOuter = startOuter;
        EndOuter = endOuter;
        Truck.Init(truckSize, startOuter, width, height);
        Logic = new GameLogic(Sink);
    }

    /// <summary>
    /// Builds the stored form of an object, which the factory reads; the settings are applied in
    /// the order given.
    /// </summary>
    public static TileObjectParams P(TileObjectType type, int x, int y, params (string Name, int Value)[] ps)
    {
        var info = new TileObjectParams(new GridPos(x, y), type);
        foreach (var (name, value) in ps) info.SetParam(name, value);
        return info;
    }

    /// <summary>
    /// The cell is not checked against the size, so a station can stand beside an outer cell, such
    /// as (-1, 2). A second object on the same cell throws, and so does a T that does not match the
    /// class the factory chose.
    /// </summary>
    public T Add<T>(TileObjectType type, int x, int y, params (string Name, int Value)[] ps) where T : TileObject
    {
        var obj = TileObjectFactory.Create(P(type, x, y, ps));
        // Set before any drawing, because tunnels, trampolines and ice reach the road through
        // their board.
        obj.Board = this;
        Objects.Add(obj.Pos, obj);
        return (T)obj;
    }

    /// <summary>
    /// Lays a piece whose two sides are set directly, without connecting it to its neighbours.
    /// Unlike Add, it replaces a piece already on the cell.
    /// </summary>
    public RoadTile Fixed(int x, int y, RoadDirection from, RoadDirection to)
    {
        var road = new RoadTile();
        road.Init(new GridPos(x, y), new GridPos(x, y) == StartOuter, new GridPos(x, y) == EndOuter);
        road.FixedDirFrom = from;
        road.FixedDirTo = to;
        Roads[road.Pos] = road;
        return road;
    }

    /// <summary>Fixed pieces along one row from x0 to x1 (inclusive), open left and right.</summary>
    public void Row(int y, int x0, int x1)
    {
        for (int x = x0; x <= x1; x++) Fixed(x, y, RoadDirection.Left, RoadDirection.Right);
    }

    /// <summary>
    /// Puts objects and truck back to their starting state first, so a board can be run repeatedly
    /// and each drive begins alike. Roads are left as they were drawn.
    /// </summary>
    public void Run(bool records = true)
    {
        foreach (var obj in Objects.Values) obj.ResetTileObject();
        Truck.ResetState();
        Moves = Logic.Rungame(Truck, Objects, Roads, EndOuter, records);
    }

    /// <summary>The shape notices of the pieces standing on this board, in order.</summary>
    public readonly List<(GridPos Pos, RoadType Type)> ShapeNotices = new();

    public int ExtensionDepth { get; set; }

    void ITileBoard.RoadChanged(RoadTile road) => ShapeNotices.Add((road.Pos, road.Type));
    void ITileBoard.ObjectChanged(TileObject obj) { }

    /// <summary>
    /// The two outer cells count although they lie outside the rectangle: with a start at (-1, 0),
    /// that cell exists but (-1, 1) does not.
    /// </summary>
    public bool Exists(GridPos p) =>
        (p.X >= 0 && p.X < Width && p.Y >= 0 && p.Y < Height) || p == StartOuter || p == EndOuter;

    /// <summary>
    /// A road wins over an object on the same cell; null means the cell is free.
    /// </summary>
    public IMovableTile? GetMovableTileAt(GridPos pos) =>
        Roads.TryGetValue(pos, out var r) ? r : Objects.TryGetValue(pos, out var o) ? o : null;

    public TileObject? GetTileObjectAt(GridPos pos) => Objects.TryGetValue(pos, out var o) ? o : null;

    /// <summary>
    /// Entry point for tiles that extend a road. Both cells are checked before anything is laid, so
    /// a jump off the board leaves no piece behind.
    /// </summary>
    public bool DrawRoadStep(GridPos pos, GridPos prevPos) => Exists(pos) && Exists(prevPos) && DrawRoad(pos, prevPos);

    /// <summary>One drag step from prevPos into pos.</summary>
    public bool DrawRoad(GridPos pos, GridPos prevPos)
    {
        if (!pos.IsAdjoin(prevPos)) return false;
        var prev = GetMovableTileAt(prevPos);
        if (prev == null)
        {
            if (Water.Contains(prevPos)) return false;
            // The first cell of a drag may still be empty, so its piece is laid on demand. It
            // stays even if the step fails further down.
            prev = Lay(prevPos);
        }
        if (!Exists(pos)) return false;
        if (Objects.TryGetValue(pos, out var obj))
        {
            // Both sides are always asked, since each keeps its own half of the link. If either
            // refuses, both are disconnected, so no one-sided link remains.
            bool a = obj.TryConnect(prev), b = prev.TryConnect(obj);
            if (a && b) return true;
            obj.Disconnect(prev);
            prev.Disconnect(obj);
            return false;
        }
        if (!Roads.TryGetValue(pos, out var here))
        {
            if (Water.Contains(pos)) return false;
            here = Lay(pos);
        }
        // Same two-sided rule as for objects. On failure only the link is undone; a piece just
        // laid at pos stays on the board.
        bool c = here.TryConnect(prev), d = prev.TryConnect(here);
        if (c && d) return true;
        here.Disconnect(prev);
        prev.Disconnect(here);
        return false;
    }

    /// <summary>
    /// Callers have already found the cell without a road; Add would throw on a second one.
    /// </summary>
    private RoadTile Lay(GridPos p)
    {
        var road = new RoadTile();
        road.Init(p, false, false);
        Roads.Add(p, road);
        return road;
    }

    /// <summary>Drags through the cells in order.</summary>
    public bool Drag(params (int X, int Y)[] cells)
    {
        // A failed step does not stop the drag: later steps are still tried, and the result is
        // true only if all of them linked. Fewer than two cells draw nothing and give true.
        bool all = true;
        for (int i = 1; i < cells.Length; i++)
            all &= DrawRoad(new GridPos(cells[i].X, cells[i].Y), new GridPos(cells[i - 1].X, cells[i - 1].Y));
        return all;
    }

    /// <summary>
    /// Throws if no road lies on the cell, which makes a missing piece fail the test at once.
    /// </summary>
    public RoadTile Road(int x, int y) => Roads[new GridPos(x, y)];

    /// <summary>The records as short texts, for comparing whole drives.</summary>
    public List<string> Records() => Sink.Actions.ConvertAll(Describe);

    public static string Describe(GameAction a) => a.Accept(Describer.Instance);

    /// <summary>
    /// Turns each kind of record into one line through the visitor. It holds no state, so a single
    /// instance serves all calls. Tests compare these texts literally, as in "Boiler (1, 2) Down",
    /// so a changed format breaks them.
    /// </summary>
    private sealed class Describer : IGameActionVisitor<string>
    {
        public static readonly Describer Instance = new();

        public string Visit(GameAction_TruckMove m) => $"Move {m.dir}";
        public string Visit(GameAction_TruckTeleport t) => $"Teleport {t.pos}";
        public string Visit(GameAction_TruckTrampoline t) => $"Trampoline {t.pos}";
        public string Visit(GameAction_TruckTunnel t) => $"Tunnel {t.flag}";
        /// <summary>
        /// After the station's cell come colour and amount for the truck, then the same for the
        /// station, then the direction. A missing station prints as nothing.
        /// </summary>
        public string Visit(GameAction_WaterSourceInteract s) =>
            $"Source {s.source?.Pos} {s.truckInfo.WaterType}/{s.truckInfo.Amount} {s.sourceInfo.WaterType}/{s.sourceInfo.Amount} {s.indDir}";
        public string Visit(GameAction_WaterDestinationInteract d) =>
            $"Dest {d.dest?.Pos} {d.truckInfo.WaterType}/{d.truckInfo.Amount} {d.destInfo.WaterType}/{d.destInfo.Amount} {d.indDir}";
        public string Visit(GameAction_WaterBoilerInteract b) => $"Boiler {b.boiler?.Pos} {b.indDir}";
        public string Visit(GameAction_WaterWasherInteract w) => $"Washer {w.washer?.Pos} {w.indDir}";
        public string Visit(GameAction_RotateHarryPotter r) => $"Rotate {r.road.Pos} {r.from} {r.to}";
    }
}
