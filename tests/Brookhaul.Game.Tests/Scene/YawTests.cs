/*
 * Pins the angles at which roads, tunnels, trampolines, turntable discs and the truck stand on the
 * board. Most tests open a fresh SceneFixture, build one object through its generator or board,
 * and read LocalYaw from the node of its view. Angles are in degrees and grow clockwise as seen on
 * the board, where y grows towards Up. The last test ties that convention to the engine's axes, so
 * if it fails the other angles no longer mean what they say.
 */
using Brookhaul.Game.Scene.Models;
using Brookhaul.Game.Scene;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Tiles;
using Brookhaul.Core.Stage;

namespace Brookhaul.Game.Tests.Scene;

public class YawTests
{
    /// <summary>
    /// The entry side alone sets the yaw: Down 0, Left 90, Up 180, Right 270. Left to Right and
    /// Left to Up therefore both expect 90, though their shapes differ. A road with neither end is
    /// the exception at 45.
    /// </summary>
    [Theory]
    [InlineData(RoadDirection.Down, RoadDirection.Up, RoadType.Straight, 0f)]
    [InlineData(RoadDirection.Left, RoadDirection.Right, RoadType.Straight, 90f)]
    [InlineData(RoadDirection.Up, RoadDirection.Down, RoadType.Straight, 180f)]
    [InlineData(RoadDirection.Right, RoadDirection.Left, RoadType.Straight, 270f)]
    [InlineData(RoadDirection.Left, RoadDirection.Up, RoadType.TurnLeft, 90f)]
    [InlineData(RoadDirection.Down, RoadDirection.Right, RoadType.TurnRight, 0f)]
    [InlineData(RoadDirection.Up, RoadDirection.None, RoadType.End, 180f)]
    [InlineData(RoadDirection.None, RoadDirection.None, RoadType.None, 45f)]
    public void RoadPiecesShowTheirShapeTurnedByTheirEntrySide(RoadDirection from, RoadDirection to, RoadType type, float yaw)
    {
        using var f = new SceneFixture();
        var tiles = f.Generator.GenerateTiles(3, 3, null);
        var road = f.Generator.GenerateRoadTileObject(new GridPos(1, 1), tiles[new GridPos(1, 1)], false, false);
        road.FixedDirFrom = from;
        road.FixedDirTo = to;
        var b = f.Generator.RoadView(road)!;
        // Called after both ends are set, so that the view works out shape and angle from the new
        // directions.
        b.OnRoadChanged();
        Assert.Equal(type, b.ShownType);
        Assert.Equal(yaw, b.Node.LocalYaw, 2);
        // Child nodes are found by the name of their RoadType. Counting the active ones catches a
        // piece left showing beside the right one; a road of type None must show none.
        int shown = 0;
        foreach (var t in RoadTileBehaviour.PieceOrder)
            if (b.Node.Find(t.ToString())!.ActiveSelf) shown++;
        Assert.Equal(type == RoadType.None ? 0 : 1, shown);
    }

    /// <summary>
    /// A tunnel stands a quarter turn behind a road with the same entry side: Up gives 180 - 90 =
    /// 90, and Down gives 0 - 90, which is 270.
    /// </summary>
    [Theory]
    [InlineData(RoadDirection.Up, 90f)]
    [InlineData(RoadDirection.Down, 270f)]
    [InlineData(RoadDirection.Right, 180f)]
    [InlineData(RoadDirection.Left, 0f)]
    public void TunnelMouthsFaceTheirEntrance(RoadDirection dirFrom, float yaw)
    {
        using var f = new SceneFixture();
        var info = new TileObjectInfo(new GridPos(1, 1), TileObjectType.UnderpassTile);
        info.SetParam("dirFrom", (int)dirFrom);
        var obj = f.Generator.GenerateTileObject(info, null);
        Assert.Equal(yaw, f.Generator.ObjectView(obj)!.Node.LocalYaw, 2);
    }

