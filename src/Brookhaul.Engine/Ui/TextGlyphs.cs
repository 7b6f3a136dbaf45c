using System.Text;

namespace Brookhaul.Engine.Ui;

/// <summary>
/// The characters the interface font is built with: Basic Latin, Latin-1, and every sign the game's own texts
/// use. A character outside them (a player's name in a script the font lacks) is drawn as <see cref="Missing"/>,
/// a hollow box that says a character is there, never as a question mark that reads like text.
/// </summary>
public static class TextGlyphs
{
    /// <summary>The hollow box shown for a character the font does not have.</summary>
    public const char Missing = '\u25A1';

    /// <summary>A solid square, which shapes also draw with.</summary>
    public const char Solid = '\u25A0';

    private static readonly int[] Signs =
    [
        0x2190, 0x2191, 0x2192, 0x2193, 0x2194, 0x2195, // arrows
        0x2022, 0x2026, 0x00B7, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2212, // punctuation
        0x2713, 0x2717, 0x2715, 0x2605, 0x2606, 0x00D7, 0x21BB, 0x21BA, 0x2116, 0x2264, 0x2265, // marks
        Solid, Missing,
    ];

    /// <summary>Every codepoint the font atlas holds, in order.</summary>
    public static IReadOnlyList<int> Codepoints { get; } = Build();

    private static readonly HashSet<int> Set = [.. Codepoints];

    private static int[] Build()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        foreach (var s in Signs)
            if (!list.Contains(s)) list.Add(s);
        return [.. list];
    }

    public static bool Has(int codepoint) => Set.Contains(codepoint);

    /// <summary>The text with every character the atlas lacks as <see cref="Missing"/>; the same string when it lacks none.</summary>
    public static string Printable(string text)
    {
        bool all = true;
        foreach (var rune in text.EnumerateRunes())
            if (!Set.Contains(rune.Value) && !Rune.IsControl(rune)) { all = false; break; }
        if (all) return text;
        var sb = new StringBuilder(text.Length);
        foreach (var rune in text.EnumerateRunes())
            sb.Append(Set.Contains(rune.Value) ? rune.ToString() : Rune.IsControl(rune) ? "" : Missing.ToString());
        return sb.ToString();
    }
}
