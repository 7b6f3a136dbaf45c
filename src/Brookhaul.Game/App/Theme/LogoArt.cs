using Brookhaul.Engine.Meshes;
using Brookhaul.Engine.Ui;

namespace Brookhaul.Game.App.Theme;

/// <summary>The pictures the start-up needs, painted in code: the logo badge and the first stage's tutorial card.</summary>
internal static class LogoArt
{
    private static readonly Lazy<Sprite> logo = new(() => PaintLogo(256));
    private static readonly Lazy<Sprite> tutorial = new(() => PaintTutorial(480, 270));

    /// <summary>A round badge: sky, a green hill with a winding road, and a water drop over it.</summary>
    public static Sprite Logo => logo.Value;

    /// <summary>How the first stage is played: drag a road from the start across the board to the end.</summary>
    public static Sprite FirstStageTutorial => tutorial.Value;

    private static Sprite PaintLogo(int n)
    {
        var s = new Sprite("logo", n, n);
        float c = n / 2f, R = n / 2f - 2;
        var sky = MeshColor.Hex(0x8FD3EA);
        var skyHigh = MeshColor.Hex(0x5DB7DE);
        var hill = MeshColor.Hex(0x7BC453);
        var hillDark = MeshColor.Hex(0x5E9E43);
        var road = MeshColor.Hex(0x50545F);
        var dash = MeshColor.Hex(0xF5CE4C);
        var rim = MeshColor.Hex(0xFAC440);
        var drop = MeshColor.Hex(0x3D8FE0);
        var dropLight = MeshColor.Hex(0xA9D8FF);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = x + 0.5f - c, dy = y + 0.5f - c;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float u = (x + 0.5f) / n, v = (y + 0.5f) / n;
                if (r > R) { s.SetPixel(x, y, new Color32(0, 0, 0, 0)); continue; }
                Color32 col = MeshColor.Lerp(skyHigh, sky, v);
                float hillTop = 0.62f + 0.06f * MathF.Sin(u * 5.5f + 0.8f);
                if (v > hillTop) col = v > hillTop + 0.2f ? hillDark : hill;
                // The road winds down the hill towards the viewer.
                float roadX = 0.5f + 0.16f * MathF.Sin((v - hillTop) * 9f);
                float half = 0.025f + 0.09f * MathF.Max(0f, v - hillTop);
                if (v > hillTop + 0.01f && MathF.Abs(u - roadX) < half)
                    col = MathF.Abs(u - roadX) < half * 0.18f && ((int)(v * 40) % 2 == 0) ? dash : road;
                // The drop: a circle below narrowing to a point above.
                float px = dx / (n * 0.22f), py = (dy + n * 0.06f) / (n * 0.22f);
                float circle = MathF.Sqrt(px * px + (py - 0.25f) * (py - 0.25f)) - 0.62f;
                float cone = py < 0.25f ? MathF.Max(MathF.Abs(px) - (py + 1.15f) * 0.5f, -1.15f - py) : 1f;
                float dropD = MathF.Min(circle, cone);
                if (dropD < 0f)
                {
                    float shine = MathF.Sqrt((px + 0.25f) * (px + 0.25f) + (py - 0.05f) * (py - 0.05f));
                    col = shine < 0.16f ? dropLight : drop;
                }
                if (r > R - 10) col = rim;
                float edge = Math.Clamp(R - r, 0f, 1f);
                s.SetPixel(x, y, col with { A = (byte)(255 * edge) });
            }
        return s;
    }

    private static Sprite PaintTutorial(int w, int h)
    {
        var s = new Sprite("tutorial-first-stage", w, h);
        s.Fill(MeshColor.Hex(0xFFF7E6));
        const int cells = 4, size = 50;
        int ox = (w - cells * size) / 2, oy = (h - cells * size) / 2;
        var grassA = MeshColor.Hex(0x8BCB5A);
        var grassB = MeshColor.Hex(0x7FC152);
        for (int cy = 0; cy < cells; cy++)
            for (int cx = 0; cx < cells; cx++)
                Rect(s, ox + cx * size + 1, oy + cy * size + 1, size - 2, size - 2, (cx + cy) % 2 == 0 ? grassA : grassB);
        // The road: in from the left, along the second row, out at the right.
        int ry = oy + size + size / 2;
        Rect(s, ox - size + 10, ry - 12, cells * size + 2 * size - 20, 24, MeshColor.Hex(0x50545F));
        for (int x = ox - size + 16; x < ox + cells * size + size - 16; x += 18) Rect(s, x, ry - 2, 9, 4, MeshColor.Hex(0xF5CE4C));
        // Start and end markers outside the board.
        Rect(s, ox - size + 4, ry - 20, 12, 40, MeshColor.Hex(0x4CC26A));
        Rect(s, ox + cells * size + size - 16, ry - 20, 12, 40, MeshColor.Hex(0xE5534B));
        // The drag: an arrow under the road.
        int ay = ry + 46;
        Rect(s, ox, ay - 3, cells * size - 16, 6, MeshColor.Hex(0x3D8FE0));
        for (int i = 0; i < 14; i++) Rect(s, ox + cells * size - 16 + i, ay - 14 + i, 1, 28 - 2 * i, MeshColor.Hex(0x3D8FE0));
        return s;
    }

    private static void Rect(Sprite s, int x0, int y0, int w, int h, Color32 c)
    {
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
                s.SetPixel(x, y, c);
    }
}
