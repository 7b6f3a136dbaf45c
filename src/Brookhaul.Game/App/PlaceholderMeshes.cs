using System.Numerics;
using Brookhaul.Engine.Meshes;

namespace Brookhaul.Game.App;

/// <summary>
/// The few plain shapes the stand-in board needs until the real models arrive: boxes and a pointer wedge,
/// flat shaded with the light baked in.
/// </summary>
internal static class PlaceholderMeshes
{
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.45f, 1f, -0.7f));

    public static MeshData Box(Vector3 size, Color32 top, Color32 side, float yBase = 0f)
    {
        var m = new MeshData();
        float x0 = -size.X / 2, x1 = size.X / 2, y0 = yBase, y1 = yBase + size.Y, z0 = -size.Z / 2, z1 = size.Z / 2;
        Quad(m, new(x0, y1, z0), new(x0, y1, z1), new(x1, y1, z1), new(x1, y1, z0), Vector3.UnitY, top);
        Quad(m, new(x0, y0, z0), new(x1, y0, z0), new(x1, y0, z1), new(x0, y0, z1), -Vector3.UnitY, side);
        Quad(m, new(x0, y0, z0), new(x0, y1, z0), new(x1, y1, z0), new(x1, y0, z0), -Vector3.UnitZ, side);
        Quad(m, new(x1, y0, z1), new(x1, y1, z1), new(x0, y1, z1), new(x0, y0, z1), Vector3.UnitZ, side);
        Quad(m, new(x0, y0, z1), new(x0, y1, z1), new(x0, y1, z0), new(x0, y0, z0), -Vector3.UnitX, side);
        Quad(m, new(x1, y0, z0), new(x1, y1, z0), new(x1, y1, z1), new(x1, y0, z1), Vector3.UnitX, side);
        return m;
    }

    /// <summary>A flat arrow lying on the ground, tip towards -z: the way a model faces at yaw 0 (board down).</summary>
    public static MeshData Pointer(float length, float width, float height, Color32 color)
    {
        var m = new MeshData();
        var tip = new Vector3(0, height, -length / 2);
        var l = new Vector3(-width / 2, height, length / 2);
        var r = new Vector3(width / 2, height, length / 2);
        Tri(m, tip, l, r, Vector3.UnitY, color);
        var b = new Vector3(0, -height, 0);
        Quad(m, l + b, l, r, r + b, Vector3.UnitZ, color);
        Quad(m, tip + b, tip, l, l + b, Vector3.Normalize(new Vector3(-1, 0, -0.5f)), color);
        Quad(m, r + b, r, tip, tip + b, Vector3.Normalize(new Vector3(1, 0, -0.5f)), color);
        return m;
    }

    private static void Quad(MeshData m, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color32 color)
    {
        Tri(m, a, b, c, normal, color);
        Tri(m, a, c, d, normal, color);
    }

    // Winds the triangle so that it faces along the outward normal, whatever order the corners came in.
    private static void Tri(MeshData m, Vector3 a, Vector3 b, Vector3 c, Vector3 normal, Color32 color)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), normal) < 0) (b, c) = (c, b);
        float shade = 0.62f + 0.38f * MathF.Max(0f, Vector3.Dot(normal, Light));
        var lit = new Color32((byte)(color.R * shade), (byte)(color.G * shade), (byte)(color.B * shade), color.A);
        m.Positions.Add(a); m.Positions.Add(b); m.Positions.Add(c);
        m.Normals.Add(normal); m.Normals.Add(normal); m.Normals.Add(normal);
        m.Colors.Add(lit); m.Colors.Add(lit); m.Colors.Add(lit);
    }
}
