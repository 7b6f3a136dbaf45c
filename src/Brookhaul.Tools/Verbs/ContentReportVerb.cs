using System.CommandLine;
using Brookhaul.Content;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Tools.Verbs;

/// <summary>
/// content-report [--content DIR]: per chapter of the table, main then prime, a table of its stages: size,
/// objects, stored road length, clearing roads and grade; then each chapter's grade range with whether it rises
/// (<see cref="ChapterRise"/>: a main chapter's first stages teach, a prime chapter has none) and the object kinds
/// that appear nowhere. Exit 0, 1 when a chapter does not rise, 2 on bad input.
/// </summary>
internal static class ContentReportVerb
{
    private const string Usage = "usage: brookhaul-tool content-report [--content DIR]";

    public static int Run(string[] args, TextWriter output, TextWriter error) => Run(args, output, error, null);

    /// <summary>The verb, drawing progress and tables on the terminal when there is one.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error, ToolTerminal? terminal)
    {
        var content = CheckVerb.ContentOption();
        var command = new Command("content-report", "Prints every chapter's stages with their grades.") { content };
        return VerbLine.Run(command, Usage, args, output, error,
            parsed => Report(parsed.GetValue(content)!, output, error, terminal));
    }

    private static int Report(string content, TextWriter output, TextWriter error, ToolTerminal? terminal)
    {
        var holder = new ChapterDataHolder(content);
        holder.LoadAllChapterInTable();
        if (holder.ChapterTable == null)
        {
            error.WriteLine($"content-report: {content} has no chapter table {ChapterTableData.Folder}/{ChapterDataHolder.ChapterTableName}");
            return 2;
        }

        var twins = StageTwins.Load(content);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var ranges = new List<string>();
        int stages = 0;
        var chapters = new List<ChapterData>();
        var primes = new HashSet<ChapterData>();
        foreach (var name in holder.MainChapterNameList)
        {
            if (holder.GetChapterData(name) is { } main) chapters.Add(main);
            if (holder.GetPrimeChapterInMainChapter(name) is { } prime)
            {
                chapters.Add(prime);
                primes.Add(prime);
            }
        }
        int falling = 0;
        if (terminal == null)
        {
            foreach (var chapter in chapters) Chapter(chapter, () => { });
        }
        else
        {
            // Each chapter's table is drawn once all are graded, so the progress bar stays in one place.
            var drawn = new List<Action>();
            terminal.Progress("grading stages", chapters.Sum(c => c.Stages.Count), done =>
            {
                foreach (var chapter in chapters) drawn.Add(Chapter(chapter, done));
                return 0;
            });
            foreach (var draw in drawn) draw();
        }
        output.WriteLine();
        output.WriteLine($"{stages} stages");
        foreach (var line in ranges) output.WriteLine(line);
        var missing = new List<string>();
        foreach (var kind in StageSummary.AllKinds)
            if (!seen.Contains(kind)) missing.Add(kind);
        output.WriteLine(missing.Count == 0 ? "every object kind appears" : "never appears: " + string.Join(", ", missing));
        output.WriteLine(falling == 0 ? "every chapter rises" : $"{falling} chapters do not rise");
        return falling == 0 ? 0 : 1;

        // Grades the chapter's stages; plain, it prints them as it goes, and it returns what draws them as a table.
        Action Chapter(ChapterData chapter, Action done)
        {
            var title = $"{chapter.ChapterFileName} ({chapter.ChapterNickname})";
            var lines = new List<string>();
            if (terminal == null)
            {
                output.WriteLine();
                output.WriteLine(title);
                output.WriteLine(StageSummary.ReportHeader);
            }
            void Print(string line)
            {
                if (terminal == null) output.WriteLine(line);
                else lines.Add(line);
            }
            int low = int.MaxValue, high = int.MinValue;
            var steps = new List<ChapterRise.Step>();
            foreach (var stage in chapter.Stages)
            {
                var file = Path.Combine(content, "Stage", stage.Name.ToLowerInvariant() + ".xml");
                try
                {
                    var info = StageXml.ReadFile(file);
                    var grade = QuietLog.Run(() => StageGrader.Grade(info));
                    var audit = QuietLog.Run(() => StageAudit.Of(info));
                    Print(StageSummary.Line(info, grade, audit, twins.Of(info)));
                    steps.Add(new ChapterRise.Step(stage.Name, grade.Grade, grade.Difficulty, audit.Corridor));
                    foreach (var kind in StageSummary.Kinds(info)) seen.Add(kind);
                    low = Math.Min(low, grade.Grade);
                    high = Math.Max(high, grade.Grade);
                    stages++;
                }
                catch (Exception e) when (e is StageFormatException or ArgumentException)
                {
                    Print($"{stage.Name}: {e.Message}");
                }
                done();
            }
            var problems = ChapterRise.Problems(steps, primes.Contains(chapter) ? 0 : ContentPlan.TeachingStages);
            if (problems.Count > 0) falling++;
            if (low <= high) ranges.Add($"{chapter.ChapterFileName}: grades {low} to {high}, " + (problems.Count == 0 ? "rises" : "does not rise"));
            foreach (var problem in problems) ranges.Add("  " + problem);
            return () =>
            {
                var (columns, rows) = ToolTerminal.Columns(StageSummary.ReportHeader, lines);
                terminal?.Table(title, columns, rows);
            };
        }
    }
}
