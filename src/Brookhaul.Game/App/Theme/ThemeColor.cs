namespace Brookhaul.Game.App.Theme;

/// <summary>An RGBA colour in floats 0..1, as the theme's elements lay out their two looks.</summary>
internal readonly record struct ThemeColor(float R, float G, float B, float A = 1f)
{
    /// <summary>Linear blend with <paramref name="t"/> held to 0..1, so a late step lands on <paramref name="b"/> rather than past it.</summary>
    public static ThemeColor Lerp(ThemeColor a, ThemeColor b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static ThemeColor FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public (byte R, byte G, byte B, byte A) ToBytes() => (Byte(R), Byte(G), Byte(B), Byte(A));

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
