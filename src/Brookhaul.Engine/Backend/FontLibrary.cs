using Raylib_cs;

namespace Brookhaul.Engine.Backend;

/// <summary>
/// The interface font: a DejaVu TTF when the system has one (crisp at every size), else raylib's built-in
/// pixel font. A missing or unreadable file only warns in raylib, so the glyph count is checked.
/// </summary>
internal sealed class FontLibrary
{
    private static readonly string[] Candidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
    };

    public Font Font { get; private set; }
    public bool IsTrueType { get; private set; }

    public void Load(IEngineLog log)
    {
        // Basic Latin and Latin-1, plus the arrows and signs the interface uses.
        var codepoints = new List<int>(Ui.TextGlyphs.Codepoints);
        foreach (var path in Candidates)
        {
            if (!File.Exists(path)) continue;
            var f = Raylib.LoadFontEx(path, 64, codepoints.ToArray(), codepoints.Count);
            if (f.GlyphCount > 0 && f.Texture.Id != 0)
            {
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                Font = f;
                IsTrueType = true;
                ShareTextureWithShapes(f);
                log.Info($"font: {Path.GetFileName(path)}");
                return;
            }
            log.Warning($"font '{path}' could not be read; trying the next");
        }
        Font = Raylib.GetFontDefault();
        log.Info("font: built-in");
    }

    private const int SolidGlyph = Ui.TextGlyphs.Solid; // a solid square, well inside the em box

    // Shapes draw with a texture too; pointing them at a solid patch of the font's atlas lets boxes and
    // text share one texture, so raylib batches a whole interface into a few draw calls instead of one
    // per switch between them.
    private static unsafe void ShareTextureWithShapes(Font f)
    {
        int i = Raylib.GetGlyphIndex(f, SolidGlyph);
        if (i < 0 || i >= f.GlyphCount || f.Glyphs[i].Value != SolidGlyph) return;
        var r = f.Recs[i];
        if (r.Width < 6 || r.Height < 6) return;
        Raylib.SetShapesTexture(f.Texture, new Rectangle(r.X + r.Width / 2 - 1, r.Y + r.Height / 2 - 1, 2, 2));
    }

    public float Spacing(float size) => IsTrueType ? size * 0.01f : size / 10f;

    public float Measure(string text, float size) => Raylib.MeasureTextEx(Font, Printable(text), size, Spacing(size)).X;

    /// <summary>The text as the atlas can draw it: a missing character becomes a hollow box, not raylib's '?'.</summary>
    public string Printable(string text) => IsTrueType ? Ui.TextGlyphs.Printable(text) : text;

    public void Unload()
    {
        if (IsTrueType) Raylib.UnloadFont(Font);
        IsTrueType = false;
    }
}
