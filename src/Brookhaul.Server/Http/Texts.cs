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
        foreach (var rune in name.EnumerateRunes())
        {
            if (Rune.IsControl(rune)) return "the name holds a control character";
            count++;
        }
        if (count > MaxNameLength) return $"the name is longer than {MaxNameLength} characters";
        return null;
    }

    /// <summary>The form two names share when they would look the same to players.</summary>
    public static string NameKey(string name) => name.Trim().Normalize(NormalizationForm.FormKC).ToUpperInvariant();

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
