/*
 * Checks what a drive along the road reports back to the board: which station sides light up,
 * whether a stage's stored solution clears it, and where the drag hint points. Each test builds
 * its own stage through the Stages helpers and loads it into a fresh TileMap, so no state passes
 * between tests. The indicator pass and RunSolution write their results into the GameLogic they
 * are given. The hint reads that same GameLogic, so UpdateAllTileIndicators has to run before
 * TryGetCurrentGoal. CanBeCleared takes no GameLogic and is expected to leave the board as it was.
 */
using static Brookhaul.Core.Rules.RoadDirection;
using Brookhaul.Core.Board;
using Brookhaul.Core.Rules.Drive;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Actions;
using Brookhaul.Core.Rules.Stations;
using Brookhaul.Core.Rules.Tiles;

namespace Brookhaul.Core.Tests.Board;

public class ClearCheckTests
{
    [Fact]
    public void IndicatorsLightTheSidesTheCurrentRoadWouldServe()
    {
        var map = Stages.Load(Stages.Worked());
        map.Drag((0, 0), (1, 0), (2, 0));
        var shown = new List<(GridPos, RoadDirection)>();
        // Calls that switch an indicator off are dropped, so the list holds just the sides that
        // were lit.
        map.IndicatorChangedDel = (cell, side, on) => { if (on) shown.Add((cell.Pos, side)); };
        // Starts at -1, a value the drive does not report, so the later 0 proves that the delegate
        // ran.
        int amount = -1;
        WaterType water = default;
        map.TruckStatusDel = (a, w) => (amount, water) = (a, w);

        map.UpdateAllTileIndicators(new GameLogic());

        // Sorted by X because the order of the calls is not part of the rule. Y grows upwards, so
        // stations at y = 1 are served from the road at y = 0 through their Down side.
        Assert.Equal(new[] { (new GridPos(0, 1), Down), (new GridPos(2, 1), Down) }, shown.OrderBy(s => s.Item1.X));
        Assert.True(map.GetTileAt(new GridPos(0, 1)).GetSuccessIndicator(Down).Shown);
        // The source loads one red unit and the destination takes it, leaving 0. The water type
        // stays Red although the truck is empty.
        Assert.Equal((0, WaterType.Red), (amount, water));
    }

    [Fact]
    public void IndicatorsGoOutWhenTheRoadNoLongerServesTheSide()
    {
        var map = Stages.Load(Stages.Worked());
        map.Drag((0, 0), (1, 0), (2, 0));
        map.UpdateAllTileIndicators(new GameLogic());
        map.ResetRoads();
        // The second pass gets a new GameLogic, so nothing from the first drive can carry over.
        map.UpdateAllTileIndicators(new GameLogic());
        // With no road drawn the truck stops on the inner start piece, beside the source.
        Assert.True(map.GetTileAt(new GridPos(0, 1)).GetSuccessIndicator(Down).Shown);
        Assert.False(map.GetTileAt(new GridPos(2, 1)).GetSuccessIndicator(Down).Shown);
    }

    [Fact]
    public void StoredSolutionClearsTheStageWithoutTouchingThePlayersRoad()
    {
        var map = Stages.Load(Stages.Worked());
        // 1 - 1 is 0, so the first step goes from (0, 0) to itself and only the second step, to
        // (1, 0), spans two cells. The player's road stays short of the end, so a clear can only
        // come from the stored solution.
        map.Drag((0, 0), (0, 1 - 1), (1, 0));
        var before = map.GetCurrentUserSolution();
        Assert.True(map.CanBeCleared());
        Assert.Equal(before, map.GetCurrentUserSolution());
        Assert.Equal(new GridPos(-1, 0), map.truck!.Pos);
        // The source still holds its one unit, so the check used up nothing on the player's board.
        Assert.Equal(1, map.TileObjects[new GridPos(0, 1)].Amount);
    }

    [Fact]
    public void NoOrABrokenSolutionDoesNotClear()
    {
        var info = Stages.Worked();
        // A stage without a solution must answer false rather than throw.
        info.SolutionList = null;
        Assert.False(Stages.Load(info).CanBeCleared());
        // The second cell bends up to (1, 1), so this road never reaches the end at (2, 0).
        var broken = Stages.Worked().Solution((0, 0, Left, Right), (1, 0, Left, Up));
        Assert.False(Stages.Load(broken).CanBeCleared());
    }

    [Fact]
    public void SolutionThroughASwitchClears()
    {
        // The switch turns the curve ahead so the road can bend up to the end.
        var info = Stages.Make(4, 2, new GridPos(0, 0), new GridPos(3, 1))
            .With(TileObjectType.SwitchTile, 1, 0, ("x", 3), ("y", 0))
            .With(TileObjectType.HarryPotterCurve, 3, 0, ("dirFrom", (int)Right), ("dirTo", (int)Down))
            .Solution((0, 0, Left, Right), (2, 0, Left, Right), (3, 1, Down, Right));
        // The solution names only (0, 0), (2, 0) and (3, 1); the switch and the curve fill the
        // gaps at (1, 0) and (3, 0). The curve is placed open to Right and Down, while this road
        // needs it open to Left and Up.
        var map = Stages.Load(info);
        Assert.True(map.CanBeCleared());
        var sw = (SwitchTileObject)map.TileObjects[new GridPos(1, 0)];
        // The switch on the board has no road joined to it, so the check left no join behind.
        Assert.Null(sw.roadFrom);
    }

