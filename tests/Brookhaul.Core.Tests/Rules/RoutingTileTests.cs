/*
 * Tests the tiles that send the truck or the road somewhere other than the next cell: tunnels,
 * trampolines and landings, ice, rotating curves with their switches, moving roads and obstacles.
 * Board tests draw road with Drag, check what was joined beyond the special tile, then Run the
 * drive and compare its records. Tests of a single tile create it through TileObjectFactory from
 * its stored parameters. Row, TunnelBoard, TrampolineBoard and SwitchBoard supply the layouts.
 */
using static Brookhaul.Core.Rules.RoadDirection;
using Brookhaul.Core.Rules.Drive;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Actions;
using Brookhaul.Core.Rules.Tiles;

namespace Brookhaul.Core.Tests.Rules;

public class RoutingTileTests
{
    /// <summary>A board one row high with the fixed start and end pieces laid as the board lays them.</summary>
    private static TestBoard Row(int width)
    {
        var b = new TestBoard(width, 2, new GridPos(-1, 0), new GridPos(width, 0));
        // The two outer pieces are fixed on both sides. The cells between them are left for each
        // test to fill.
        b.Fixed(-1, 0, Left, Right);
        b.Fixed(width, 0, Right, Left);
        return b;
    }

    /// <summary>
    /// A tunnel from (1,0), with its mouth to the Left, to (3,0), with its mouth to the Right. Each
    /// tile names the other as its partner. The road pieces at (0,0) and (4,0) are fixed on their
    /// outer side alone, which leaves the inner side free to join a mouth.
    /// </summary>
    private static (TestBoard, UnderpassTile, UnderpassTile) TunnelBoard()
    {
        var b = Row(5);
        b.Fixed(0, 0, Left, None);
        b.Fixed(4, 0, Right, None);
        var a = b.Add<UnderpassTile>(TileObjectType.UnderpassTile, 1, 0, ("dirFrom", (int)Left), ("x", 3), ("y", 0));
        var z = b.Add<UnderpassTile>(TileObjectType.UnderpassTile, 3, 0, ("dirFrom", (int)Right), ("x", 1), ("y", 0));
        return (b, a, z);
    }

    [Fact]
    public void RoadDrawnIntoATunnelMouthIsContinuedBeyondThePartnerAndDrives()
    {
        var (b, a, z) = TunnelBoard();
        Assert.True(b.Drag((0, 0), (1, 0)));
        Assert.True(a.IsConnectWith(new GridPos(0, 0)));
        Assert.True(z.IsConnectWith(new GridPos(4, 0)));
        // One drag into the near mouth also joined (4,0) to the far one, so its fixed Right gained
        // a Left.
        Assert.Equal(RoadType.Straight, b.Road(4, 0).Type);

        b.Run();
        Assert.True(b.Logic.gameClear);
        // The truck is marked as inside before the two half moves into the mouth. It is marked as
        // outside again before the teleport to the partner, and normal steps follow from (3,0).
        Assert.Equal(new[]
        {
            "Move Right", "Move Right",
            "Tunnel True", "Move Right", "Move Right",
            "Tunnel False", "Teleport (3, 0)",
            "Move Right", "Move Right",
            "Move Right", "Move Right",
        }, b.Records());
        // The drive sets these roles: the tile the truck entered becomes Dest and the partner it
        // came out of Source. They last until the tile is reset.
        Assert.Equal(UnderpassTile.UsageType.Dest, a.usageType);
        Assert.Equal(UnderpassTile.UsageType.Source, z.usageType);
        // Tunnel cells are not road pieces, so the path goes straight from (0,0) to (4,0).
        Assert.Equal(new[] { new GridPos(0, 0), new GridPos(4, 0) }, b.Logic.RoadPathList.Select(r => r.Pos));
        Assert.Contains(b.Moves, m => m is GameAction_TruckTeleport);

        a.ResetTileObject();
        Assert.Equal(UnderpassTile.UsageType.Unknown, a.usageType);
    }

    [Fact]
    public void CuttingTheRoadAtTheMouthAlsoCutsTheContinuation()
    {
        var (b, a, z) = TunnelBoard();
        b.Drag((0, 0), (1, 0));
        // A join is held by both pieces, so both have to let go. The far side of the tunnel must
        // follow without a call of its own.
        a.Disconnect(b.Road(0, 0));
        b.Road(0, 0).Disconnect(a);
        Assert.False(z.IsConnectWith(new GridPos(4, 0)));
        Assert.Equal(RoadType.End, b.Road(4, 0).Type);
    }

