using System.Reflection;

namespace Brookhaul.Server.Http;

/// <summary>
/// Passwords a guesser tries first are refused when one is set: the shipped list of common choices
/// (compared ignoring case), all spaces, and one character or a short run of them repeated.
/// </summary>
public sealed class PasswordPolicy
{
    private const string ListResource = "Brookhaul.Server.Resources.common-passwords.txt";
    private readonly HashSet<string> common;

    public PasswordPolicy()
    {
        common = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(ListResource)
            ?? throw new InvalidOperationException(ListResource + " is missing from the build");
        using var reader = new StreamReader(stream);
        while (reader.ReadLine() is { } line)
            if (line.Length > 0 && line[0] != '#') common.Add(line);
    }

    public int CommonCount => common.Count;

    /// <summary>Why the password cannot be used, or null when it can.</summary>
    public string? Problem(string password)
    {
        if (string.IsNullOrWhiteSpace(password)) return "the password cannot be only spaces";
        if (IsRepeat(password.Trim())) return "the password cannot be one character or a short run repeated";
        if (common.Contains(password) || common.Contains(password.Trim())) return "that password is one of the commonest; choose another";
        return null;
    }

    /// <summary>Whether the text is a run of one to three characters said over and over ("aaaaaaaa", "abcabcabc").</summary>
    private static bool IsRepeat(string s)
    {
        for (int unit = 1; unit <= 3 && unit * 2 <= s.Length; unit++)
        {
            bool repeats = true;
            for (int i = unit; i < s.Length && repeats; i++) repeats = s[i] == s[i % unit];
            if (repeats) return true;
        }
        return false;
    }
}
