/*
 * Draws an icon and writes it to the directory named by the single argument, as one SVG and three
 * PNG sizes. Icon.Shapes lists the shapes from bottom to top; Icon.Svg emits them in that order,
 * while Icon.Render searches from the end for the topmost shape at each sample. Every kind of
 * shape carries both its SVG element and its own hit test, so a change to its geometry has to be
 * made in both.
 */
using System.Globalization;
using System.Text;
using StbImageWriteSharp;

// The icon: a water truck on a road under a drop of water, on a 256-unit square. One list of shapes gives
// both the SVG and the PNGs, so they always agree and the same input always gives the same bytes.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: IconArt OUT_DIR   (writes brookhaul.svg and brookhaul-48/128/256.png)");
    return 2;
}
var outDir = Directory.CreateDirectory(args[0]).FullName;
var shapes = Icon.Shapes();
File.WriteAllText(Path.Combine(outDir, "brookhaul.svg"), Icon.Svg(shapes));
foreach (int size in new[] { 48, 128, 256 })
{
    var rgba = Icon.Render(shapes, size);
    using var png = File.Create(Path.Combine(outDir, $"brookhaul-{size}.png"));
    new ImageWriter().WritePng(rgba, size, size, ColorComponents.RedGreenBlueAlpha, png);
}
return 0;

/// <summary>One filled shape; clipped ones stay inside the rounded background.</summary>
internal abstract record Shape(uint Rgb, bool Clipped)
{
    /// <summary>
    /// Takes icon units, 0 to 256, not pixels, and ignores Clipped: the caller has to test the
    /// background too, as Render does.
    /// </summary>
    public abstract bool Contains(double x, double y);
    public abstract string Svg();
    protected string Fill => "#" + Rgb.ToString("x6", CultureInfo.InvariantCulture);
    /// <summary>
    /// Invariant culture keeps the decimal mark a dot; a decimal comma would read as a separator in
    /// a polygon's points.
    /// </summary>
    protected static string F(double v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}

internal sealed record RoundRect(double X, double Y, double W, double H, double R, uint Rgb, bool Clipped = false) : Shape(Rgb, Clipped)
{
    public override bool Contains(double x, double y)
    {
        if (x < X || y < Y || x > X + W || y > Y + H) return false;
        // Nearest point of the rectangle lying R inside each side; it differs from the sample on
        // both axes only in the corners, which rounds them. R may be at most half of W and H, or
        // Math.Clamp throws. The tank, 62 high with R 31, clamps y to 131 alone, so its ends are
        // half circles.
        double cx = Math.Clamp(x, X + R, X + W - R), cy = Math.Clamp(y, Y + R, Y + H - R);
        return (x - cx) * (x - cx) + (y - cy) * (y - cy) <= R * R;
    }
    public override string Svg() => $"<rect x=\"{F(X)}\" y=\"{F(Y)}\" width=\"{F(W)}\" height=\"{F(H)}\" rx=\"{F(R)}\" fill=\"{Fill}\"{(Clipped ? " clip-path=\"url(#bg)\"" : "")}/>";
}

internal sealed record Circle(double X, double Y, double R, uint Rgb, bool Clipped = false) : Shape(Rgb, Clipped)
{
    public override bool Contains(double x, double y) => (x - X) * (x - X) + (y - Y) * (y - Y) <= R * R;
    public override string Svg() => $"<circle cx=\"{F(X)}\" cy=\"{F(Y)}\" r=\"{F(R)}\" fill=\"{Fill}\"{(Clipped ? " clip-path=\"url(#bg)\"" : "")}/>";
}

internal sealed record Polygon(double[] Points, uint Rgb, bool Clipped = false) : Shape(Rgb, Clipped)
{
    public override bool Contains(double x, double y)
    {
        bool inside = false;
        int n = Points.Length / 2;
        // j starts at the last point, so the closing edge is tested too.
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            double xi = Points[2 * i], yi = Points[2 * i + 1], xj = Points[2 * j], yj = Points[2 * j + 1];
            // Flips for each edge crossed to the right of the point, so an odd count is inside.
            // Horizontal edges fail the first test, which keeps yj - yi from being zero.
            if ((yi > y) != (yj > y) && x < (xj - xi) * (y - yi) / (yj - yi) + xi) inside = !inside;
        }
        return inside;
    }
    public override string Svg()
    {
        var pts = new StringBuilder();
        for (int i = 0; i < Points.Length; i += 2) pts.Append(i == 0 ? "" : " ").Append(F(Points[i])).Append(',').Append(F(Points[i + 1]));
        return $"<polygon points=\"{pts}\" fill=\"{Fill}\"{(Clipped ? " clip-path=\"url(#bg)\"" : "")}/>";
    }
}

