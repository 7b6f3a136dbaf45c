using System.CommandLine;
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

    public static int Run(string[] args, TextWriter output, TextWriter error) => Run(args, output, error, null);

    /// <summary>The verb, drawing progress and tables on the terminal when there is one.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error, ToolTerminal? terminal)
    {
        var content = ContentOption();
        var command = new Command("check", "Plays the stored road of every stage in the chapter table.") { content };
        return VerbLine.Run(command, Usage, args, output, error,
            parsed => Check(parsed.GetValue(content)!, output, error, terminal));
    }

    /// <summary>The content folder option the content verbs share.</summary>
    internal static Option<string> ContentOption() => new("--content")
    {
        Description = "the content folder (the shipped one unless given)",
        HelpName = "DIR",
        DefaultValueFactory = _ => ChapterDataHolder.DefaultContentFolder,
    };

    private static int Check(string content, TextWriter output, TextWriter error, ToolTerminal? terminal)
    {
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

        var failures = UnreadChapters(content, holder);
        var names = StageValidChecker.StagesInTable(holder);
        int passed = terminal == null
            ? CheckAll(content, names, failures, () => { })
            : terminal.Progress("checking stages", names.Count, done => CheckAll(content, names, failures, done));
        if (terminal == null)
        {
            foreach (var failure in failures) output.WriteLine(failure);
        }
        else if (failures.Count > 0)
        {
            terminal.Table("failures", ["stage", "problem"], failures.ConvertAll(f => Split(f)));
        }
        output.WriteLine($"{passed} passed, {failures.Count} failed");
        return failures.Count == 0 ? 0 : 1;
    }

    // Plays every stage in turn, adding each failure to the list; returns how many passed.
    private static int CheckAll(string content, IReadOnlyList<string> names, List<string> failures, Action done)
    {
        int passed = 0;
        foreach (var name in names)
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
            else failures.Add(failure);
            done();
        }
        return passed;
    }

    // A failure line as its stage (or chapter document) and its problem.
    private static IReadOnlyList<string> Split(string failure)
    {
        int cut = failure.IndexOf(' ');
        return cut < 0 ? [failure, ""] : [failure[..cut].TrimEnd(':'), failure[(cut + 1)..]];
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
