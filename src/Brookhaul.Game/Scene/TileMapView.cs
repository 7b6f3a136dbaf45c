namespace Brookhaul.Game.SceneBuilding;

/// <summary>The board on screen as the replay sees it: a <see cref="TileMap"/> whose cells have presentations.</summary>
public sealed class TileMapView : IBoardView
{
    public TileMapView(TileMap map) => Map = map;

    public TileMap Map { get; }

    public TileBehaviour? GetTileAt(GridPos pos) => Map.TileExistsAt(pos) ? Map.GetTileAt(pos).Behaviour as TileBehaviour : null;

    public TruckBehaviour? TruckBehaviour => Map.truck?.Behaviour as TruckBehaviour;

    public void ShowIndicatorAnim(GridPos pos, RoadDirection dir) => Map.ShowIndicatorAnim(pos, dir);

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
            if (obj.Behaviour is IceRoadBehaviour ice)
            {
                var sides = new bool[5];
                for (int d = 0; d < 4; d++)
                {
                    var side = (RoadDirection)d;
                    if (Map.GetRoadAt(pos + side.Step()) is { } road && road.IsConnectWith(pos)) sides[d] = sides[(int)side.Opposite()] = true;
                }
                ice.UpdateIndicator(sides);
            }
            else if (obj.Behaviour is SwitchTileBehaviour plate)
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
