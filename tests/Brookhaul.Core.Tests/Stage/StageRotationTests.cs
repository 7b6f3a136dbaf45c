/*
 * Pins what a clockwise quarter turn does to a stage, with y counted upwards. On a board of width
 * w a cell (x, y) moves to (y, w - 1 - x), the two sizes swap, and each stored direction steps
 * Left, Up, Right, Down. Some tests turn a record held by a MapSerializer, others call
 * StageRotation directly to look at the solution before and after. The last ones cover the outer
 * cell beside a border cell, which decides where the road enters and leaves.
 */
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Tiles;
using Brookhaul.Core.Stage;

namespace Brookhaul.Core.Tests.Stage;

public class StageRotationTests
{
    /// <summary>A 7 × 5 stage with one of every direction-carrying object.</summary>
    private static MapInfoVerB SevenByFive()
    {
        // The sides differ so that a turn using the wrong one shows up in the numbers. The
        // solution is only a fragment ending at (1, 2), enough to check positions and directions.
        var info = new MapInfoVerB
        {
            StageName = "wide", MapWidth = 7, MapHeight = 5, StartPos = new(0, 2), EndPos = new(6, 0), TruckSize = 1,
            SolutionList =
            [
                new SolutionRoad(new(0, 2), RoadDirection.Left, RoadDirection.Right),
                new SolutionRoad(new(1, 2), RoadDirection.Left, RoadDirection.Down),
            ],
        };
        var tunnel = new TileObjectInfo(new(3, 1), TileObjectType.UnderpassTile);
        tunnel.SetParam("dirFrom", (int)RoadDirection.Up);
        // x and y name the cell the tunnel leads to, so a turn has to move them as a point and not
        // leave them as plain numbers.
        tunnel.SetParam("x", 5);
        tunnel.SetParam("y", 3);
        var curve = new TileObjectInfo(new(2, 4), TileObjectType.HarryPotterCurve);
        curve.SetParam("dirFrom", (int)RoadDirection.Left);
        curve.SetParam("dirTo", (int)RoadDirection.Up);
        var mover = new TileObjectInfo(new(4, 4), TileObjectType.MoveRoadTile);
        mover.SetParam("moveDir", (int)RoadDirection.Down);
        info.TileObjects.AddRange([tunnel, curve, mover]);
        info.Tiles.Add(new TileInfo(new(6, 4), 1));
        return info;
    }

    private static MapSerializer Holding(MapInfoBase info)
    {
        var serializer = new MapSerializer(dataFolder: "", contentFolder: ""); // turned and written in memory only
        serializer.SetMapInfo(info);
        return serializer;
    }

    [Fact]
    public void QuarterTurnOfSevenByFiveGivesFiveBySeven()
    {
        var serializer = Holding(SevenByFive());
        serializer.TurnRightInfoData();
        var info = serializer.Info;

        Assert.Equal((5, 7), (info.MapWidth, info.MapHeight));
        // With w = 7, the start (0, 2) goes to (2, 6), the end (6, 0) to (0, 0) and the water tile
        // (6, 4) to (4, 0).
        Assert.Equal(new GridPos(2, 6), info.StartPos);
        Assert.Equal(new GridPos(0, 0), info.EndPos);
        Assert.Equal(new GridPos(4, 0), info.Tiles[0].Pos);
    }

    [Fact]
    public void QuarterTurnTurnsEveryStoredDirection()
    {
        var serializer = Holding(SevenByFive());
        serializer.TurnRightInfoData();
        var info = serializer.Info;

        var tunnel = info.TileObjects[0];
        Assert.Equal(new GridPos(1, 3), tunnel.Pos);
        Assert.Equal((int)RoadDirection.Right, tunnel.GetParam("dirFrom"));
        // The tunnel's target (5, 3) turns by the same rule as its own cell: (3, 7 - 1 - 5) = (3,
        // 1).
        Assert.Equal((3, 1), (tunnel.GetParam("x"), tunnel.GetParam("y")));
        var curve = info.TileObjects[1];
        Assert.Equal(((int)RoadDirection.Up, (int)RoadDirection.Right), (curve.GetParam("dirFrom"), curve.GetParam("dirTo")));
        Assert.Equal((int)RoadDirection.Left, info.TileObjects[2].GetParam("moveDir"));
        // The second road moves from (1, 2) to (2, 5), its Left becomes Up and its Down becomes
        // Left.
        Assert.Equal(new SolutionRoad(new(2, 5), RoadDirection.Up, RoadDirection.Left), info.SolutionList![1]);
    }

    [Fact]
    public void FourQuarterTurnsGiveBackTheSameText()
    {
        var serializer = Holding(SevenByFive());
        var before = StageXml.ToText(serializer.Info);
        // The board alternates between 7 × 5 and 5 × 7, so each turn must use the width of that
        // moment. Comparing the text covers all written fields at once.
        for (int i = 0; i < 4; i++) serializer.TurnRightInfoData();
        Assert.Equal(before, StageXml.ToText(serializer.Info));
    }

