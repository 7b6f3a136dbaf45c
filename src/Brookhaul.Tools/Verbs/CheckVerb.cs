using Brookhaul.Core.Rules;
using Brookhaul.Core.Solver;
using Brookhaul.Core.Stage;

namespace Brookhaul.Tools.Verbs;

/// <summary>
/// check [--content DIR]: plays the stored solution of every stage of every chapter in the table and reports
/// each stage that fails, then "N passed, N failed". Exit 0 only when every stage passes; 2 on bad input.
/// </summary>
internal static class CheckVerb
{
    private const string Usage = "usage: brookhaul-tool check [--content DIR]";

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        string content = ChapterDataHolder.DefaultContentFolder;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--content" && i + 1 < args.Length) content = args[++i];
            else
            {
                error.WriteLine($"check: unexpected argument {args[i]}");
                error.WriteLine(Usage);
                return 2;
            }
        }
        if (!Directory.Exists(content))
        {
            error.WriteLine($"check: no content folder {content}");
            return 2;
        }
        var holder = new ChapterDataHolder(content);
        holder.LoadAllChapterInTable();
        if (holder.ChapterTable == null)
        {
            error.WriteLine($"check: {content} has no chapter table {ChapterTableData.Folder}/{ChapterDataHolder.ChapterTableName}");
            return 2;
        }

        int passed = 0, failed = 0;
        foreach (var name in StageValidChecker.StagesInTable(holder))
        {
            string? failure;
            try
            {
                failure = CheckOne(content, name);
            }
            catch (Exception e) when (e is StageFormatException or ArgumentException or InvalidOperationException)
            {
                // A stage the board cannot take is reported like any other failure; the check goes on.
                failure = $"{name}: {e.Message}";
            }
            if (failure == null) passed++;
            else
            {
                failed++;
                output.WriteLine(failure);
            }
        }
        output.WriteLine($"{passed} passed, {failed} failed");
        return failed == 0 ? 0 : 1;
    }

    private static string? CheckOne(string content, string name)
    {
        var file = Path.Combine(content, "Stage", StageNames.Require(name.ToLowerInvariant()) + ".xml");
        if (!File.Exists(file)) return $"{name}: the stage file is missing";
        var outcome = StageValidChecker.CheckStage(StageXml.ReadFile(file));
        return outcome == StageValidChecker.Outcome.Passed ? null : StageValidChecker.Message(name, outcome);
    }
}
