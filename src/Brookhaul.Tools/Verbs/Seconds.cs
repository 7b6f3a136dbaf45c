using System.Globalization;

namespace Brookhaul.Tools.Verbs;

/// <summary>The time limit a search verb takes on its command line: a positive number of seconds.</summary>
internal static class Seconds
{
    // A day is far beyond any search anyone waits for, and keeps the figure a valid TimeSpan.
    private const double Most = 86_400;

    public static bool TryParse(string text, out double seconds) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds)
        && seconds > 0 && seconds <= Most;
}
