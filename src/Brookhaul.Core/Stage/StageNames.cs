using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Stage;

/// <summary>
/// Stage and chapter names become file names; only plain names may. Anything that could leave the folder
/// or is not a valid file name on every desktop system is refused.
/// </summary>
public static class StageNames
{
    public const int MaxLength = 100;

    // The union of what Windows, macOS and Linux forbid, so a stage made on one works on the others.
    private static readonly char[] Forbidden = ['/', '\\', ':', '*', '?', '"', '<', '>', '|'];

    public static bool IsPlain(string? name) => Problem(name) == null;

    /// <summary>Why a name is not plain, or null when it is.</summary>
    public static string? Problem(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "the name is empty";
        if (name.Length > MaxLength) return $"the name is longer than {MaxLength} characters";
        if (name.Contains("..")) return "the name contains \"..\"";
        if (name.Trim() != name || name.EndsWith('.')) return "the name starts or ends with a space or a dot";
        foreach (char c in name)
        {
            if (char.IsControl(c)) return "the name contains a control character";
            if (Array.IndexOf(Forbidden, c) >= 0) return $"the name contains '{c}'";
        }
        foreach (char c in Path.GetInvalidFileNameChars())
            if (name.Contains(c)) return "the name contains a character not allowed in file names";
        return null;
    }

    /// <summary>Throws <see cref="ArgumentException"/> naming the problem when the name is not plain.</summary>
    public static string Require(string? name, string what = "stage")
    {
        var problem = Problem(name);
        if (problem != null) throw new ArgumentException($"{what} name \"{name}\" cannot be used as a file name: {problem}");
        return name!;
    }
}