    [Fact]
    public void RoadDrawnToAnyOtherSideOfATunnelIsRefused()
    {
        var (b, a, _) = TunnelBoard();
        // (1,1) lies above the tunnel, whose mouth is on the Left. The refusal must also leave the
        // dragged piece bare, with no half-made join.
        Assert.False(b.Drag((1, 1), (1, 0)));
        Assert.Null(a.ConnectedTile);
        Assert.Equal(RoadType.None, b.Road(1, 1).Type);
    }

    [Theory]
    [InlineData(Left, false, Right, 3, 0)]   // through the mouth: on to the partner
    [InlineData(Right, false, None, 1, 0)]   // from behind, nothing joined at the mouth
    [InlineData(Right, true, Left, 0, 0)]    // from behind, out through the joined mouth
    [InlineData(Up, true, None, 1, 0)]
    [InlineData(Down, false, None, 1, 0)]
    public void TunnelLetsTheTruckThroughItsMouthOrOutOfIt(RoadDirection from, bool joined, RoadDirection exit, int nx, int ny)
    {
        // The mouth is Left and the partner (3,0), so entering from the Left leads to the partner
        // whether or not road is joined.
        var t = (UnderpassTile)TileObjectFactory.Create(TestBoard.P(TileObjectType.UnderpassTile, 1, 0, ("dirFrom", (int)Left), ("x", 3), ("y", 0)));
        // A truck coming from behind can leave through the mouth when road is joined there.
        // Otherwise the direction is None and the position stays (1,0).
        if (joined)
        {
            var r = new RoadTile();
            r.Init(new GridPos(0, 0), false, false);
            Assert.True(t.TryConnect(r));
        }
        Assert.Equal(exit, t.GetNextDirectionComeFrom(from));
        Assert.Equal(new GridPos(nx, ny), t.GetNextPosComeFrom(from));
        // The mouth takes one road, so the tile stops being connectable as soon as it is joined.
        Assert.Equal(!joined, t.IsConnectable());
        Assert.False(t.AllowInteractOtherOn);
    }

    [Fact]
    public void TunnelIsStoredWithItsMouthAndPartner()
    {
        var t = (UnderpassTile)TileObjectFactory.Create(TestBoard.P(TileObjectType.UnderpassTile, 1, 0, ("dirFrom", (int)Up), ("x", 1), ("y", 4)));
        var info = t.GenerateInfo();
        Assert.Equal(new[] { ("dirFrom", 0), ("x", 1), ("y", 4) }, info.Params.Select(p => (p.Key, p.Value)));
        // A tunnel has no other side to fix than its mouth, here Up.
        Assert.True(t.TryFixConnect(Up));
        Assert.False(t.TryFixConnect(Down));
    }

    /// <summary>
    /// A trampoline at (0,0) throws the truck to the landing at (2,0). The piece at (3,0) has its
    /// outer side fixed and waits for a join from the landing.
    /// </summary>
    private static (TestBoard, TrampolineTile, TrampolineLanding) TrampolineBoard()
    {
        var b = Row(4);
        b.Fixed(3, 0, Right, None);
        var t = b.Add<TrampolineTile>(TileObjectType.Trampoline, 0, 0, ("x", 2), ("y", 0));
        var l = b.Add<TrampolineLanding>(TileObjectType.TrampolineLanding, 2, 0);
        return (b, t, l);
    }

    [Fact]
    public void RoadDrawnOntoATrampolineGoesOnBeyondItsLandingAndDrives()
    {
        var (b, t, l) = TrampolineBoard();
        // The road is drawn from the start piece itself, and the continuation appears beyond the
        // landing and not beside the trampoline.
        Assert.True(b.Drag((-1, 0), (0, 0)));
        Assert.True(t.IsConnectWith(new GridPos(-1, 0)));
        Assert.True(l.IsConnectWith(new GridPos(3, 0)));
        Assert.Equal(RoadType.Straight, b.Road(3, 0).Type);

        b.Run();
        Assert.True(b.Logic.gameClear);
        Assert.Equal(new[] { "Move Right", "Move Right", "Trampoline (2, 0)", "Move Right", "Move Right", "Move Right", "Move Right" },
            b.Records());
        // Unlike a teleport, the jump appears among the records but not among the moves.
        Assert.DoesNotContain(b.Moves, m => m is GameAction_TruckTrampoline);
    }

    [Fact]
    public void LandingOnlyLetsTheTruckOnAfterAJump()
    {
        var l = (TrampolineLanding)TileObjectFactory.Create(TestBoard.P(TileObjectType.TrampolineLanding, 2, 0));
        // Entry depends on the kind of tile the truck comes from, so a plain road beside the
        // landing cannot lead onto it.
        Assert.True(l.CanGoFrom(new TrampolineTile()));
        Assert.False(l.CanGoFrom(new RoadTile()));
        Assert.Equal(Right, l.GetNextDirectionComeFrom(Left));
        Assert.Equal(new GridPos(3, 0), l.GetNextPosComeFrom(Left));
        Assert.False(l.IsDrawableDirection(l, Right));
    }

