/*
 * Checks the clear test that stage tools use and the way a loaded board is written back into stage
 * data. Stages are turned through a MapSerializer in memory and then driven again with
 * StageClearCheck. The write-back test loads a stage, hands the map to a serializer and compares
 * the result with the stage it began from.
 */
using static Brookhaul.Core.Rules.RoadDirection;
using Brookhaul.Core.Board;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Tiles;
using Brookhaul.Core.Stage;

namespace Brookhaul.Core.Tests.Board;

public class StageClearCheckTests
{
    private static bool ClearsAfterATurn(MapInfoVerB info)
    {
        var serializer = new MapSerializer(dataFolder: "", contentFolder: ""); // turned and written in memory only
        // The stage must be set before the turn, because the turn works on the serializer's own
        // Info, which is read back afterwards.
        serializer.SetMapInfo(info);
        serializer.TurnRightInfoData();
        return StageClearCheck.SolutionClears((MapInfoVerB)serializer.Info);
    }

    [Fact]
    public void StageToolsCanDriveATurnedStage()
    {
        // Start and end lie in the middle row, so this case does not depend on how corners are
        // treated.
        var middle = Stages.Make(3, 3, new GridPos(0, 1), new GridPos(2, 1))
            .Solution((0, 1, Left, Right), (1, 1, Left, Right), (2, 1, Left, Right));
        Assert.True(StageClearCheck.SolutionClears(middle));
        Assert.True(ClearsAfterATurn(middle));
        // Turned, the worked stage starts in a corner whose outer cell lies to the left, not above; the road's
        // entry follows the outer cell, so it still clears.
        Assert.True(StageClearCheck.SolutionClears(Stages.Worked()));
        Assert.True(ClearsAfterATurn(Stages.Worked()));
    }

    [Fact]
    public void BoardWrittenBackReadsAsTheSameStage()
    {
        var info = Stages.Worked()
            .With(TileObjectType.UnderpassTile, 1, 1, ("dirFrom", (int)Up), ("x", 1), ("y", 1))
            .With(TileObjectType.WaterTank, 1, 0);
        var map = Stages.Load(info);
        var serializer = new MapSerializer(dataFolder: "", contentFolder: ""); // turned and written in memory only
        map.PutMapDataIntoMapSerializer(serializer, "Test_Two");
        var back = (MapInfoVerB)serializer.Info;
        // The name is stored in lower case, so Test_Two comes back as test_two.
        Assert.Equal("test_two", back.StageName);
        Assert.Equal((3, 2, 1), (back.MapWidth, back.MapHeight, back.TruckSize));
        Assert.Equal((new GridPos(0, 0), new GridPos(2, 0)), (back.StartPos, back.EndPos));
        // Covers the source, the destination and the tunnel, which come back in their old order
        // with the parameters they were given.
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal((info.TileObjects[i].Pos, info.TileObjects[i].ObjectType), (back.TileObjects[i].Pos, back.TileObjects[i].ObjectType));
            foreach (var p in info.TileObjects[i].InnerInfos) Assert.Equal(p.value, back.TileObjects[i].GetParam(p.paramName));
        }
        // The fourth object, the water tank, keeps its place in the list but comes back with type
        // None.
        Assert.Equal(TileObjectType.None, back.TileObjects[3].ObjectType);
        // The very same list is handed on, not a copy, so a change made through one stage shows in
        // the other.
        Assert.Same(info.SolutionList, back.SolutionList);
    }
}
