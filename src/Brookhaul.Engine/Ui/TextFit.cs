namespace Brookhaul.Engine.Ui;

/// <summary>
/// How a text goes into a box, in pixels: at its asked size when it fits, else smaller down to the smallest
/// readable size, else wrapped onto as many lines as the box holds, and only as a last resort cut with an
/// ellipsis. The lines never reach past the box.
/// </summary>
public readonly record struct TextFit(string[] Lines, float Size, float Width, float Height, bool Cut)
{
    /// <summary>Extra height between wrapped lines, as a share of the size.</summary>
    public const float LineGap = 0.15f;

    public static TextFit Fit(string text, float size, float boxWidth, float boxHeight, float minSize, Func<string, float, float> measure)
    {
        size = MathF.Max(size, minSize);
        boxWidth = MathF.Max(0f, boxWidth);
        if (text.Length == 0) return new TextFit([text], size, 0f, size, false);
        // Taller than the box: as small as needed, but not below the readable size.
        if (size > boxHeight) size = MathF.Max(minSize, boxHeight);
        bool singleLine = text.IndexOf('\n') < 0;
        float width = singleLine ? measure(text, size) : float.PositiveInfinity;
        if (width <= boxWidth) return new TextFit([text], size, width, size, false);
        if (singleLine)
        {
            // Width grows with size nearly in proportion: one guess, then a few steps settle it.
            float s = MathF.Max(minSize, MathF.Floor(size * boxWidth / width));
            for (int i = 0; i < 8 && s > minSize && measure(text, s) > boxWidth; i++) s = MathF.Max(minSize, s - 1f);
            float w = measure(text, s);
            if (w <= boxWidth) return new TextFit([text], s, w, s, false);
        }
        // Wrap at the largest size whose lines fit in the box's height.
        for (float s = size; ; s = MathF.Max(minSize, s - 2f))
        {
            var lines = Wrap(text, s, boxWidth, measure, out float widest, out bool cutWord);
            float height = lines.Count * s + (lines.Count - 1) * s * LineGap;
            if (!cutWord && height <= boxHeight + 0.5f) return new TextFit(lines.ToArray(), s, widest, height, false);
            if (s <= minSize)
            {
                int keep = Math.Max(1, (int)((boxHeight + s * LineGap) / (s * (1 + LineGap))));
                bool dropped = keep < lines.Count;
                if (dropped) lines.RemoveRange(keep, lines.Count - keep);
                for (int i = 0; i < lines.Count; i++)
                    lines[i] = Ellipsize(lines[i], s, boxWidth, measure, force: dropped && i == lines.Count - 1);
                widest = 0f;
                foreach (var l in lines) widest = MathF.Max(widest, measure(l, s));
                return new TextFit(lines.ToArray(), s, widest, lines.Count * s + (lines.Count - 1) * s * LineGap, true);
            }
        }
    }

    private static List<string> Wrap(string text, float size, float boxWidth, Func<string, float, float> measure, out float widest, out bool cutWord)
    {
        var lines = new List<string>();
        widest = 0f;
        cutWord = false;
        foreach (var paragraph in text.Split('\n'))
        {
            string line = "";
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                string tried = line.Length == 0 ? word : line + " " + word;
                if (measure(tried, size) <= boxWidth || line.Length == 0)
                {
                    line = tried;
                    continue;
                }
                lines.Add(line);
                line = word;
            }
            lines.Add(line);
        }
        foreach (var l in lines)
        {
            float w = measure(l, size);
            if (w > boxWidth) cutWord = true;
            widest = MathF.Max(widest, w);
        }
        return lines;
    }

    private static string Ellipsize(string line, float size, float boxWidth, Func<string, float, float> measure, bool force)
    {
        if (!force && measure(line, size) <= boxWidth) return line;
        for (int n = force ? line.Length : line.Length - 1; n > 0; n--)
        {
            string cut = line[..n].TrimEnd() + "\u2026";
            if (measure(cut, size) <= boxWidth) return cut;
        }
        return "";
    }
}
