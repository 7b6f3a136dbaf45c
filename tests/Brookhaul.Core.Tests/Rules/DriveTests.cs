/*
 * Runs whole drives on small boards and checks where the truck ends, what water changed hands,
 * which records were written and which station sides were marked as served or refused. A test lays
 * road with Row or Fixed, adds stations, calls Run and then reads the outcome from b.Logic,
 * b.Truck, b.Records() and b.Moves. Start and end cells lie just outside the grid, such as (-1,0)
 * and (3,0) for a width of three. Run can be repeated on the same board, and with records off it
 * must reach the same outcome.
 */
using static Brookhaul.Core.Rules.RoadDirection;
using Brookhaul.Core.Rules.Drive;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Actions;
using Brookhaul.Core.Rules.Stations;
using Brookhaul.Core.Rules.Tiles;

namespace Brookhaul.Core.Tests.Rules;

public class DriveTests
{
    /// <summary>
    /// A straight road along y = 0, with a red source above (0,0) and a red destination above
    /// (2,0), each of size 1. The truck heads right, so both stations are on its left.
    /// </summary>
    private static TestBoard WorkedBoard()
    {
        var b = new TestBoard(3, 2, new GridPos(-1, 0), new GridPos(3, 0));
        b.Row(0, -1, 3);
        b.Add<WaterSource>(TileObjectType.WaterSource, 0, 1, ("max", 1), ("waterType", (int)WaterType.Red));
        b.Add<WaterDestination>(TileObjectType.WaterDestination, 2, 1, ("max", 1), ("waterType", (int)WaterType.Red));
        return b;
    }

    [Fact]
    public void WorkedDriveLoadsDeliversAndClears()
    {
        var b = WorkedBoard();
        b.Run();

        Assert.True(b.Logic.gameClear);
        Assert.False(b.Logic.TruckWrongPos);
        Assert.False(b.Logic.DestNotFull);
        // Five cells mean four steps, each shown as two half moves. In the station records the
        // truck's amount after the transfer comes first, then the station's: Red/1 Red/0 on
        // loading and Red/0 Red/1 on delivery. Down is the station's side that faces the truck.
        Assert.Equal(new[]
        {
            "Move Right", "Move Right",
            "Source (0, 1) Red/1 Red/0 Down",
            "Move Right", "Move Right",
            "Move Right", "Move Right",
            "Dest (2, 1) Red/0 Red/1 Down",
            "Move Right", "Move Right",
        }, b.Records());
        Assert.Equal(8, b.Moves.Count);
        Assert.All(b.Moves, m => Assert.IsType<GameAction_TruckMove>(m));
        // The path leaves out the start and end cells outside the grid.
        Assert.Equal(new[] { new GridPos(0, 0), new GridPos(1, 0), new GridPos(2, 0) },
            b.Logic.RoadPathList.Select(r => r.Pos));
        // Indicators are keyed by the station's cell, and their lists hold sides of the station,
        // not headings of the truck.
        Assert.Equal(new[] { new GridPos(0, 1), new GridPos(2, 1) }, b.Logic.IndicatorDataDic.Keys.OrderBy(p => p.X));
        foreach (var data in b.Logic.IndicatorDataDic.Values)
        {
            Assert.Equal(new[] { Down }, data.SuccessList);
            Assert.Empty(data.FailList);
        }
    }

    [Fact]
    public void SilentDriveGivesTheSameResultWithoutAnyRecord()
    {
        var b = WorkedBoard();
        b.Run(records: false);
        Assert.True(b.Logic.gameClear);
        Assert.Empty(b.Sink.Actions);
        Assert.Empty(b.Moves);
        // Indicators are part of the outcome, so they are filled in even when no records are made.
        Assert.Equal(2, b.Logic.IndicatorDataDic.Count);
    }

    [Fact]
    public void RunningAgainAfterResetGivesTheSameDrive()
    {
        var b = WorkedBoard();
        b.Run();
        var first = b.Records();
        // Emptied so that the comparison sees the second drive's records alone.
        b.Sink.Clear();
        b.Run();
        Assert.Equal(first, b.Records());
        // Three and not six: the path is built anew for each run.
        Assert.Equal(3, b.Logic.RoadPathList.Count);
    }

    [Fact]
    public void DriveThatNeverEndsIsStoppedAtTheThousandAndFirstStep()
    {
        // A trampoline that lands on itself throws the truck up for ever.
        var b = new TestBoard(3, 1, new GridPos(-1, 0), new GridPos(3, 0));
        b.Row(0, -1, 0);
        // The target (1,0) is the trampoline's own cell, so each jump leads back to the same jump.
        b.Add<TrampolineTile>(TileObjectType.Trampoline, 1, 0, ("x", 1), ("y", 0));
        b.Run(records: false);
        // The drive is broken off once the count has gone one past the limit, and that is reported
        // as a wrong final position.
        Assert.Equal(GameLogic.MaxMoveCount + 1, b.Logic.count);
        Assert.True(b.Logic.TruckWrongPos);
        Assert.False(b.Logic.gameClear);
    }

