/*
 * Checks how a road piece used as a hint appears and looks. Piece builds a 3 by 3 board with one
 * road on its middle tile and returns the fixture too, so the caller has to dispose it. The first
 * test samples the shown shape while the entrance plays; the second looks at the hint's beacon.
 */
using Brookhaul.Game.Scene;
using Brookhaul.Core.Rules;

namespace Brookhaul.Game.Tests.Scene;

public class HintLookTests
{
    private static (SceneFixture F, RoadTile Road, RoadTileBehaviour Piece) Piece()
    {
        var f = new SceneFixture();
        var tiles = f.Generator.GenerateTiles(3, 3, null);
        var road = f.Generator.GenerateRoadTileObject(new GridPos(1, 1), tiles[new GridPos(1, 1)], false, false);
        road.FixedDirFrom = RoadDirection.Left;
        road.FixedDirTo = RoadDirection.Up;
        var piece = f.Generator.RoadView(road)!;
        piece.OnRoadChanged();
        return (f, road, piece);
    }

    [Fact]
    public void AHintPieceAppearsFromItsEntryThenTakesItsShapeAndFinishes()
    {
        var (f, road, piece) = Piece();
        // A deconstructed tuple cannot be declared with using, so this second variable disposes
        // the fixture.
        using var _f = f;
        piece.ReadyForHintAppear();
        Assert.Equal(RoadType.None, piece.ShownType);
        // Entering from the left, Up is a left turn and Down a right turn. The TurnRight expected
        // at the end therefore proves that a change made while hidden is picked up later.
        road.FixedDirTo = RoadDirection.Down;
        piece.OnRoadChanged();
        // Notices wait while the piece is hidden for its entrance.
        Assert.Equal(RoadType.None, piece.ShownType);
        bool finished = false;
        piece.PlayHintAppearAnim(() => finished = true);
        var seen = new List<RoadType>();
        f.StepUntil(() =>
        {
            // Notes a shape only when it differs from the last one seen, so the list shows the
            // order and not the number of steps.
            if (seen.Count == 0 || seen[^1] != piece.ShownType) seen.Add(piece.ShownType);
            return finished;
        });
        // Distinct keeps the order of first appearance: going back to an earlier shape is
        // tolerated, a shape outside these three is not.
        Assert.Equal(new[] { RoadType.None, RoadType.End, RoadType.TurnRight }, seen.Distinct());
        Assert.True(piece.FollowsShape);
    }

    [Fact]
    public void AHintPieceWearsTheHintLook()
    {
        var (f, _, piece) = Piece();
        using var _f = f;
        piece.HintOn();
        Assert.True(piece.IsHint);
        Assert.True(piece.Node.Find(RoadTileBehaviour.BeaconName)!.ActiveSelf);
    }
}