    /// <summary>
    /// The object stands at (1,1) and x, y name the landing cell. Direction counts and distance
    /// does not: (3,1) is two cells to the right and gives 180, (0,1) is one cell to the left and
    /// gives 0.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 180f)]
    [InlineData(0, 1, 0f)]
    [InlineData(1, 3, 90f)]
    [InlineData(1, 0, 270f)]
    public void TrampolinesFaceTheirLanding(int x, int y, float yaw)
    {
        using var f = new SceneFixture();
        var info = new TileObjectInfo(new GridPos(1, 1), TileObjectType.Trampoline);
        info.SetParam("x", x);
        info.SetParam("y", y);
        var obj = f.Generator.GenerateTileObject(info, null);
        Assert.Equal(yaw, f.Generator.ObjectView(obj)!.Node.LocalYaw, 2);
    }

    /// <summary>
    /// The rows go clockwise round the pairs of neighbouring sides, a quarter turn apart. The sides
    /// form an unordered pair, so the test asks both ways round and expects the same yaw.
    /// </summary>
    [Theory]
    [InlineData(RoadDirection.Down, RoadDirection.Left, 0f)]
    [InlineData(RoadDirection.Up, RoadDirection.Left, 90f)]
    [InlineData(RoadDirection.Right, RoadDirection.Up, 180f)]
    [InlineData(RoadDirection.Down, RoadDirection.Right, 270f)]
    public void TurntableDiscsJoinTheCurvesSides(RoadDirection a, RoadDirection b, float yaw)
    {
        Assert.Equal(yaw, HarryPotterCurveBehaviour.YawForSides(a, b));
        Assert.Equal(yaw, HarryPotterCurveBehaviour.YawForSides(b, a));
    }

    /// <summary>
    /// sx and sy name the cell just outside a 4 by 3 board where the truck waits, so -1, 4 and 3
    /// lie one step past an edge.
    /// </summary>
    [Theory]
    [InlineData(-1, 1, RoadDirection.Right, 0f)]
    [InlineData(4, 1, RoadDirection.Left, 180f)]
    [InlineData(1, -1, RoadDirection.Up, 270f)]
    [InlineData(1, 3, RoadDirection.Down, 90f)]
    public void TheTruckStartsFacingIntoTheBoard(int sx, int sy, RoadDirection facing, float yaw)
    {
        using var f = new SceneFixture();
        // Steps from the outer cell to the edge cell beside it: (4,1) gives (3,1), and (1,3) gives
        // (1,2).
        var start = sx == -1 ? new GridPos(0, sy) : sx == 4 ? new GridPos(3, sy) : sy == -1 ? new GridPos(sx, 0) : new GridPos(sx, 2);
        // The end must differ from the start, so it moves to the right edge when the start is
        // already (0,1).
        var end = start.X == 0 && start.Y == 1 ? new GridPos(3, 1) : new GridPos(0, 1);
        var board = f.Board(SceneFixture.Stage(4, 3, start, end));
        var truck = board.TruckBehaviour!;
        Assert.Equal(new GridPos(sx, sy), board.Map.StartOuterTilePos);
        Assert.Equal(facing, truck.currDirection);
        Assert.Equal(yaw, truck.Node.LocalYaw, 2);
    }

    [Fact]
    public void ModelsTurnTheWayTheBoardExpects()
    {
        // Yaw 90 turns a model's front (-z, board Down) to board Left: the engine's turn is the board's clockwise.
        var front = System.Numerics.Vector3.Transform(-System.Numerics.Vector3.UnitZ, Engine.Nodes.Rotation.Yaw(RoadDirection.Left.GetDirAngle()));
        Assert.Equal(-1f, front.X, 3);
        Assert.Equal(0f, front.Z, 3);
        // Same compares references: looking a model up by kind and by number must give one shared
        // object.
        Assert.Same(ModelFactory.Get(ModelKind.Tunnel), ModelFactory.ForModelNumber((int)ModelResourceType.Tunnel));
    }
}
