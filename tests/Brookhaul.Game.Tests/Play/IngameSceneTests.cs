/*
 * Runs the complete in-game scene without a window and steers it by pointer, wheel and key input.
 * `HeadlessStage` loads a named sample stage, turns cell paths into drags and advances the scene
 * by frames, so a test must let frames pass before it looks at anything that moves. Results are
 * read at several levels: the player's snapshot, the log lines, the scene's nodes and the
 * interface's draw commands. The later tests compare positions of objects or rectangles, to prove
 * that a stopped run leaves nothing displaced and that overlays hide nothing the player needs.
 * Every host is disposed at the end of its scope.
 */
using Brookhaul.Game.App;
using Brookhaul.Engine.Input;
using Brookhaul.Game.Play;
using Brookhaul.Core.Rules;

namespace Brookhaul.Game.Tests.Play;

/// <summary>The whole in-game scene on a headless host, fed pointer and key events as the window would feed them.</summary>
public sealed class IngameSceneTests
{
    [Fact]
    public void AMouseDragAlongTheSolutionAndSpaceClearTheStage()
    {
        using var w = HeadlessStage.Named("sample_2");
        Assert.Contains("stage: ready", w.Lines);
        w.Drag((0, 0), (1, 0), (1, 1), (1, 2), (1, 3), (2, 3), (3, 3));
        Assert.True(w.Player.Snapshot.ClearGlow);
        w.Key(Key.Space);
        Assert.True(w.Player.Snapshot.IsRunning);
        w.Until(() => w.Player.Snapshot.IsCleared);
        Assert.Contains("stage: clear", w.Lines);
        // The truck drove to the end cell on screen.
        var end = w.Scene.Board.CellWorld(w.Scene.Map.EndOuterTilePos);
        // Height is dropped from both points, as only the place on the ground matters. The truck
        // need not stand on the cell's exact centre, so up to 17 units of distance are accepted.
        Assert.InRange(System.Numerics.Vector3.Distance(w.Scene.Board.Truck!.WorldPosition with { Y = 0 }, end with { Y = 0 }), 0f, 17f);
    }

    [Fact]
    public void AWrongRoadFailsAndCtrlZTakesTheDragBack()
    {
        using var w = HeadlessStage.Named("sample_2");
        // This road runs along the bottom row and never reaches the end at (3, 3), so the run has
        // to fail.
        w.Drag((0, 0), (1, 0), (2, 0), (3, 0));
        w.Key(Key.Space);
        w.Until(() => w.Lines.Contains("stage: fail"));
        Assert.False(w.Player.Snapshot.IsCleared);
        // One key press has two effects here: it leaves the failed run and also takes back the
        // last drag.
        w.Key(Key.Z, ctrl: true);
        Assert.False(w.Player.Snapshot.IsRunning);
        // A cleared cell may have no road entry or one of type None. The pattern turns both into
        // null, so either form passes.
        Assert.Null(w.Scene.Map.GetRoadAt(new GridPos(2, 0)) is { Type: not RoadType.None } r ? r : null);
        w.Key(Key.Y, ctrl: true);
        Assert.Equal(RoadType.Straight, w.Scene.Map.GetRoadAt(new GridPos(2, 0))!.Type);
    }

    [Fact]
    public void ARightDragPansAndTheWheelZoomsWithoutDrawing()
    {
        using var w = HeadlessStage.Named("sample_2");
        float size = w.Scene.Camera.OrthographicSize;
        w.Host.Input.SetPointer(new System.Numerics.Vector2(640, 360));
        // The pointer is placed on the board first, and one wheel step up must shrink the
        // orthographic size, which means zooming in.
        w.Host.Input.AddWheel(1f);
        w.Frame();
        Assert.True(w.Scene.Camera.OrthographicSize < size);
        var before = w.Scene.CamMover.position;
        w.Host.Input.SetButton(PointerButton.Right, true);
        // The press gets a frame of its own, so that the move after it is seen as a drag from the
        // old pointer place.
        w.Frame();
        w.Host.Input.SetPointer(new System.Numerics.Vector2(700, 380));
        w.Frame();
        Assert.NotEqual(before, w.Scene.CamMover.position);
        w.Host.Input.SetButton(PointerButton.Right, false);
        w.Frame();
        Assert.False(w.Scene.Panning);
        // `Roads` also holds outer tiles and entries of type None, so both are left out. Any cell
        // drawn by the right drag would raise the count above two.
        Assert.Equal(2, w.Scene.Map.Roads.Count(r => r.Value.Type != RoadType.None && !w.Scene.Map.IsOuterTile(r.Key)));
    }

