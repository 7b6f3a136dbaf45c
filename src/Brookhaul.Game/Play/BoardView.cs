using System.Numerics;
using Brookhaul.Engine.Input;
using Brookhaul.Engine.Meshes;
using Brookhaul.Engine.Nodes;
using Brookhaul.Game.Models;

namespace Brookhaul.Game.Play;

/// <summary>
/// What the board looks like: a node per cell (which hears the pointer), per object and per road piece, and
/// the truck. Road pieces follow the board's table each frame; the indicators follow their notifications.
/// It shows the model and never changes it.
/// </summary>
public sealed class BoardView
{
    public const int TileLayer = 1;

    private readonly TileMap map;
    private readonly Node root;
    private readonly Dictionary<GridPos, Node> cells = new();
    private readonly Dictionary<GridPos, Node> objects = new();
    private readonly Dictionary<GridPos, (Node Node, RoadType Type, RoadDirection From, RoadDirection To, bool Hint)> roads = new();
    private readonly List<GridPos> gone = new();
    private readonly List<Node> cargo = new();
    private static readonly MeshData IndicatorMesh = Box(new Vector3(10, 2.5f, 4), new Color32(120, 240, 90), new Color32(60, 170, 60));
    private static readonly MeshData BeaconMesh = Box(new Vector3(3, 12, 3), new Color32(255, 220, 80), new Color32(220, 170, 40));
    private static readonly MeshData CursorMesh = Ring(15f, 12.5f, new Color32(255, 255, 255, 230));
    private static readonly MeshData FailMesh = Ring(15f, 11f, new Color32(240, 70, 60, 230));

    public Node Truck { get; private set; } = null!;
    public Node Cursor { get; private set; } = null!;
    public readonly Dictionary<GridPos, float> swell = new();
    private readonly HashSet<GridPos> failMarks = new();
    private readonly Dictionary<GridPos, Node> failNodes = new();

    public event Action<GridPos>? CellDown, CellEnter, CellUp;

    public BoardView(TileMap map, Node parent)
    {
        this.map = map;
        root = parent.AddChild("Board");
    }

    public Vector3 CellWorld(GridPos p) => map.Builder.CalculateTileWorldPos(p, map.Width, map.Height);

    public Bounds BoardBounds()
    {
        var b = Bounds.Empty;
        foreach (var entry in map.Tiles)
        {
            var w = CellWorld(entry.Key);
            b.Encapsulate(w + new Vector3(-16, -4, -16));
            b.Encapsulate(w + new Vector3(16, 12, 16));
        }
        return b;
    }

    public void Build()
    {
        foreach (var entry in map.Tiles)
        {
            var pos = entry.Key;
            bool outer = map.IsOuterTile(pos);
            var n = root.AddChild($"Tile {pos.X},{pos.Y}");
            n.LocalPosition = CellWorld(pos);
            var ground = n.AddChild("Ground");
            int deco = (pos.X * 7 + pos.Y * 13) & 3;
            ground.AddComponent<MeshRenderer>().Mesh = outer
                ? ModelFactory.Get(ModelKind.BorderTile, variant: deco).Merged()
                : ModelFactory.Get(ModelKind.GrassTile, variant: deco + ((pos.X + pos.Y) % 2 == 0 ? 0 : 100)).Merged();
            var area = n.AddComponent<PointerArea>();
            area.Layer = TileLayer;
            area.Box = new Bounds(new Vector3(0, -2, 0), new Vector3(32, 6, 32));
            area.Down += _ => CellDown?.Invoke(pos);
            area.Enter += _ => CellEnter?.Invoke(pos);
            area.Up += _ => CellUp?.Invoke(pos);
            if (entry.Value.TileObject is ObstacleObject) area.Interactable = false;
            cells[pos] = n;
            foreach (var ind in entry.Value.SuccessIndicator) AddIndicator(n, ind);
        }
        foreach (var entry in map.TileObjects) AddObject(entry.Key, entry.Value);

        Truck = root.AddChild("Truck");
        var set = ModelFactory.Get(ModelKind.Truck);
        foreach (var part in set.Parts)
        {
            if (part.Mesh == null || !part.VisibleAtStart) continue;
            if (part.Name.StartsWith(TruckModels.TankPrefix, StringComparison.Ordinal)
                && int.TryParse(part.Name.AsSpan(TruckModels.TankPrefix.Length), out int step) && step != (map.truck?.WaterHolder.Max ?? 1)) continue;
            var pn = Truck.AddChild(part.Name);
            pn.LocalPosition = part.Pivot;
            pn.AddComponent<MeshRenderer>().Mesh = part.Mesh;
        }
        PlaceTruckAtStart();

        Cursor = root.AddChild("Cursor");
        Cursor.AddComponent<MeshRenderer>().Mesh = CursorMesh;
        Cursor.SetActive(false);
        map.FailHighlightDel += d => failMarks.Add(d.Pos);
    }

