/*
 * Checks board editing on small boards made by Stages: resizing, moving the end, changing the
 * truck's capacity and swapping water for land. Start and end each have an outer tile just off the
 * board, so the tests check those along with the cells.
 */
using Brookhaul.Core.Board;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Stations;

namespace Brookhaul.Core.Tests.Board;

public class BoardEditorTests
{
    /// <summary>
    /// From width 5 with limit 10, +20 stops at 9 and -20 at 1, while +2 gives a plain 7.
    /// </summary>
    [Theory]
    [InlineData(20, 9)]
    [InlineData(2, 7)]
    [InlineData(-20, 1)]
    public void WidthChangesStayWithinOneColumnAndOneLessThanTheLimit(int dx, int expected)
    {
        var map = Stages.Load(Stages.Make(5, 3, new GridPos(0, 1), new GridPos(4, 1)).With(TileObjectType.Boiler, 3, 0));
        map.ScaleWidth(dx, 10);
        Assert.Equal(expected, map.Width);
        // Counts only cells on the board, as the outer tiles share the same dictionary. The boiler
        // in column 3 must go once the width is 3 or less.
        Assert.Equal(expected * 3, map.Tiles.Keys.Count(p => p.X >= 0 && p.X < map.Width && p.Y >= 0 && p.Y < map.Height));
        Assert.Equal(expected > 3, map.TileObjectExistsAt(new GridPos(3, 0)));
    }

    [Fact]
    public void RightEdgeEndFollowsTheEdgeWhenTheBoardGrows()
    {
        var map = Stages.Load(Stages.Make(5, 5, new GridPos(0, 3), new GridPos(4, 1)));
        map.ScaleWidth(2, 10);
        // The end moves with the right edge from column 4 to 6 and its outer tile to 7, while the
        // start and the truck stay on the left.
        Assert.Equal(new GridPos(6, 1), map.GetEndPos());
        Assert.Equal(new GridPos(7, 1), map.EndOuterTilePos);
        Assert.Equal(new GridPos(-1, 3), map.StartOuterTilePos);
        Assert.Equal(new GridPos(-1, 3), map.truck!.Pos);
    }

    [Fact]
    public void EndLeftInsideBesideARightEdgeStartInItsRowMovesToTheTopRow()
    {
        var map = Stages.Load(Stages.Make(5, 5, new GridPos(0, 2), new GridPos(4, 0)));
        var pos = new GridPos(2, 2);
        map.RepositionOuterTile(map.GetTileAt(map.EndOuterTilePos), ref pos, new GridPos(4, 2));
        // The end keeps its column, 2, and goes to the top row, 4, with its outer tile above it in
        // row 5.
        Assert.Equal(new GridPos(2, 4), pos);
        Assert.Equal(new GridPos(2, 5), map.EndOuterTilePos);
    }

    [Fact]
    public void TruckCapacityCyclesOneTwoThree()
    {
        var map = Stages.Load(Stages.Make(3, 3, new GridPos(0, 1), new GridPos(2, 1), 2));
        var seen = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            map.ChangeTruckSize();
            seen.Add(map.truck!.WaterHolder.Max);
        }
        // Starting from 2, the capacity goes to 3 and then wraps round to 1.
        Assert.Equal(new[] { 3, 1, 2 }, seen);
    }

    [Fact]
    public void WaterCellTurnedBackToLandKeepsOneObject()
    {
        var map = Stages.Load(Stages.Make(3, 3, new GridPos(0, 1), new GridPos(2, 1)).With(TileObjectType.Boiler, 1, 2));
        // Only the tile is removed; the boiler stays in the map's object list. Turning the water
        // back into land must put that boiler on the new tile without listing it twice.
        map.RemoveTileOnly(new GridPos(1, 2));
        map.AddTile(new TileWater(new GridPos(1, 2)));
        map.ReplaceTileIfIsTileWater(new GridPos(1, 2), out var rebuilt);
        Assert.True(rebuilt);
        Assert.IsType<TileLand>(map.GetTileAt(new GridPos(1, 2)));
        Assert.IsType<WaterBoiler>(map.GetTileAt(new GridPos(1, 2)).TileObject);
        Assert.Single(map.TileObjects);
    }
}
