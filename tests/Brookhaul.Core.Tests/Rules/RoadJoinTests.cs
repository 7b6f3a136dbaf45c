/*
 * Tests how road pieces join, reroute and come apart without going through a drag. A piece has two
 * slots, roadFrom and roadTo, read as DirFrom and DirTo, and either side may be fixed. TryConnect
 * fills a slot of the piece it is called on, so a full join takes a call from each piece, which
 * Join does. Most tests build a short chain with Piece and Join, change one piece and then look at
 * its neighbours as well.
 */
using static Brookhaul.Core.Rules.RoadDirection;
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Tests.Rules;

public class RoadJoinTests
{
    private static RoadTile Piece(int x, int y, RoadDirection fixFrom = None, RoadDirection fixTo = None)
    {
        var r = new RoadTile();
        r.Init(new GridPos(x, y), false, false);
        r.FixedDirFrom = fixFrom;
        r.FixedDirTo = fixTo;
        return r;
    }

    /// <summary>
    /// Both calls are needed because each one records the neighbour on the calling piece alone.
    /// </summary>
    private static void Join(RoadTile a, RoadTile b)
    {
        Assert.True(a.TryConnect(b));
        Assert.True(b.TryConnect(a));
    }

    [Fact]
    public void BarePieceHasNoShapeIsNotDrawableButTakesRoad()
    {
        var r = Piece(1, 1);
        Assert.Equal(RoadType.None, r.GetRoadType());
        Assert.False(r.IsDrawable());
        Assert.True(r.IsConnectable());
        Assert.False(r.CanDrag());
    }

    [Fact]
    public void JoiningOnASideAlreadyUsedChangesNothing()
    {
        var a = Piece(1, 1);
        var b = Piece(2, 1);
        Join(a, b);
        // A different piece on the same cell as b, so it asks for the Right side that b already
        // holds. The call reports success but b stays in the slot.
        var c = Piece(2, 1);
        Assert.True(a.TryConnect(c));
        Assert.Same(b, a.roadFrom);
        Assert.Null(a.roadTo);
    }

    [Fact]
    public void PieceWithBothSidesFixedRefusesAThirdNeighbour()
    {
        var a = Piece(1, 1, Left, Right);
        Assert.False(a.TryConnect(Piece(1, 2)));
        Assert.Equal(RoadType.Straight, a.Type);
    }

    [Fact]
    public void FullPieceWithOneFixedSideGivesUpItsOtherNeighbour()
    {
        var a = Piece(1, 1, Left);
        var up = Piece(1, 2);
        Join(a, up);
        var right = Piece(2, 1);
        Assert.True(a.TryConnect(right));
        // Left is fixed and cannot go, so the second slot passes from up to right. The dropped
        // piece forgets its side of the join too, and with no neighbour left it has no shape.
        Assert.Equal((Left, Right), (a.DirFrom, a.DirTo));
        Assert.Equal(RoadType.None, up.Type);
        Assert.False(up.IsConnectWith(a));
    }

    [Fact]
    public void FreePieceReroutedFromTheMiddleDropsItsSecondNeighbour()
    {
        var left = Piece(0, 1);
        var mid = Piece(1, 1);
        var right = Piece(2, 1);
        // Gives left a second neighbour, so that left and mid are not a bare pair of dead ends
        // when right is dropped.
        var farLeft = Piece(-1, 1);
        Join(farLeft, left);
        Join(left, mid);
        Join(mid, right);
        var up = Piece(1, 2);
        Assert.True(mid.TryConnect(up));
        // With no side fixed, the first neighbour is kept and the second slot is reused: (Left,
        // Right) becomes (Left, Up).
        Assert.Equal((Left, Up), (mid.DirFrom, mid.DirTo));
        Assert.Null(right.roadFrom);
    }

    [Fact]
    public void DisconnectingTheFirstNeighbourMovesTheSecondIntoTheFirstSlot()
    {
        var mid = Piece(1, 1);
        var left = Piece(0, 1);
        var right = Piece(2, 1);
        var farLeft = Piece(-1, 1);
        // Keeps right from being a dead end. Otherwise mid and right would be a two-piece stub
        // after the cut and fall apart.
        var farRight = Piece(3, 1);
        Join(farLeft, left);
        Join(left, mid);
        Join(mid, right);
        Join(right, farRight);
        mid.Disconnect(left);
        // The first slot may not stay empty while the second is in use, so right moves up.
        Assert.Same(right, mid.roadFrom);
        Assert.Null(mid.roadTo);
    }

