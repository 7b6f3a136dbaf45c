/*
 * Turns each recorded game action into a coroutine that animates the truck and stations, or into
 * an instant jump of the truck. Play picks the routine by action type but runs none of it: the
 * body reads the truck's position and yaw only when first advanced, so one routine has to finish
 * before the next starts. Moves hand heading, yaw and halfTurned on to one another, which is how
 * two half-cell moves make one quarter turn. Reset puts all three back before a run.
 */
using System.Collections;
using System.Numerics;
using Brookhaul.Engine.Scenes;
using Brookhaul.Engine.Sequences;
using Brookhaul.Game.Models;

namespace Brookhaul.Game.Play;

/// <summary>
/// Shows the replay records on the board view: the truck drives half a cell per step on the fixed step,
/// turning through two 45-degree halves, jumps, dives into tunnels, and takes and gives water while the
/// stations bob. Immediate mode puts the truck where each movement ends.
/// </summary>
public sealed class TruckReplayPresenter : IGameActionPresenter
{
    private readonly BoardView view;
    private readonly TileMap map;
    private readonly GameHost host;
    private RoadDirection heading;
    /// <summary>
    /// Degrees reached by the last finished move. It is not wrapped: a turn from 270 to 0 leaves
    /// 360 here, and ShortestTurn takes out the extra circle.
    /// </summary>
    private float yaw;

    public TruckReplayPresenter(BoardView view, TileMap map, GameHost host)
    {
        this.view = view;
        this.map = map;
        this.host = host;
    }

    /// <summary>Back to the start, as the truck was before the run.</summary>
    public void Reset()
    {
        view.PlaceTruckAtStart();
        // A run cut off in mid-turn leaves this set, and the next run's first move would then be
        // taken for a second half.
        halfTurned = false;
        heading = map.truck?.PrevDir ?? RoadDirection.Right;
        yaw = BoardView.TruckYaw(heading);
    }

    private static float HalfStepTime => GlobalVariables.TruckMoveTime;

    public IEnumerator Play(GameAction action) => action switch
    {
        GameAction_TruckMove m => Move(m.dir),
        GameAction_TruckTeleport t => Teleport(t.pos),
        GameAction_TruckTrampoline j => Trampoline(j.pos),
        GameAction_TruckTunnel t => Tunnel(t.flag),
        GameAction_WaterSourceInteract s => Serve(s.source?.Pos, s.indDir, s.truckInfo, false),
        GameAction_WaterDestinationInteract d => Serve(d.dest?.Pos, d.indDir, d.truckInfo, false),
        GameAction_WaterBoilerInteract b => Serve(b.boiler?.Pos, b.indDir, b.truckInfo, true),
        GameAction_WaterWasherInteract w => Serve(w.washer?.Pos, w.indDir, w.truckInfo, false),
        _ => Nothing(),
    };

    public void PlayImmediate(GameAction action)
    {
        switch (action)
        {
            case GameAction_TruckMove m:
                view.Truck.LocalPosition += Offset(m.dir) * (GlobalVariables.TileSize * 0.5f);
                heading = m.dir;
                view.Truck.LocalYaw = yaw = BoardView.TruckYaw(heading);
                break;
            case GameAction_TruckTeleport t:
                PlaceOn(t.pos);
                break;
        }
    }

    private static IEnumerator Nothing() { yield break; }

    /// <summary>
    /// The board's Y runs along the world's Z; height stays untouched.
    /// </summary>
    private static Vector3 Offset(RoadDirection d)
    {
        var s = d.Step();
        return new Vector3(s.X, 0, s.Y);
    }

    private void PlaceOn(GridPos pos)
    {
        var y = view.Truck.LocalPosition.Y;
        var w = view.CellWorld(pos);
        view.Truck.LocalPosition = new Vector3(w.X, y, w.Z);
    }

