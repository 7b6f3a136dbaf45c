namespace Brookhaul.Content;

/// <summary>
/// One road driven over a stage with its records on, to see what the road makes use of: the cells the truck
/// stood on, the objects it was served by, and the mechanics among them.
/// </summary>
public sealed class RoadTrace
{
    public bool Cleared;
    public StageFeature Used;
    /// <summary>Cells of objects the truck drove over or was served by.</summary>
    public readonly HashSet<GridPos> UsedObjects = new();
    /// <summary>Cells the truck stood on, in order (a cell passed twice is listed twice).</summary>
    public readonly List<GridPos> Cells = new();

    /// <summary>Drives <paramref name="road"/> (stored-solution form) over a fresh board of the stage.</summary>
    public static RoadTrace Of(MapInfoVerB info, IReadOnlyList<SolutionRoad> road)
    {
        var map = new TileMap();
        map.Load(info);
        var trace = new RoadTrace();
        var sink = new Sink(trace, map);
        var logic = new GameLogic(sink);
        var actions = map.RunSolution(logic, road, true);
        trace.Cleared = actions != null && logic.gameClear;
        return trace;
    }

    private sealed class Sink : IActionSink
    {
        private readonly RoadTrace trace;
        private readonly TileMap map;
        private readonly HashSet<GridPos> turned = new();
        private readonly HashSet<WaterType> delivered = new();
        private int loads;
        private ActionInfo truckBefore;

        public Sink(RoadTrace trace, TileMap map)
        {
            this.trace = trace;
            this.map = map;
        }

        public void AddAction(GameAction action)
        {
            var truck = map.truck!;
            switch (action)
            {
                case GameAction_TruckMove or GameAction_TruckTeleport:
                    Stand(truck.Pos);
                    if (action is GameAction_TruckTeleport) trace.Used |= StageFeature.Tunnel;
                    break;
                case GameAction_TruckTrampoline jump:
                    trace.Used |= StageFeature.Trampoline;
                    Stand(jump.pos);
                    break;
                case GameAction_RotateHarryPotter turn:
                    turned.Add(turn.road.Pos);
                    break;
                case GameAction_WaterSourceInteract load when load.source != null:
                    trace.UsedObjects.Add(load.source.Pos);
                    if (load.source is WaterOasis) trace.Used |= StageFeature.Oasis;
                    if (load.source.waterHolder.initBoil) trace.Used |= StageFeature.Soiled;
                    if (truckBefore.Amount > 0 && truckBefore.WaterType != load.source.waterHolder.initWaterType)
                        trace.Used |= StageFeature.Mixing;
                    if (++loads > 1) trace.Used |= StageFeature.Reload;
                    truckBefore = load.truckInfo;
                    break;
                case GameAction_WaterBoilerInteract boil when boil.boiler != null:
                    trace.UsedObjects.Add(boil.boiler.Pos);
                    trace.Used |= StageFeature.Boiler;
                    truckBefore = boil.truckInfo;
                    break;
                case GameAction_WaterWasherInteract wash when wash.washer != null:
                    trace.UsedObjects.Add(wash.washer.Pos);
                    trace.Used |= StageFeature.Washer;
                    truckBefore = wash.truckInfo;
                    break;
                case GameAction_WaterDestinationInteract give when give.dest != null:
                    trace.UsedObjects.Add(give.dest.Pos);
                    delivered.Add(give.dest.WaterType);
                    if (delivered.Count > 1) trace.Used |= StageFeature.Colours;
                    truckBefore = give.truckInfo;
                    break;
            }
        }

        private void Stand(GridPos pos)
        {
            // Two half-cell moves are made for one cell; it is listed once.
            if (trace.Cells.Count > 0 && trace.Cells[^1] == pos) return;
            trace.Cells.Add(pos);
            var obj = map.GetTileObjectAt(pos);
            if (obj == null) return;
            trace.UsedObjects.Add(pos);
            switch (obj)
            {
                case IceRoad: trace.Used |= StageFeature.Ice; break;
                case MoveRoadTile: trace.Used |= StageFeature.MoveRoad; break;
                case HarryPotterCurve when turned.Contains(pos): trace.Used |= StageFeature.Curve; break;
            }
        }
    }
}
