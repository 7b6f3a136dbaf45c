using Brookhaul.Core.Rules.Drive;
using System.Numerics;
using Brookhaul.Engine.Nodes;
using Brookhaul.Engine.Scenes;
using Brookhaul.Game.Scene.Models;
using Brookhaul.Core;
using Brookhaul.Core.Board;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Stations;
using Brookhaul.Core.Rules.Tiles;
using Brookhaul.Core.Stage;

namespace Brookhaul.Game.Scene;

/// <summary>
/// Turns stage data into model objects and their scene objects: a tile per cell, the two outer tiles, each
/// board object with its presentation, road pieces and the truck. It keeps which presentation shows which
/// model; the models never point back. Without an <see cref="Ingame"/> root (a check, a search) only bare
/// model objects are made.
/// </summary>
internal sealed class MapGenerator
{
    public const string BlankTilePath = "Prefab/tileLand";
    public const string WaterTilePath = "Prefab/tileWater";
    public const string TruckPath = "Prefab/truck";
    public const string RoadPrefabPath = "Prefab/RoadPrefab";
    public const string RoadStartPrefabPath = "Prefab/RoadStartPrefab";
    public const string RoadEndPrefabPath = "Prefab/RoadEndPrefab";
    public const string SwitchPrefabPath = "Prefab/switchTile";
    public const string HarryPotterCurvePrefabPath = "Prefab/HarryPotterCurve";
    public const string IcePrefabPath = "Prefab/IcePrefab";
    public const string TrampolineLandingPrefabPath = "Prefab/TrampolineReceiverPrefab";
    public const string MoveroadPrefabPath = "Prefab/MoveroadPrefab";
    public const string TrampolinePrefabPath = "Prefab/TrampolinePrefab";
    public const string BoilerPrefabPath = "Prefab/WaterBoiler";
    public const string UnderpassPrefabPath = "Prefab/UnderpassPrefab";

    private readonly Dictionary<TileScript, TileBehaviour> tileViews = new();
    private readonly Dictionary<TileObject, TileObjectBehaviour> objectViews = new();
    private readonly Dictionary<RoadTile, RoadTileBehaviour> roadViews = new();
    private readonly Dictionary<Truck, TruckBehaviour> truckViews = new();

    public MapGenerator(IngameObjects? ingame = null) => Ingame = ingame;

    /// <summary>Where scene objects go; none while building bare model objects, and once the scene is going.</summary>
    public IngameObjects? Ingame { get; set; }

    // ---- presentations by model ----------------------------------------------------------------------------

    public TileBehaviour? TileView(TileScript tile) => Live(tileViews, tile);
    public TileObjectBehaviour? ObjectView(TileObject obj) => Live(objectViews, obj);
    public RoadTileBehaviour? RoadView(RoadTile road) => Live(roadViews, road);
    public TruckBehaviour? TruckView(Truck truck) => Live(truckViews, truck);

    /// <summary>The board has put its objects back in their loaded state: so do their presentations.</summary>
    public void ResetObjectViews()
    {
        // Before every silent drive while the road is edited: no allocation here.
        foreach (var entry in objectViews)
            if (!entry.Value.IsDestroyed) entry.Value.OnObjectReset();
    }

    // A presentation may go with its scene object's parent (a road piece with its tile); it is forgotten then.
    private static TView? Live<TModel, TView>(Dictionary<TModel, TView> views, TModel model)
        where TModel : notnull where TView : Component
    {
        if (!views.TryGetValue(model, out var view)) return null;
        if (!view.IsDestroyed) return view;
        views.Remove(model);
        return null;
    }

    /// <summary>
    /// Removes the presentation of an object or road piece that has left the board; the cell it stood on, when
    /// it was showing it, shows its ground again.
    /// </summary>
    public void DestroyView(TileObject obj, TileScript? cell)
    {
        Component? view = obj is RoadTile road && roadViews.Remove(road, out var r) ? r
            : objectViews.Remove(obj, out var o) ? o : null;
        if (view == null) return;
        if (cell != null && TileView(cell) is { } tile && ReferenceEquals(tile.ObjectBehaviour, view)) tile.ShowObject(null);
        view.Node.Destroy();
    }

