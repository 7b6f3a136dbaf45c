/*
 * Checks where things stand in the world: the arithmetic from cell to world position, the outer
 * tiles just beyond the border, and the tiles, objects, roads and truck of a generated board. The
 * first tests call MapGenerator's static functions directly; the rest build through SceneFixture
 * and compare node positions with the same CalculateTileWorldPos.
 */
using System.Numerics;
using Brookhaul.Game.Scene;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Stations;
using Brookhaul.Core.Stage;

namespace Brookhaul.Game.Tests.Scene;

public class PlacementTests
{
    /// <summary>
    /// Columns are width, height, cell x, cell y, world X, world Z. The rows fit (x - (w - 1) / 2)
    /// * 32: for w = 2, x = 0 that is -0.5 * 32 = -16. Cells off the board follow the same rule, as
    /// x = -1 on width 3 gives -64.
    /// </summary>
    public static TheoryData<int, int, int, int, float, float> Cells => new()
    {
        { 1, 1, 0, 0, 0f, 0f },
        { 2, 3, 0, 0, -16f, -32f },
        { 2, 3, 1, 2, 16f, 32f },
        { 3, 3, -1, 0, -64f, -32f },
        { 5, 3, 4, 1, 64f, 0f },
    };

    [Theory, MemberData(nameof(Cells))]
    public void CellsSitCentredOnTheOriginWithBoardYAlongWorldZ(int w, int h, int x, int y, float wx, float wz)
    {
        Assert.Equal(new Vector3(wx, 0, wz), MapGenerator.CalculateTileWorldPos(new GridPos(x, y), w, h));
    }

    /// <summary>
    /// The board is 4 by 3. A corner touches two borders, and the horizontal one wins: (0, 0) goes
    /// to (-1, 0), not (0, -1).
    /// </summary>
    [Theory]
    [InlineData(0, 1, -1, 1)]
    [InlineData(3, 1, 4, 1)]
    [InlineData(1, 0, 1, -1)]
    [InlineData(1, 2, 1, 3)]
    [InlineData(0, 0, -1, 0)]
    public void OuterTileLiesOneStepOutsideItsBorderCell(int x, int y, int ox, int oy)
    {
        Assert.Equal(new GridPos(ox, oy), MapGenerator.GetOuterTilePos(new GridPos(x, y), 4, 3));
    }

    [Fact]
    public void AnInsideCellHasNoOuterTile()
    {
        using var f = new SceneFixture();
        // On a 3 by 3 board (1, 1) touches no border. The result is null, and both the calculation
        // and the creation log their own error.
        Assert.Null(f.Generator.GenerateOuterTile(new GridPos(1, 1), 3, 3));
        Assert.Contains("Try to Calc Outer Tile at Inside", f.Errors);
        Assert.Contains("Try to Create Outer Tile at Inside", f.Errors);
    }

    [Fact]
    public void EveryCellGetsOneTileAndListedCellsOutsideTheBoardToo()
    {
        using var f = new SceneFixture();
        // Six cells belong to the 3 by 2 board. The repeated (1, 1) adds nothing and (5, 0) adds
        // one outside, making 7 tiles; the group's child count shows that the repeat leaves no
        // extra node behind.
        var list = new List<TileInfo> { new(new GridPos(1, 1), 1), new(new GridPos(1, 1), 1), new(new GridPos(5, 0), 1) };
        var tiles = f.Generator.GenerateTiles(3, 2, list);
        Assert.Equal(7, tiles.Count);
        Assert.Equal(7, f.Ingame.Groups[IngameObjects.TileGroup].Children.Count);
        Assert.Equal(MapGenerator.CalculateTileWorldPos(new GridPos(5, 0), 3, 2), f.Generator.TileView(tiles[new GridPos(5, 0)])!.Node.WorldPosition);
    }

    [Fact]
    public void ObjectsRoadsAndTruckStandOnTheirCells()
    {
        using var f = new SceneFixture();
        var board = f.Board(SceneFixture.Stage(4, 3, new GridPos(0, 1), new GridPos(3, 1), 2,
            (TileObjectType.WaterSource, 1, 2, SceneFixture.P(("max", 2), ("waterType", 2))),
            (TileObjectType.WaterDestination, 2, 0, SceneFixture.P(("max", 2), ("waterType", 2)))));
        var source = board.ObjectView(board.Map.TileObjects[new GridPos(1, 2)])!;
        var expected = MapGenerator.CalculateTileWorldPos(new GridPos(1, 2), 4, 3);
        // Only X and Z are compared, which leaves the object's height open.
        Assert.Equal(expected.X, source.Node.WorldPosition.X, 3);
        Assert.Equal(expected.Z, source.Node.WorldPosition.Z, 3);
        Assert.Same(source, board.GetTileAt(new GridPos(1, 2))!.ObjectBehaviour);

        Assert.Equal(4, board.Map.Roads.Count);
        // The start and end pieces lie on the outer cells, one step left of (0, 1) and one step
        // right of (3, 1).
        Assert.True(board.Map.Roads[new GridPos(-1, 1)].IsStartPoint);
        Assert.True(board.Map.Roads[new GridPos(4, 1)].IsEndPoint);

        var truck = board.TruckBehaviour!;
        var outer = MapGenerator.CalculateTileWorldPos(new GridPos(-1, 1), 4, 3);
        Assert.Equal(new Vector3(outer.X, TruckBehaviour.GroundHeight, outer.Z), truck.Node.WorldPosition);
    }

    [Fact]
    public void StartAndEndPiecesHideTheGroundUnderThem()
    {
        using var f = new SceneFixture();
        var board = f.Board(SceneFixture.Stage(3, 3, new GridPos(0, 0), new GridPos(2, 2)));
        // The ground node is looked up on the outer cells, where the start and end pieces lie, and
        // an ordinary inner cell serves as the control.
        Assert.False(board.GetTileAt(board.Map.StartOuterTilePos)!.Ground!.ActiveSelf);
        Assert.False(board.GetTileAt(board.Map.EndOuterTilePos)!.Ground!.ActiveSelf);
        Assert.True(board.GetTileAt(new GridPos(1, 1))!.Ground!.ActiveSelf);
    }
}
