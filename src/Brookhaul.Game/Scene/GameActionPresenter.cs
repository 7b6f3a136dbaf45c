/*
 * Turns replay records into screen routines. ActionQueue hands a record to Play, the record's
 * Accept picks the matching Visit, and the queue yields the returned enumerator before it takes
 * the next record. PlayImmediate sends the record to AtOnce instead, which acts during the call
 * and returns no routine. Source and house records carry the amounts left after the exchange, so
 * their routines step from the counts the views show now to the recorded ones, then write the
 * recorded bed to DriveShow. The truck is looked up on the board when a record is visited and may
 * be missing, in which case its part is skipped.
 */
using System.Collections;
using Brookhaul.Engine.Sequences;
using Brookhaul.Core;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Actions;

namespace Brookhaul.Game.Scene;

/// <summary>
/// Shows each kind of replay record on the board: the truck's half-cell moves, jumps, tunnels and teleports,
/// the turntable swings, and the water services with the stations' own animations alongside the truck's.
/// </summary>
internal sealed class GameActionPresenter : IGameActionPresenter, IGameActionVisitor<IEnumerator>
{
    private readonly IBoardView board;
    private readonly AtOnce atOnce;
    private readonly DriveShow drive;

    /// <param name="drive">Where the water shown in the truck's bed is told, unit by unit.</param>
    public GameActionPresenter(IBoardView board, DriveShow? drive = null)
    {
        this.board = board;
        // Without a given DriveShow the routines write to a private one, so they need no null
        // checks.
        this.drive = drive ?? new DriveShow();
        atOnce = new AtOnce(board);
    }

    /// <summary>
    /// Double dispatch: a new kind of record needs a Visit both here and in AtOnce.
    /// </summary>
    public IEnumerator Play(GameAction action) => action.Accept(this);

    public void PlayImmediate(GameAction action) => action.Accept(atOnce);

    public IEnumerator Visit(GameAction_TruckMove move) => board.TruckBehaviour is { } truck ? truck.TruckMoveHalf(move.dir) : Empty();
    public IEnumerator Visit(GameAction_TruckTeleport teleport) => Teleport(board.TruckBehaviour, teleport.pos);
    public IEnumerator Visit(GameAction_TruckTrampoline jump) => Trampoline(board.TruckBehaviour, jump.pos);
    public IEnumerator Visit(GameAction_TruckTunnel tunnel) => Tunnel(board.TruckBehaviour, tunnel.flag);
    public IEnumerator Visit(GameAction_RotateHarryPotter rotate) => Rotate(rotate);
    public IEnumerator Visit(GameAction_WaterSourceInteract source) => SourceInteract(board.TruckBehaviour, source);
    public IEnumerator Visit(GameAction_WaterDestinationInteract dest) => DestinationInteract(board.TruckBehaviour, dest);
    public IEnumerator Visit(GameAction_WaterBoilerInteract boiler) => BoilerInteract(board.TruckBehaviour, boiler);
    public IEnumerator Visit(GameAction_WaterWasherInteract washer) => WasherInteract(board.TruckBehaviour, washer);

    // Immediate mode: the truck's moves and teleports land at once; the other records change nothing on screen.
    private sealed class AtOnce(IBoardView board) : IGameActionVisitor<bool>
    {
        /// <summary>
        /// The result tells whether there was a truck to move; PlayImmediate drops it.
        /// </summary>
        public bool Visit(GameAction_TruckMove move)
        {
            if (board.TruckBehaviour is not { } truck) return false;
            truck.TruckMoveHalfImmed(move.dir);
            return true;
        }

        public bool Visit(GameAction_TruckTeleport teleport)
        {
            if (board.TruckBehaviour is not { } truck) return false;
            truck.SetPositionOnTilePos(board.GetTileAt(teleport.pos));
            truck.FaceNextMove();
            return true;
        }

