using System.Numerics;
using Brookhaul.Engine.Meshes;
using static Brookhaul.Game.Scene.Models.ModelPalette;

namespace Brookhaul.Game.Scene.Models;

/// <summary>
/// The large pieces scattered in the sea around a board. Their origin is at the board's ground level and
/// their waterline at <see cref="GroundModels.SeaLevel"/>, so placed at height 0 they float on the sea.
/// </summary>
internal static class OuterModels
{
    public const int Count = 4;

    /// <summary>Outer piece 0 to 3: a sandy islet with a palm, a small sailing boat, a striped buoy, a lighthouse rock.</summary>
    public static MeshData Piece(int index) => (((index % Count) + Count) % Count) switch
    {
        0 => Islet(),
        1 => Sailboat(),
        2 => Buoy(),
        _ => Lighthouse(),
    };

    private const float Sea = GroundModels.SeaLevel;

    private static MeshData Islet()
    {
        var b = new MeshBuilder();
        b.Extrude(StationModels.Blob(20f, 18, 61, 1.2f), Sea - 3, Sea + 1.2f, SandDark, Sand);
        b.Extrude(StationModels.Blob(12f, 14, 62, 1f), Sea + 1.2f, Sea + 2.4f, GrassDark, Grass);
        NatureModels.Palm(b, new Vector3(-3, Sea + 2.4f, 2), 1.1f);
        NatureModels.Palm(b, new Vector3(4, Sea + 2.4f, -3), 0.8f, new Vector2(-0.4f, 0.3f));
        NatureModels.Rock(b, new Vector3(13, Sea + 0.5f, 6), 3.5f, 63);
        NatureModels.Bush(b, new Vector3(6, Sea + 2.4f, 6), 1f);
        return b.Build();
    }

    private static MeshData Sailboat()
    {
        var b = new MeshBuilder();
        var hull = MeshColor.Hex(0xE86A4E);
        // Hull: a loft from a narrow keel to a wide deck, pointed at the bow (+x).
        List<Vector3> Deck(float y, float w, float l) => new()
        {
            new(l, y, 0), new(l * 0.45f, y, w), new(-l * 0.85f, y, w * 0.8f), new(-l * 0.9f, y, 0),
            new(-l * 0.85f, y, -w * 0.8f), new(l * 0.45f, y, -w),
        };
        b.Loft(new[] { Deck(Sea - 1f, 2.5f, 8f), Deck(Sea + 3f, 4.2f, 11f) }, new[] { hull }, hull, WoodLight);
        b.Box(new Vector3(-8.6f, Sea + 1.8f, -3.7f), new Vector3(6f, Sea + 2.4f, 3.7f), White);
        b.Cylinder(new Vector3(0, Sea + 3f, 0), 0.45f, 19f, 5, WoodDark);
        // Mainsail and jib, thin upright triangles in the x-y plane.
        using (b.Push(Matrix4x4.CreateRotationX(-MathF.PI / 2)))
        {
            b.Extrude(new List<Vector2> { new(-0.6f, -(Sea + 4.5f)), new(-8.5f, -(Sea + 4.5f)), new(-0.6f, -(Sea + 21)) }, -0.2f, 0.2f, White, bottom: true);
            b.Extrude(new List<Vector2> { new(0.6f, -(Sea + 5)), new(9f, -(Sea + 4f)), new(0.6f, -(Sea + 17)) }, -0.2f, 0.2f, MeshColor.Hex(0xF6E7C8), bottom: true);
        }
        return b.Build();
    }

    private static MeshData Buoy()
    {
        var b = new MeshBuilder();
        b.Cylinder(new Vector3(0, Sea - 1, 0), 3f, 2.5f, 10, Stop);
        b.Cylinder(new Vector3(0, Sea + 1.5f, 0), 2.2f, 2.2f, 10, White);
        b.Cylinder(new Vector3(0, Sea + 3.7f, 0), 1.6f, 2.2f, 10, Stop);
        b.Cone(new Vector3(0, Sea + 5.9f, 0), 1.8f, 2.4f, 8, MetalDark);
        b.Sphere(new Vector3(0, Sea + 8.6f, 0), 0.9f, 2, 6, FlameCore, unlit: true);
        return b.Build();
    }

    private static MeshData Lighthouse()
    {
        var b = new MeshBuilder();
        NatureModels.Rock(b, new Vector3(0, Sea - 2, 0), 9f, 71, flat: true);
        NatureModels.Rock(b, new Vector3(9, Sea - 2, 5), 4f, 72);
        float y0 = Sea + 6f;
        for (int i = 0; i < 4; i++)
            b.Frustum(new Vector3(0, y0 + i * 5, 0), 4f - i * 0.45f, 3.55f - i * 0.45f, 5f, 10, i % 2 == 0 ? White : Stop);
        b.Cylinder(new Vector3(0, y0 + 20, 0), 2.6f, 3.2f, 8, FlameCore, unlit: true);
        b.Cone(new Vector3(0, y0 + 23.2f, 0), 3.2f, 3f, 8, MetalDark);
        b.Ring(new Vector3(0, y0 + 19.6f, 0), 2.4f, 3.6f, 0.5f, 10, MetalDark);
        return b.Build();
    }
}
