/*
 * Pins down the rules for drawing and cutting road one case at a time: which cells may join, what
 * gives way when a full piece is drawn on, which joins are fixed, and how tunnel ends pair up. The
 * tests change the map through DrawRoad, CutRoad and the Drag helper, then read the pieces back
 * with Road or GetRoadAt. Road is for cells that must hold a piece, and GetRoadAt for those that
 * may be empty. In both DrawRoad and CutRoad the target cell comes first and the cell the drag
 * leaves comes second.
 */
using static Brookhaul.Core.Rules.RoadDirection;
using Brookhaul.Core.Board;
using Brookhaul.Core.Rules.Drive;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Stations;
using Brookhaul.Core.Rules.Tiles;

namespace Brookhaul.Core.Tests.Board;

public class RoadEditingTests
{
    /// <summary>
    /// The start is at the bottom left and the end at the bottom right, with no objects in between.
    /// </summary>
    private static TileMap Open(int w = 4, int h = 3) => Stages.Load(Stages.Make(w, h, new GridPos(0, 0), new GridPos(w - 1, 0)));

    [Fact]
    public void CellsThatAreNotNeighboursDoNotJoin()
    {
        var map = Open();
        int before = map.Roads.Count;
        Assert.False(map.DrawRoad(new GridPos(2, 1), new GridPos(0, 0)));
        // A refused draw between distant cells must not leave a loose piece behind on either one.
        Assert.Equal(before, map.Roads.Count);
    }

    [Fact]
    public void WaterRefusesRoadButTheStartingPieceStays()
    {
        var map = Stages.Load(Stages.Make(4, 3, new GridPos(0, 0), new GridPos(3, 0)));
        var water = new TileWater(new GridPos(1, 1));
        ReplaceCell(map, water);
        // Drawing away from water fails and lays nothing on the water cell.
        Assert.False(map.DrawRoad(new GridPos(1, 2), new GridPos(1, 1)));
        Assert.Null(map.GetRoadAt(new GridPos(1, 1)));
        Assert.False(map.DrawRoad(new GridPos(1, 1), new GridPos(2, 1)));
        // Drawing towards water also fails, but the piece laid on the starting cell (2, 1) stays,
        // with no joins and so of type None.
        Assert.Equal(RoadType.None, map.Road(2, 1).Type);
        Assert.Null(map.GetRoadAt(new GridPos(1, 1)));
    }

    private static void ReplaceCell(TileMap map, TileScript cell)
    {
        // The old cell is taken off first, so that the new one can be added at the same position.
        map.RemoveTileOnly(cell.Pos);
        map.AddTile(cell);
    }

    [Fact]
    public void DraggingFromAFullPieceToAThirdCellReroutesIt()
    {
        var map = Open();
        Assert.True(map.Drag((0, 0), (1, 0), (1, 1), (2, 1)));
        Assert.True(map.Drag((1, 1), (1, 2)));
        // The piece at (1, 1) joined Down and Right. Drawing up from it keeps the Down side, where
        // the road came from, and gives up the Right one.
        Assert.Equal((Down, Up), (map.Road(1, 1).DirFrom, map.Road(1, 1).DirTo));
        // (2, 1) had no other join, so losing this one leaves it with none.
        Assert.Equal(RoadType.None, map.Road(2, 1).Type);
    }

    [Theory]
    [InlineData(TileObjectType.WaterSource)]
    [InlineData(TileObjectType.Obstacle)]
    [InlineData(TileObjectType.Boiler)]
    public void StationsAndObstaclesNeverJoin(TileObjectType type)
    {
        var map = Stages.Load(Stages.Make(4, 3, new GridPos(0, 0), new GridPos(3, 0)).With(type, 1, 1, ("max", 1)));
        Assert.False(map.DrawRoad(new GridPos(1, 1), new GridPos(1, 0)));
        Assert.Equal(RoadType.None, map.Road(1, 0).Type);
        // The station or obstacle must refuse from its own side too, so that neither cell believes
        // in a join.
        Assert.False(map.TileObjects[new GridPos(1, 1)].IsConnectWith(new GridPos(1, 0)));
    }

    [Fact]
    public void FixedStartPieceKeepsItsOutwardSideAndSwapsItsDrawnNeighbour()
    {
        var map = Open();
        Assert.True(map.Drag((0, 0), (1, 0)));
        Assert.True(map.Drag((0, 0), (0, 1)));
        // Left leads to the outer start cell and is fixed, so only the drawn side can change, here
        // from Right to Up.
        Assert.Equal((Left, Up), (map.Road(0, 0).DirFrom, map.Road(0, 0).DirTo));
        Assert.Equal(RoadType.None, map.Road(1, 0).Type);
    }

    [Fact]
    public void CuttingAJoinSeparatesBothSidesAndRefusesWhereThereIsNoJoin()
    {
        var map = Open();
        map.Drag((0, 0), (1, 0), (2, 0));
        // (1, 0) and (1, 1) are neighbours but not joined, so there is nothing to cut.
        Assert.False(map.CutRoad(new GridPos(1, 1), new GridPos(1, 0)));
        Assert.True(map.CutRoad(new GridPos(2, 0), new GridPos(1, 0)));
        // Both pieces are asked, because each holds its own end of the join and one could be left
        // behind.
        Assert.False(map.Road(1, 0).IsConnectWith(new GridPos(2, 0)));
        Assert.False(map.Road(2, 0).IsConnectWith(new GridPos(1, 0)));
    }

