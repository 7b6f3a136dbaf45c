using Brookhaul.Core.Board;
using Brookhaul.Core.Rules.Drive;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Actions;
using Brookhaul.Core.Rules.Stations;
using Brookhaul.Core.Rules.Tiles;
using Brookhaul.Core.Stage;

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
    /// <summary>What each house the truck gave water to held after its last delivery.</summary>
    public readonly Dictionary<GridPos, int> Filled = new();

    /// <summary>Drives <paramref name="road"/> (stored-solution form) over a fresh board of the stage.</summary>
    public static RoadTrace Of(MapInfoVerB info, IReadOnlyList<SolutionRoad> road)
    {
        var map = new TileMap();
        map.Load(info);
        return Of(map, road);
    }

    /// <summary>Drives <paramref name="road"/> over a board already loaded; the drive leaves the board as it found it.</summary>
    public static RoadTrace Of(TileMap map, IReadOnlyList<SolutionRoad> road)
    {
        var trace = new RoadTrace();
        var sink = new Sink(trace, map);
        var logic = new GameLogic(sink);
        var actions = map.RunSolution(logic, road, true);
        trace.Cleared = actions != null && logic.gameClear;
        return trace;
    }

    private sealed class Sink : IActionSink, IGameActionVisitor<bool>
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

        public void AddAction(GameAction action) => action.Accept(this);

        public bool Visit(GameAction_TruckMove action)
        {
            Stand(map.truck!.Pos);
            return true;
        }

        public bool Visit(GameAction_TruckTeleport action)
        {
            Stand(map.truck!.Pos);
            trace.Used |= StageFeature.Tunnel;
            return true;
        }

        public bool Visit(GameAction_TruckTrampoline jump)
        {
            trace.Used |= StageFeature.Trampoline;
            Stand(jump.pos);
            return true;
        }

        public bool Visit(GameAction_TruckTunnel action) => false;

        public bool Visit(GameAction_RotateHarryPotter turn)
        {
            turned.Add(turn.road.Pos);
            return true;
        }

        public bool Visit(GameAction_WaterSourceInteract load)
        {
            if (load.source == null) return false;
            trace.UsedObjects.Add(load.source.Pos);
            if (load.source is WaterOasis) trace.Used |= StageFeature.Oasis;
            if (load.source.waterHolder.initBoil) trace.Used |= StageFeature.Soiled;
            if (truckBefore.Amount > 0 && truckBefore.WaterType != load.source.waterHolder.initWaterType)
                trace.Used |= StageFeature.Mixing;
            if (++loads > 1) trace.Used |= StageFeature.Reload;
            truckBefore = load.truckInfo;
            return true;
        }

        public bool Visit(GameAction_WaterBoilerInteract boil)
        {
            if (boil.boiler == null) return false;
            trace.UsedObjects.Add(boil.boiler.Pos);
            trace.Used |= StageFeature.Boiler;
            truckBefore = boil.truckInfo;
            return true;
        }

        public bool Visit(GameAction_WaterWasherInteract wash)
        {
            if (wash.washer == null) return false;
            trace.UsedObjects.Add(wash.washer.Pos);
            trace.Used |= StageFeature.Washer;
            truckBefore = wash.truckInfo;
            return true;
        }

        public bool Visit(GameAction_WaterDestinationInteract give)
        {
            if (give.dest == null) return false;
            trace.UsedObjects.Add(give.dest.Pos);
            delivered.Add(give.dest.WaterType);
            trace.Filled[give.dest.Pos] = give.destInfo.Amount;
            if (delivered.Count > 1) trace.Used |= StageFeature.Colours;
            truckBefore = give.truckInfo;
            return true;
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
