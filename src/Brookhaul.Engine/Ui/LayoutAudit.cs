using System.Globalization;

namespace Brookhaul.Engine.Ui;

/// <summary>What the layout audit found in one frame; <see cref="Findings"/> says what and where, one line each.</summary>
public sealed record LayoutReport(int Overlaps, int Overflows, int Covering, IReadOnlyList<string> Findings)
{
    public static readonly LayoutReport Empty = new(0, 0, 0, []);

    public bool Clean => Overlaps == 0 && Overflows == 0 && Covering == 0;

    public string Summary() => string.Create(CultureInfo.InvariantCulture, $"layout: {Overlaps} overlaps, {Overflows} overflows, {Covering} covering");
}

/// <summary>
/// Checks a frame's drawn elements: text cut short or outside its box or the window; two interactive elements on
/// the same layer overlapping, or a text over another text or over a button it is not the caption of; an
/// interactive element over the board, a world label over something not its own.
/// </summary>
public static class LayoutAudit
{
    // Rounding of pixel positions and anti-aliased edges: less than this is not an overlap.
    private const float Slack = 1f;

    public static LayoutReport Check(IReadOnlyList<UiElement> elements, UiRect window)
    {
        bool anyMoving = false;
        foreach (var e in elements) anyMoving |= e.Moving;
        if (anyMoving)
        {
            var resting = new List<UiElement>(elements.Count);
            foreach (var e in elements) if (!e.Moving) resting.Add(e);
            elements = resting;
        }
        var findings = new List<string>();
        int overlaps = 0, overflows = 0, covering = 0;
        for (int i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            if (e.Kind != UiElementKind.Text) continue;
            if (e.Cut) { overflows++; findings.Add($"overflow: \"{e.Name}\" does not fit its box {Describe(e.Box)}"); }
            else if (!e.Box.Contains(e.Rect, Slack)) { overflows++; findings.Add($"overflow: \"{e.Name}\" {Describe(e.Rect)} leaves its box {Describe(e.Box)}"); }
            else if (!window.Contains(e.Rect, Slack)) { overflows++; findings.Add($"overflow: \"{e.Name}\" {Describe(e.Rect)} leaves the window"); }
        }
        for (int i = 0; i < elements.Count; i++)
        {
            var a = elements[i];
            if (a.Kind == UiElementKind.Interactive)
            {
                if (!window.Contains(a.Rect, Slack)) { overflows++; findings.Add($"overflow: '{a.Name}' {Describe(a.Rect)} leaves the window"); }
                for (int j = i + 1; j < elements.Count; j++)
                {
                    var b = elements[j];
                    if (b.Kind != UiElementKind.Interactive || b.Layer != a.Layer || !a.Rect.Overlaps(b.Rect, Slack)) continue;
                    overlaps++;
                    findings.Add($"overlap: '{a.Name}' {Describe(a.Rect)} and '{b.Name}' {Describe(b.Rect)}");
                }
            }
            // A button's own caption collides only when its button does, which is counted already.
            if (a.Kind == UiElementKind.Text && !IsCaption(elements, i))
            {
                // A text over a button it is not the caption of, or over another text, hides one of them.
                for (int j = 0; j < elements.Count; j++)
                {
                    var b = elements[j];
                    if (j == i || b.Layer != a.Layer || !a.Rect.Overlaps(b.Rect, Slack)) continue;
                    bool clash = b.Kind == UiElementKind.Interactive && !b.Rect.Contains(a.Box, Slack)
                        // the same words drawn twice are a text and its shadow
                        || b.Kind == UiElementKind.Text && j > i && !IsCaption(elements, j) && b.Name != a.Name;
                    if (!clash) continue;
                    overlaps++;
                    findings.Add($"overlap: \"{a.Name}\" {Describe(a.Rect)} and {(b.Kind == UiElementKind.Text ? $"\"{b.Name}\"" : $"'{b.Name}'")} {Describe(b.Rect)}");
                }
            }
            if (a.Kind is UiElementKind.Interactive or UiElementKind.WorldLabel && a.Layer == 0)
            {
                string? lastCovered = null; // the cells of a board count once, not once a cell
                for (int j = 0; j < elements.Count; j++)
                {
                    var g = elements[j];
                    if (g.Kind != UiElementKind.Guarded || !a.Rect.Overlaps(g.Rect, Slack)) continue;
                    // A bare cell (no owner) is kept clear of buttons only; a label may lean over an empty cell.
                    if (a.Kind == UiElementKind.WorldLabel && g.Owner == null) continue;
                    // A world label may sit on its own thing; a button may sit on nothing of the board.
                    if (a.Kind == UiElementKind.WorldLabel && a.Owner != null && a.Owner == g.Owner) continue;
                    if (g.Name == lastCovered) continue;
                    lastCovered = g.Name;
                    covering++;
                    findings.Add($"covering: '{a.Name}' {Describe(a.Rect)} over {g.Name}");
                }
            }
        }
        return new LayoutReport(overlaps, overflows, covering, findings);
    }

    private static bool IsCaption(IReadOnlyList<UiElement> elements, int text)
    {
        var t = elements[text];
        for (int k = 0; k < elements.Count; k++)
            if (elements[k].Kind == UiElementKind.Interactive && elements[k].Layer == t.Layer && elements[k].Rect.Contains(t.Box, Slack)) return true;
        return false;
    }

    private static string Describe(UiRect r) =>
        string.Create(CultureInfo.InvariantCulture, $"({r.X:0},{r.Y:0} {r.W:0}x{r.H:0})");
}