        public bool Visit(GameAction_TruckTrampoline jump) => false;
        public bool Visit(GameAction_TruckTunnel tunnel) => false;
        public bool Visit(GameAction_RotateHarryPotter rotate) => false;
        public bool Visit(GameAction_WaterSourceInteract source) => false;
        public bool Visit(GameAction_WaterDestinationInteract dest) => false;
        public bool Visit(GameAction_WaterBoilerInteract boiler) => false;
        public bool Visit(GameAction_WaterWasherInteract washer) => false;
    }

    private static IEnumerator Empty()
    {
        yield break;
    }

    /// <summary>
    /// The frame waits keep the jump in place from sharing a step with the records before and after
    /// it, which the queue would otherwise run without a gap.
    /// </summary>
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
        // Looked up before the jump starts, while the truck's position still gives the cell it is
        // thrown from.
        var from = board.GetTileAt(truck.Truck != null ? TileUnder(truck) : GridPos.None);
        if (from?.ObjectBehaviour is TrampolineBehaviour pad) pad.Bounce();
        yield return truck.Jump(board.GetTileAt(pos), 4f * GlobalVariables.TruckMoveTime);
    }

    // The cell under the truck on screen, from its world position.
    private GridPos TileUnder(TruckBehaviour truck)
    {
        // Undoes the tile layout, which is centred on the world origin: on a board 5 wide, X = 0
        // gives 0 + 2 = column 2, and X = -2 tiles gives column 0. World Z gives the grid's y.
        // Rounding picks the nearest cell when the truck is off a tile's centre.
        var t = truck.Truck!;
        var p = truck.Node.WorldPosition;
        int x = (int)MathF.Round(p.X / MapGenerator.TileSize + (t.mapWidth - 1) / 2f);
        int y = (int)MathF.Round(p.Z / MapGenerator.TileSize + (t.mapHeight - 1) / 2f);
        return new GridPos(x, y);
    }

    private static IEnumerator Tunnel(TruckBehaviour? truck, bool goingIn)
    {
        if (goingIn) truck?.TruckInTunnel(); else truck?.TruckOutTunnel();
        yield return Wait.Frame;
    }

    private IEnumerator Rotate(GameAction_RotateHarryPotter rotate)
    {
        // The routine takes only the curve and its old direction from the record. The switch is
        // found by where the truck stands, so this must run before the truck's next move is shown.
        if (board.ObjectView(rotate.road) is HarryPotterCurveBehaviour curve) curve.RotateIt(rotate.from);
        // The switch that threw it shows its lever down.
        if (board.TruckBehaviour is { } truck && board.GetTileAt(TileUnder(truck))?.ObjectBehaviour is SwitchTileBehaviour sw) sw.Throw();
        yield return Wait.Frame;
    }

    private TileObjectBehaviour? View(TileObject? obj) => obj == null ? null : board.ObjectView(obj);

    // A station's own show, beside the record, when no hand-over with the truck is played.
    private static void StartObjectAnimation(TileObjectBehaviour? behaviour, int amount, WaterType type)
    {
        if (behaviour == null) return;
        // Started on the station itself and not yielded, so the caller goes on without waiting for
        // it to end.
        behaviour.StartSequence(behaviour.PlayAnimation(amount, type));
    }

    // Barrels fly one at a time from the stand into the bed; the stand loses each as the bed gains it.
    private IEnumerator SourceInteract(TruckBehaviour? truck, GameAction_WaterSourceInteract a)
    {
        var pos = a.source?.Pos ?? GridPos.None;
        board.ShowIndicatorAnim(pos, a.indDir);
        var source = View(a.source) as WaterSourceBehaviour;
        if (truck == null)
        {
            StartObjectAnimation(source, a.sourceInfo.Amount, a.sourceInfo.WaterType);
            yield break;
        }
        // Read before the loop, because receiving units changes the bed's amount and EndReceive
        // needs to know how it was before.
        bool hadWater = truck.currAmount > 0;
        if (source != null)
        {
            // Stops as soon as either side reaches its recorded amount. With 3 on the stand and 1
            // recorded, and a bed going from 0 to 2, two barrels fly.
            while (source.currAmount > a.sourceInfo.Amount && truck.currAmount < a.truckInfo.Amount)
            {
                yield return source.FlyTop(truck.GetCurrentCargoTransform());
                source.HideOne();
                truck.ReceiveOne(a.sourceInfo.WaterType, source.IsSoiled);
                drive.Loaded(a.sourceInfo.WaterType);
            }
        }
        yield return truck.EndReceive(a.truckInfo.Amount, a.truckInfo.WaterType, a.sourceInfo.WaterType, hadWater);
        // Sets the recorded result outright, which also covers a source without a view, where no
        // barrel flew and nothing was counted.
        drive.Set(a.truckInfo.Amount, a.truckInfo.WaterType);
    }

    // The house opens, takes the units one at a time as they leave the bed, then closes (and builds) while the
    // truck drives on.
    private IEnumerator DestinationInteract(TruckBehaviour? truck, GameAction_WaterDestinationInteract a)
    {
        var pos = a.dest?.Pos ?? GridPos.None;
        board.ShowIndicatorAnim(pos, a.indDir);
        var house = View(a.dest) as WaterDestinationBehaviour;
        if (truck == null)
        {
            StartObjectAnimation(house, a.destInfo.Amount, a.destInfo.WaterType);
            yield break;
        }
        if (house != null)
        {
            yield return house.OpenFor(a.destInfo.Amount);
            var drop = house.GetResourceDestTransform();
            // A bed of 3 with 1 recorded gives two units. The house and the shown count change
            // before the yield, so the interface drops to 2 as the unit leaves, not once it has
            // landed.
            while (truck.currAmount > a.truckInfo.Amount)
            {
                house.TakeOne();
                drive.Set(drive.TruckAmount - 1, drive.TruckWater);
                yield return truck.GiveOne(drop);
            }
            house.StartSequence(house.CloseAt(a.destInfo.Amount));
        }
        truck.EndGive(a.truckInfo.Amount, a.truckInfo.WaterType);
        drive.Set(a.truckInfo.Amount, a.truckInfo.WaterType);
    }

    private IEnumerator BoilerInteract(TruckBehaviour? truck, GameAction_WaterBoilerInteract a)
    {
        board.ShowIndicatorAnim(a.boiler?.Pos ?? GridPos.None, a.indDir);
        // Unlike at the other stations, this animation runs even with a truck present, alongside
        // BoilWater; the shown water changes only after the boiling ends.
        StartObjectAnimation(View(a.boiler), a.truckInfo.Amount, a.sourceInfo.WaterType);
        if (truck == null) yield break;
        yield return truck.BoilWater();
        drive.Set(a.truckInfo.Amount, a.truckInfo.WaterType);
    }

    // The washer turns to the truck and scrubs; a moment into the spray the truck comes out clean.
    private IEnumerator WasherInteract(TruckBehaviour? truck, GameAction_WaterWasherInteract a)
    {
        board.ShowIndicatorAnim(a.washer?.Pos ?? GridPos.None, a.indDir);
        var washer = View(a.washer) as WaterWasherBehaviour;
        if (truck == null)
        {
            StartObjectAnimation(washer, a.truckInfo.Amount, a.sourceInfo.WaterType);
            yield break;
        }
        // An empty bed has nothing to wash: the record passes in one frame, with no spray and the
        // shown water left alone.
        if (truck.currAmount == 0)
        {
            yield return Wait.Frame;
            yield break;
        }
        // Without a washer view the spray is skipped, but the truck still goes through WashClean
        // and the recorded water is still shown.
        if (washer != null && a.truckInfo.Amount > 0)
        {
            yield return washer.AimAndWash(truck.Node.WorldPosition);
            truck.StartPouring();
            yield return Wait.Seconds(0.1f);
        }
        yield return truck.WashClean();
        drive.Set(a.truckInfo.Amount, a.truckInfo.WaterType);
    }
}
