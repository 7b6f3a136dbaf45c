/*
 * Checks tiles that carry a road onward to another cell, where one jump can lead into the next and
 * a chain might never end. The first tests ask IsNextConnectable on a TestBoard, which must follow
 * the chain and still return. The last one really connects a road, on a board built to call back
 * into the same trampoline, and counts how often that happens before the chain is cut.
 */
using static Brookhaul.Core.Rules.RoadDirection;
using Brookhaul.Core.Rules.Drive;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Tiles;

namespace Brookhaul.Core.Tests.Rules;

public sealed class TeleportChainTests
{
    /// <summary>
    /// Going right, the trampoline at (3, 1) throws to (0, 1), whose next cell (1, 1) holds the
    /// second one. That throws to (2, 1), whose next cell is (3, 1) again, so the search must
    /// notice the circle and answer no.
    /// </summary>
    [Fact]
    public void TrampolinesThatThrowIntoEachOtherAreNotConnectable()
    {
        var b = new TestBoard(5, 3, new GridPos(-1, 0), new GridPos(5, 0));
        // Drawn to the right, each lands just before the other.
        var t = b.Add<TrampolineTile>(TileObjectType.Trampoline, 3, 1, ("x", 0), ("y", 1));
        b.Add<TrampolineTile>(TileObjectType.Trampoline, 1, 1, ("x", 2), ("y", 1));
        Assert.False(t.IsNextConnectable(Right));
    }

    /// <summary>
    /// From (1, 1) the road slides over the ice at (2, 1) to the free cell (3, 1). From (4, 2) the
    /// next cell is (5, 2), which is outside the width of 5 and is not the end cell (5, 0).
    /// </summary>
    [Fact]
    public void IceLeadingOntoTheBoardIsConnectableAndOffItIsNot()
    {
        var b = new TestBoard(5, 3, new GridPos(-1, 0), new GridPos(5, 0));
        var ice = b.Add<IceRoad>(TileObjectType.IceRoad, 1, 1);
        b.Add<IceRoad>(TileObjectType.IceRoad, 2, 1);
        Assert.True(ice.IsNextConnectable(Right));
        var edge = b.Add<IceRoad>(TileObjectType.IceRoad, 4, 2);
        Assert.False(edge.IsNextConnectable(Right));
        Assert.False(b.Add<TrampolineLanding>(TileObjectType.TrampolineLanding, 0, 0).IsNextConnectable(Right));
    }

    /// <summary>
    /// The ice lies at x = 4, so going right needs x = 5: outside a board 5 wide, inside one 6
    /// wide. The other board has the opposite width, so an answer taken from it would be wrong in
    /// both rows.
    /// </summary>
    [Theory]
    [InlineData(5, false)]
    [InlineData(6, true)]
    public void IceAsksItsOwnBoardWhetherTheRoadCanGoOnAcross(int width, bool connectable)
    {
        // Two boards of different sizes at once: each sheet answers from the board it stands on.
        var other = new TestBoard(11 - width, 3, new GridPos(-1, 0), new GridPos(11 - width, 0));
        other.Add<IceRoad>(TileObjectType.IceRoad, 4, 1);
        var b = new TestBoard(width, 3, new GridPos(-1, 0), new GridPos(width, 0));
        var ice = b.Add<IceRoad>(TileObjectType.IceRoad, 4, 1);
        Assert.Equal(connectable, ice.IsNextConnectable(Right));
    }

    /// <summary>A board whose every extension draws straight back into the same trampoline.</summary>
    private sealed class EchoBoard : ITileBoard
    {
        /// <summary>
        /// Set after construction, because board and trampoline refer to each other; it must be in
        /// place before the first draw.
        /// </summary>
        public TrampolineTile? Trampoline;
        public readonly TrampolineLanding Landing = new() { Pos = new GridPos(3, 0) };
        public int Draws;

        public IMovableTile? GetMovableTileAt(GridPos pos) => pos == Landing.Pos ? Landing : null;
        public TileObject? GetTileObjectAt(GridPos pos) => pos == Landing.Pos ? Landing : null;

        /// <summary>
        /// Ignores the cells it is given, counts the call and joins a new road at (0, 0), next to
        /// the trampoline. That makes the trampoline extend again, so the recursion ends only when
        /// the trampoline stops asking.
        /// </summary>
        public bool DrawRoadStep(GridPos pos, GridPos prevPos)
        {
            Draws++;
            return Trampoline!.TryConnect(new RoadTile { Pos = new GridPos(0, 0) });
        }

        public int Width => 5;
        public int Height => 1;
        public int ExtensionDepth { get; set; }
        public void RoadChanged(RoadTile road) { }
        public void ObjectChanged(TileObject obj) { }
    }

    /// <summary>
    /// TryConnect and DrawRoadStep call each other until MaxChain draws have been made. The depth
    /// must then be back at 0, since it lives on the board and a leftover count would shorten the
    /// next chain.
    /// </summary>
    [Fact]
    public void RoadExtensionThatComesBackOnItselfIsCutOffAfterABoundedChain()
    {
        var board = new EchoBoard();
        var t = (TrampolineTile)TileObjectFactory.Create(TestBoard.P(TileObjectType.Trampoline, 1, 0, ("x", 3), ("y", 0)));
        t.Board = board;
        board.Trampoline = t;
        RecordLog.Quiet(() => t.TryConnect(new RoadTile { Pos = new GridPos(0, 0) }));
        Assert.Equal(TeleportableObject.MaxChain, board.Draws);
        Assert.Equal(0, board.ExtensionDepth);
    }
}