    [Fact]
    public void EscapeThenLobbyInThePauseMenuLeavesForTheLobby()
    {
        using var w = HeadlessStage.Named("sample_2");
        w.Key(Key.Escape);
        Assert.False(w.Player.Snapshot.IsLeaving);
        w.Key(Key.L);
        Assert.True(w.Player.Snapshot.IsLeaving);
        // Two seconds of frames follow without a check of their own; they make the test fail if
        // the way out throws.
        for (int i = 0; i < 120; i++) w.Frame();
    }

    [Fact]
    public void ALobbyThatCannotOpenGivesTheBoardBackAtItsOwnZoom()
    {
        // No lobby is registered on this host, so the way out fails and the stage must come back as it was.
        using var w = HeadlessStage.Named("sample_2");
        float size = w.Scene.Camera.OrthographicSize;
        w.Key(Key.Escape);
        w.Key(Key.L);
        // Leaving turns false again only when the failed scene change has been handled. The frames
        // after it give the camera time to return to its size.
        w.Until(() => !w.Player.Snapshot.IsLeaving);
        for (int i = 0; i < 60; i++) w.Frame();
        Assert.Equal(size, w.Scene.Camera.OrthographicSize, 0.5f);
        // A drag that lays road proves that input was handed back too, not only the picture.
        w.Drag((0, 0), (1, 0));
        Assert.NotEqual(RoadType.None, w.Scene.Map.GetRoadAt(new GridPos(1, 0))?.Type ?? RoadType.None);
    }

    private static IEnumerable<Brookhaul.Engine.Ui.UiRect> TextRects(HeadlessStage w, Func<string, bool> which) =>
        w.Host.Ui.Commands.Where(c => c.Kind == Brookhaul.Engine.Ui.UiCommandKind.Text && c.Text != null && which(c.Text)).Select(c => c.Rect);

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge don't overlap: one ending
    /// at X 100 and one starting at X 100 pass.
    /// </summary>
    private static bool Overlap(Brookhaul.Engine.Ui.UiRect a, Brookhaul.Engine.Ui.UiRect b) =>
        a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    [Fact]
    public void TheRoadCompleteNoteHidesNoBadgeAndTheClearCardHidesNoCell()
    {
        // sample_4's destination stands on the top row, so its badge sits just under the top bar.
        using var w = HeadlessStage.Named("sample_4");
        w.Drag((0, 1), (1, 1));
        w.Frame();
        // `Assert.Single` also returns the rectangle, so a second note or a missing one fails
        // before any overlap is measured.
        var note = Assert.Single(TextRects(w, t => t.Contains("Road complete")));
        var badges = TextRects(w, t => t.Contains('/')).ToList();
        Assert.NotEmpty(badges);
        Assert.All(badges, b => Assert.False(Overlap(note, b), $"the note {note} covers the badge {b}"));

        w.Key(Key.Space);
        w.Until(() => w.Player.Snapshot.IsCleared);
        // The card slides in after the clear, so its rectangle is taken only after 90 more frames,
        // when it covers the most.
        for (int i = 0; i < 90; i++) w.Frame();
        // The card is recognised by the colour of its outline alone. A change of that colour in
        // the interface, or a second outline that uses it, breaks this lookup.
        var card = Assert.Single(w.Host.Ui.Commands, c => c.Kind == Brookhaul.Engine.Ui.UiCommandKind.RectOutline && c.Color == new Brookhaul.Engine.Meshes.Color32(250, 196, 64)).Rect;
        var map = w.Scene.Map;
        // Near both edges of every cell along the board's depth, so a card rising from the bottom is caught.
        for (int x = 0; x < map.Width; x++)
            for (int y = 0; y < map.Height; y++)
                foreach (float dz in new[] { -14f, 14f })
                {
                    var s3 = w.Scene.Camera.WorldToScreen(w.Scene.Board.CellWorld(new GridPos(x, y)) + new System.Numerics.Vector3(0, 0, dz));
                    Assert.False(card.Contains(new System.Numerics.Vector2(s3.X, s3.Y)), $"the clear card covers cell ({x}, {y}) at {s3}");
                }
    }

