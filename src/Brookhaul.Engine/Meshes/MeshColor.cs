namespace Brookhaul.Engine.Meshes;

/// <summary>Small colour sums for building palettes in code.</summary>
public static class MeshColor
{
    /// <summary>A colour from 0xRRGGBB.</summary>
    public static Color32 Hex(uint rgb, byte alpha = 255) =>
        new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    /// <summary>Each channel times k, clamped; alpha kept.</summary>
    public static Color32 Scale(Color32 c, float k) =>
        new(Clamp(c.R * k), Clamp(c.G * k), Clamp(c.B * k), c.A);

    /// <summary>The colour t of the way from a to b (t in 0..1).</summary>
    public static Color32 Lerp(Color32 a, Color32 b, float t) =>
        new(Clamp(a.R + (b.R - a.R) * t), Clamp(a.G + (b.G - a.G) * t),
            Clamp(a.B + (b.B - a.B) * t), Clamp(a.A + (b.A - a.A) * t));

    public static Color32 Lighter(Color32 c, float t) => Lerp(c, new Color32(255, 255, 255, c.A), t);

    public static Color32 Darker(Color32 c, float t) => Lerp(c, new Color32(0, 0, 0, c.A), t);

    public static Color32 WithAlpha(Color32 c, byte alpha) => new(c.R, c.G, c.B, alpha);

    private static byte Clamp(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);
}