    private static void AddIndicator(Node cell, TileIndicator ind)
    {
        var n = cell.AddChild($"Indicator {ind.Side}");
        var step = ind.Side.Step();
        n.LocalPosition = new Vector3(step.X * 13.5f, 1.2f, step.Y * 13.5f);
        n.LocalYaw = ind.Side is RoadDirection.Left or RoadDirection.Right ? 90f : 0f;
        n.AddComponent<MeshRenderer>().Mesh = IndicatorMesh;
        n.SetActive(ind.Shown);
        ind.ShownChangedDel += shown => n.SetActive(shown);
    }

    private void AddObject(GridPos pos, TileObject obj)
    {
        var set = ModelOf(obj);
        if (set == null) return;
        var n = root.AddChild($"Object {pos.X},{pos.Y}");
        n.LocalPosition = CellWorld(pos);
        n.LocalYaw = YawOf(obj);
        foreach (var part in set.Parts)
        {
            if (part.Mesh == null || !part.VisibleAtStart) continue;
            var pn = n.AddChild(part.Name);
            pn.LocalPosition = part.Pivot;
            pn.AddComponent<MeshRenderer>().Mesh = part.Mesh;
        }
        objects[pos] = n;
    }

    private static ModelSet? ModelOf(TileObject obj) => obj switch
    {
        WaterOasis o => ModelFactory.Get(ModelKind.Oasis, o.WaterType),
        WaterSourceSoiled s => ModelFactory.Get(ModelKind.SoiledSource, s.WaterType, Math.Clamp(s.Max, 1, 3)),
        WaterSource s => ModelFactory.Get(ModelKind.Source, s.WaterType, Math.Clamp(s.Max, 1, 3)),
        WaterDestination d => ModelFactory.Get(d.IsBoiled ? ModelKind.BoilHouse : ModelKind.House, d.WaterType, Math.Clamp(d.Require, 1, 3)),
        WaterBoiler => ModelFactory.Get(ModelKind.Boiler),
        WaterWasher => ModelFactory.Get(ModelKind.Washer),
        UnderpassTile => ModelFactory.Get(ModelKind.Tunnel),
        TrampolineLanding => ModelFactory.Get(ModelKind.TrampolineLanding),
        TrampolineTile => ModelFactory.Get(ModelKind.Trampoline),
        IceRoad => ModelFactory.Get(ModelKind.IceRoad),
        HarryPotterCurve => ModelFactory.Get(ModelKind.RotatingCurve),
        SwitchTileObject => ModelFactory.Get(ModelKind.Switch),
        MoveRoadTile => ModelFactory.Get(ModelKind.MoveRoad),
        ObstacleObject => ModelFactory.Get(ModelKind.Obstacle, variant: 1 + ((obj.Pos.X * 5 + obj.Pos.Y * 3) % 12)),
        _ => null,
    };

    private static float YawOf(TileObject obj) => obj switch
    {
        UnderpassTile t when t.DirFrom.IsValid() => t.DirFrom.GetDirAngle(),
        _ => 0f,
    };

    public void PlaceTruckAtStart()
    {
        if (map.truck == null) return;
        Truck.SetActive(true);
        Truck.LocalPosition = CellWorld(map.truck.StartPos) + new Vector3(0, TruckModels.RideHeight, 0);
        Truck.LocalYaw = TruckYaw(map.truck.PrevDir);
        Truck.LocalScale = Vector3.One;
        ShowCargo(0, 0, false);
    }

    /// <summary>The truck model faces the board's Right when unturned.</summary>
    public static float TruckYaw(RoadDirection heading) => heading.IsValid() ? heading.GetDirAngle() + 90f : 90f;