internal static class Icon
{
    private static readonly RoundRect Background = new(8, 8, 240, 240, 44, 0x8fd3f4);

    public static List<Shape> Shapes()
    {
        var s = new List<Shape>
        {
            Background,
            new RoundRect(8, 150, 240, 98, 0, 0x6bbf59, Clipped: true),   // grass
            new RoundRect(8, 180, 240, 38, 0, 0x4a4f57, Clipped: true),   // road
        };
        // Dashes start at 14, 66, 118, 170 and 222; the last runs to 250, past the background's
        // edge at 248, and is cut by the clip.
        for (int i = 0; i < 5; i++) s.Add(new RoundRect(14 + i * 52, 196, 28, 6, 3, 0xf4f1e6, Clipped: true));
        s.Add(new RoundRect(48, 156, 176, 16, 5, 0x2d3036));              // chassis
        s.Add(new RoundRect(44, 100, 128, 62, 31, 0x2f80ed));             // water tank
        s.Add(new RoundRect(62, 110, 88, 10, 5, 0x9ccbff));               // its shine
        s.Add(new Polygon(new double[] { 176, 166, 176, 108, 208, 108, 230, 138, 230, 166 }, 0xe8533f)); // cab
        s.Add(new Polygon(new double[] { 184, 116, 204, 116, 220, 138, 184, 138 }, 0xd8f1ff));           // window
        foreach (double wx in new double[] { 86, 190 })
        {
            s.Add(new Circle(wx, 176, 20, 0x1f2125));
            s.Add(new Circle(wx, 176, 8, 0xc9ccd2));
        }
        s.Add(new Circle(108, 70, 17, 0x2f80ed));                          // the drop
        s.Add(new Polygon(new double[] { 92, 64, 124, 64, 108, 34 }, 0x2f80ed));
        s.Add(new Circle(102, 72, 5, 0x9ccbff));
        return s;
    }

    public static string Svg(List<Shape> shapes)
    {
        var sb = new StringBuilder();
        sb.Append("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"256\" height=\"256\" viewBox=\"0 0 256 256\">\n");
        // The replaced text must match what RoundRect.Svg writes, character for character, or the
        // fill stays in the clip path.
        var clip = Background.Svg().Replace($" fill=\"#{Background.Rgb:x6}\"", "", StringComparison.Ordinal);
        sb.Append("  <defs><clipPath id=\"bg\">").Append(clip).Append("</clipPath></defs>\n");
        foreach (var shape in shapes) sb.Append("  ").Append(shape.Svg()).Append('\n');
        sb.Append("</svg>\n");
        return sb.ToString();
    }

    /// <summary>RGBA pixels, each the average of 8 × 8 samples, so edges are smooth at every size.</summary>
    public static byte[] Render(List<Shape> shapes, int size)
    {
        const int n = 8;
        var rgba = new byte[size * size * 4];
        double scale = 256.0 / size;
        for (int py = 0; py < size; py++)
        for (int px = 0; px < size; px++)
        {
            double r = 0, g = 0, bl = 0, a = 0;
            for (int sy = 0; sy < n; sy++)
            for (int sx = 0; sx < n; sx++)
            {
                // Samples sit at the centres of an 8 by 8 grid: at size 128 the scale is 2 and the
                // first x is 0.125.
                double x = (px + (sx + 0.5) / n) * scale, y = (py + (sy + 0.5) / n) * scale;
                // Shapes are opaque, so the first hit from the top settles the sample.
                for (int i = shapes.Count - 1; i >= 0; i--)
                {
                    var shape = shapes[i];
                    if (!shape.Contains(x, y) || (shape.Clipped && !Background.Contains(x, y))) continue;
                    r += (shape.Rgb >> 16) & 0xff; g += (shape.Rgb >> 8) & 0xff; bl += shape.Rgb & 0xff; a += 1;
                    break;
                }
            }
            int o = (py * size + px) * 4;
            // Colour averaged over the covered samples only, so edges do not darken towards black.
            rgba[o] = (byte)(a > 0 ? Math.Round(r / a) : 0);
            rgba[o + 1] = (byte)(a > 0 ? Math.Round(g / a) : 0);
            rgba[o + 2] = (byte)(a > 0 ? Math.Round(bl / a) : 0);
            // Alpha is the covered share of the 64 samples: 32 covered gives 127.5, rounded to
            // 128.
            rgba[o + 3] = (byte)Math.Round(255 * a / (n * n));
        }
        return rgba;
    }
}