    public void DestroyView(TileScript tile)
    {
        if (tileViews.Remove(tile, out var view)) view.Node.Destroy();
        Forget(roadViews);
    }

    public void DestroyView(Truck truck)
    {
        if (truckViews.Remove(truck, out var view)) view.Node.Destroy();
    }

    private static void Forget<TModel, TView>(Dictionary<TModel, TView> views) where TModel : notnull where TView : Component
    {
        List<TModel>? gone = null;
        foreach (var entry in views)
            if (entry.Value.IsDestroyed) (gone ??= new()).Add(entry.Key);
        if (gone != null) foreach (var key in gone) views.Remove(key);
    }

    /// <summary>Registers every template this builder uses with the scene's template library.</summary>
    public static void LoadPrefabs(PrefabLibrary prefabs)
    {
        prefabs.Register(BlankTilePath, () => MakeTile(false));
        prefabs.Register(WaterTilePath, () => MakeTile(true));
        prefabs.Register(TruckPath, MakeTruck);
        prefabs.Register(RoadPrefabPath, RoadTileBehaviour.MakeTemplate);
        prefabs.Register(RoadStartPrefabPath, () => MakeStatic("RoadStart", ModelFactory.Road(RoadType.StartPoint)));
        prefabs.Register(RoadEndPrefabPath, () => MakeStatic("RoadEnd", ModelFactory.Road(RoadType.EndPoint)));
        prefabs.Register(SwitchPrefabPath, () => MakeStatic("Switch", ModelFactory.Get(ModelKind.Switch)));
        prefabs.Register(HarryPotterCurvePrefabPath, () => MakeStatic("HarryPotterCurve", ModelFactory.Get(ModelKind.RotatingCurve)));
        prefabs.Register(IcePrefabPath, () => MakeStatic("Ice", ModelFactory.Get(ModelKind.IceRoad)));
        prefabs.Register(TrampolineLandingPrefabPath, () => MakeStatic("Landing", ModelFactory.Get(ModelKind.TrampolineLanding)));
        prefabs.Register(MoveroadPrefabPath, () => MakeStatic("MoveRoad", ModelFactory.Get(ModelKind.MoveRoad)));
        prefabs.Register(TrampolinePrefabPath, () => MakeStatic("Trampoline", ModelFactory.Get(ModelKind.Trampoline)));
        prefabs.Register(BoilerPrefabPath, () => MakeStatic("Boiler", ModelFactory.Get(ModelKind.Boiler)));
        prefabs.Register(UnderpassPrefabPath, () => MakeStatic("Underpass", ModelFactory.Get(ModelKind.Tunnel)));
    }

    // ---- placement ---------------------------------------------------------------------------------------

    /// <summary>A cell's width and depth in world units.</summary>
    public const int TileSize = 32;

    /// <summary>Where a cell sits in the scene for a board of this size: the board is centred on the origin.</summary>
    public static Vector3 CalculateTileWorldPos(GridPos cell, int width, int height) =>
        new(TileSize * (cell.X - (width - 1) / 2f), 0f, TileSize * (cell.Y - (height - 1) / 2f));

    /// <summary>The outer cell beside a border cell: left of column 0, else right of the last column, else below row 0, else above the last row.</summary>
    public static GridPos GetOuterTilePos(GridPos cell, int width, int height)
    {
        if (cell.X == 0) return new GridPos(-1, cell.Y);
        if (cell.X == width - 1) return new GridPos(width, cell.Y);
        if (cell.Y == 0) return new GridPos(cell.X, -1);
        if (cell.Y == height - 1) return new GridPos(cell.X, height);
        Log.Error("Try to Calc Outer Tile at Inside");
        return GridPos.None;
    }

    // ---- tiles -------------------------------------------------------------------------------------------