    [Fact]
    public void JoinsTouchingAHintPieceCannotBeCut()
    {
        var map = Stages.Load(Stages.Worked());
        // The hint lies on (1, 0), so its joins to both the start piece and the end piece are
        // locked.
        map.AddHintRoad(map.SolutionRoads![1], true);
        Assert.False(map.CutRoad(new GridPos(1, 0), new GridPos(0, 0)));
        Assert.False(map.CutRoad(new GridPos(2, 0), new GridPos(1, 0)));
        Assert.True(map.Road(0, 0).IsConnectWith(new GridPos(1, 0)));
    }

    [Fact]
    public void FixedPieceIsNeverLaidOnAnObject()
    {
        var map = Stages.Load(Stages.Worked());
        // The water source stands on (0, 1), so no piece is laid there and the result is null.
        Assert.Null(map.MakeFixedRoad(new GridPos(0, 1), Left, Right, false, false));
        Assert.Null(map.GetRoadAt(new GridPos(0, 1)));
    }

    [Fact]
    public void StartCellHoldingAnObjectGetsNoInnerPiece()
    {
        // Ice stands on the start cell itself, so only the outer piece at (-1, 0) is laid.
        var map = Stages.Load(Stages.Make(4, 1, new GridPos(0, 0), new GridPos(3, 0)).With(TileObjectType.IceRoad, 0, 0));
        Assert.Null(map.GetRoadAt(new GridPos(0, 0)));
        Assert.NotNull(map.GetRoadAt(new GridPos(-1, 0)));
    }

    [Fact]
    public void TunnelEndsPairBackToBackAndNotPastASameFacingEnd()
    {
        // The targets of (-1, -1) name no cell on the board, so the ends must find each other by
        // searching along the row.
        var info = Stages.Make(6, 1, new GridPos(0, 0), new GridPos(5, 0))
            .With(TileObjectType.UnderpassTile, 1, 0, ("dirFrom", (int)Left), ("x", -1), ("y", -1))
            .With(TileObjectType.UnderpassTile, 4, 0, ("dirFrom", (int)Right), ("x", -1), ("y", -1));
        var map = Stages.Load(info);
        var a = (UnderpassTile)map.TileObjects[new GridPos(1, 0)];
        // Pairing from one end sets both, so the far end knows its partner without a call of its
        // own.
        Assert.True(a.TryPair(map));
        Assert.Equal(new GridPos(4, 0), a.NextPos);
        var b = (UnderpassTile)map.TileObjects[new GridPos(4, 0)];
        Assert.Equal(new GridPos(1, 0), b.NextPos);

        var blocked = Stages.Load(Stages.Make(6, 1, new GridPos(0, 0), new GridPos(5, 0))
            .With(TileObjectType.UnderpassTile, 1, 0, ("dirFrom", (int)Left))
            .With(TileObjectType.UnderpassTile, 3, 0, ("dirFrom", (int)Left)));
        // The search goes right from (1, 0) and meets an end at (3, 0) whose mouth is also Left.
        // That end cannot be a partner, so the search stops with None and logs why.
        var lines = RecordLog.Capture(() => Assert.Equal(GridPos.None, UnderpassTile.FindPartnerEnd(blocked, Right, new GridPos(1, 0))));
        Assert.Contains(lines, l => l.StartsWith("Same Dir tunnel Exist On "));
    }

    [Fact]
    public void OnTheBoardATunnelJoinContinuesTheRoadBeyondThePartner()
    {
        var info = Stages.Make(5, 1, new GridPos(0, 0), new GridPos(4, 0))
            .With(TileObjectType.UnderpassTile, 1, 0, ("dirFrom", (int)Left), ("x", 3), ("y", 0))
            .With(TileObjectType.UnderpassTile, 3, 0, ("dirFrom", (int)Right), ("x", 1), ("y", 0));
        var map = Stages.Load(info);
        // One join is enough: the tunnel comes out at (3, 0), facing the end piece on (4, 0), and
        // the road is carried on to it.
        Assert.True(map.Drag((0, 0), (1, 0)));
        var logic = new GameLogic();
        map.RunGame(logic, false);
        Assert.True(logic.gameClear);
    }

    [Fact]
    public void OnNoBoardATunnelJoinsOnlyAtItsMouth()
    {
        // Built by the factory without a map, so it can join the road at its mouth but has no way
        // to look for a cell beyond the far end.
        var tunnel = (UnderpassTile)TileObjectFactory.Create(TestBoard.P(TileObjectType.UnderpassTile, 1, 0, ("dirFrom", (int)Left), ("x", 3), ("y", 0)));
        var road = new RoadTile();
        road.Init(new GridPos(0, 0), false, false);
        Assert.True(tunnel.TryConnect(road));
        Assert.True(tunnel.IsConnectWith(road.Pos));
        Assert.False(tunnel.IsNextConnectable(Right));
    }
}
