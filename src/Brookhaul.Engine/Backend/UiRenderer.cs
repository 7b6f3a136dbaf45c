/*
 * Draw walks the commands in list order, so later ones paint over earlier ones and a clip applies
 * to what follows until it is ended. Shapes and images map straight to raylib calls, while text
 * goes through DrawText to be measured and aligned first. Command and text totals are added to the
 * counters shared with SceneRenderer.
 */
using System.Numerics;
using Brookhaul.Engine.Ui;
using Raylib_cs;

namespace Brookhaul.Engine.Backend;

/// <summary>Turns the interface's draw commands into 2D raylib calls.</summary>
internal static class UiRenderer
{
    public static void Draw(IReadOnlyList<UiCommand> commands, FontLibrary fonts)
    {
        SceneRenderer.Counters.UiCommands += commands.Count;
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            var col = SceneRenderer.ToColor(c.Color);
            var r = new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.W, c.Rect.H);
            switch (c.Kind)
            {
                case UiCommandKind.Rect:
                    // A radius of half a pixel or less is drawn with square corners.
                    if (c.Radius > 0.5f) Raylib.DrawRectangleRounded(r, Roundness(c), CornerSegments(c.Radius), col);
                    else Raylib.DrawRectangleRec(r, col);
                    break;
                case UiCommandKind.RectOutline:
                    if (c.Radius > 0.5f) Raylib.DrawRectangleRoundedLinesEx(r, Roundness(c), CornerSegments(c.Radius), MathF.Max(1f, c.Thickness), col);
                    else Raylib.DrawRectangleLinesEx(r, MathF.Max(1f, c.Thickness), col);
                    break;
                case UiCommandKind.Circle:
                    // Rect.X and Rect.Y are the centre here, not a corner. Segments follow the
                    // radius within limits: 5 gives 12, 20 gives 20, 100 gives 36.
                    Raylib.DrawCircleSector(new Vector2(c.Rect.X, c.Rect.Y), c.Radius, 0f, 360f, Math.Clamp((int)c.Radius, 12, 36), col);
                    break;
                case UiCommandKind.Text:
                    DrawText(c, fonts, col);
                    break;
                // An image command without a sprite matches no case and draws nothing.
                case UiCommandKind.Image when c.Sprite != null:
                    var tex = SpriteTextures.Get(c.Sprite);
                    Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), r, Vector2.Zero, 0f, col);
                    break;
                case UiCommandKind.ClipBegin:
                    // The scissor takes whole pixels: X 10.4 with width 20.5 becomes 10 and 21.
                    Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
                    break;
                case UiCommandKind.ClipEnd:
                    Raylib.EndScissorMode();
                    break;
            }
        }
    }

    // Software GL pays per triangle more than per pixel: a corner gets as few segments as still look
    // round at its size (the error stays under a quarter of a pixel up to a radius of 16).
    private static int CornerSegments(float radius) => radius <= 16f ? 4 : radius <= 40f ? 6 : 8;

    /// <summary>
    /// raylib wants the radius as a fraction of half the shorter side: radius 10 on 100 by 40 gives
    /// 0.5, and 30 is capped at 1. An empty rectangle returns 0 before the division.
    /// </summary>
    private static float Roundness(in UiCommand c)
    {
        float m = MathF.Min(c.Rect.W, c.Rect.H);
        return m <= 0f ? 0f : MathF.Min(1f, 2f * c.Radius / m);
    }

    private static void DrawText(in UiCommand c, FontLibrary fonts, Color col)
    {
        if (string.IsNullOrEmpty(c.Text) || c.FontSize < 1f) return;
        SceneRenderer.Counters.TextDraws++;
        float size = c.FontSize;
        var text = fonts.Printable(c.Text);
        // Measured with the same text, size and spacing as the draw below, or the alignment would
        // drift.
        var measured = Raylib.MeasureTextEx(fonts.Font, text, size, fonts.Spacing(size));
        float x = c.Align switch
        {
            TextAlign.Center => c.Rect.X + (c.Rect.W - measured.X) * 0.5f,
            TextAlign.Right => c.Rect.Right - measured.X,
            _ => c.Rect.X,
        };
        float y = c.Rect.Y + (c.Rect.H - measured.Y) * 0.5f;
        // Centring can give half pixels, so the position is rounded to whole ones.
        Raylib.DrawTextEx(fonts.Font, text, new Vector2(MathF.Round(x), MathF.Round(y)), size, fonts.Spacing(size), col);
    }
}
