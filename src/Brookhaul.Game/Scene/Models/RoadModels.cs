using System.Numerics;
using Brookhaul.Engine.Meshes;
using static Brookhaul.Game.Scene.Models.ModelPalette;
using Brookhaul.Core.Rules;

namespace Brookhaul.Game.Scene.Models;

/// <summary>
/// Asphalt road pieces. Every piece is built entering from the -z side (the cell's Down side), as the road
/// presentation expects before it turns the piece by its entry side: a left turn leaves through -x, a
/// right turn through +x, a straight through +z. Pieces meet their neighbours exactly at the cell edge.
/// </summary>
internal static class RoadModels
{
    public const float HalfWidth = 9f;
    /// <summary>Height of the road surface above the grass.</summary>
    public const float Surface = 0.8f;
    private const float Bottom = -0.3f;
    private const float Paint = 0.12f;
    private const float H = GroundModels.Half;

    /// <summary>The surface of road laid by a hint: warm gold, so the player sees which cells were given.</summary>
    public static readonly Color32 HintAsphalt = MeshColor.Hex(0xC99A3C);

    /// <summary>The piece of <paramref name="type"/>; <paramref name="hint"/> gives it the hint road's gold surface.</summary>
    public static MeshData Piece(RoadType type, bool hint = false) => type switch
    {
        RoadType.Straight => Straight(hint ? HintAsphalt : Asphalt),
        RoadType.TurnLeft => Curve(left: true, hint ? HintAsphalt : Asphalt),
        RoadType.TurnRight => Curve(left: false, hint ? HintAsphalt : Asphalt),
        RoadType.End => End(hint ? HintAsphalt : Asphalt),
        RoadType.StartPoint => StartPoint(),
        RoadType.EndPoint => EndPoint(),
        _ => new MeshData(),
    };

    public static MeshData Straight(Color32 surface)
    {
        var b = new MeshBuilder();
        StraightSlab(b, -H, H, surface);
        Dash(b, new Vector3(0, Surface, -8));
        Dash(b, new Vector3(0, Surface, 8));
        return b.Build();
    }

    public static MeshData Curve(bool left, Color32 surface)
    {
        var b = new MeshBuilder();
        CurveSlab(b, left, surface);
        var c = new Vector2(left ? -H : H, -H);
        foreach (float mid in new[] { 22.5f, 67.5f })
        {
            float a = left ? mid : 180 - mid;
            var arc = Sector(c, H - 0.6f, H + 0.6f, a - 10, a + 10, 3);
            b.Extrude(arc, Surface, Surface + Paint, RoadLine);
        }
        return b.Build();
    }

    /// <summary>The tip of a road still being drawn: it comes in from -z and stops, rounded, in the middle.</summary>
    public static MeshData End(Color32 surface)
    {
        var b = new MeshBuilder();
        var outline = new List<Vector2> { new(-HalfWidth, -H), new(HalfWidth, -H) };
        for (int k = 0; k <= 8; k++)
        {
            float a = MathF.PI * k / 8;
            outline.Add(new Vector2(MathF.Cos(a) * HalfWidth, MathF.Sin(a) * HalfWidth));
        }
        b.Extrude(outline, Bottom, Surface, AsphaltEdge, surface);
        Dash(b, new Vector3(0, Surface, -9));
        b.Cylinder(new Vector3(0, Surface, 1), 2.2f, Paint, 8, RoadLine);
        return b.Build();
    }

    /// <summary>The start cell outside the board: a paved pad with the road running on into the board (+z) and a green flag.</summary>
    public static MeshData StartPoint()
    {
        var b = new MeshBuilder();
        Pad(b);
        StraightSlab(b, -H, H, Asphalt);
        // Chevrons pointing into the board.
        foreach (float z in new[] { -6f, 3f })
        {
            var chevron = new List<Vector2>
            {
                new(-5, z), new(-3.4f, z), new(0, z + 3.4f), new(3.4f, z), new(5, z), new(0, z + 5f),
            };
            b.Extrude(chevron, Surface, Surface + Paint, Go);
        }
        Flag(b, new Vector3(-12.5f, 0, -10), Go, checkered: false);
        return b.Build();
    }

    /// <summary>The end cell outside the board: a paved pad, the road coming in from the board (+z) to a chequered line and flag.</summary>
    public static MeshData EndPoint()
    {
        var b = new MeshBuilder();
        Pad(b);
        StraightSlab(b, -H, H, Asphalt);
        for (int i = 0; i < 6; i++)
            for (int j = 0; j < 2; j++)
            {
                if ((i + j) % 2 == 1) continue;
                float x0 = -HalfWidth + 0.5f + i * 2.85f, z0 = -2 + j * 2.85f;
                b.Box(new Vector3(x0, Surface, z0), new Vector3(x0 + 2.85f, Surface + Paint, z0 + 2.85f), White);
            }
        Flag(b, new Vector3(12.5f, 0, -10), White, checkered: true);
        return b.Build();
    }