    [Fact]
    public void TruckBesideTwoUsableSourcesLoadsFromNeither()
    {
        // The road runs along the middle row, which puts one source above and one below the same
        // cell (0,1).
        var b = new TestBoard(1, 3, new GridPos(-1, 1), new GridPos(1, 1));
        b.Row(1, -1, 1);
        b.Add<WaterSource>(TileObjectType.WaterSource, 0, 2, ("max", 1), ("waterType", (int)WaterType.Red));
        b.Add<WaterSource>(TileObjectType.WaterSource, 0, 0, ("max", 1), ("waterType", (int)WaterType.Red));
        b.Run();
        Assert.Equal(0, b.Truck.WaterHolder.Amount);
        // Neither source is chosen, yet both are marked as refused on the side facing the truck:
        // Down for the upper one, Up for the lower one.
        Assert.Equal(new[] { Down }, b.Logic.IndicatorDataDic[new GridPos(0, 2)].FailList);
        Assert.Equal(new[] { Up }, b.Logic.IndicatorDataDic[new GridPos(0, 0)].FailList);
        Assert.DoesNotContain(b.Records(), r => r.StartsWith("Source"));
    }

    [Theory]
    [InlineData(1, 1, 0)] // the left-hand destination empties the truck; the right-hand one is then refused
    [InlineData(2, 1, 1)]
    public void DestinationsOnBothSidesAreServedLeftFirstWhileWaterLasts(int truckSize, int leftGets, int rightGets)
    {
        var b = new TestBoard(2, 3, new GridPos(-1, 1), new GridPos(2, 1), truckSize);
        b.Row(1, -1, 2);
        // The source holds 2, so the truck's size decides how much is carried: a truck of size 1
        // can serve one destination, a truck of size 2 both.
        b.Add<WaterSource>(TileObjectType.WaterSource, 0, 2, ("max", 2), ("waterType", (int)WaterType.Red));
        var left = b.Add<WaterDestination>(TileObjectType.WaterDestination, 1, 2, ("max", 1), ("waterType", (int)WaterType.Red));
        var right = b.Add<WaterDestination>(TileObjectType.WaterDestination, 1, 0, ("max", 1), ("waterType", (int)WaterType.Red));
        b.Run();
        Assert.Equal(leftGets, left.Amount);
        Assert.Equal(rightGets, right.Amount);
        // The right-hand destination is marked either way, with its Up side in exactly one of the
        // two lists.
        Assert.Equal(rightGets == 1, b.Logic.IndicatorDataDic[right.Pos].SuccessList.Contains(Up));
        Assert.Equal(rightGets == 0, b.Logic.IndicatorDataDic[right.Pos].FailList.Contains(Up));
    }

    [Fact]
    public void DeadEndStopsTheTruckWithASingleHalfMove()
    {
        var b = new TestBoard(3, 1, new GridPos(-1, 0), new GridPos(3, 0));
        b.Row(0, -1, -1);
        // The piece can be entered from the Left but has no way out.
        b.Fixed(0, 0, Left, None);
        b.Run();
        // The second half of a step is shown in the direction the truck will leave by, so without
        // an exit just the first half is recorded.
        Assert.Equal(new[] { "Move Right" }, b.Records());
        Assert.Equal(new GridPos(0, 0), b.Truck.Pos);
        Assert.True(b.Logic.TruckWrongPos);
        Assert.False(b.Logic.gameClear);
    }

    [Fact]
    public void TurnIsShownAsTwoHalfMovesTheSecondAlreadyTurned()
    {
        var b = new TestBoard(1, 2, new GridPos(-1, 0), new GridPos(0, 2));
        b.Fixed(-1, 0, Left, Right);
        b.Fixed(0, 0, Left, Up);
        b.Fixed(0, 1, Down, Up);
        b.Fixed(0, 2, Down, Up);
        b.Run();
        Assert.True(b.Logic.gameClear);
        // Three steps give six half moves. The first step enters (0,0) heading right, but its
        // second half is already Up because that piece leaves by Up.
        Assert.Equal(new[] { "Move Right", "Move Up", "Move Up", "Move Up", "Move Up", "Move Up" }, b.Records());
    }

    [Fact]
    public void RoadOntoALandingEndsTheDrive()
    {
        var b = new TestBoard(3, 1, new GridPos(-1, 0), new GridPos(3, 0));
        b.Row(0, -1, 0);
        b.Add<TrampolineLanding>(TileObjectType.TrampolineLanding, 1, 0);
        // Road is laid beyond the landing too, so the landing itself is what stops the drive.
        b.Row(0, 2, 3);
        b.Run();
        // The truck is refused entry and stays on the last road cell before the landing.
        Assert.Equal(new GridPos(0, 0), b.Truck.Pos);
        Assert.True(b.Logic.TruckWrongPos);
    }