    /// <summary>A tile for every listed cell and every board cell, each once; listed cells outside the board too.</summary>
    public Dictionary<GridPos, TileScript> GenerateTiles(int width, int height, IReadOnlyList<TileInfo>? tileList)
    {
        var map = new Dictionary<GridPos, TileScript>();
        if (tileList != null)
            foreach (var info in tileList)
            {
                if (info == null || map.ContainsKey(info.Pos)) continue;
                map.Add(info.Pos, GenerateTile(CalculateTileWorldPos(info.Pos, width, height), info.Pos));
            }
        for (int x = 0; x < width; x++)
            for (int y = 0; y < height; y++)
            {
                var cell = new GridPos(x, y);
                if (!map.ContainsKey(cell)) map.Add(cell, GenerateTile(CalculateTileWorldPos(cell, width, height), cell));
            }
        return map;
    }

    /// <summary>A board tile at a world position: in the tile group, its decoration in the decoration group.</summary>
    public TileScript GenerateTile(Vector3 worldPos, GridPos cell)
    {
        var tile = new TileLand(cell);
        var ingame = Ingame;
        var node = ingame?.Prefabs.Instantiate(BlankTilePath, ingame.Groups[IngameObjects.TileGroup]);
        if (node == null) return tile;
        node.LocalPosition = worldPos;
        var behaviour = node.GetComponent<TileBehaviour>()!;
        behaviour.Init(tile);
        tileViews[tile] = behaviour;
        ChooseGround(behaviour, cell);
        var deco = node.Find(TileBehaviour.ModelOffsetName + "/" + TileBehaviour.DecoName);
        deco?.SetParent(ingame!.Groups[IngameObjects.DecoGroup], keepWorld: true);
        return tile;
    }

    /// <summary>The outer tile beside a border cell, or none (logged) for a cell inside the board.</summary>
    public TileScript? GenerateOuterTile(GridPos cell, int width, int height)
    {
        var outer = GetOuterTilePos(cell, width, height);
        if (outer == GridPos.None)
        {
            Log.Error("Try to Create Outer Tile at Inside");
            return null;
        }
        return GenerateTile(width, height, outer.X, outer.Y);
    }

    /// <summary>An outer tile at (x, y), directly under the root, on a sandy block.</summary>
    public TileScript GenerateTile(int width, int height, int x, int y)
    {
        var cell = new GridPos(x, y);
        var tile = new TileLand(cell);
        var ingame = Ingame;
        var node = ingame?.Prefabs.Instantiate(BlankTilePath, ingame.Root);
        if (node == null) return tile;
        node.LocalPosition = CalculateTileWorldPos(cell, width, height);
        var behaviour = node.GetComponent<TileBehaviour>()!;
        behaviour.Init(tile);
        tileViews[tile] = behaviour;
        if (behaviour.Ground?.GetComponent<MeshRenderer>() is { } r)
            r.Mesh = ModelFactory.Get(ModelKind.BorderTile, variant: (x * 5 + y * 3) & 3).Merged();
        return tile;
    }

    /// <summary>The decoration standing on a board tile's grass, swelling with it.</summary>
    public const string FloraName = "Flora";

    private void ChooseGround(TileBehaviour tile, GridPos cell)
    {
        if (tile.Ground is not { } ground || ground.GetComponent<MeshRenderer>() is not { } r) return;
        int deco = Ingame?.Random.Range(0, 4) ?? 0;
        bool alternate = ((cell.X + cell.Y) & 1) == 1;
        // The block alone: the board's ground mesh draws it while it stands still, the decoration never changes.
        r.Mesh = ModelFactory.Get(ModelKind.GrassBlock, variant: alternate ? 1 : 0).Merged();
        if (deco > 0) ground.AddChild(FloraName).AddComponent<MeshRenderer>().Mesh = ModelFactory.Get(ModelKind.TileDeco, variant: deco).Merged();
        Ingame?.Ground.Add(tile, alternate);
    }

