/*
 * Checks board animations by stepping frames and reading scales, heights and trigger histories,
 * and checks which stages get an outer set piece. The board tests pick a stage by the object kinds
 * they need, find the object's position in the map model with First, and reach its on-screen
 * counterpart with ViewAt.
 */
using System.Collections;
using Brookhaul.Game.Play;
using Brookhaul.Game.Scene;
using Brookhaul.Game.Tests.Play;
using Brookhaul.Core.Rules;

namespace Brookhaul.Game.Tests.Scene;

/// <summary>How the clear wave and the boiler look on a real board.</summary>
public class ClearLookTests
{
    /// <summary>
    /// Returns the position of the first match in the map's own enumeration order, and throws if
    /// there is none, so a test cannot pass on a board without its object.
    /// </summary>
    private static GridPos First<T>(HeadlessStage s) where T : TileObject
    {
        foreach (var entry in s.Scene.Map.Tiles)
            if (s.Scene.Map.GetTileObjectAt(entry.Key) is T) return entry.Key;
        throw new InvalidOperationException("no such object on the board");
    }

    private static TileObjectBehaviour? ViewAt(HeadlessStage s, GridPos p) =>
        s.Scene.Map.GetTileObjectAt(p) is { } o ? s.Scene.Board.View.ObjectView(o) : null;

    [Fact]
    public void TheWaveSwellsASourcesGrassAndHopsItsStandsButATunnelSwellsItsOwnCoverForOneSecond()
    {
        using var s = HeadlessStage.Named(StageWindowRuns.ShippedWith("under_", TileObjectType.WaterSource, TileObjectType.UnderpassTile));
        var board = s.Scene.Board;
        var source = First<Brookhaul.Core.Rules.Stations.WaterSource>(s);
        var tunnel = First<Brookhaul.Core.Rules.Tiles.UnderpassTile>(s);
        board.Flip(source);
        board.Flip(tunnel);
        var tunnelView = (UnderpassTileBehaviour)ViewAt(s, tunnel)!;
        // Both flips add a swell entry, but only the tunnel's carries its flipOverlay as the cover
        // to scale.
        Assert.Equal(2, board.swell.Count);
        Assert.Contains(board.swell, e => ReferenceEquals(e.Cover, tunnelView.flipOverlay));
        s.Frames(5);
        Assert.Contains("Patch", ViewAt(s, source)!.TriggerHistory);
        var cover = tunnelView.flipOverlay!;
        Assert.True(cover.LocalScale.X > 1.0f);
        // With the five frames above this makes 65, just over a second, after which no swell may
        // be left and the cover must rest near 1.05.
        s.Frames(60);
        Assert.Empty(board.swell);
        Assert.InRange(cover.LocalScale.X, 1.04f, 1.0501f);
    }

    [Fact]
    public void TheBoilerBobsDownAsWellAsUp()
    {
        using var s = HeadlessStage.Named(StageWindowRuns.ShippedWith("boil_", TileObjectType.Boiler));
        var boiler = (WaterBoilerBehaviour)ViewAt(s, First<Brookhaul.Core.Rules.Stations.WaterBoiler>(s))!;
        // Both extremes start at the resting height, so they move apart only if the node really
        // leaves it.
        float start = boiler.Node.LocalPosition.Y, low = start, high = start;
        var run = boiler.StartSequence(boiler.PlayAnimation(1, WaterType.Pure))!;
        // The cap of 120 frames keeps an animation that never finishes from hanging the test.
        for (int i = 0; i < 120 && !run.IsDone; i++)
        {
            s.Frame();
            low = MathF.Min(low, boiler.Node.LocalPosition.Y);
            high = MathF.Max(high, boiler.Node.LocalPosition.Y);
        }
        // The node must pass the resting height by more than 3 units both ways, then end back on
        // it to three decimals.
        Assert.True(high > start + 3f && low < start - 3f, $"between {low} and {high} around {start}");
        Assert.Equal(start, boiler.Node.LocalPosition.Y, 3);
    }

    [Theory]
    [InlineData("Chapter_Begin", 11, OuterSetPieces.LighthousePath)]
    [InlineData("Chapter_Oasis", 11, OuterSetPieces.LighthousePath)]
    [InlineData("Chapter_Begin_Prime", 7, OuterSetPieces.LanternIslePath)]
    [InlineData("Chapter_Begin", 3, null)]
    [InlineData("Chapter_Ice_Prime", 0, null)]
    public void TheLastStageOfEachChapterHasItsOwnOuterDecoration(string chapter, int stage, string? expected)
    {
        var catalogue = PlayBench.ShippedCatalogue();
        var tables = new Brookhaul.Game.App.Services.StageTables();
        tables.Build(catalogue);
        // Marking works on tables already built from the catalogue, so the order is Build,
        // MarkOuterSetPieces, OuterFor. A stage without a set piece gives null, as stage 3 of
        // Chapter_Begin does while stage 11 has one.
        tables.MarkOuterSetPieces(catalogue, Brookhaul.Game.Scene.OuterSetPieces.For);
        Assert.Equal(expected, tables.OuterFor(catalogue, chapter, stage));
    }
}
