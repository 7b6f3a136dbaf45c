/*
 * Draws a tutorial card's face into a box given by the caller, and breaks text to a width. Paper,
 * title, picture and text are laid from the top down, and the text starts at the picture's bottom
 * edge, so the room kept for it sets the picture's height. Nothing is kept between calls: time and
 * alpha come in with each one.
 */
using Brookhaul.Engine.Meshes;
using Brookhaul.Engine.Ui;

namespace Brookhaul.Game.Play.Tutorials;

/// <summary>A card's face: its title, the animated picture and its lines (wrapped to the box), in a given box.</summary>
internal static class TutorialCardView
{
    public const float TextSize = 19f;
    private const float LineHeight = 25f;
    private static readonly Color32 Paper = new(255, 247, 230);
    private static readonly Color32 Ink = new(52, 56, 72);

    public static void Draw(UiContext ui, UiRect r, TutorialCard card, float time, byte alpha = 255, float textRoom = 160f)
    {
        ui.Panel(r, Paper with { A = alpha }, 22);
        ui.Label(new UiRect(r.X, r.Y + 10, r.W, 44), card.Title, 32, Ink with { A = alpha });
        var pic = new UiRect(r.X + 30, r.Y + 58, r.W - 60, r.H - 58 - textRoom);
        // The painter takes no alpha, so the picture cannot fade; it is dropped at 200 or below
        // while paper and text fade on.
        if (alpha > 200) TutorialPainter.Draw(ui, pic, card.Scene, time);
        float y = pic.Bottom + 8;
        foreach (var line in Wrap(ui, string.Join(" ", card.Lines), r.W - 48, TextSize))
        {
            ui.Label(new UiRect(r.X + 24, y, r.W - 48, LineHeight - 2), line, TextSize, Ink with { A = alpha });
            y += LineHeight;
        }
    }

    /// <summary>Breaks <paramref name="text"/> into lines no wider than <paramref name="width"/> reference units.</summary>
    public static List<string> Wrap(UiContext ui, string text, float width, float size)
    {
        var lines = new List<string>();
        var line = "";
        float scale = MathF.Max(0.01f, ui.Scale);
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var tryLine = line.Length == 0 ? word : line + " " + word;
            // Measured at screen size, then divided back into reference units. A single word wider
            // than the box keeps a line of its own, as an empty line is not broken.
            if (line.Length > 0 && ui.MeasureText(tryLine, size * scale) / scale > width)
            {
                lines.Add(line);
                line = word;
            }
            else line = tryLine;
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }
}
