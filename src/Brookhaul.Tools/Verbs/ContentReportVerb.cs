using Brookhaul.Content;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Tools.Verbs;

/// <summary>
/// content-report [--content DIR]: per chapter of the table, main then prime, a table of its stages: size,
/// objects, stored road length, clearing roads and grade; then each chapter's grade range and the object kinds
/// that appear nowhere. Exit 0, or 2 on bad input.
/// </summary>
internal static class ContentReportVerb
{
    private const string Usage = "usage: brookhaul-tool content-report [--content DIR]";

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        string content = ChapterDataHolder.DefaultContentFolder;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--content" && i + 1 < args.Length) content = args[++i];
            else
            {
                error.WriteLine($"content-report: unexpected argument {args[i]}");
                error.WriteLine(Usage);
                return 2;
            }
        }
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
        foreach (var name in holder.MainChapterNameList)
        {
            Chapter(holder.GetChapterData(name));
            Chapter(holder.GetPrimeChapterInMainChapter(name));
        }
        output.WriteLine();
        output.WriteLine($"{stages} stages");
        foreach (var line in ranges) output.WriteLine(line);
        var missing = new List<string>();
        foreach (var kind in StageSummary.AllKinds)
            if (!seen.Contains(kind)) missing.Add(kind);
        output.WriteLine(missing.Count == 0 ? "every object kind appears" : "never appears: " + string.Join(", ", missing));
        return 0;

        void Chapter(ChapterData? chapter)
        {
            if (chapter == null) return;
            output.WriteLine();
            output.WriteLine($"{chapter.ChapterFileName} ({chapter.ChapterNickname})");
            output.WriteLine(StageSummary.ReportHeader);
            int low = int.MaxValue, high = int.MinValue;
            foreach (var stage in chapter.Stages)
            {
                var file = Path.Combine(content, "Stage", stage.Name.ToLowerInvariant() + ".xml");
                try
                {
                    var info = StageXml.ReadFile(file);
                    var grade = QuietLog.Run(() => StageGrader.Grade(info));
                    output.WriteLine(StageSummary.Line(info, grade, QuietLog.Run(() => StageAudit.Of(info)), twins.Of(info)));
                    foreach (var kind in StageSummary.Kinds(info)) seen.Add(kind);
                    low = Math.Min(low, grade.Grade);
                    high = Math.Max(high, grade.Grade);
                    stages++;
                }
                catch (Exception e) when (e is StageFormatException or ArgumentException)
                {
                    output.WriteLine($"{stage.Name}: {e.Message}");
                }
            }
            if (low <= high) ranges.Add($"{chapter.ChapterFileName}: grades {low} to {high}");
        }
    }
}
