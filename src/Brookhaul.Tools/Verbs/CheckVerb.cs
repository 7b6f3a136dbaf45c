using Brookhaul.Core.Rules;
using Brookhaul.Core.Solver;
using Brookhaul.Core.Stage;

namespace Brookhaul.Tools.Verbs;

/// <summary>
/// check [--content DIR]: plays the stored solution of every stage of every chapter in the table and reports
/// each stage that fails, then "N passed, N failed". A chapter document the table names that cannot be read
/// counts as one failure, with its reason. Exit 0 only when every stage passes; 2 on bad input.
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
        foreach (var failure in UnreadChapters(content, holder))
        {
            failed++;
            output.WriteLine(failure);
        }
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

    /// <summary>
    /// Every chapter the table names, directly or as a main chapter's prime chapter, that the catalogue could
    /// not load: its stages would otherwise go unchecked without a word.
    /// </summary>
    private static List<string> UnreadChapters(string content, ChapterDataHolder holder)
    {
        var names = new List<string>();
        foreach (var entry in holder.ChapterTable!.ChapterList)
            if (entry?.chapterName is { Length: > 0 } name) names.Add(name);
        foreach (var main in holder.MainChapterNameList)
            if (holder.GetChapterData(main)?.PrimeChapterFileName is { Length: > 0 } prime) names.Add(prime);

        var failures = new List<string>();
        foreach (var name in names.Distinct(StringComparer.Ordinal))
        {
            if (holder.GetChapterData(name) != null) continue;
            ContentDocuments.TryRead<ChapterData>(content, ChapterData.Folder, name, out var problem);
            failures.Add($"{ChapterData.Folder}/{name}: {problem ?? "not loaded"}");
        }
        return failures;
    }

    private static string? CheckOne(string content, string name)
    {
        var file = Path.Combine(content, "Stage", StageNames.Require(name.ToLowerInvariant()) + ".xml");
        if (!File.Exists(file)) return $"{name}: the stage file is missing";
        var outcome = StageValidChecker.CheckStage(StageXml.ReadFile(file));
        return outcome == StageValidChecker.Outcome.Passed ? null : StageValidChecker.Message(name, outcome);
    }
}
