/*
 * Loads stage records through the headless SceneFixture and checks that the board's model and its
 * presentations agree. Most cases share the EveryKind stage, loaded afresh into a fixture of their
 * own, then change the board through its map or lay a solution on the view. They look up the
 * matching behaviour by model object or by cell and read what it shows. The last case draws road
 * on a small empty stage instead.
 */
using Brookhaul.Game.Scene;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Stations;
using Brookhaul.Core.Rules.Tiles;
using Brookhaul.Core.Stage;

namespace Brookhaul.Game.Tests.Scene;

public class SceneMapBuilderTests
{
    /// <summary>
    /// Each object has a cell of its own, and the linked ones name cells by x and y: the
    /// underpasses at (3, 2) and (4, 3) point at each other, the trampoline at its landing (0, 2)
    /// and the switch at the curve on (5, 3). Row 1 runs from start to end with ice at x 2 and the
    /// switch at x 4, which the solution test relies on.
    /// </summary>
    private static MapInfoVerB EveryKind()
    {
        var P = SceneFixture.P;
        return SceneFixture.Stage(6, 4, new GridPos(0, 1), new GridPos(5, 1), 2,
            (TileObjectType.WaterSource, 1, 2, P(("max", 2), ("waterType", 4))),
            (TileObjectType.WaterSource, 2, 3, P(("max", 5), ("waterType", 1))),
            (TileObjectType.WaterDestination, 1, 0, P(("max", 2), ("waterType", 4))),
            (TileObjectType.Boiler, 2, 0, P()),
            (TileObjectType.Washer, 3, 0, P()),
            (TileObjectType.UnderpassTile, 3, 2, P(("dirFrom", 2), ("x", 4), ("y", 3))),
            (TileObjectType.UnderpassTile, 4, 3, P(("dirFrom", 3), ("x", 3), ("y", 2))),
            (TileObjectType.Trampoline, 0, 3, P(("x", 0), ("y", 2))),
            (TileObjectType.TrampolineLanding, 0, 2, P()),
            (TileObjectType.IceRoad, 2, 1, P()),
            (TileObjectType.SwitchTile, 4, 1, P(("x", 5), ("y", 3))),
            (TileObjectType.HarryPotterCurve, 5, 3, P(("dirFrom", 1), ("dirTo", 2))),
            (TileObjectType.MoveRoadTile, 4, 0, P(("moveDir", 1))),
            (TileObjectType.Obstacle, 5, 0, P(("type", 4), ("angle", 90))));
    }

    [Fact]
    public void EveryObjectOfALoadedBoardHasItsPresentationOverItsCell()
    {
        using var f = new SceneFixture();
        var board = f.Board(EveryKind());
        foreach (var (pos, obj) in board.Map.TileObjects)
        {
            var b = Assert.IsAssignableFrom<TileObjectBehaviour>(board.ObjectView(obj));
            Assert.NotNull(b.Model);
            Assert.Same(b, board.GetTileAt(pos)!.ObjectBehaviour);
            // The world position depends on the board's size, so 6 and 4 must match the stage made
            // by EveryKind.
            var at = MapGenerator.CalculateTileWorldPos(pos, 6, 4);
            Assert.Equal(at.X, b.Node.WorldPosition.X, 3);
            Assert.Equal(at.Z, b.Node.WorldPosition.Z, 3);
        }
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void LoadingAgainReplacesTheSceneInsteadOfAddingToIt()
    {
        using var f = new SceneFixture();
        var board = f.Board(EveryKind());
        int objects = f.Ingame.Groups[IngameObjects.ObjectGroup].Children.Count;
        int tiles = f.Ingame.Groups[IngameObjects.TileGroup].Children.Count;
        board.Map.Load(EveryKind());
        // A frame is run first, so the counts are of the scene after a tick and not straight after
        // the load.
        f.Step();
        Assert.Equal(objects, f.Ingame.Groups[IngameObjects.ObjectGroup].Children.Count);
        Assert.Equal(tiles, f.Ingame.Groups[IngameObjects.TileGroup].Children.Count);
        Assert.Single(f.Ingame.Root.Children, n => n.Name == "Truck");
    }

    [Fact]
    public void RemovingAnObjectShowsTheGroundAgain()
    {
        using var f = new SceneFixture();
        var board = f.Board(EveryKind());
        var ice = board.Map.TileObjects[new GridPos(2, 1)];
        var cell = board.GetTileAt(new GridPos(2, 1))!;
        board.Map.RemoveTileObject(ice);
        Assert.Null(cell.ObjectBehaviour);
        Assert.True(cell.Ground!.ActiveSelf);
    }

    [Fact]
    public void ALaidSolutionShowsItsRoadOverIceAndSwitches()
    {
        using var f = new SceneFixture();
        var board = f.Board(EveryKind());
        // Only the cells without objects are listed; the ice at (2, 1) and the switch at (4, 1)
        // must show road although the solution does not name them.
        board.LaySolution(new List<SolutionRoad>
        {
            new(new GridPos(1, 1), RoadDirection.Left, RoadDirection.Right),
            new(new GridPos(3, 1), RoadDirection.Left, RoadDirection.Right),
            new(new GridPos(5, 1), RoadDirection.Left, RoadDirection.Right),
        });
        var ice = (IceRoadBehaviour)board.ObjectView(board.Map.TileObjects[new GridPos(2, 1)])!;
        Assert.True(ice.ShowsHorizontal);
        Assert.False(ice.ShowsVertical);
        var plate = (SwitchTileBehaviour)board.ObjectView(board.Map.TileObjects[new GridPos(4, 1)])!;
        Assert.Equal(RoadType.Straight, plate.ShownType);
    }

    [Fact]
    public void ADrawnRoadGetsItsPiecesOnScreen()
    {
        using var f = new SceneFixture();
        var board = f.Board(SceneFixture.Stage(4, 3, new GridPos(0, 1), new GridPos(3, 1)));
        // The first argument is the new cell and the second the one it is drawn from, so this
        // piece is entered from the Left.
        Assert.True(board.Map.DrawRoad(new GridPos(1, 1), new GridPos(0, 1)));
        var piece = board.RoadView(board.Map.GetRoadAt(new GridPos(1, 1))!)!;
        Assert.Equal(RoadType.End, piece.ShownType);
        Assert.Equal(RoadDirection.Left.GetDirAngle(), piece.Node.LocalYaw, 2);
        Assert.True(board.Map.DrawRoad(new GridPos(1, 2), new GridPos(1, 1)));
        // The same behaviour is read again without a new lookup, so drawing on to (1, 2) must
        // reshape the piece already on screen: in from the Left and out at the Up side is a left
        // turn.
        Assert.Equal(RoadType.TurnLeft, piece.ShownType);
    }
}