    // ---- objects -----------------------------------------------------------------------------------------

    /// <summary>The stored settings of a record as the rule objects read them.</summary>
    public static TileObjectParams ToParams(TileObjectInfo info)
    {
        var p = new TileObjectParams(info.Pos, info.ObjectType);
        if (info.InnerInfos != null)
            foreach (var entry in info.InnerInfos)
                if (entry != null) p.SetParam(entry.paramName, entry.value);
        return p;
    }

    /// <summary>
    /// The model object of a record on its own cell, tied to the tile, with its presentation when there is a
    /// scene (over the tile, or at <paramref name="at"/> when there is no tile).
    /// </summary>
    public TileObject GenerateTileObject(TileObjectInfo info, TileScript? tile, Vector3? at = null)
    {
        var p = ToParams(info);
        var obj = TileObjectFactory.Make(p.ObjectType, p.GetParam("max"));
        obj.Init(p, p.Pos);
        if (tile != null) tile.TileObject = obj;
        if (Ingame != null) GenerateTileObjectBehaviour(obj, tile, p, at);
        return obj;
    }

    /// <summary>The presentation of a board object in the object group, over its tile.</summary>
    public TileObjectBehaviour? GenerateTileObjectBehaviour(TileObject obj, TileScript? tile, ITileObjectParams? settings = null, Vector3? at = null)
    {
        var ingame = Ingame;
        if (ingame == null) return null;
        var node = new Node(obj.ObjectType + " " + obj.Pos);
        node.SetParent(ingame.Groups[IngameObjects.ObjectGroup]);
        var behaviour = AddBehaviour(node, obj);
        behaviour.SetModel(BuildModel(node, obj));
        var cell = tile == null ? null : TileView(tile);
        var place = cell?.ModelOffset.WorldPosition ?? at ?? Vector3.Zero;
        node.LocalPosition = new Vector3(place.X, node.LocalPosition.Y, place.Z);
        behaviour.Init(obj, ingame, settings);
        behaviour.initUI(null, null);
        objectViews[obj] = behaviour;
        cell?.ShowObject(behaviour);
        return behaviour;
    }

    private static TileObjectBehaviour AddBehaviour(Node node, TileObject obj) => obj switch
    {
        WaterOasis => node.AddComponent<WaterOasisBehaviour>(),
        WaterSource => node.AddComponent<WaterSourceBehaviour>(),
        WaterDestination => node.AddComponent<WaterDestinationBehaviour>(),
        WaterBoiler => node.AddComponent<WaterBoilerBehaviour>(),
        WaterWasher => node.AddComponent<WaterWasherBehaviour>(),
        UnderpassTile => node.AddComponent<UnderpassTileBehaviour>(),
        TrampolineTile => node.AddComponent<TrampolineBehaviour>(),
        TrampolineLanding => node.AddComponent<TrampolineLandingBehaviour>(),
        ObstacleObject => node.AddComponent<ObstacleBehaviour>(),
        IceRoad => node.AddComponent<IceRoadBehaviour>(),
        HarryPotterCurve => node.AddComponent<HarryPotterCurveBehaviour>(),
        SwitchTileObject => node.AddComponent<SwitchTileBehaviour>(),
        MoveRoadTile => node.AddComponent<MoveRoadTileBehaviour>(),
        _ => node.AddComponent<TileObjectDummyBehaviour>(),
    };

    /// <summary>
    /// The model a board object shows: from the resource table, or for the kinds the table has no row for
    /// (rotating curve, switch, moving road, landing) their own models.
    /// </summary>
    public static ModelSet? ModelSetFor(TileObject obj) => obj switch
    {
        HarryPotterCurve => ModelFactory.Get(ModelKind.RotatingCurve),
        SwitchTileObject => ModelFactory.Get(ModelKind.Switch),
        MoveRoadTile => ModelFactory.Get(ModelKind.MoveRoad),
        TrampolineLanding => ModelFactory.Get(ModelKind.TrampolineLanding),
        TileObjectDummy => null,
        _ => ResourceHolder.GetBehaviourModel(obj),
    };

