using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Tools.Verbs;

/// <summary>
/// upgrade FOLDER: converts every legacy stage file of the folder to the current record and gives every
/// current one its file name as stage key. Exit 0 when every stage file was handled, 2 otherwise.
/// </summary>
internal static class UpgradeVerb
{
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (args.Length != 1)
        {
            error.WriteLine("usage: brookhaul-tool upgrade FOLDER");
            return 2;
        }
        if (!Directory.Exists(args[0]))
        {
            error.WriteLine($"upgrade: no folder {args[0]}");
            return 2;
        }

        var results = new MapSerializer().UpdateAllXml(args[0]);
        int failed = 0;
        foreach (var r in results)
        {
            var line = $"{r.Result.ToString().ToLowerInvariant()} {r.FileName}: {r.Message}";
            if (r.Result == StageUpgrade.Outcome.Failed) { failed++; error.WriteLine(line); }
            else output.WriteLine(line);
        }
        int Count(StageUpgrade.Outcome o) => results.Count(r => r.Result == o);
        output.WriteLine($"{Count(StageUpgrade.Outcome.Converted)} converted, {Count(StageUpgrade.Outcome.Renamed)} renamed, "
            + $"{Count(StageUpgrade.Outcome.Skipped)} skipped, {failed} failed");
        return failed == 0 ? 0 : 2;
    }
}
