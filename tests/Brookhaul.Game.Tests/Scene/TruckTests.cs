/*
 * Drives a truck on a small board and checks how half-cell moves, turns, a reset and its water
 * cargo show in the scene. Board builds the stage and hands back the fixture, the board view and
 * the truck; the calling test owns the fixture and disposes it with a using. TruckMoveHalf gives a
 * sequence that needs stepped time, while TruckMoveHalfImmed can be checked straight after the
 * call. The truck starts out heading Right, and distances are measured from where it stood at the
 * start of the test.
 */
using System.Numerics;
using Brookhaul.Game.Scene;
using Brookhaul.Core.Rules;

namespace Brookhaul.Game.Tests.Scene;

public class TruckTests
{
    /// <summary>
    /// Start (0,1) and end (3,1) lie in one row, so Right is the way ahead at the start. The truck
    /// size is also the number of lit indicator marks after a reset: Board(2) gives LitCount 2.
    /// </summary>
    private static (SceneFixture F, TileMapView Board, TruckBehaviour Truck) Board(int truckSize = 3)
    {
        var f = new SceneFixture();
        var board = f.Board(SceneFixture.Stage(4, 4, new GridPos(0, 1), new GridPos(3, 1), truckSize));
        return (f, board, board.TruckBehaviour!);
    }

    /// <summary>
    /// Drops Y, so that only movement in the ground plane is compared.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    [Fact]
    public void AStraightHalfCoversHalfACellInFourFixedSteps()
    {
        var (f, _, truck) = Board();
        using var _f = f;
        var start = truck.Node.WorldPosition;
        var seq = truck.StartSequence(truck.TruckMoveHalf(RoadDirection.Right))!;
        // Stepping by 0.01 s is finer than the 0.08 s the half should take, so the range below
        // leaves room for about one extra frame.
        double t = f.StepUntil(() => seq.IsDone, dt: 0.01f);
        Assert.Equal(16f, truck.Node.WorldPosition.X - start.X, 3);
        Assert.InRange(t, 0.079, 0.091);
        Assert.Equal(RoadDirection.Right, truck.currDirection);
    }

    [Fact]
    public void ARightTurnIsTwoHalvesAndTheHeadingChangesAfterTheSecond()
    {
        var (f, _, truck) = Board();
        using var _f = f;
        var start = truck.Node.WorldPosition;
        // The first half runs straight for 16 units; the two Down halves then make the turn.
        truck.TruckMoveHalfImmed(RoadDirection.Right);
        truck.TruckMoveHalfImmed(RoadDirection.Down);
        // Midway through the turn the yaw is already 45, yet currDirection still says Right. It
        // becomes Down only when the second half ends, so yaw and heading differ in between.
        Assert.True(truck.half);
        Assert.Equal(RoadDirection.Right, truck.currDirection);
        Assert.Equal(45f, truck.Yaw, 2);
        truck.TruckMoveHalfImmed(RoadDirection.Down);
        Assert.False(truck.half);
        Assert.Equal(RoadDirection.Down, truck.currDirection);
        Assert.Equal(90f, truck.Yaw, 2);
        // From the left edge of the cell, round its corner, to the middle of its bottom edge.
        var d = Flat(truck.Node.WorldPosition - start);
        // X is 16 from the straight half plus 16 across to the middle of the next cell; Down runs
        // towards negative Z, which gives -16.
        Assert.Equal(32f, d.X, 2);
        Assert.Equal(-16f, d.Z, 2);
    }

    [Fact]
    public void ALeftTurnGoesTheOtherWay()
    {
        var (f, _, truck) = Board();
        using var _f = f;
        var start = truck.Node.WorldPosition;
        truck.TruckMoveHalfImmed(RoadDirection.Right);
        truck.TruckMoveHalfImmed(RoadDirection.Up);
        truck.TruckMoveHalfImmed(RoadDirection.Up);
        Assert.Equal(RoadDirection.Up, truck.currDirection);
        // The mirror of the right turn: Up gives negative yaw and positive Z, with the same 32
        // units in X.
        Assert.Equal(-90f, truck.Yaw, 2);
        var d = Flat(truck.Node.WorldPosition - start);
        Assert.Equal(32f, d.X, 2);
        Assert.Equal(16f, d.Z, 2);
    }

    [Fact]
    public void AMoveBackwardsMovesNothing()
    {
        var (f, _, truck) = Board();
        using var _f = f;
        var start = truck.Node.WorldPosition;
        // Left is the reverse of the starting heading, so the call must leave position and heading
        // exactly as they were.
        truck.TruckMoveHalfImmed(RoadDirection.Left);
        Assert.Equal(start, truck.Node.WorldPosition);
        Assert.Equal(RoadDirection.Right, truck.currDirection);
    }