    [Fact]
    public void TruckOnATrampolineServesNoNeighbour()
    {
        var b = new TestBoard(4, 2, new GridPos(-1, 0), new GridPos(4, 0));
        b.Row(0, -1, -1);
        b.Add<TrampolineTile>(TileObjectType.Trampoline, 0, 0, ("x", 2), ("y", 0));
        b.Add<TrampolineLanding>(TileObjectType.TrampolineLanding, 2, 0);
        b.Row(0, 3, 4);
        b.Add<WaterSource>(TileObjectType.WaterSource, 0, 1, ("max", 1), ("waterType", (int)WaterType.Red));
        b.Run();
        Assert.True(b.Logic.gameClear);
        Assert.Equal(0, b.Truck.WaterHolder.Amount);
        // The source gets no indicator at all, not even a refusal, because a truck on a trampoline
        // does not look at its neighbours.
        Assert.False(b.Logic.IndicatorDataDic.ContainsKey(new GridPos(0, 1)));
        // One trampoline record stands for the whole way from (0,0) to (2,0). The steps to (3,0)
        // and (4,0) are then two half moves each.
        Assert.Equal(new[] { "Move Right", "Move Right", "Trampoline (2, 0)", "Move Right", "Move Right", "Move Right", "Move Right" },
            b.Records());
    }

    [Fact]
    public void ReachingTheEndWithADestinationShortFailsOnTheDestinationOnly()
    {
        var b = new TestBoard(3, 2, new GridPos(-1, 0), new GridPos(3, 0));
        b.Row(0, -1, 3);
        b.Add<WaterDestination>(TileObjectType.WaterDestination, 2, 1, ("max", 1), ("waterType", (int)WaterType.Red));
        b.Run();
        // Reaching the end cell and filling the destinations are judged by separate flags, and a
        // clear needs both to be in order.
        Assert.False(b.Logic.TruckWrongPos);
        Assert.True(b.Logic.DestNotFull);
        Assert.False(b.Logic.gameClear);
    }

    [Fact]
    public void DestinationAlreadyHoldingItsRequirementNeedsNoDelivery()
    {
        var b = new TestBoard(3, 2, new GridPos(-1, 0), new GridPos(3, 0));
        b.Row(0, -1, 3);
        // The destination starts with 2 of 2, so the board can be cleared without any source.
        b.Add<WaterDestination>(TileObjectType.WaterDestination, 2, 1, ("max", 2), ("amount", 2), ("waterType", (int)WaterType.Red));
        b.Run();
        Assert.True(b.Logic.gameClear);
    }

    /// <summary>
    /// A station that passes for a water source through its Kind and accepts the truck, so that the
    /// drive calls Interact and is broken off halfway by the exception.
    /// </summary>
    private sealed class ExplodingSource : TileObject
    {
        public override TileKind Kind => WaterSource.Definition;
        protected override void UpdateInfo(ITileObjectParams info, GridPos pos) { }
        protected override void InnerResetTileObject() { }
        public override TileObjectParams GenerateInfo() => new(pos, TileObjectType.WaterSource);
        public override bool Interactable(Truck truck) => true;
        public override bool Interact(Truck truck, IDrive drive) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void ADriveThatThrowsLeavesTheNextDriveUnharmed()
    {
        var b = new TestBoard(3, 2, new GridPos(-1, 0), new GridPos(3, 0));
        b.Row(0, -1, 3);
        var bad = new ExplodingSource { Pos = new GridPos(0, 1) };
        b.Objects.Add(bad.Pos, bad);
        Assert.Throws<InvalidOperationException>(() => b.Run());
        // The same board is used again without the throwing station, so anything the aborted drive
        // left behind would show up in the second result.
        b.Objects.Remove(bad.Pos);
        b.Run();
        Assert.True(b.Logic.gameClear);
    }

    [Fact]
    public void DestinationPassedAgainAfterBeingServedKeepsItsServedSide()
    {
        // The road runs under, beside and over the destination; only the first pass delivers.
        var b = new TestBoard(3, 3, new GridPos(-1, 0), new GridPos(-1, 2));
        b.Fixed(-1, 0, Left, Right);
        b.Fixed(0, 0, Left, Right);
        b.Fixed(1, 0, Left, Right);
        b.Fixed(2, 0, Left, Up);
        b.Fixed(2, 1, Down, Up);
        b.Fixed(2, 2, Down, Left);
        b.Fixed(1, 2, Right, Left);
        b.Fixed(0, 2, Right, Left);
        b.Fixed(-1, 2, Right, Left);
        // The start cell is the first road cell beside this source, so the truck is already loaded
        // when it leaves (-1,0).
        b.Add<WaterSource>(TileObjectType.WaterSource, -1, 1, ("max", 1), ("waterType", (int)WaterType.Red));
        var dest = b.Add<WaterDestination>(TileObjectType.WaterDestination, 1, 1, ("max", 1), ("waterType", (int)WaterType.Red));
        b.Run(records: false);
        Assert.True(b.Logic.gameClear);
        var data = b.Logic.IndicatorDataDic[dest.Pos];
        Assert.Equal(new[] { Down }, data.SuccessList);
        // The truck is empty when it passes at (2,1) and (1,2), so those sides are added as
        // refusals in travel order, and the earlier success on Down stays.
        Assert.Equal(new[] { Right, Up }, data.FailList);
    }
}