    [Fact]
    public void LandingThatLostItsRecordsNeverCutsRoadOnTheCornerCell()
    {
        var (b, _, l) = TrampolineBoard();
        var corner = b.Fixed(0, 1, None, None);
        var above = b.Fixed(0, 2, None, None);
        Assert.True(corner.TryConnect(above) && above.TryConnect(corner));
        // This piece was never placed or joined. It offers just a position beside the landing.
        var beyond = new RoadTile();
        beyond.Init(new GridPos(3, 0), false, false);
        // With its records gone, the landing has no far side to look up and answers GridPos.None.
        // The Disconnect that follows must not take that answer for a real cell and cut the road
        // laid there.
        l.DisconnectAll();
        l.Disconnect(beyond);
        Assert.True(corner.IsConnectWith(above) && above.IsConnectWith(corner));
        Assert.Equal(GridPos.None, l.GetPortalFromDir(Right));
    }

    [Fact]
    public void RoadDrawnUpToIceGetsAPieceAcrossJoinedThroughTheIce()
    {
        var b = Row(3);
        b.Fixed(0, 0, Left, None);
        var ice = b.Add<IceRoad>(TileObjectType.IceRoad, 1, 0);
        // Nothing was fixed at (2,0), yet drawing as far as the ice puts a joined piece on its far
        // side.
        Assert.True(b.Drag((0, 0), (1, 0)));
        Assert.True(ice.IsSideConnected(Left) && ice.IsSideConnected(Right));
        Assert.True(b.Road(2, 0).IsConnectWith(ice));
        Assert.False(ice.IsDrawable());
        Assert.Equal(Right, ice.GetNextDirectionComeFrom(Left));
        Assert.Equal(None, ice.GetNextDirectionComeFrom(None));

        // Ice carries a join straight through, so losing the Left neighbour also frees the Right
        // side and releases the piece beyond.
        ice.Disconnect(b.Road(0, 0));
        Assert.False(ice.IsSideConnected(Right));
        Assert.False(b.Road(2, 0).IsConnectWith(ice));
    }

    [Fact]
    public void TwoIceCellsInARowCarryTheRoadAcrossBoth()
    {
        var b = Row(4);
        b.Fixed(0, 0, Left, None);
        b.Fixed(3, 0, Right, None);
        b.Add<IceRoad>(TileObjectType.IceRoad, 1, 0);
        b.Add<IceRoad>(TileObjectType.IceRoad, 2, 0);
        Assert.True(b.Drag((0, 0), (1, 0)));
        // The join has to pass from one ice cell to the next before it reaches road, where it adds
        // Left to the fixed Right.
        Assert.Equal(RoadType.Straight, b.Road(3, 0).Type);
        b.Run();
        Assert.True(b.Logic.gameClear);
    }

    [Fact]
    public void RotatingCurveTurnsHalfATurnAndComesBackOnReset()
    {
        var c = (HarryPotterCurve)TileObjectFactory.Create(TestBoard.P(TileObjectType.HarryPotterCurve, 1, 1, ("dirFrom", (int)Left), ("dirTo", (int)Up)));
        // Each turn replaces both sides with their opposites, so (Left, Up) becomes (Right, Down)
        // and a second turn brings it back.
        Assert.True(c.Actuate());
        Assert.Equal((Right, Down), (c.DirFrom, c.DirTo));
        Assert.True(c.Actuate());
        Assert.Equal((Left, Up), (c.DirFrom, c.DirTo));
        // An odd number of turns leaves the curve turned, so the reset has something to undo.
        Assert.True(c.Actuate());
        c.ResetTileObject();
        Assert.Equal((Left, Up), (c.DirFrom, c.DirTo));
        Assert.Equal(new[] { ("dirFrom", 2), ("dirTo", 0) }, c.GenerateInfo().Params.Select(p => (p.Key, p.Value)));
        // The neighbour lies below, a side the curve has after half a turn and not now. The join
        // is still accepted and reported.
        Assert.True(c.TryConnect(new RoadTile { Pos = new GridPos(1, 0) }));
        Assert.True(c.IsConnectWith(new GridPos(1, 0)));
    }

