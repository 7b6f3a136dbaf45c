/*
 * Creates the shown cells, objects, roads and truck through MapGenerator and ties each shown cell
 * to the rule tile it returns. Wrap files the shown cells by grid position, and later calls find
 * them there, so cells must be generated before what stands on them, or the generator is handed
 * null. Pointer input on a cell comes out as CellDown, CellEnter or CellUp with its position. The
 * replay reads the same cells and the last truck generated.
 */
using System.Numerics;
using Brookhaul.Engine.Input;
using Brookhaul.Engine.Nodes;
using SceneTile = Brookhaul.Game.SceneBuilding.TileScript;
using MapGenerator = Brookhaul.Game.SceneBuilding.MapGenerator;
using IBoardView = Brookhaul.Game.SceneBuilding.IBoardView;
using TruckBehaviour = Brookhaul.Game.SceneBuilding.TruckBehaviour;

namespace Brookhaul.Game.Play;

/// <summary>
/// Builds the stage's board with its presentations: every cell, object, road piece and the truck comes from
/// the scene builder, and each cell hears the pointer. It is also the replay's view of the board.
/// </summary>
public sealed class SceneMapBuilder : IMapBuilder, IBoardView
{
    public const int TileLayer = 1;

    private readonly Dictionary<GridPos, SceneTile> sceneTiles = new();
    private Truck? truck;

    public event Action<GridPos>? CellDown, CellEnter, CellUp;

    public SceneTile? GetSceneTile(GridPos pos) => sceneTiles.TryGetValue(pos, out var t) ? t : null;

    public TileScript GenerateTile(GridPos pos, int width, int height) =>
        Wrap(pos, MapGenerator.GenerateTile(MapGenerator.CalculateTileWorldPos(pos, width, height), pos));

    /// <summary>
    /// Outer cells are filed by Wrap like the inner ones, which is how GenerateTruck finds its
    /// start cell.
    /// </summary>
    public TileScript GenerateOuterTile(GridPos outerPos, int width, int height) =>
        Wrap(outerPos, MapGenerator.GenerateTile(width, height, outerPos.X, outerPos.Y));

    private TileScript Wrap(GridPos pos, SceneTile? shown)
    {
        var tile = new TileLand(pos) { Behaviour = shown };
        // Without a presentation the rule tile still exists, but it is not filed and raises no
        // pointer events.
        if (shown == null) return tile;
        sceneTiles[pos] = shown;
        var area = shown.Node.AddComponent<PointerArea>();
        area.Layer = TileLayer;
        area.Box = new Bounds(new Vector3(0, -2, 0), new Vector3(32, 6, 32));
        area.Down += _ => CellDown?.Invoke(pos);
        area.Enter += _ => CellEnter?.Invoke(pos);
        area.Up += _ => CellUp?.Invoke(pos);
        foreach (var ind in tile.SuccessIndicator)
        {
            var side = ind.Side;
            // The rule tile decides when an indicator shows; its change is passed on to the shown
            // cell for that side only.
            ind.ShownChangedDel += on => shown.SetSuccessIndicator(side, on);
        }
        return tile;
    }

    public TileObject GenerateTileObject(TileObjectInfo info)
    {
        var obj = MapGenerator.GenerateTileObject(info, GetSceneTile(info.Pos));
        // Rocks and trees take the whole cell: the pointer goes through to nothing there.
        if (obj is ObstacleObject && GetSceneTile(info.Pos)?.Node.GetComponent<PointerArea>() is { } area) area.Interactable = false;
        return obj;
    }

    public RoadTile GenerateRoad(GridPos pos, bool isStartPoint, bool isEndPoint) =>
        MapGenerator.GenerateRoadTileObject(pos, GetSceneTile(pos), isStartPoint, isEndPoint);

    public Truck GenerateTruck(int truckSize, GridPos startOuterPos, int width, int height) =>
        truck = MapGenerator.GenerateTruck(GetSceneTile(startOuterPos), startOuterPos, truckSize, width, height);

    public Vector3 CalculateTileWorldPos(GridPos pos, int width, int height) => MapGenerator.CalculateTileWorldPos(pos, width, height);

    public void DestroyTile(TileScript tile)
    {
        // Taking the entry out first makes later lookups give null, so a repeated call does
        // nothing.
        if (sceneTiles.Remove(tile.Pos, out var shown)) shown.Node.Destroy();
    }

    public void DestroyBehaviour(object behaviour)
    {
        // The whole node goes, with everything else on it; other objects and components already
        // destroyed are passed over.
        if (behaviour is Component c && !c.IsDestroyed) c.Node.Destroy();
    }

    public void MoveTile(TileScript tile, Vector3 worldPos)
    {
        // Only the picture moves: the cell keeps its grid position, and its pointer events still
        // report that.
        if (GetSceneTile(tile.Pos) is { } shown) shown.Node.LocalPosition = worldPos;
    }

    // ---- the replay's view ----

    SceneTile? IBoardView.GetTileAt(GridPos pos) => GetSceneTile(pos);

    /// <summary>
    /// Null until a truck has been generated, or when its behaviour is of another type.
    /// </summary>
    public TruckBehaviour? TruckBehaviour => truck?.Behaviour as TruckBehaviour;

    public void ShowIndicatorAnim(GridPos pos, RoadDirection dir)
    {
        if (dir.IsValid()) GetSceneTile(pos)?.ShowIndicatorAnim(dir);
    }
}