    [Fact]
    public void TheCapacityBoxShowsPurpleWaterInTheHueTheBoardUses()
    {
        // At rest sample_4's truck loads its purple unit beside the start and stops: the box shows one unit.
        using var w = HeadlessStage.Named("sample_4");
        w.Frame();
        var circles = w.Host.Ui.Commands.Where(c => c.Kind == Brookhaul.Engine.Ui.UiCommandKind.Circle).Select(c => c.Color).ToList();
        Assert.Contains(Brookhaul.Game.Scene.Models.WaterLook.PurpleColor, circles);
        // The status of purple water is named Green, so this guards against the box drawing the
        // name's pure green instead of the board's purple.
        Assert.DoesNotContain(new Brookhaul.Engine.Meshes.Color32(0, 255, 0), circles);
    }

    [Fact]
    public void RDuringARunStopsItAndTakesTheRoadAway()
    {
        using var w = HeadlessStage.Named("sample_2");
        w.Drag((0, 0), (1, 0), (1, 1), (1, 2), (1, 3), (2, 3), (3, 3));
        w.Key(Key.Space);
        // Ten frames are enough to be inside the run and far too few to clear the stage, so R
        // meets a moving truck.
        for (int i = 0; i < 10; i++) w.Frame();
        Assert.True(w.Player.Snapshot.IsRunning);
        w.Key(Key.R);
        Assert.False(w.Player.Snapshot.IsRunning);
        Assert.False(w.Player.Snapshot.ClearGlow);
        // A run may change the time scale; left over after the stop, it would speed up everything
        // that follows.
        Assert.Equal(1f, w.Host.Time.TimeScale);
        Assert.True(w.Scene.Ui.resetButtonShown);
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.R)]
    public void StoppingWhileBarrelsFlyPutsThemBackOnTheStand(Key key)
    {
        // sample_2's truck loads its two barrels beside the start, so they are in the air soon after play.
        using var w = HeadlessStage.Named("sample_2");
        w.Drag((0, 0), (1, 0), (1, 1), (1, 2), (1, 3), (2, 3), (3, 3));
        var source = (Brookhaul.Game.Scene.WaterSourceBehaviour)w.Scene.Board.View.ObjectView(w.Scene.Map.TileObjects[new GridPos(0, 1)])!;
        var stand = w.Scene.Board.CellWorld(new GridPos(0, 1));
        // Distance is measured on the ground plane from X and Z, so a barrel that only bobs above
        // its stand doesn't count. More than 20 units away counts as flying.
        bool Flying() => source.Resources.Any(r => System.Numerics.Vector2.Distance(new(r.Node.WorldPosition.X, r.Node.WorldPosition.Z), new(stand.X, stand.Z)) > 20f);
        w.Key(Key.Space);
        w.Until(Flying, 600);
        w.Key(key);
        // Waiting two seconds before the checks gives a flight that was not cancelled time to
        // carry on and show itself.
        for (int i = 0; i < 120; i++) w.Frame();
        Assert.False(w.Player.Snapshot.IsRunning);
        Assert.False(Flying(), "a barrel stayed where the stopped run had flown it");
        Assert.All(source.Resources, r => Assert.True(r.IsVisible));
        var cargo = w.Scene.Board.TruckBehaviour!.Cargo!;
        for (int i = 0; i < Brookhaul.Game.Scene.TruckCargoManager.SlotCount; i++) Assert.False(cargo.IsShown(i), $"slot {i} shows water after the stop");
    }

    /// <summary>
    /// Records each node's world position, scale and active flag, for the tile objects first and
    /// the truck last. Two poses are compared entry by entry, so the order must be the same on
    /// every call.
    /// </summary>
    private static List<(string Path, System.Numerics.Vector3 At, System.Numerics.Vector3 Scale, bool On)> Pose(HeadlessStage w)
    {
        var all = new List<(string, System.Numerics.Vector3, System.Numerics.Vector3, bool)>();
        // The child index in the path keeps siblings of equal name apart and names the node in a
        // failure message. A lamp is left out itself, but its children are still walked.
        void Walk(Brookhaul.Engine.Nodes.Node n, string path)
        {
            // Lamps flash for a moment after every change; their blink is not a pose.
            if (!n.Name.Contains("Light")) all.Add((path, n.WorldPosition, n.LocalScale, n.ActiveSelf));
            for (int i = 0; i < n.Children.Count; i++) Walk(n.Children[i], path + "/" + i + n.Children[i].Name);
        }
        // The key gives a fixed order as long as Y stays below 100: (1, 2) sorts as 102 and (2, 0)
        // as 200. Objects without a view are skipped.
        foreach (var e in w.Scene.Map.TileObjects.OrderBy(e => e.Key.X * 100 + e.Key.Y))
            if (w.Scene.Board.View.ObjectView(e.Value) is { } b) Walk(b.Node, e.Key.ToString());
        Walk(w.Scene.Board.Truck!, "truck");
        return all;
    }

    [Theory]
    [InlineData("sample_1")]
    [InlineData("sample_2")]
    [InlineData("sample_3")]
    [InlineData("sample_4")]
    [InlineData("sample_prime_1")]
    public void StoppingAtAnyMomentOfTheSolutionsRunPutsEveryObjectAndTheTruckBack(string stage)
    {
        var bad = new System.Text.StringBuilder();
        // The stop moves through the run in steps of seven frames, 2, 9, 16 and so on up to 198,
        // to catch loading, driving and unloading at different moments.
        for (int k = 2; k < 200; k += 7)
        {
            // A fresh stage each time: stop k frames into the run, let everything settle, compare with the rest pose.
            using var w = HeadlessStage.Named(stage);
            w.Player.Do(new StageCommand.LayStoredRoad());
            for (int i = 0; i < 30; i++) w.Frame();
            var before = Pose(w);
            w.Key(Key.Space);
            for (int i = 0; i < k && !w.Player.Snapshot.IsCleared; i++) w.Frame();
            // Once the stage clears within k frames, every larger k would clear it as well, so the
            // search ends here.
            if (w.Player.Snapshot.IsCleared) break;
            w.Key(Key.Space);
            for (int i = 0; i < 150; i++) w.Frame();
            var after = Pose(w);
            // With different node counts the entries no longer match by index, so only the counts
            // are noted and the next k is tried.
            if (before.Count != after.Count) { bad.AppendLine($"k={k}: {before.Count} nodes became {after.Count}"); continue; }
            for (int i = 0; i < before.Count; i++)
            {
                var (p, a, sc, on) = before[i];
                var (_, a2, sc2, on2) = after[i];
                // Small tolerances absorb rounding and the end of easing. Only the first differing
                // node is noted for each k, as a moved parent shifts its children too.
                if (System.Numerics.Vector3.Distance(a, a2) > 0.5f || System.Numerics.Vector3.Distance(sc, sc2) > 0.05f || on != on2)
                { bad.AppendLine($"k={k}: {p} at {a}/{sc}/{on} -> {a2}/{sc2}/{on2}"); break; }
            }
        }
        // Differences are collected over all stops and reported together, which shows at which
        // moments of the run they occur.
        Assert.True(bad.Length == 0, bad.ToString());
    }
}