    [Fact]
    public void AStubOfTwoDeadEndsFallsApart()
    {
        var a = Piece(0, 0);
        var b = Piece(1, 0);
        var c = Piece(2, 0);
        Join(a, b);
        Join(b, c);
        // Cutting c off leaves a and b joined to nothing but each other, with no fixed side, so
        // that remaining pair is dissolved as well.
        c.Disconnect(b);
        b.Disconnect(c);
        Assert.Equal(RoadType.None, a.Type);
        Assert.Equal(RoadType.None, b.Type);
        Assert.Equal(RoadType.None, c.Type);
    }

    [Fact]
    public void StartAndEndPiecesReportTheirFlagWhateverTheirSides()
    {
        var s = new RoadTile();
        s.Init(new GridPos(-1, 0), true, false);
        // One fixed side would make an ordinary piece an End, but the start flag takes precedence.
        s.FixedDirFrom = Right;
        Assert.Equal(RoadType.StartPoint, s.Type);
        var e = new RoadTile();
        e.Init(new GridPos(5, 0), false, true);
        Assert.Equal(RoadType.EndPoint, e.Type);
    }

    [Fact]
    public void AnUnusedSideLeadsNowhere()
    {
        var r = Piece(2, 2, Left, Right);
        Assert.Equal(None, r.GetNextDirectionComeFrom(Up));
        // With no way onward, the next position is the piece's own cell, so callers must check the
        // direction before treating it as a step.
        Assert.Equal(new GridPos(2, 2), r.GetNextPosComeFrom(Up));
        Assert.Equal(Right, r.GetNextDirectionComeFrom(Left));
        Assert.Equal(new GridPos(1, 2), r.GetNextPosComeFrom(Right));
    }

    [Fact]
    public void FixingTheSecondSideOfAPieceWithAFixedFirstSideReallyFixesIt()
    {
        var a = Piece(1, 1, Left);
        var up = Piece(1, 2);
        Join(a, up);
        Assert.True(a.TryFixConnect(Up));
        Assert.Equal(Up, a.FixedDirTo);
        // Before Up was fixed, a new neighbour could have pushed it out. With both sides fixed,
        // the piece refuses instead.
        Assert.False(a.TryConnect(Piece(2, 1)));
        Assert.Equal((Left, Up), (a.DirFrom, a.DirTo));
    }

    [Fact]
    public void FixingTheSecondSideOfAFreePieceMovesItToTheFirstSlot()
    {
        var a = Piece(1, 1);
        var left = Piece(0, 1);
        var up = Piece(1, 2);
        Join(a, left);
        Join(a, up);
        Assert.True(a.TryFixConnect(Up));
        // Fixed sides fill the first slot before the second. Joining left and then up gives (Left,
        // Up), and fixing Up swaps that to (Up, Left).
        Assert.Equal(Up, a.FixedDirFrom);
        Assert.Equal(Left, a.DirTo);
    }

    [Fact]
    public void FixingANewSideOnAFullPieceWithTwoFixedSidesIsRefused() =>
        Assert.False(Piece(1, 1, Left, Right).TryFixConnect(Up));

    [Fact]
    public void LosingAStrayNeighbourDoesNotMoveTheRealOneBehindAFixedSide()
    {
        // The fixed inner start piece keeps its joined neighbour in the second slot.
        var start = Piece(0, 0, Left);
        var next = Piece(1, 0);
        var beyond = Piece(2, 0);
        Join(start, next);
        Join(next, beyond);
        // The piece at (0,1) was never joined. Clearing a slot for it, or moving next into the
        // slot of the fixed Left side, would break the start of the road.
        start.Disconnect(Piece(0, 1));
        Assert.Equal((Left, Right), (start.DirFrom, start.DirTo));
        Assert.True(next.IsConnectWith(start) && start.IsConnectWith(next));
    }

    [Fact]
    public void APieceOnABoardTellsItOfEachShapeChange()
    {
        var board = new TestBoard(3, 3, new GridPos(-1, 1), new GridPos(3, 1));
        var a = Piece(1, 1);
        a.Board = board;
        a.TryConnect(Piece(0, 1));
        a.TryConnect(Piece(2, 1));
        // This changes the new piece, which has no board, and leaves a as it was. That is why two
        // notices are expected and not three.
        Piece(1, 0).TryConnect(a);
        Assert.Equal(new[] { RoadType.End, RoadType.Straight }, board.ShapeNotices.ConvertAll(n => n.Type));
    }

    [Fact]
    public void StoredFixedSidesAreReadAndWritten()
    {
        var r = (RoadTile)new RoadTile();
        r.Init(TestBoard.P(TileObjectType.Road, 2, 3, ("from", (int)Down), ("to", (int)Left)), new GridPos(2, 3));
        Assert.Equal((Down, Left), (r.DirFrom, r.DirTo));
        var info = r.GenerateInfo();
        // The order is part of the stored form: "to" is written before "from".
        Assert.Equal(new[] { "to", "from" }, info.Params.ConvertAll(p => p.Key));
        Assert.Equal((int)Left, info.GetParam("to"));
    }
}
