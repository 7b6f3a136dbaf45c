/*
 * Picks a language name by walking the locale variables in their POSIX order of precedence and
 * looking the code up in a fixed table; a new device identifier in Preferences starts with the
 * result.
 */
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Progress;

/// <summary>The system language by its English name ("English", "Korean"), from the POSIX locale variables.</summary>
public static class SystemLanguage
{
    private static readonly Dictionary<string, string> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["en"] = "English", ["ko"] = "Korean", ["ja"] = "Japanese", ["zh"] = "Chinese", ["de"] = "German",
        ["fr"] = "French", ["es"] = "Spanish", ["it"] = "Italian", ["pt"] = "Portuguese", ["ru"] = "Russian",
        ["nl"] = "Dutch", ["pl"] = "Polish", ["sv"] = "Swedish", ["tr"] = "Turkish",
    };

    public static string Name()
    {
        foreach (var variable in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(variable);
            if (string.IsNullOrEmpty(value) || value is "C" or "POSIX" || value.StartsWith("C.", StringComparison.Ordinal)) continue;
            // Cuts at the first separator, so "ko_KR.UTF-8" gives "ko"; a variable with an
            // unlisted code ends the search as "Unknown" instead of passing on to the next one.
            var code = value.Split('_', '.', '@', '-')[0];
            return Names.TryGetValue(code, out var name) ? name : "Unknown";
        }
        return "English";
    }
}