    /// <summary>
    /// The marker over a road cell laid by a hint: a glowing pin on a short beam above a ring of light,
    /// built around its own foot on the road.
    /// </summary>
    public static MeshData HintBeacon()
    {
        var b = new MeshBuilder();
        var glow = MeshColor.Hex(0xFFE066);
        b.Cylinder(new Vector3(0, Surface, 0), 6.5f, 0.15f, 16, glow, unlit: true);
        b.Cylinder(new Vector3(0, Surface + 0.15f, 0), 5f, 0.1f, 16, MeshColor.Hex(0xFFF6C8), unlit: true);
        b.Cylinder(new Vector3(0, Surface, 0), 0.6f, 9f, 6, glow, unlit: true);
        // A map pin pointing down at the cell: it reads the same from every side and every turn.
        b.Frustum(new Vector3(0, Surface + 8f, 0), 0f, 3.2f, 6.5f, 8, MeshColor.Hex(0xF5B82E));
        b.Sphere(new Vector3(0, Surface + 15.2f, 0), 3.4f, 3, 8, glow);
        return b.Build();
    }

    // ---- shared pieces, used by the devices that carry road too -----------------------------------------

    /// <summary>A straight slab of asphalt along z from <paramref name="z0"/> to <paramref name="z1"/>.</summary>
    internal static void StraightSlab(MeshBuilder b, float z0, float z1, Color32 top, float y = 0f)
    {
        b.Box(new Vector3(-HalfWidth, y + Bottom, z0), new Vector3(HalfWidth, y + Surface, z1), AsphaltEdge, top);
    }

    internal static void CurveSlab(MeshBuilder b, bool left, Color32 top, float y = 0f)
    {
        var c = new Vector2(left ? -H : H, -H);
        var outline = left
            ? Sector(c, H - HalfWidth, H + HalfWidth, 0, 90, 8)
            : Sector(c, H - HalfWidth, H + HalfWidth, 90, 180, 8);
        b.Extrude(outline, y + Bottom, y + Surface, AsphaltEdge, top);
    }

    internal static void Dash(MeshBuilder b, Vector3 centre, bool alongX = false)
    {
        var half = alongX ? new Vector3(3, 0, 0.6f) : new Vector3(0.6f, 0, 3);
        b.Box(centre - half, centre + half + new Vector3(0, Paint, 0), RoadLine);
    }

    /// <summary>An annular sector around <paramref name="c"/> between the angles (degrees from +x towards +z).</summary>
    internal static List<Vector2> Sector(Vector2 c, float r0, float r1, float a0, float a1, int segments)
    {
        var pts = new List<Vector2>();
        for (int k = 0; k <= segments; k++)
        {
            float a = MeshBuilder.Deg(a0 + (a1 - a0) * k / segments);
            pts.Add(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r1);
        }
        for (int k = segments; k >= 0; k--)
        {
            float a = MeshBuilder.Deg(a0 + (a1 - a0) * k / segments);
            pts.Add(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r0);
        }
        return pts;
    }

    /// <summary>The paved ground of a start or end cell, which stands in for the tile it replaces.</summary>
    private static void Pad(MeshBuilder b)
    {
        b.Box(new Vector3(-H, -GroundModels.TileDepth, -H), new Vector3(H, -3f, H), Sand, SandDark);
        b.BevelBox(new Vector3(-H, -3.2f, -H), new Vector3(H, 0, H), 1.1f, ConcreteDark, Concrete);
    }

    private static void Flag(MeshBuilder b, Vector3 foot, Color32 cloth, bool checkered)
    {
        b.Cylinder(foot, 1.4f, 1.0f, 6, ConcreteDark);
        b.Cylinder(foot, 0.45f, 17f, 5, White);
        b.Sphere(foot + new Vector3(0, 17.3f, 0), 0.8f, 2, 6, Spring);
        float x0 = foot.X + (foot.X < 0 ? 0.4f : -8.4f);
        if (!checkered)
        {
            b.Box(new Vector3(x0, foot.Y + 11, foot.Z - 0.3f), new Vector3(x0 + 8, foot.Y + 16.5f, foot.Z + 0.3f), cloth);
            return;
        }
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 3; j++)
            {
                var col = (i + j) % 2 == 0 ? White : Dark;
                float x = x0 + i * 2f, y = foot.Y + 11 + j * 1.84f;
                b.Box(new Vector3(x, y, foot.Z - 0.3f), new Vector3(x + 2f, y + 1.84f, foot.Z + 0.3f), col);
            }
    }
}
