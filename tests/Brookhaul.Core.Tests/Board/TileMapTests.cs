/*
 * Checks how a loaded stage becomes a TileMap, how a dragged road is driven to the end, and how
 * roads and objects go back to their starting state. A test takes its map from Stages.Load, may
 * draw on it with Drag, and then reads tiles, roads and objects by position. Where a drive is
 * needed, RunGame fills the GameLogic it is given and moves the truck. Outer cells lie one step
 * beyond the border, so coordinates such as -1 are valid positions here.
 */
using static Brookhaul.Core.Rules.RoadDirection;
using Brookhaul.Core.Board;
using Brookhaul.Core.Rules.Drive;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Stations;
using Brookhaul.Core.Rules.Tiles;
using Brookhaul.Core.Stage;

namespace Brookhaul.Core.Tests.Board;

public class TileMapTests
{
    [Fact]
    public void LoadedBoardHasItsCellsOuterCellsObjectsAndFixedEnds()
    {
        var map = Stages.Load(Stages.Worked());
        // Three by two cells make 6, and the outer start and end cells bring the count to 8.
        Assert.Equal(3 * 2 + 2, map.Tiles.Count);
        Assert.Equal(new GridPos(-1, 0), map.StartOuterTilePos);
        Assert.Equal(new GridPos(3, 0), map.EndOuterTilePos);
        Assert.Equal(2, map.TileObjects.Count);
        Assert.Same(map.TileObjects[new GridPos(0, 1)], map.GetTileAt(new GridPos(0, 1)).TileObject);
        Assert.Equal(RoadType.StartPoint, map.Road(-1, 0).Type);
        Assert.Equal((Left, Right), (map.Road(-1, 0).DirFrom, map.Road(-1, 0).DirTo));
        Assert.Equal(RoadType.EndPoint, map.Road(3, 0).Type);
        // The fixed road on the start cell comes in from the left and has no way out yet; drawing
        // has to give it one.
        Assert.Equal((Left, None), (map.Road(0, 0).DirFrom, map.Road(0, 0).DirTo));
        Assert.Equal((Right, None), (map.Road(2, 0).DirFrom, map.Road(2, 0).DirTo));
        Assert.Equal(new GridPos(-1, 0), map.truck!.StartPos);
    }

    /// <summary>
    /// The corner (0, 0) touches both the left and the top border and yields (-1, 0), so x is
    /// decided before y. An inner cell such as (2, 2) has no outer cell and yields (-1, -1).
    /// </summary>
    [Theory]
    [InlineData(0, 0, -1, 0)]
    [InlineData(4, 0, 5, 0)]
    [InlineData(4, 4, 5, 4)]
    [InlineData(2, 0, 2, -1)]
    [InlineData(2, 4, 2, 5)]
    [InlineData(2, 2, -1, -1)]
    public void OuterCellLiesBesideTheBorderCellLeftAndRightFirst(int x, int y, int ox, int oy) =>
        Assert.Equal(new GridPos(ox, oy), TileMap.GetOuterTilePos(new GridPos(x, y), 5, 5));

    [Fact]
    public void DrawnRoadDrivesTheWorkedStageToAClear()
    {
        var map = Stages.Load(Stages.Worked());
        Assert.True(map.Drag((0, 0), (1, 0), (2, 0)));
        var logic = new GameLogic();
        map.RunGame(logic, false);
        Assert.True(logic.gameClear);
        // The path holds the three board cells only, without the outer cells at x = -1 and x = 3.
        Assert.Equal(new[] { new GridPos(0, 0), new GridPos(1, 0), new GridPos(2, 0) }, logic.RoadPathList.Select(r => r.Pos));
    }

    [Fact]
    public void QueriesPreferRoadOverObjectAndKnowTheEnds()
    {
        var map = Stages.Load(Stages.Make(5, 3, new GridPos(0, 1), new GridPos(4, 1))
            .With(TileObjectType.IceRoad, 2, 1).With(TileObjectType.IceRoad, 3, 1));
        // Ice carries the move on: from (2, 1) heading right it crosses (3, 1) and stops on the
        // road at (4, 1). The empty cell (1, 1) is its own destination.
        Assert.Equal(new GridPos(4, 1), map.GetDestPosAt(new GridPos(2, 1), Right));
        Assert.Equal(new GridPos(1, 1), map.GetDestPosAt(new GridPos(1, 1), Right));
        Assert.True(map.IsEndPoint(new GridPos(0, 1)) && map.IsEndPoint(new GridPos(4, 1)));
        Assert.False(map.IsEndPoint(new GridPos(-1, 1)));
        Assert.True(map.IsOuterTile(new GridPos(-1, 1)) && map.IsOuterTile(new GridPos(5, 1)));
        Assert.IsType<IceRoad>(map.GetMovableTileAt(new GridPos(2, 1)));
        Assert.IsType<RoadTile>(map.GetMovableTileAt(new GridPos(0, 1)));
        Assert.IsType<IceRoad>(map.GetTileObjectAt(new GridPos(2, 1)));
        Assert.Null(map.GetTileObjectAt(new GridPos(0, 1)));
    }

    [Fact]
    public void ResettingTheRoadLeavesOnlyTheFixedEnds()
    {
        var map = Stages.Load(Stages.Worked());
        map.Drag((0, 0), (1, 0), (1, 1));
        map.ResetRoads();
        // Sorting by X alone gives a fixed order because the four remaining roads have different X
        // values. The dragged cells (1, 0) and (1, 1) must be gone.
        Assert.Equal(new[] { new GridPos(-1, 0), new GridPos(0, 0), new GridPos(2, 0), new GridPos(3, 0) },
            map.Roads.Keys.OrderBy(p => p.X));
    }

    [Fact]
    public void ResetObjectStateRefillsSourcesAndReturnsTheTruck()
    {
        var map = Stages.Load(Stages.Worked());
        map.Drag((0, 0), (1, 0), (2, 0));
        map.RunGame(new GameLogic(), false);
        // The truck has to have left its start, or the reset below would prove nothing.
        Assert.Equal(new GridPos(3, 0), map.truck!.Pos);
        map.ResetObjectState();
        Assert.Equal(new GridPos(-1, 0), map.truck.Pos);
        Assert.Equal(1, map.TileObjects[new GridPos(0, 1)].Amount);
    }

    [Fact]
    public void SecondObjectForACellIsRefused()
    {
        var map = Stages.Load(Stages.Worked());
        // The refusal shows as a null result plus one log line, and the object already there
        // stays.
        var lines = RecordLog.Capture(() => Assert.Null(map.AddNewTileObject(new TileObjectInfo(new GridPos(0, 1), TileObjectType.Boiler), default, true)));
        Assert.Single(lines);
        Assert.IsType<WaterSource>(map.TileObjects[new GridPos(0, 1)]);
    }
}