    /// <summary>
    /// The road runs along y = 0 over a switch at (0,0), which has fixed sides so that it carries
    /// the truck. Its target is the curve at (1,1), which lies off the road, so turning it cannot
    /// change the route. RecordTests relies on this layout too.
    /// </summary>
    internal static TestBoard SwitchBoard(out HarryPotterCurve curve)
    {
        var b = new TestBoard(3, 2, new GridPos(-1, 0), new GridPos(3, 0));
        b.Row(0, -1, -1);
        var sw = b.Add<SwitchTileObject>(TileObjectType.SwitchTile, 0, 0, ("x", 1), ("y", 1));
        sw.FixedDirFrom = Left;
        sw.FixedDirTo = Right;
        b.Row(0, 1, 3);
        curve = b.Add<HarryPotterCurve>(TileObjectType.HarryPotterCurve, 1, 1, ("dirFrom", (int)Left), ("dirTo", (int)Up));
        return b;
    }

    [Fact]
    public void SwitchTurnsItsCurveAndTheTurnIsRecordedWhenTheTruckStandsOnIt()
    {
        var b = SwitchBoard(out var curve);
        // A recorded drive logs a line for the switch, so it is run quietly here.
        RecordLog.Quiet(() => b.Run());
        Assert.True(b.Logic.gameClear);
        Assert.Equal((Right, Down), (curve.DirFrom, curve.DirTo));
        // The turn is recorded after the two half moves onto the switch and before the truck
        // leaves it.
        Assert.Equal(new[] { "Move Right", "Move Right", "Rotate (1, 1) Right Down", "Move Right", "Move Right" },
            b.Records().Take(5));
    }

    [Fact]
    public void SilentDriveStillTurnsCurvesButRecordsNothing()
    {
        var b = SwitchBoard(out var curve);
        b.Run(records: false);
        // Turning a curve can alter the route, so it must happen even when nothing is shown.
        Assert.Equal((Right, Down), (curve.DirFrom, curve.DirTo));
        Assert.Empty(b.Sink.Actions);
    }

    [Fact]
    public void SwitchWithNothingOnItsTargetDoesNothing()
    {
        var b = SwitchBoard(out _);
        // The switch still points at (1,1), which is now empty. The drive must carry on, and
        // asking for that cell directly returns false.
        b.Objects.Remove(new GridPos(1, 1));
        b.Run();
        Assert.True(b.Logic.gameClear);
        Assert.False(b.Logic.ActuateTileObject(new GridPos(1, 1)));
    }

    [Theory]
    [InlineData(Up, Left, true)]
    [InlineData(Up, Right, true)]
    [InlineData(Up, Up, false)]
    [InlineData(Up, Down, false)]
    [InlineData(Right, Up, true)]
    [InlineData(Right, Left, false)]
    public void MovingRoadJoinsAndCarriesOnlyAcrossItsMotion(RoadDirection moveDir, RoadDirection side, bool road)
    {
        var m = (MoveRoadTile)TileObjectFactory.Create(TestBoard.P(TileObjectType.MoveRoadTile, 2, 2, ("moveDir", (int)moveDir)));
        // The neighbour is placed one step away on the tested side, because joining goes by the
        // positions of the two tiles.
        var neighbour = new RoadTile { Pos = new GridPos(2, 2) + side.Step() };
        Assert.Equal(road, m.TryConnect(neighbour));
        Assert.Equal(road, m.IsConnectWith(neighbour));
        // A road that moves up and down joins on Left and Right and carries the truck straight
        // across. On the axis of its motion it refuses both road and truck.
        Assert.Equal(road ? side.Opposite() : None, m.GetNextDirectionComeFrom(side));
        Assert.Equal(road, m.IsDrawableDirection(side));
    }

    [Fact]
    public void MovingRoadOnTheRoadStaysPutDuringADrive()
    {
        var b = Row(3);
        b.Fixed(0, 0, Left, Right);
        // Its motion is upward, across the road, so its Left and Right sides connect while it
        // stays at (1,0).
        var m = b.Add<MoveRoadTile>(TileObjectType.MoveRoadTile, 1, 0, ("moveDir", (int)Up));
        b.Fixed(2, 0, Left, Right);
        b.Run();
        Assert.True(b.Logic.gameClear);
        Assert.Equal(new GridPos(1, 0), m.Pos);
        Assert.Equal(new GridPos(1, 0), m.GetOriginalPosition());
    }

    [Fact]
    public void ObstacleRefusesEveryJoinAndStopsTheTruck()
    {
        var b = Row(3);
        b.Fixed(0, 0, Left, Right);
        b.Add<ObstacleObject>(TileObjectType.Obstacle, 1, 0, ("type", 3));
        // The piece at (0,0) already leads Right, so this refusal comes from the obstacle and not
        // from a lack of free sides.
        Assert.False(b.Drag((0, 0), (1, 0)));
        b.Run();
        // The truck gets as far as the obstacle's own cell and stops there for want of an exit,
        // unlike at a landing, where it stays on the cell before.
        Assert.Equal(new GridPos(1, 0), b.Truck.Pos);
        Assert.True(b.Logic.TruckWrongPos);
    }
}
