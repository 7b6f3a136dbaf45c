/*
 * Measures the geometry of road pieces, and of the devices that carry road, by picking out
 * vertices in the lit asphalt colour and checking where they lie. For the pieces, OpenSides
 * reduces a merged mesh to the cell edges its asphalt touches, and the theory compares those with
 * the table of shapes and with the road's width. The device tests instead find one named part of a
 * model set and read the height or extent of its asphalt.
 */
using System.Numerics;
using Brookhaul.Engine.Meshes;
using Brookhaul.Game.Scene.Models;
using Brookhaul.Core.Rules;

namespace Brookhaul.Game.Tests.Scene;

public class RoadModelTests
{
    /// <summary>The sides of the cell where a piece's asphalt reaches the edge, and how wide it is there.</summary>
    private static Dictionary<RoadDirection, (float Min, float Max)> OpenSides(MeshData mesh)
    {
        // Mesh colours are compared exactly, so the palette colour must first go through the same
        // lighting for an upward normal.
        var asphalt = BakedLight.Default.Apply(ModelPalette.Asphalt, Vector3.UnitY);
        var sides = new Dictionary<RoadDirection, (float, float)>();
        const float h = GroundModels.Half;
        void Take(RoadDirection d, float across)
        {
            // A side's first vertex starts from inverted extremes and so becomes both bounds: -5
            // gives (-5, -5), then 5 gives (-5, 5). An untouched side gets no key, so the keys are
            // the open sides.
            var (lo, hi) = sides.TryGetValue(d, out var v) ? v : (float.MaxValue, float.MinValue);
            sides[d] = (MathF.Min(lo, across), MathF.Max(hi, across));
        }
        for (int i = 0; i < mesh.Positions.Count; i++)
        {
            var p = mesh.Positions[i];
            // Only upward-facing asphalt at surface height counts, so a vertical face at the edge
            // opens no side.
            if (mesh.Normals[i].Y < 0.99f || MathF.Abs(p.Y - RoadModels.Surface) > 0.01f || mesh.Colors[i] != asphalt) continue;
            if (MathF.Abs(p.Z + h) < 0.01f) Take(RoadDirection.Down, p.X);
            if (MathF.Abs(p.Z - h) < 0.01f) Take(RoadDirection.Up, p.X);
            if (MathF.Abs(p.X + h) < 0.01f) Take(RoadDirection.Left, p.Z);
            if (MathF.Abs(p.X - h) < 0.01f) Take(RoadDirection.Right, p.Z);
        }
        return sides;
    }

    public static TheoryData<RoadType, RoadDirection[]> Shapes => new()
    {
        { RoadType.Straight, new[] { RoadDirection.Down, RoadDirection.Up } },
        { RoadType.TurnLeft, new[] { RoadDirection.Down, RoadDirection.Left } },
        { RoadType.TurnRight, new[] { RoadDirection.Down, RoadDirection.Right } },
        { RoadType.End, new[] { RoadDirection.Down } },
        { RoadType.StartPoint, new[] { RoadDirection.Down, RoadDirection.Up } },
        { RoadType.EndPoint, new[] { RoadDirection.Down, RoadDirection.Up } },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void PiecesEnterFromTheDownSideAndLeaveWhereTheirShapeSays(RoadType type, RoadDirection[] open)
    {
        var sides = OpenSides(ModelFactory.Road(type).Merged());
        // Keys come in the order their vertices were met, so both lists are sorted; an extra side
        // fails as well as a missing one.
        Assert.Equal(open.OrderBy(d => d), sides.Keys.OrderBy(d => d));
        // Where a piece reaches an edge it is exactly the road's width, centred, so neighbours meet without a step.
        foreach (var (lo, hi) in sides.Values)
        {
            Assert.Equal(-RoadModels.HalfWidth, lo, 0.01f);
            Assert.Equal(RoadModels.HalfWidth, hi, 0.01f);
        }
    }

    /// <summary>
    /// The theory passes plain strings, so each name in RoadCarriers must be a key here.
    /// </summary>
    private static readonly Dictionary<string, ModelSet> Carriers = new()
    {
        ["turntable"] = ModelFactory.Get(ModelKind.RotatingCurve),
        ["moving road"] = ModelFactory.Get(ModelKind.MoveRoad),
        ["tunnel"] = ModelFactory.Get(ModelKind.Tunnel),
    };

    public static TheoryData<string, string> RoadCarriers => new()
    {
        { "turntable", DeviceModels.Top },
        { "moving road", DeviceModels.Deck },
        { "tunnel", DeviceModels.Portal },
    };

    [Theory]
    [MemberData(nameof(RoadCarriers))]
    public void RoadOnDevicesLiesLevelWithTheRoadBesideIt(string name, string partName)
    {
        var part = Carriers[name].Find(partName)!;
        var asphalt = BakedLight.Default.Apply(ModelPalette.Asphalt, Vector3.UnitY);
        int found = 0;
        for (int i = 0; i < part.Mesh!.Positions.Count; i++)
        {
            if (part.Mesh.Colors[i] != asphalt) continue;
            // Vertices are relative to the part, so its pivot height is added before comparing
            // with the road surface.
            Assert.Equal(RoadModels.Surface, part.Mesh.Positions[i].Y + part.Pivot.Y, 0.01f);
            found++;
        }
        // With no asphalt the loop would assert nothing and the test would pass, hence the count.
        Assert.True(found > 0, $"{name} carries no road");
    }

    [Fact]
    public void NoShapeShowsNothing()
    {
        Assert.Equal(0, ModelFactory.Road(RoadType.None).Merged().TriangleCount);
    }

    [Fact]
    public void TheTurntableCurveJoinsTheDownAndLeftSides()
    {
        var top = ModelFactory.Get(ModelKind.RotatingCurve).Find(DeviceModels.Top)!;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        var asphalt = BakedLight.Default.Apply(ModelPalette.Asphalt, Vector3.UnitY);
        for (int i = 0; i < top.Mesh!.Positions.Count; i++)
        {
            var p = top.Mesh.Positions[i];
            if (top.Mesh.Colors[i] != asphalt) continue; // only the road's surface
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X); minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
        }
        // Reaching the negative edge on X is touching Left, and on Z touching Down.
        Assert.Equal(-GroundModels.Half, minX, 0.01f);
        Assert.Equal(-GroundModels.Half, minZ, 0.01f);
        // The limit is 5 units short of the Right and Up edges.
        Assert.True(maxX < GroundModels.Half - 5 && maxZ < GroundModels.Half - 5, "the curve stays in the Down-Left half");
    }
}