    [Fact]
    public void SolutionThroughATunnelClears()
    {
        // The road enters the tunnel at (1, 0) and comes out at (3, 0), so (2, 0) needs no piece
        // and is not listed.
        var info = Stages.Make(5, 1, new GridPos(0, 0), new GridPos(4, 0))
            .With(TileObjectType.UnderpassTile, 1, 0, ("dirFrom", (int)Left), ("x", 3), ("y", 0))
            .With(TileObjectType.UnderpassTile, 3, 0, ("dirFrom", (int)Right), ("x", 1), ("y", 0))
            .Solution((0, 0, Left, Right), (4, 0, Left, Right));
        var map = Stages.Load(info);
        Assert.True(map.CanBeCleared());
        var exit = (UnderpassTile)map.TileObjects[new GridPos(3, 0)];
        Assert.Null(exit.ConnectedTile);
        Assert.Equal(RoadType.End, map.Road(4, 0).Type);
    }

    [Fact]
    public void TunnelComingOutOnTheEndCellJoinsTheOuterPiece()
    {
        // The exit tunnel stands on the end cell (3, 0) and opens to the right, so the road must
        // join the outer piece at (4, 0) directly. The solution therefore lists just the start
        // cell.
        var info = Stages.Make(4, 1, new GridPos(0, 0), new GridPos(3, 0))
            .With(TileObjectType.UnderpassTile, 1, 0, ("dirFrom", (int)Left), ("x", 3), ("y", 0))
            .With(TileObjectType.UnderpassTile, 3, 0, ("dirFrom", (int)Right), ("x", 1), ("y", 0))
            .Solution((0, 0, Left, Right));
        Assert.True(Stages.Load(info).CanBeCleared());
    }

    [Fact]
    public void SolutionPassingAnObjectsCellClearsThroughTheObject()
    {
        // The solution lists (1, 0) although ice stands there, and such an entry must not stop the
        // road from passing through the ice.
        var info = Stages.Make(4, 1, new GridPos(0, 0), new GridPos(3, 0))
            .With(TileObjectType.IceRoad, 1, 0)
            .Solution((0, 0, Left, Right), (1, 0, Left, Right), (2, 0, Left, Right), (3, 0, Left, Right));
        Assert.True(Stages.Load(info).CanBeCleared());
    }

    [Fact]
    public void DragHintPointsFromTheRoadTipToBelowTheUnfilledDestination()
    {
        var info = Stages.Make(3, 3, new GridPos(0, 0), new GridPos(2, 0))
            .With(TileObjectType.WaterDestination, 1, 2, ("max", 1), ("waterType", (int)WaterType.Red));
        var map = Stages.Load(info);
        var logic = new GameLogic();
        // The goal is worked out from a driven GameLogic, so this pass must come first.
        map.UpdateAllTileIndicators(logic);
        Assert.True(map.TryGetCurrentGoal(logic, out var from, out var to));
        Assert.Equal(new GridPos(0, 0), from);
        // The destination at (1, 2) is served from the cell under it, which is (1, 1).
        Assert.Equal(new GridPos(1, 1), to);
    }

    [Fact]
    public void DragHintHeadsForTheEndOnceTheDestinationIsFull()
    {
        // An amount of 1 against a max of 1 makes the destination full from the start, so the goal
        // becomes the outer end cell, (3, 0), one step past the end at (2, 0).
        var info = Stages.Make(3, 3, new GridPos(0, 0), new GridPos(2, 0))
            .With(TileObjectType.WaterDestination, 1, 2, ("max", 1), ("amount", 1), ("waterType", (int)WaterType.Red));
        var map = Stages.Load(info);
        var logic = new GameLogic();
        map.UpdateAllTileIndicators(logic);
        Assert.True(map.TryGetCurrentGoal(logic, out _, out var to));
        Assert.Equal(new GridPos(3, 0), to);
    }

    [Fact]
    public void DragHintFailsWithNothingDrivenOrNoCellBelowTheDestination()
    {
        var map = Stages.Load(Stages.Make(3, 2, new GridPos(0, 1), new GridPos(2, 1))
            .With(TileObjectType.WaterDestination, 1, 0, ("max", 1), ("waterType", 1)));
        // This GameLogic has not been driven, so there is no road tip to start from and both
        // positions come back as None.
        Assert.False(map.TryGetCurrentGoal(new GameLogic(), out var a, out var b));
        Assert.Equal((GridPos.None, GridPos.None), (a, b));
        var logic = new GameLogic();
        map.UpdateAllTileIndicators(logic);
        // Now the drive has run, but the cell below the destination at (1, 0) would be (1, -1),
        // which is off the board.
        Assert.False(map.TryGetCurrentGoal(logic, out _, out _));
    }

    [Fact]
    public void StoredSolutionDrivenWithRecordsGivesTheWorkedDrive()
    {
        var map = Stages.Load(Stages.Worked());
        var logic = new GameLogic();
        var actions = map.RunSolution(logic, map.SolutionRoads!, true);
        Assert.NotNull(actions);
        Assert.True(logic.gameClear);
        Assert.Equal(8, actions!.Count);
        // The returned list and the sink are counted separately, 8 against 10. The indexes below
        // refer to the sink, where loading at 2 must come before delivery at 7.
        var sink = (GameActionCollector)logic.ActionSink;
        Assert.Equal(10, sink.Actions.Count);
        Assert.IsType<GameAction_WaterSourceInteract>(sink.Actions[2]);
        Assert.IsType<GameAction_WaterDestinationInteract>(sink.Actions[7]);
        // The path holds the three cells on the board; the outer cells at x = -1 and x = 3 are not
        // part of it.
        Assert.Equal(new[] { new GridPos(0, 0), new GridPos(1, 0), new GridPos(2, 0) }, logic.RoadPathList.Select(r => r.Pos));
    }
}
