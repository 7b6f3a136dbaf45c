/*
 * Checks that the four water colours can be told apart by shape as well as by hue, first on the
 * marks themselves and then on the models that carry them. Make builds a model from a kind's name
 * and a colour, and the theories run it over all the colours in WaterLook.Colors. ModelGeometry
 * reduces each model to a triangle count, a mean colour or a list of triangles to compare.
 */
using System.Numerics;
using Brookhaul.Engine.Meshes;
using Brookhaul.Game.Scene.Models;
using Brookhaul.Core.Rules;

namespace Brookhaul.Game.Tests.Scene;

public class WaterLookTests
{
    [Fact]
    public void EachColourHasItsOwnHueAndItsOwnMark()
    {
        var hues = WaterLook.Colors.Select(WaterLook.ColorOf).ToArray();
        var marks = WaterLook.Colors.Select(WaterLook.MarkOf).ToArray();
        Assert.Equal(4, hues.Distinct().Count());
        Assert.Equal(4, marks.Distinct().Count());
        Assert.DoesNotContain(WaterMark.None, marks);
        // Two colours combined have no mark of their own.
        Assert.Equal(WaterMark.None, WaterLook.MarkOf(WaterType.Purple | WaterType.Yellow));
    }

    [Fact]
    public void MarksDifferInOutlineNotOnlyInSize()
    {
        // Corner counts tell the outlines apart; a shape test, not a colour one.
        var corners = WaterLook.Colors.Select(w => WaterLook.Outline(WaterLook.MarkOf(w), 4f).Count).ToArray();
        Assert.Equal(4, corners.Distinct().Count());
        foreach (var w in WaterLook.Colors)
        {
            // At size 4 the outline reaches 2 from the centre; the bound of 2.2 leaves 0.2 of
            // slack.
            var outline = WaterLook.Outline(WaterLook.MarkOf(w), 4f);
            Assert.True(MeshBuilder.SignedArea(outline) > 0, $"{w}: outline should run counter-clockwise");
            foreach (var p in outline) Assert.True(MathF.Abs(p.X) <= 2.2f && MathF.Abs(p.Y) <= 2.2f, $"{w}: {p} outside its square");
        }
    }

    public static TheoryData<string> ColouredKinds => new() { "unit", "source", "soiled source", "oasis", "house" };

    /// <summary>
    /// A name without an arm of its own builds the house, so a kind added to ColouredKinds needs an
    /// arm here too, or it tests the house again.
    /// </summary>
    private static ModelSet Make(string kind, WaterType w) => kind switch
    {
        "unit" => ModelFactory.Unit(w),
        "source" => ModelFactory.Get(ModelKind.Source, w, 2),
        "soiled source" => ModelFactory.Get(ModelKind.SoiledSource, w, 2),
        "oasis" => ModelFactory.Get(ModelKind.Oasis, w),
        _ => ModelFactory.Get(ModelKind.House, w, 2),
    };

    [Theory]
    [MemberData(nameof(ColouredKinds))]
    public void ModelsOfTheFourColoursDifferInShapeAndInColour(string kind)
    {
        var sets = WaterLook.Colors.Select(w => Make(kind, w)).ToArray();
        // Without hue: the geometry differs, because each carries its colour's mark.
        var shapes = sets.Select(ModelGeometry.TriangleCount).ToArray();
        Assert.Equal(4, shapes.Distinct().Count());
        // With hue: the colours are far apart on average.
        var means = sets.Select(ModelGeometry.MeanColor).ToArray();
        // Compares each pair once, six in all for four colours.
        for (int i = 0; i < 4; i++)
            for (int j = i + 1; j < 4; j++)
                Assert.True(Vector3.Distance(means[i], means[j]) > 8, $"{kind}: {WaterLook.Colors[i]} and {WaterLook.Colors[j]} look alike");
    }

    [Theory]
    [MemberData(nameof(ColouredKinds))]
    public void TheMarkShowsInWhiteOnEveryColouredModel(string kind)
    {
        foreach (var w in WaterLook.Colors)
        {
            var set = Make(kind, w);
            float white = 0;
            // Half the length of the cross product is a triangle's area: edges of 2 and 3 at a
            // right angle give 6 / 2 = 3. Only near-white faces tilted upwards are summed.
            foreach (var (_, a, b, c, n, col) in ModelGeometry.Triangles(set))
                if (col.R > 200 && col.G > 200 && col.B > 200 && n.Y > 0.3f)
                    white += Vector3.Cross(b - a, c - a).Length() / 2;
            Assert.True(white > 3f, $"{kind} {w}: no mark seen from above (white area {white})");
        }
    }

    [Fact]
    public void SoiledWaterLooksDifferentFromClean()
    {
        // Both sides of each comparison share colour and amount, so only soiling can make the
        // difference.
        Assert.NotEqual(ModelGeometry.TriangleCount(ModelFactory.Unit(WaterType.Red)), ModelGeometry.TriangleCount(ModelFactory.Unit(WaterType.Red, soiled: true)));
        Assert.NotEqual(ModelGeometry.MeanColor(ModelFactory.Get(ModelKind.Source, WaterType.Red, 1)),
            ModelGeometry.MeanColor(ModelFactory.Get(ModelKind.SoiledSource, WaterType.Red, 1)));
    }
}
