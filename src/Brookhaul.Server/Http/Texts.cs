using System.Text;
using System.Text.RegularExpressions;

namespace Brookhaul.Server.Http;

/// <summary>Checks on texts from outside.</summary>
public static partial class Texts
{
    public const int MaxNameLength = 32;

    /// <summary>Ids that may travel in paths and queries and be stored: letters, digits, "-" and "_".</summary>
    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex PlainId();

    public static bool IsPlainId(string? id) => id != null && PlainId().IsMatch(id);

    /// <summary>Why a player name cannot be used, or null when it can. Names are free text, kept exactly as given.</summary>
    public static string? NameProblem(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return "the name is empty";
        if (!IsWellFormed(name)) return "the name holds a broken character";
        int count = 0;
        Rune previous = default;
        var runes = name.EnumerateRunes().ToList();
        for (int i = 0; i < runes.Count; i++)
        {
            var rune = runes[i];
            if (Rune.IsControl(rune)) return "the name holds a control character";
            if (IsDirectionControl(rune)) return "the name holds a character that changes the direction of text";
            // A joiner is how several pictures make one (a family, a flag); anywhere else it only hides.
            bool joinsPictures = rune.Value == 0x200D && i > 0 && i + 1 < runes.Count && IsPicture(previous) && IsPicture(runes[i + 1]);
            if (IsInvisible(rune) && !joinsPictures) return "the name holds an invisible character";
            previous = rune;
            count++;
        }
        if (count > MaxNameLength) return $"the name is longer than {MaxNameLength} characters";
        return null;
    }

    /// <summary>Whether a name of an existing account may be tried at sign-in: looser than <see cref="NameProblem"/>,
    /// so names taken before a rule was added still sign in.</summary>
    public static bool IsSignInName(string name) =>
        !string.IsNullOrWhiteSpace(name) && IsWellFormed(name) && name.Length <= 4 * MaxNameLength;

    /// <summary>
    /// The form two names share when they would look the same to players: compatibility forms folded
    /// (full-width letters, ligatures, circled digits), then case. Needs the runtime's globalisation data;
    /// with invariant globalisation the normalisation would silently do nothing.
    /// </summary>
    public static string NameKey(string name) => name.Trim().Normalize(NormalizationForm.FormKC).ToUpperInvariant();

    /// <summary>The key names had before compatibility forms were folded; accounts that kept it still sign in.</summary>
    public static string LegacyNameKey(string name) => name.Trim().ToUpperInvariant();

    /// <summary>Whether <see cref="NameKey"/> folds compatibility forms, as it must for the taken check.</summary>
    public static bool NormalisationWorks()
    {
        try { return "\uFF26\uFB01".Normalize(NormalizationForm.FormKC) == "Ffi"; }
        catch (PlatformNotSupportedException) { return false; }
    }

    /// <summary>Embeddings, overrides, isolates and marks that reorder how text around them is shown.</summary>
    private static bool IsDirectionControl(Rune r) => r.Value is 0x061C or 0x200E or 0x200F or (>= 0x202A and <= 0x202E) or (>= 0x2066 and <= 0x2069);

    /// <summary>Characters that show nothing: format characters (zero-width space, joiners, word joiner, soft
    /// hyphen, byte-order mark…), line and paragraph separators, and letters that are blank by design.</summary>
    private static bool IsInvisible(Rune r)
    {
        var category = Rune.GetUnicodeCategory(r);
        if (category is System.Globalization.UnicodeCategory.Format or System.Globalization.UnicodeCategory.LineSeparator
            or System.Globalization.UnicodeCategory.ParagraphSeparator) return true;
        return r.Value is 0x034F or 0x115F or 0x1160 or 0x17B4 or 0x17B5 or 0x180E or 0x2800 or 0x3164 or 0xFFA0;
    }

    private static bool IsPicture(Rune r) =>
        Rune.GetUnicodeCategory(r) is System.Globalization.UnicodeCategory.OtherSymbol || r.Value is 0xFE0F or (>= 0x1F3FB and <= 0x1F3FF);

    /// <summary>Whether every surrogate of the text is paired.</summary>
    public static bool IsWellFormed(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (!char.IsSurrogate(text[i])) continue;
            if (i + 1 < text.Length && char.IsSurrogatePair(text[i], text[i + 1])) { i++; continue; }
            return false;
        }
        return true;
    }

    /// <summary>A free text shown to others: trimmed to a length, control characters refused.</summary>
    public static bool IsShowable(string text, int maxLength)
    {
        if (text.Length > maxLength || !IsWellFormed(text)) return false;
        foreach (var c in text) if (char.IsControl(c)) return false;
        foreach (var r in text.EnumerateRunes()) if (IsDirectionControl(r)) return false;
        return true;
    }

    /// <summary>A text from outside, cut short enough to quote in a sentence.</summary>
    public static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";

    /// <summary>A text from outside as a log may show it: quoted, shortened, control characters escaped.</summary>
    public static string Quoted(string s)
    {
        var sb = new StringBuilder("\"");
        foreach (var c in Shorten(s)) sb.Append(char.IsControl(c) || c == '"' ? $"\\u{(int)c:x4}" : c.ToString());
        return sb.Append('"').ToString();
    }
}
