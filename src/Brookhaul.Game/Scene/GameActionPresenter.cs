using System.Collections;
using Brookhaul.Engine.Sequences;

namespace Brookhaul.Game.SceneBuilding;

/// <summary>
/// Shows each kind of replay record on the board: the truck's half-cell moves, jumps, tunnels and teleports,
/// the turntable swings, and the water services with the stations' own animations alongside the truck's.
/// </summary>
public sealed class GameActionPresenter : IGameActionPresenter
{
    private readonly IBoardView board;
    public GameActionPresenter(IBoardView board) => this.board = board;

    public IEnumerator Play(GameAction action)
    {
        var truck = board.TruckBehaviour;
        switch (action)
        {
            case GameAction_TruckMove move:
                return truck != null ? truck.TruckMoveHalf(move.dir) : Empty();
            case GameAction_TruckTeleport teleport:
                return Teleport(truck, teleport.pos);
            case GameAction_TruckTrampoline jump:
                return Trampoline(truck, jump.pos);
            case GameAction_TruckTunnel tunnel:
                return Tunnel(truck, tunnel.flag);
            case GameAction_RotateHarryPotter rotate:
                return Rotate(rotate);
            case GameAction_WaterSourceInteract source:
                return SourceInteract(truck, source);
            case GameAction_WaterDestinationInteract dest:
                return DestinationInteract(truck, dest);
            case GameAction_WaterBoilerInteract boiler:
                return BoilerInteract(truck, boiler);
            case GameAction_WaterWasherInteract washer:
                return WasherInteract(truck, washer);
            default:
                Log.Warning($"replay: no presentation for {action.GetType().Name}");
                return OneFrame();
        }
    }

    public void PlayImmediate(GameAction action)
    {
        var truck = board.TruckBehaviour;
        if (truck == null) return;
        switch (action)
        {
            case GameAction_TruckMove move:
                truck.TruckMoveHalfImmed(move.dir);
                break;
            case GameAction_TruckTeleport teleport:
                truck.SetPositionOnTilePos(board.GetTileAt(teleport.pos));
                truck.FaceNextMove();
                break;
        }
    }

    private static IEnumerator Empty()
    {
        yield break;
    }

    private static IEnumerator OneFrame()
    {
        yield return Wait.Frame;
    }

    private IEnumerator Teleport(TruckBehaviour? truck, GridPos pos)
    {
        yield return Wait.Frame;
        truck?.SetPositionOnTilePos(board.GetTileAt(pos));
        truck?.FaceNextMove();
        yield return Wait.Frame;
    }

    private IEnumerator Trampoline(TruckBehaviour? truck, GridPos pos)
    {
        yield return Wait.Frame;
        if (truck == null) yield break;
        var from = board.GetTileAt(truck.Truck != null ? TileUnder(truck) : GridPos.None);
        if (from?.ObjectBehaviour is TrampolineBehaviour pad) pad.Bounce();
        yield return truck.Jump(board.GetTileAt(pos), 4f * GlobalVariables.TruckMoveTime);
    }

    // The cell under the truck on screen, from its world position.
    private GridPos TileUnder(TruckBehaviour truck)
    {
        var t = truck.Truck!;
        var p = truck.Node.WorldPosition;
        int x = (int)MathF.Round(p.X / GlobalVariables.TileSize + (t.mapWidth - 1) / 2f);
        int y = (int)MathF.Round(p.Z / GlobalVariables.TileSize + (t.mapHeight - 1) / 2f);
        return new GridPos(x, y);
    }

    private static IEnumerator Tunnel(TruckBehaviour? truck, bool goingIn)
    {
        if (goingIn) truck?.TruckInTunnel(); else truck?.TruckOutTunnel();
        yield return Wait.Frame;
    }

    private IEnumerator Rotate(GameAction_RotateHarryPotter rotate)
    {
        if (rotate.road.Behaviour is HarryPotterCurveBehaviour curve) curve.RotateIt(rotate.from);
        // The switch that threw it shows its lever down.
        if (board.TruckBehaviour is { } truck && board.GetTileAt(TileUnder(truck))?.ObjectBehaviour is SwitchTileBehaviour sw) sw.Throw();
        yield return Wait.Frame;
    }

    private void StartObjectAnimation(TileObjectBehaviour? behaviour, int amount, WaterType type, TruckBehaviour? truck)
    {
        if (behaviour == null) return;
        behaviour.StartSequence(behaviour.PlayAnimation(amount, type, truck));
    }

    private IEnumerator SourceInteract(TruckBehaviour? truck, GameAction_WaterSourceInteract a)
    {
        var pos = a.source?.Pos ?? GridPos.None;
        board.ShowIndicatorAnim(pos, a.indDir);
        var behaviour = a.source?.Behaviour as WaterSourceBehaviour;
        StartObjectAnimation(behaviour, a.sourceInfo.Amount, a.sourceInfo.WaterType, truck);
        if (truck == null) yield break;
        yield return truck.PlayReceiveAnim(a.truckInfo.Amount, a.truckInfo.WaterType, a.sourceInfo.WaterType, a.sourceInfo.Amount, behaviour);
    }

    private IEnumerator DestinationInteract(TruckBehaviour? truck, GameAction_WaterDestinationInteract a)
    {
        var pos = a.dest?.Pos ?? GridPos.None;
        board.ShowIndicatorAnim(pos, a.indDir);
        var behaviour = a.dest?.Behaviour as WaterDestinationBehaviour;
        StartObjectAnimation(behaviour, a.destInfo.Amount, a.destInfo.WaterType, truck);
        if (truck == null) yield break;
        yield return truck.PlayGiveAnim(a.truckInfo.Amount, a.truckInfo.WaterType, a.destInfo.WaterType, a.destInfo.Amount, behaviour);
    }

    private IEnumerator BoilerInteract(TruckBehaviour? truck, GameAction_WaterBoilerInteract a)
    {
        board.ShowIndicatorAnim(a.boiler?.Pos ?? GridPos.None, a.indDir);
        StartObjectAnimation(a.boiler?.Behaviour as TileObjectBehaviour, a.truckInfo.Amount, a.sourceInfo.WaterType, truck);
        if (truck == null) yield break;
        yield return truck.BoilWater();
    }

    private IEnumerator WasherInteract(TruckBehaviour? truck, GameAction_WaterWasherInteract a)
    {
        board.ShowIndicatorAnim(a.washer?.Pos ?? GridPos.None, a.indDir);
        StartObjectAnimation(a.washer?.Behaviour as TileObjectBehaviour, a.truckInfo.Amount, a.sourceInfo.WaterType, truck);
        if (truck == null) yield break;
        yield return truck.WashWater();
    }
}