    private static ModelRig? BuildModel(Node node, TileObject obj)
    {
        var set = ModelSetFor(obj);
        return set == null ? null : ModelRig.Build(set, node);
    }

    // ---- roads -------------------------------------------------------------------------------------------

    /// <summary>A road piece; with a tile, its presentation too (start and end pieces hide the tile's ground).</summary>
    public RoadTile GenerateRoadTileObject(GridPos cell, TileScript? tile, bool isStartRoad, bool isEndRoad)
    {
        var road = new RoadTile();
        road.Init(cell, isStartRoad, isEndRoad);
        if (tile == null || TileView(tile) is not { } cellView || Ingame == null) return road;
        var behaviour = GenerateRoadTileBehaviour(road, cellView, isStartRoad, isEndRoad);
        tile.TileObject = road;
        cellView.ShowObject(behaviour);
        return road;
    }

    public RoadTileBehaviour? GenerateRoadTileBehaviour(RoadTile road, TileBehaviour tile, bool isStartRoad, bool isEndRoad)
    {
        var ingame = Ingame;
        var node = ingame?.Prefabs.Instantiate(RoadPrefabPath, tile.ModelOffset);
        if (node == null) return null;
        var behaviour = node.GetComponent<RoadTileBehaviour>()!;
        behaviour.HidesTile = isStartRoad || isEndRoad;
        behaviour.Init(road);
        roadViews[road] = behaviour;
        return behaviour;
    }

    // ---- truck -------------------------------------------------------------------------------------------

    public Truck GenerateTruck(TileScript? startOuterTile, GridPos startOuter, int size, int width, int height)
    {
        var truck = new Truck();
        truck.Init(size, startOuter, width, height);
        if (startOuterTile != null) GenerateTruckBehaviour(truck, startOuterTile);
        return truck;
    }

    public TruckBehaviour? GenerateTruckBehaviour(Truck truck, TileScript startCell)
    {
        if (TileView(startCell) is not { } startTile) return null;
        var ingame = Ingame;
        var node = ingame?.Prefabs.Instantiate(TruckPath, ingame.Root);
        if (node == null) return null;
        var behaviour = node.GetComponent<TruckBehaviour>()!;
        behaviour.ImmediateMode = ingame!.ImmediateMode;
        behaviour.Sound = ingame.Audio;
        behaviour.Init(truck, startTile);
        behaviour.InitUI(null, null);
        truckViews[truck] = behaviour;
        return behaviour;
    }

    // ---- templates ---------------------------------------------------------------------------------------

    private static Node MakeTile(bool water)
    {
        var node = new Node(water ? "TileWater" : "TileLand");
        var offset = node.AddChild(TileBehaviour.ModelOffsetName);
        var ground = offset.AddChild(TileBehaviour.GroundName);
        ground.AddComponent<MeshRenderer>().Mesh = water
            ? ModelFactory.Get(ModelKind.Sea).Merged()
            : ModelFactory.Get(ModelKind.GrassTile).Merged();
        offset.AddChild(TileBehaviour.DecoName);
        node.AddComponent<TileBehaviour>();
        // The grass variants carry the board's small decoration; no loose props on cells roads cross.
        node.AddComponent<TileRandomDeco>().maxProps = 0;
        if (!water)
        {
            var extra = node.AddComponent<TileExtraDeco>();
            extra.dirtDecoHolder = TileExtraDeco.MakeDirtHolder(ground);
            extra.extraDecos.Add(TileExtraDeco.MakeGrassPatch);
            extra.flipOverlays.Add(ground);
        }
        return node;
    }

    private static Node MakeTruck()
    {
        var node = new Node("Truck");
        node.AddComponent<TruckBehaviour>();
        return node;
    }

    private static Node MakeStatic(string name, ModelSet set)
    {
        var node = new Node(name);
        ModelRig.Build(set, node);
        return node;
    }
}
