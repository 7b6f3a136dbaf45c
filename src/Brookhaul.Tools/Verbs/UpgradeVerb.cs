using System.CommandLine;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Tools.Verbs;

/// <summary>
/// upgrade FOLDER: converts every legacy stage file of the folder to the current record and gives every
/// current one its file name as stage key. Exit 0 when every stage file was handled, 2 otherwise.
/// </summary>
internal static class UpgradeVerb
{
    private const string Usage = "usage: brookhaul-tool upgrade FOLDER";

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var folder = VerbLine.Named<string>("FOLDER", "the folder of stage files");
        var command = new Command("upgrade", "Brings every stage file of a folder to the current form.") { folder };
        return VerbLine.Run(command, Usage, args, output, error, parsed => Upgrade(parsed.GetValue(folder)!, output, error));
    }

    private static int Upgrade(string folder, TextWriter output, TextWriter error)
    {
        if (!Directory.Exists(folder))
        {
            error.WriteLine($"upgrade: no folder {folder}");
            return 2;
        }

        var results = new MapSerializer(folder, folder).UpdateAllXml(folder);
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