    [Fact]
    public void ResetPutsTheTruckBackOnItsStartTile()
    {
        var (f, board, truck) = Board(2);
        using var _f = f;
        truck.TruckMoveHalfImmed(RoadDirection.Right);
        truck.TruckMoveHalfImmed(RoadDirection.Up);
        // The reset comes in the middle of a turn, so it has to clear the half flag and the yaw as
        // well as the position.
        board.Map.ResetObjectState();
        Assert.Equal(board.GetTileAt(board.Map.StartOuterTilePos)!.Node.WorldPosition.X, truck.Node.WorldPosition.X, 3);
        Assert.Equal(0f, truck.Yaw);
        Assert.False(truck.half);
        Assert.Equal(2, truck.AmountIndicator!.LitCount);
    }

    [Fact]
    public void CargoFillsFromTheCabAndNeverShowsMoreThanThreeSlots()
    {
        var (f, _, truck) = Board();
        using var _f = f;
        var cargo = truck.Cargo!;
        // Neither Receive is stepped before the checks, so cur and the slots must be set as soon
        // as the sequence starts.
        f.Scene.StartSequence(cargo.Receive(2, WaterType.Red, false));
        f.Scene.StartSequence(cargo.Receive(2, WaterType.Red, true));
        // 2 + 2 is held at 3, and the dirty second load also soils the blocks that arrived clean.
        Assert.Equal(3, cargo.cur);
        for (int i = 0; i < 3; i++) Assert.Equal(WaterType.Red, cargo.ShownType(i));
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(cargo.IsDirty(i)));

        var dest = f.Scene.Root.AddChild("Dest");
        var give = f.Scene.StartSequence(cargo.Give(2, dest));
        f.StepUntil(() => give.IsDone);
        // 3 - 2 leaves one block. Slot 0 stays shown, so the bed empties from the highest slot
        // down.
        Assert.Equal(1, cargo.cur);
        Assert.True(cargo.IsShown(0));
        Assert.False(cargo.IsShown(1));
        Assert.False(cargo.IsShown(2));
    }

    [Fact]
    public void PureWaterThatTakesOnAColourKeepsItsWhiteLook()
    {
        var (f, _, truck) = Board();
        using var _f = f;
        var cargo = truck.Cargo!;
        f.Scene.StartSequence(cargo.Receive(1, WaterType.Pure, false));
        Assert.True(cargo.IsWhitedBlock(0));
        f.Scene.StartSequence(cargo.Receive(1, WaterType.Yellow, false));
        f.Scene.StartSequence(cargo.MixAnim(WaterType.Yellow));
        // Slot 0 held Pure and now shows Yellow while counted as mixed; slot 1 arrived Yellow, so
        // mixing to Yellow leaves it unmixed.
        Assert.True(cargo.IsMixed(0));
        Assert.Equal(WaterType.Yellow, cargo.ShownType(0));
        Assert.False(cargo.IsMixed(1));
    }

    [Fact]
    public void WashingAnEmptyTruckEndsAfterOneFrame()
    {
        var (f, board, truck) = Board();
        using var _f = f;
        var record = new Brookhaul.Core.Rules.Actions.GameAction_WaterWasherInteract(board.Map.truck!, null,
            new ActionInfo(WaterType.Pure, 0), new ActionInfo(WaterType.Pure, 0), RoadDirection.None);
        // Both ActionInfo values carry the amount 0, so the presenter has no water to animate and
        // one step must be enough to finish.
        var wash = truck.StartSequence(new GameActionPresenter(board).Play(record))!;
        f.Step();
        Assert.True(wash.IsDone);
    }

    [Fact]
    public void TheBedCanBeShownAtOnceFromTheTrucksWater()
    {
        var (f, _, truck) = Board();
        using var _f = f;
        // ShowWater sets the bed without a sequence: amount 2 fills slots 0 and 1 and leaves slot
        // 2 hidden.
        truck.ShowWater(2, WaterType.Purple, soiled: true);
        Assert.Equal(2, truck.Cargo!.cur);
        Assert.Equal(WaterType.Purple, truck.Cargo.ShownType(1));
        Assert.False(truck.Cargo.IsShown(2));
        Assert.True(truck.IsDirtShown);
        // With no water left the soiled argument has no effect: an empty truck is neither soiled
        // nor shown dirty.
        truck.ShowWater(0, WaterType.Purple, soiled: true);
        Assert.False(truck.Cargo.IsShown(0));
        Assert.False(truck.IsSoiled);
        Assert.False(truck.IsDirtShown);
    }
}
