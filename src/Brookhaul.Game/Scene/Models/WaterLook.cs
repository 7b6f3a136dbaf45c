using System.Numerics;
using Brookhaul.Engine.Meshes;
using Brookhaul.Core.Rules;

namespace Brookhaul.Game.Scene.Models;

/// <summary>
/// How each water colour shows: its hue and its mark. Purple is a circle, yellow a triangle, red a
/// square and pure water a star (it sparkles), so a player who cannot tell the hues apart still can the shapes.
/// </summary>
internal static class WaterLook
{
    public static readonly Color32 PurpleColor = MeshColor.Hex(0x9A5FD0);
    public static readonly Color32 YellowColor = MeshColor.Hex(0xF7C93B);
    public static readonly Color32 RedColor = MeshColor.Hex(0xE2513F);
    public static readonly Color32 PureColor = MeshColor.Hex(0x3F8FE8);
    /// <summary>Water of no single colour (a mix that cancelled out).</summary>
    public static readonly Color32 NoColor = MeshColor.Hex(0xB7B9BD);

    public static Color32 ColorOf(WaterType type) => type switch
    {
        WaterType.Purple => PurpleColor,
        WaterType.Yellow => YellowColor,
        WaterType.Red => RedColor,
        WaterType.Pure => PureColor,
        _ => NoColor,
    };

    public static WaterMark MarkOf(WaterType type) => type switch
    {
        WaterType.Purple => WaterMark.Circle,
        WaterType.Yellow => WaterMark.Triangle,
        WaterType.Red => WaterMark.Square,
        WaterType.Pure => WaterMark.Star,
        _ => WaterMark.None,
    };

    /// <summary>The four colours a model can be built in, in the order the editor steps through them.</summary>
    public static readonly WaterType[] Colors = { WaterType.Purple, WaterType.Yellow, WaterType.Red, WaterType.Pure };

    /// <summary>
    /// The outline of a mark in the (x, z) plane, centred on the origin, fitting a square of side
    /// <paramref name="size"/>; +z is the mark's top. Counter-clockwise.
    /// </summary>
    public static List<Vector2> Outline(WaterMark mark, float size)
    {
        float r = size / 2;
        var pts = new List<Vector2>();
        switch (mark)
        {
            case WaterMark.Circle:
                for (int k = 0; k < 14; k++)
                {
                    float a = 2 * MathF.PI * k / 14;
                    pts.Add(new Vector2(MathF.Cos(a) * r * 0.92f, MathF.Sin(a) * r * 0.92f));
                }
                break;
            case WaterMark.Triangle:
                // Equilateral, point up, its centre of area on the origin.
                pts.Add(new Vector2(-r, -r * 0.78f));
                pts.Add(new Vector2(r, -r * 0.78f));
                pts.Add(new Vector2(0, r * 0.95f));
                break;
            case WaterMark.Square:
                float s = r * 0.8f;
                pts.Add(new Vector2(-s, -s)); pts.Add(new Vector2(s, -s));
                pts.Add(new Vector2(s, s)); pts.Add(new Vector2(-s, s));
                break;
            case WaterMark.Star:
                // Five points, one straight up; the inner corners deep enough to read as a star when small.
                for (int k = 0; k < 10; k++)
                {
                    float a = MathF.PI / 2 + MathF.PI * k / 5;
                    float rr = k % 2 == 0 ? r * 1.05f : r * 0.45f;
                    pts.Add(new Vector2(MathF.Cos(a) * rr, MathF.Sin(a) * rr - r * 0.05f));
                }
                break;
        }
        return pts;
    }

    /// <summary>
    /// Lays a mark flat on the plane y = <paramref name="y"/>, its top towards +z, in white with a dark rim
    /// so it reads on every hue. Turn it with the builder's transform to put it on a wall.
    /// </summary>
    public static void DrawMark(MeshBuilder b, WaterMark mark, Vector3 center, float size, float thickness = 0.3f)
    {
        if (mark == WaterMark.None) return;
        var rim = Outline(mark, size * 1.25f);
        var face = Outline(mark, size);
        if (mark == WaterMark.Triangle)
        {
            // A triangle's rim scaled about the origin would sit off-centre at the base: shift it down a little.
            for (int i = 0; i < rim.Count; i++) rim[i] -= new Vector2(0, size * 0.05f);
        }
        Offset(rim, center); Offset(face, center);
        // Two flat layers: walls a fraction of a pixel tall would only add triangles.
        b.Extrude(rim, center.Y + thickness, center.Y + thickness, ModelPalette.Dark);
        b.Extrude(face, center.Y + thickness * 2, center.Y + thickness * 2, ModelPalette.White, unlit: false);
    }

    /// <summary>A mark standing upright on a wall that faces -z (towards the viewer), centred on <paramref name="center"/>.</summary>
    public static void DrawMarkOnFront(MeshBuilder b, WaterMark mark, Vector3 center, float size, float thickness = 0.3f)
    {
        // Turn the flat mark so its top (+z) points up and its face (+y) points at -z.
        using (b.Push(Matrix4x4.CreateRotationX(-MathF.PI / 2) * Matrix4x4.CreateTranslation(center)))
            DrawMark(b, mark, Vector3.Zero, size, thickness);
    }

    private static void Offset(List<Vector2> pts, Vector3 c)
    {
        for (int i = 0; i < pts.Count; i++) pts[i] += new Vector2(c.X, c.Z);
    }
}
