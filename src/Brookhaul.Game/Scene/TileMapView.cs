using Brookhaul.Core.Board;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Game.Scene;

/// <summary>
/// The board on screen: a <see cref="TileMap"/> with the presentations its scene builder made. It follows the
/// board's notices and passes each to the presentation of the cell, object or piece it concerns; the board never
/// learns of it. Make it before the board is filled, so no notice is missed.
/// </summary>
internal sealed class TileMapView : IBoardView
{
    private readonly Action<RoadTile> onRoadChanged;
    private readonly Action<TileObject> onObjectChanged;
    private readonly Action onObjectsReset;
    private readonly Action<Truck> onTruckReset;
    private readonly Action onLoaded;
    private readonly Action<RoadTile> onHintOn;
    private readonly Action<TileScript, RoadDirection, bool> onIndicator;

    public TileMapView(TileMap map, MapGenerator generator)
    {
        Map = map;
        Generator = generator;
        onRoadChanged = RoadChanged;
        onObjectChanged = obj => ObjectView(obj)?.OnObjectChanged();
        onObjectsReset = generator.ResetObjectViews;
        onTruckReset = truck => Generator.TruckView(truck)?.ResetState();
        onLoaded = ShowAllRoadShapes;
        onHintOn = road => RoadView(road)?.HintOn();
        onIndicator = (cell, side, on) => Generator.TileView(cell)?.SetSuccessIndicator(side, on);
        map.RoadChangedDel += onRoadChanged;
        map.ObjectChangedDel += onObjectChanged;
        map.ObjectsResetDel += onObjectsReset;
        map.TruckResetDel += onTruckReset;
        map.LoadedDel += onLoaded;
        map.HintOnDel += onHintOn;
        map.IndicatorChangedDel += onIndicator;
    }

    public TileMap Map { get; }
    public MapGenerator Generator { get; }

    /// <summary>Stops following the board (the scene is going).</summary>
    public void Detach()
    {
        Map.RoadChangedDel -= onRoadChanged;
        Map.ObjectChangedDel -= onObjectChanged;
        Map.ObjectsResetDel -= onObjectsReset;
        Map.TruckResetDel -= onTruckReset;
        Map.LoadedDel -= onLoaded;
        Map.HintOnDel -= onHintOn;
        Map.IndicatorChangedDel -= onIndicator;
    }

    public TileBehaviour? GetTileAt(GridPos pos) => Map.TileExistsAt(pos) ? Generator.TileView(Map.GetTileAt(pos)) : null;

    public TileObjectBehaviour? ObjectView(TileObject obj) => Generator.ObjectView(obj);

    public RoadTileBehaviour? RoadView(RoadTile road) => Generator.RoadView(road);

    public TruckBehaviour? TruckBehaviour => Map.truck == null ? null : Generator.TruckView(Map.truck);

    /// <summary>The success light on a side of a cell flashes as the truck is served there.</summary>
    public void ShowIndicatorAnim(GridPos pos, RoadDirection dir)
    {
        if (dir.IsValid() && GetTileAt(pos) is { } cell) cell.ShowIndicatorAnim(dir);
    }

    // A drawn piece shows its own shape; a switch or a rotating curve is an object with a road of its own.
    private void RoadChanged(RoadTile road)
    {
        if (RoadView(road) is { } piece) piece.OnRoadChanged();
        else ObjectView(road)?.OnRoadChanged();
    }

    private void ShowAllRoadShapes()
    {
        foreach (var entry in Map.Roads) RoadView(entry.Value)?.OnRoadChanged();
    }

    /// <summary>
    /// Lays a stored solution as fixed road pieces on the cells that hold no object, and shows the road the
    /// solution draws across ice sheets and switch plates. The drive itself is run with <see cref="TileMap.RunSolution"/>.
    /// </summary>
    public void LaySolution(IReadOnlyList<SolutionRoad>? solution)
    {
        if (solution == null) return;
        foreach (var s in solution)
            if (s != null && !Map.TileObjectExistsAt(s.pos)) Map.MakeFixedRoad(s.pos, s.dirFrom, s.dirTo, false, false);
        foreach (var (pos, obj) in Map.TileObjects)
        {
            if (ObjectView(obj) is IceRoadBehaviour ice)
            {
                var sides = new bool[5];
                for (int d = 0; d < 4; d++)
                {
                    var side = (RoadDirection)d;
                    if (Map.GetRoadAt(pos + side.Step()) is { } road && road.IsConnectWith(pos)) sides[d] = sides[(int)side.Opposite()] = true;
                }
                ice.UpdateIndicator(sides);
            }
            else if (ObjectView(obj) is SwitchTileBehaviour plate)
            {
                RoadDirection a = RoadDirection.None, b = RoadDirection.None;
                for (int d = 0; d < 4; d++)
                {
                    var side = (RoadDirection)d;
                    if (Map.GetRoadAt(pos + side.Step()) is not { } road || !road.IsConnectWith(pos)) continue;
                    if (a == RoadDirection.None) a = side; else b = side;
                }
                plate.ShowShape(RoadDirectionExtension.GetRoadTypeWith(a, b), a, b);
            }
        }
    }
}
