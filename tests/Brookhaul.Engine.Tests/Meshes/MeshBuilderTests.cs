/*
 * Checks that the mesh builder makes closed, outward-facing solids and bakes light into their
 * vertex colours as intended. Named sample shapes go through one set of geometry checks, which
 * read the positions as a plain list of triangles, three vertices each. Further tests cover
 * triangulation of concave outlines, nested transform scopes, and light that depends on where a
 * face ends up after its transform. The light in use can be swapped for a scope, so a build's
 * colours depend on the scope it runs in.
 */
using System.Numerics;
using Brookhaul.Engine.Meshes;

namespace Brookhaul.Engine.Tests.Meshes;

public class MeshBuilderTests
{
    private static readonly Color32 Grey = new(128, 128, 128);

    /// <summary>
    /// Ten points, 36 degrees apart, alternate between radius 5 and 2. The inner corners bend
    /// inward, which makes the outline concave and rules out a simple fan of triangles.
    /// </summary>
    private static List<Vector2> StarOutline()
    {
        var pts = new List<Vector2>();
        for (int k = 0; k < 10; k++)
        {
            float a = MathF.PI * k / 5, r = k % 2 == 0 ? 5f : 2f;
            pts.Add(new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r));
        }
        return pts;
    }

    /// <summary>
    /// Each name must have a case in Solid, which throws for an unknown one.
    /// </summary>
    public static TheoryData<string> Solids => new()
    {
        "box", "bevel box", "cylinder", "cone", "sphere", "ellipsoid", "wedge", "convex extrusion", "star extrusion",
        "clockwise extrusion", "ring", "mirrored box", "turned and scaled bevel box", "loft to a point",
    };

    /// <summary>
    /// Builds the sample shape for a name. Where bottom is passed as true it asks for the
    /// underside, which the closed-surface check needs.
    /// </summary>
    private static MeshData Solid(string name)
    {
        var b = new MeshBuilder();
        switch (name)
        {
            case "box": b.Box(new Vector3(-1, 0, -2), new Vector3(3, 1, 2), Grey, bottom: true); break;
            case "bevel box": b.BevelBox(new Vector3(-4, 0, -4), new Vector3(4, 3, 4), 1, Grey, bottom: true); break;
            case "cylinder": b.Cylinder(new Vector3(1, 2, 3), 2, 5, 7, Grey, bottom: true); break;
            case "cone": b.Cone(Vector3.Zero, 3, 4, 6, Grey, bottom: true); break;
            case "sphere": b.Sphere(new Vector3(0, 5, 0), 3, 4, 7, Grey); break;
            case "ellipsoid": b.Sphere(Vector3.Zero, 2, 3, 6, Grey, new Vector3(1.5f, 0.5f, 1)); break;
            case "wedge": b.Wedge(new Vector3(-2, 0, -3), new Vector3(2, 2, 3), Grey); break;
            case "convex extrusion": b.Extrude(new List<Vector2> { new(0, 0), new(4, 0), new(5, 3), new(0, 4) }, 0, 2, Grey, bottom: true); break;
            case "star extrusion": b.Extrude(StarOutline(), -1, 1, Grey, bottom: true); break;
            // This outline runs the other way round from the two above, and the faces must still
            // point outward.
            case "clockwise extrusion": b.Extrude(new List<Vector2> { new(0, 0), new(0, 4), new(4, 4), new(4, 0) }, 0, 1, Grey, bottom: true); break;
            case "ring": b.Ring(Vector3.Zero, 2, 3, 1, 9, Grey, bottom: true); break;
            case "mirrored box":
                // Scaling x by -1 reverses the winding of every triangle, so the builder has to
                // turn it back for the volume to stay positive.
                using (b.Push(Matrix4x4.CreateScale(-1, 1, 1))) b.Box(new Vector3(1, 0, 1), new Vector3(2, 1, 3), Grey, bottom: true);
                break;
            case "turned and scaled bevel box":
                using (b.At(new Vector3(5, 1, -2), 37, 2f)) b.BevelBox(new Vector3(-1, 0, -1), new Vector3(1, 2, 1), 0.3f, Grey, bottom: true);
                break;
            case "loft to a point":
                // The last ring has radius 0, so its five points coincide and the upper band
                // shrinks to triangles; degenerate faces must not be left in the mesh.
                b.Loft(new[] { MeshBuilder.Circle(Vector3.Zero, 2, 5), MeshBuilder.Circle(new Vector3(0, 3, 0), 1, 5), MeshBuilder.Circle(new Vector3(0, 4, 0), 0, 5) },
                    new[] { Grey, Grey }, Grey, Grey);
                break;
            default: throw new ArgumentException(name);
        }
        return b.Build();
    }

    [Theory]
    [MemberData(nameof(Solids))]
    public void SolidsAreClosedWithEveryFaceTurnedOutward(string name)
    {
        var mesh = Solid(name);
        Assert.True(mesh.TriangleCount > 0);
        // Pairing finds holes and single flipped faces, but a solid turned wholly inside out would
        // pass it; the sign of the volume catches that case. The last geometry check compares
        // stored normals with the winding and also counts triangles without area.
        Assert.Equal(0, MeshChecks.UnpairedEdges(mesh));
        Assert.True(MeshChecks.SignedVolume(mesh) > 0, "faces point inward");
        Assert.Equal(0, MeshChecks.NormalsAgainstWinding(mesh));
        Assert.Equal(mesh.Positions.Count, mesh.Normals.Count);
        Assert.Equal(mesh.Positions.Count, mesh.Colors.Count);
    }

    [Fact]
    public void BoxEnclosesItsVolume()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0, 0, 0), new Vector3(2, 3, 4), Grey, bottom: true);
        Assert.Equal(24f, MeshChecks.SignedVolume(b.Build()), 3);
    }

    [Fact]
    public void ConcaveOutlineIsFilledExactlyOnce()
    {
        var star = StarOutline();
        // SignedArea returns twice the area, with a sign for the direction of the outline, hence
        // the Abs and the halving.
        float area = MathF.Abs(MeshBuilder.SignedArea(star)) / 2;
        float sum = 0;
        // Adds up the triangle areas, each half the cross product of two edges. Overlaps would
        // raise the sum above the outline's area and gaps would lower it.
        foreach (var (i, j, k) in MeshBuilder.Triangulate(star))
            sum += MathF.Abs((star[j].X - star[i].X) * (star[k].Y - star[i].Y) - (star[k].X - star[i].X) * (star[j].Y - star[i].Y)) / 2;
        Assert.Equal(area, sum, 3);
        // A simple outline of n points splits into n - 2 triangles, here 8 for 10 points.
        Assert.Equal(star.Count - 2, MeshBuilder.Triangulate(star).Count);
    }

    [Fact]
    public void SunLightsTopsBrightestAndNeverLeavesAFaceBlack()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(-1, 0, -1), new Vector3(1, 2, 1), new Color32(200, 200, 200), bottom: true);
        var mesh = b.Build();
        byte top = 0, darkest = 255;
        for (int i = 0; i < mesh.Colors.Count; i++)
        {
            if (mesh.Normals[i].Y > 0.99f) top = mesh.Colors[i].R;
            darkest = Math.Min(darkest, mesh.Colors[i].R);
        }
        Assert.Equal(200, top, 2f);
        // Ambient is the floor for a face turned away from the sun; the 1 allows for rounding to a
        // byte.
        Assert.True(darkest >= 200 * BakedLight.Default.Ambient - 1, $"darkest face {darkest}");
        var front = BakedLight.Default.Intensity(-Vector3.UnitZ);
        var left = BakedLight.Default.Intensity(-Vector3.UnitX);
        var back = BakedLight.Default.Intensity(Vector3.UnitZ);
        Assert.True(1f > front && front > left && left > back, "the three faces the camera sees should differ in tone");
    }

    [Fact]
    public void GlowingFacesKeepTheirColour()
    {
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, Vector3.One, new Color32(250, 150, 40), unlit: true, bottom: true);
        foreach (var c in b.Build().Colors) Assert.Equal(new Color32(250, 150, 40), c);
    }

    [Fact]
    public void AppendedPartsAreLitWhereTheyEndUp()
    {
        var part = new MeshBuilder();
        part.Box(new Vector3(0, 0, 0), new Vector3(1, 1, 1), Grey);
        var whole = new MeshBuilder();
        // Turned upside down, the part's old top now faces the ground and must be lit as a bottom.
        using (whole.Push(Matrix4x4.CreateRotationX(MathF.PI))) whole.Append(part);
        var mesh = whole.Build();
        // A face looking straight down gets the ambient share alone. Light baked while the part
        // was built, before the turn, would leave the old top bright here.
        for (int i = 0; i < mesh.Normals.Count; i++)
            if (mesh.Normals[i].Y < -0.99f)
                Assert.Equal(MeshColor.Scale(Grey, BakedLight.Default.Ambient), mesh.Colors[i]);
    }

    [Fact]
    public void ScopesRestoreTheTransform()
    {
        var b = new MeshBuilder();
        // The scopes close in reverse order, scale first and then placement, each putting back the
        // transform it found.
        using (b.At(new Vector3(5, 0, 0), 90))
        using (b.Push(Matrix4x4.CreateScale(2)))
            Assert.NotEqual(Matrix4x4.Identity, b.Transform);
        Assert.Equal(Matrix4x4.Identity, b.Transform);
    }

    [Fact]
    public void PositiveYawTurnsForwardTowardsTheRight()
    {
        // The board's convention: a quarter turn takes the Up side (+z) to the Right side (+x).
        var b = new MeshBuilder();
        // The box lies 9 to 10 units along +z, so after the quarter turn its x must be 9 to 10;
        // 8.9 leaves room for rounding.
        using (b.At(Vector3.Zero, 90)) b.Box(new Vector3(-0.5f, 0, 9), new Vector3(0.5f, 1, 10), Grey);
        foreach (var p in b.Build().Positions) Assert.True(p.X > 8.9f, $"{p}");
    }

    [Fact]
    public void FlattenedFacesAreDropped()
    {
        var b = new MeshBuilder();
        // Scaling y by 0 squashes the side faces to lines without area. At most top and bottom
        // remain, two triangles each, which gives the limit of 4.
        using (b.Push(Matrix4x4.CreateScale(1, 0, 1))) b.Box(Vector3.Zero, Vector3.One, Grey);
        Assert.True(b.TriangleCount <= 4, "only the caps keep an area");
    }

    [Fact]
    public void ATurnedLightShadesATurnedModelAsTheWorldSunWould()
    {
        // A model drawn half turned shows its +z face where the world's -z face is; baked with the turned
        // light, that face must get the world's front-face tone.
        var turned = BakedLight.Default.Turned(180);
        Assert.Equal(BakedLight.Default.Intensity(-Vector3.UnitZ), turned.Intensity(Vector3.UnitZ), 4);
        Assert.Equal(BakedLight.Default.Intensity(Vector3.UnitY), turned.Intensity(Vector3.UnitY), 4);
        // A quarter turn takes model -z to world -x: the model's -z side is lit as the world's left side.
        Assert.Equal(BakedLight.Default.Intensity(-Vector3.UnitX), BakedLight.Default.Turned(90).Intensity(-Vector3.UnitZ), 4);
        // Front and left must differ in tone, or the quarter-turn check above would pass even with
        // an unturned light.
        Assert.NotEqual(BakedLight.Default.Intensity(-Vector3.UnitZ), BakedLight.Default.Intensity(-Vector3.UnitX));
    }

    [Fact]
    public void ALightScopeAppliesToBuildsUntilItEnds()
    {
        // With these values each face comes out at 200 * 0.2 = 40, the top included, whereas the
        // default light leaves the top at 200.
        var dim = new BakedLight(Vector3.UnitY, 0.2f, 0f);
        MeshData inside, outside;
        using (BakedLight.Use(dim))
        {
            var b = new MeshBuilder();
            b.Box(Vector3.Zero, Vector3.One, new Color32(200, 200, 200));
            inside = b.Build();
        }
        var c = new MeshBuilder();
        c.Box(Vector3.Zero, Vector3.One, new Color32(200, 200, 200));
        outside = c.Build();
        Assert.All(inside.Colors, col => Assert.Equal(40, col.R));
        Assert.Contains(outside.Colors, col => col.R == 200);
    }
}