    private IEnumerator Move(RoadDirection dir)
    {
        var start = view.Truck.LocalPosition;
        var end = start + Offset(dir) * (GlobalVariables.TileSize * 0.5f);
        float fromYaw = yaw;
        float toYaw;
        if (halfTurned)
        {
            // The second half of a quarter turn: the heading changes when it is done.
            toYaw = BoardView.TruckYaw(dir);
            halfTurned = false;
        }
        else if (dir != heading && dir != heading.Opposite())
        {
            // Half of the way round: from 0 toward 90 this move ends at 45, and the next one
            // covers the other 45.
            toYaw = fromYaw + ShortestTurn(fromYaw, BoardView.TruckYaw(dir)) * 0.5f;
            halfTurned = true;
        }
        else toYaw = BoardView.TruckYaw(dir);
        float delta = ShortestTurn(fromYaw, toYaw);
        float t = 0f;
        float T = HalfStepTime;
        while (t < T)
        {
            // Waiting comes before advancing, so progress counts whole fixed steps; the clamp
            // below lands the truck exactly on the end when the last step overshoots.
            yield return Wait.FixedStep;
            t += host.Time.FixedDeltaTime;
            float k = Math.Clamp(t / T, 0f, 1f);
            view.Truck.LocalPosition = Vector3.Lerp(start, end, k);
            view.Truck.LocalYaw = fromYaw + delta * k;
        }
        yaw = fromYaw + delta;
        // After a first half the old heading stays until the second half is done.
        if (!halfTurned) heading = dir;
    }

    private bool halfTurned;

    /// <summary>
    /// Signed turn in the range -180 up to but not including 180. From 350 to 10: -340 + 540 = 200,
    /// less 180 gives 20. A full reversal comes out as -180.
    /// </summary>
    private static float ShortestTurn(float from, float to) => ((to - from) % 360f + 540f) % 360f - 180f;

    private IEnumerator Teleport(GridPos pos)
    {
        yield return null;
        PlaceOn(pos);
        yield return null;
    }

    private IEnumerator Trampoline(GridPos pos)
    {
        yield return null;
        var start = view.Truck.LocalPosition;
        var end = view.CellWorld(pos);
        float T = 4f * HalfStepTime;
        float t = 0f;
        while (t < T)
        {
            t += host.Time.DeltaTime;
            float k = Math.Clamp(t / T, 0f, 1f);
            var p = Vector3.Lerp(start, end, k);
            // Replaces the interpolated height with an arc that peaks 100 above ride height
            // halfway through.
            p.Y = MathF.Sin(k * MathF.PI) * 100f + TruckModels.RideHeight;
            view.Truck.LocalPosition = p;
            yield return null;
        }
        view.Truck.LocalPosition = new Vector3(end.X, TruckModels.RideHeight, end.Z);
        yield return null;
    }

    private IEnumerator Tunnel(bool goingIn)
    {
        // Shrunk to a hundredth, the truck stays that small until the matching action with a false
        // flag restores it.
        view.Truck.LocalScale = goingIn ? new Vector3(0.01f) : Vector3.One;
        yield return null;
    }

    /// <summary>
    /// Without a station there is no indicator and no bob, yet the cargo still changes.
    /// </summary>
    private IEnumerator Serve(GridPos? station, RoadDirection indDir, ActionInfo truckInfo, bool boiled)
    {
        if (station is { } p) map.ShowIndicatorAnim(p, indDir);
        var node = station is { } q ? view.ObjectNode(q) : null;
        float T = 0.3f;
        float t = 0f;
        bool shown = false;
        while (t < T)
        {
            t += host.Time.DeltaTime;
            float k = Math.Clamp(t / T, 0f, 1f);
            if (node != null) node.LocalScale = new Vector3(1f, 1f + MathF.Sin(k * MathF.PI) * 0.18f, 1f);
            // The load changes once, at the top of the bob: with 0.1-second frames k runs 0.33,
            // 0.67, 1, so it changes on the second.
            if (!shown && k >= 0.5f)
            {
                view.ShowCargo(truckInfo.Amount, truckInfo.WaterType, boiled);
                shown = true;
            }
            yield return null;
        }
        if (node != null) node.LocalScale = Vector3.One;
        if (!shown) view.ShowCargo(truckInfo.Amount, truckInfo.WaterType, boiled);
    }
}
