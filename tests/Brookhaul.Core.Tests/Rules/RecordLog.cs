using Brookhaul.Core;
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Tests.Rules;

/// <summary>Runs code with the log lines it writes captured, in this test's flow only.</summary>
internal static class RecordLog
{
    public static List<string> Capture(Action action)
    {
        var lines = new List<string>();
        using (Log.Capture((_, text) => { lock (lines) lines.Add(text); }))
            action();
        return lines;
    }

    public static void Quiet(Action action) => Capture(action);
}