    public void ShowCargo(int amount, WaterType water, bool soiled)
    {
        foreach (var c in cargo) c.Destroy();
        cargo.Clear();
        for (int i = 0; i < Math.Min(amount, TruckModels.Slots); i++)
        {
            var n = Truck.AddChild($"Cargo {i}");
            n.LocalPosition = TruckModels.SlotPosition(i);
            n.AddComponent<MeshRenderer>().Mesh = ModelFactory.Unit(water, soiled).Merged();
            cargo.Add(n);
        }
    }

    public Node? ObjectNode(GridPos pos) => objects.TryGetValue(pos, out var n) ? n : null;

    public void ClearFailMarks() => failMarks.Clear();

    /// <summary>Road pieces and the grass swell follow the model; called once a frame.</summary>
    public void Sync(float dt)
    {
        foreach (var entry in map.Roads)
        {
            var r = entry.Value;
            var type = r.Type;
            var key = (type, r.DirFrom, r.DirTo, r.IsHintRoad);
            if (roads.TryGetValue(entry.Key, out var had) && (had.Type, had.From, had.To, had.Hint) == key) continue;
            had.Node?.Destroy();
            var n = root.AddChild($"Road {entry.Key.X},{entry.Key.Y}");
            n.LocalPosition = CellWorld(entry.Key);
            var entry0 = r.DirFrom.IsValid() ? r.DirFrom : r.DirTo;
            n.LocalYaw = entry0.IsValid() ? entry0.GetDirAngle() : 0f;
            if (type is not (RoadType.None or RoadType.Error))
                n.AddChild("Piece").AddComponent<MeshRenderer>().Mesh = ModelFactory.Road(type).Merged();
            if (r.IsHintRoad)
            {
                var b = n.AddChild("Beacon");
                b.LocalPosition = new Vector3(11, 0, 11);
                b.AddComponent<MeshRenderer>().Mesh = BeaconMesh;
            }
            roads[entry.Key] = (n, type, r.DirFrom, r.DirTo, r.IsHintRoad);
        }
        gone.Clear();
        foreach (var entry in roads) if (!map.Roads.ContainsKey(entry.Key)) gone.Add(entry.Key);
        foreach (var p in gone)
        {
            roads[p].Node.Destroy();
            roads.Remove(p);
        }

        foreach (var entry in cells)
        {
            float s = swell.TryGetValue(entry.Key, out float v) ? v : 0f;
            var g = entry.Value.Children[0];
            float target = 1f + s * 0.05f;
            var cur = g.LocalScale.X;
            g.LocalScale = new Vector3(cur + (target - cur) * 0.35f, 1f, cur + (target - cur) * 0.35f);
            bool fail = failMarks.Contains(entry.Key);
            if (fail && !failNodes.ContainsKey(entry.Key))
            {
                var f = entry.Value.AddChild("Fail");
                f.LocalPosition = new Vector3(0, 1.5f, 0);
                f.AddComponent<MeshRenderer>().Mesh = FailMesh;
                failNodes[entry.Key] = f;
            }
            else if (!fail && failNodes.Remove(entry.Key, out var old)) old.Destroy();
        }
    }

    public void SetCursor(bool active, GridPos pos)
    {
        Cursor.SetActive(active && map.TileExistsAt(pos));
        if (Cursor.ActiveSelf) Cursor.LocalPosition = CellWorld(pos) + new Vector3(0, 1.6f, 0);
    }

    // ---- small meshes ----

    private static MeshData Box(Vector3 size, Color32 top, Color32 side)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(-size.X / 2, 0, -size.Z / 2), new Vector3(size.X / 2, size.Y, size.Z / 2), side, top);
        return b.Build();
    }

    private static MeshData Ring(float outer, float inner, Color32 color)
    {
        var b = new MeshBuilder();
        float h = 1.2f;
        b.Box(new Vector3(-outer, 0, -outer), new Vector3(outer, h, -inner), color);
        b.Box(new Vector3(-outer, 0, inner), new Vector3(outer, h, outer), color);
        b.Box(new Vector3(-outer, 0, -inner), new Vector3(-inner, h, inner), color);
        b.Box(new Vector3(inner, 0, -inner), new Vector3(outer, h, inner), color);
        return b.Build();
    }
}
