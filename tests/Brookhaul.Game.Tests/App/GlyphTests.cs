/*
 * Scans the C# sources of three projects as text and looks up their non-ASCII characters in
 * TextGlyphs, then checks how Printable treats a player's text. Misses gather in a sorted set, so
 * one failure names them all with their files.
 */
using System.Text.RegularExpressions;
using Brookhaul.Engine.Ui;

namespace Brookhaul.Game.Tests.App;

/// <summary>Every character the game writes is in the font's atlas; a player's character that is not shows as a box, never as "?".</summary>
public sealed partial class GlyphTests
{
    [Fact]
    public void EveryCharacterTheGamesOwnTextsUseIsInTheFontAtlas()
    {
        // Climbs from the test binaries to the folder with the solution file; root ends as null if
        // there is none.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Brookhaul.slnx"))) root = root.Parent;
        Assert.NotNull(root);
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var project in new[] { "Brookhaul.Game", "Brookhaul.Core", "Brookhaul.Engine" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root.FullName, "src", project), "*.cs", SearchOption.AllDirectories))
            {
                // Build output under obj is not the game's own text.
                if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)) continue;
                foreach (var line in File.ReadLines(file))
                {
                    if (line.TrimStart().StartsWith("//", StringComparison.Ordinal)) continue;
                    foreach (Match m in Escape().Matches(line))
                        Check(Convert.ToInt32(m.Groups[1].Value, 16), file, missing);
                    // Runes join surrogate pairs, so an emoji is looked up as one code point.
                    foreach (var rune in line.EnumerateRunes())
                        if (rune.Value > 126) Check(rune.Value, file, missing);
                }
            }
        Assert.Empty(missing);
    }

    private static void Check(int codepoint, string file, SortedSet<string> missing)
    {
        if (!TextGlyphs.Has(codepoint)) missing.Add($"U+{codepoint:X4} in {Path.GetFileName(file)}");
    }

    /// <summary>
    /// The emoji is two UTF-16 units but becomes one box.
    /// </summary>
    [Theory]
    [InlineData("Fähre渡し", "Fähre\u25A1\u25A1")]
    [InlineData("★☆ Left↔Down ✗ stored road", "★☆ Left↔Down ✗ stored road")]
    [InlineData("emoji 🚒!", "emoji \u25A1!")]
    public void APlayersTextKeepsWhatTheFontHasAndBoxesTheRest(string text, string shown)
    {
        Assert.Equal(shown, TextGlyphs.Printable(text));
        Assert.DoesNotContain('?', TextGlyphs.Printable(text));
    }

    [GeneratedRegex(@"\\u([0-9a-fA-F]{4})")]
    private static partial Regex Escape();
}