    [Fact]
    public void FailedTurnLeavesHeldRecordUnchanged()
    {
        var broken = SevenByFive();
        // (3, 3) is inside the 7 × 5 board and not on its border, which makes the turn throw. The
        // serializer must still hold the same object with its old width, so a turn may replace the
        // record only after it has succeeded.
        broken.StartPos = new(3, 3);
        var serializer = Holding(broken);
        Assert.Throws<StageFormatException>(serializer.TurnRightInfoData);
        Assert.Same(broken, serializer.Info);
        Assert.Equal(7, broken.MapWidth);
    }

    [Fact]
    public void TurnCoordsMovesAPointAsTheStageTurns()
    {
        // The first argument is the width before the turn: y = 2 becomes x, and 7 - 1 - 0 = 6
        // becomes y.
        int x = 0, y = 2;
        MapSerializer.TurnCoords(7, ref x, ref y);
        Assert.Equal((2, 6), (x, y));
    }

    [Fact]
    public void TurnedCornerStartEntersFromItsTurnedOuterCell()
    {
        // Start in the corner (0, 0): its outer cell is on the left. After a turn the cell is (0, 6) of the
        // 5 × 7 board, still with its outer cell on the left, so the road must enter from there, not from above.
        var info = SevenByFive();
        info.StartPos = new(0, 0);
        info.EndPos = new(6, 2);
        info.SolutionList =
        [
            new SolutionRoad(new(0, 0), RoadDirection.Left, RoadDirection.Right),
            new SolutionRoad(new(1, 0), RoadDirection.Left, RoadDirection.Up),
            new SolutionRoad(new(1, 1), RoadDirection.Down, RoadDirection.Up),
            new SolutionRoad(new(1, 2), RoadDirection.Down, RoadDirection.Right),
            new SolutionRoad(new(2, 2), RoadDirection.Left, RoadDirection.Right),
            new SolutionRoad(new(3, 2), RoadDirection.Left, RoadDirection.Right),
            new SolutionRoad(new(4, 2), RoadDirection.Left, RoadDirection.Right),
            new SolutionRoad(new(5, 2), RoadDirection.Left, RoadDirection.Right),
            new SolutionRoad(new(6, 2), RoadDirection.Left, RoadDirection.Right),
        ];
        Assert.Null(StageRotation.SolutionBorderProblem(info));

        var turned = StageRotation.TurnRight(info);
        Assert.Null(StageRotation.SolutionBorderProblem(turned));
        // Turning the directions alone would make the first road Up to Down. The start is now (0,
        // 6), whose outer cell is on the left, so its entry is set to Left and only the exit
        // follows the turn.
        Assert.Equal((RoadDirection.Left, RoadDirection.Down), (turned.SolutionList![0].dirFrom, turned.SolutionList[0].dirTo));
        // The end moves to (2, 0) with its outer cell below, so the turned Left to Right already
        // fits as Up to Down.
        Assert.Equal((RoadDirection.Up, RoadDirection.Down), (turned.SolutionList[^1].dirFrom, turned.SolutionList[^1].dirTo));
    }

    [Fact]
    public void TurnThatBreaksAClearingSolutionIsReported()
    {
        var before = SevenByFive();
        before.SolutionList = [new SolutionRoad(new(0, 2), RoadDirection.Left, RoadDirection.Right)];
        var after = StageRotation.TurnRight(before);
        // Without a clearing check there is nothing to compare and no problem is reported. The
        // next check accepts only width 7, so it passes before the turn and fails after it, which
        // is the case that gets the message.
        Assert.Null(StageRotation.SolutionProblemAfterTurn(before, after, null));
        Assert.Equal("the stored solution no longer clears", StageRotation.SolutionProblemAfterTurn(before, after, info => info.MapWidth == 7));
        Assert.Null(StageRotation.SolutionProblemAfterTurn(before, after, _ => true));
    }

    /// <summary>
    /// On a 5 × 5 board a corner touches two sides, and left or right wins over below or above: (4,
    /// 4) gives (5, 4), not (4, 5). A cell off the border has no outer cell and gives (-1, -1).
    /// </summary>
    [Theory]
    [InlineData(0, 0, -1, 0)]
    [InlineData(4, 0, 5, 0)]
    [InlineData(4, 4, 5, 4)]
    [InlineData(2, 0, 2, -1)]
    [InlineData(2, 4, 2, 5)]
    [InlineData(2, 2, -1, -1)]
    public void OuterCellSitsBesideItsBorderCellPreferringTheSides(int x, int y, int outerX, int outerY) =>
        Assert.Equal(new GridPos(outerX, outerY), StageFormatRules.OuterTilePos(5, 5, new GridPos(x, y)));
}
