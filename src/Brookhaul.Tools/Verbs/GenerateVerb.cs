using System.CommandLine;
using System.Diagnostics;
using Brookhaul.Content;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Tools.Verbs;

/// <summary>
/// generate --chapter NAME --count N --seed S [--out DIR] [--seconds S]: builds the chapter's stages from the seed, keeps
/// only those whose clearing roads use the chapter's mechanic and are few, and writes them with their stored
/// roads and the chapter document. "--chapter all" makes every planned chapter at its planned length and
/// writes the chapter table and keyword table too, with each prime chapter opening at least as hard as its main
/// chapter ends. The searches stop on step budgets only, so a seed gives the same files on any machine under
/// any load; --seconds bounds each stage's slot in time instead, and a slot that runs into it is reported as
/// "stopped by time". Exit 0 when every stage was made, 1 when some were not, 2 on bad input.
/// </summary>
internal static class GenerateVerb
{
    private const string Usage = "usage: brookhaul-tool generate --chapter NAME|all [--count N] --seed S [--out DIR] [--seconds S]";

    public static int Run(string[] args, TextWriter output, TextWriter error) => Run(args, output, error, null);

    /// <summary>The verb, drawing progress and tables on the terminal when there is one.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error, ToolTerminal? terminal)
    {
        var chapter = new Option<string>("--chapter") { Description = "the planned chapter to make, or all of them", HelpName = "NAME|all", Required = true };
        var count = VerbLine.Positive<int>("--count", "N", "how many stages (the chapter's planned length unless given)");
        var seed = new Option<int>("--seed") { Description = "the seed the stages are made from", HelpName = "S", Required = true };
        var outFolder = new Option<string>("--out")
        {
            Description = "the content folder written (the shipped one unless given)",
            HelpName = "DIR",
            DefaultValueFactory = _ => ChapterDataHolder.DefaultContentFolder,
        };
        var seconds = VerbLine.SecondsOption(0, "bound each stage's tries at S seconds (the content then depends on the machine)");
        var command = new Command("generate", "Makes a chapter's stages from a seed and writes them.") { chapter, count, seed, outFolder, seconds };
        return VerbLine.Run(command, Usage, args, output, error, parsed => Generate(parsed.GetValue(chapter)!,
            parsed.GetValue(count), parsed.GetValue(seed), parsed.GetValue(outFolder)!,
            parsed.GetValue(seconds) is > 0 and var s ? TimeSpan.FromSeconds(s) : null, output, error, terminal));
    }

    private static int Generate(string chapterName, int count, int seed, string outFolder, TimeSpan? slotTime, TextWriter output,
        TextWriter error, ToolTerminal? terminal)
    {
        var chapters = new List<ContentPlan.Chapter>();
        bool all = chapterName == "all";
        if (all) chapters.AddRange(ContentPlan.Chapters);
        else if (ContentPlan.Find(chapterName) is { } one) chapters.Add(one);
        else
        {
            error.WriteLine($"generate: no planned chapter {chapterName}");
            return 2;
        }

        // Found before any stage is made: a folder that cannot take the files would otherwise fail every
        // chapter at once, after all the work.
        foreach (var folder in FoldersWritten(outFolder, all))
        {
            if (WriteProblem(folder) is not { } problem) continue;
            error.WriteLine($"generate: cannot write to the folder {folder}: {problem}");
            return 2;
        }

        var clock = Stopwatch.StartNew();
        int missing = 0;
        missing = terminal == null
            ? QuietLog.Run(() => Make(chapters, all, count, seed, outFolder, slotTime, output, null, () => { }))
            : terminal.Progress("making chapters", chapters.Count,
                done => QuietLog.Run(() => Make(chapters, all, count, seed, outFolder, slotTime, output, terminal, done)));
        if (all) ContentTables.Write(outFolder);
        output.WriteLine(FormattableString.Invariant($"generated in {clock.Elapsed.TotalSeconds:0.0} s"));
        return missing == 0 ? 0 : 1;
    }

    private static string Number(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static IEnumerable<string> FoldersWritten(string outFolder, bool all)
    {
        yield return outFolder;
        yield return Path.Combine(outFolder, "Stage");
        yield return Path.Combine(outFolder, ChapterData.Folder);
        if (!all) yield break;
        yield return Path.Combine(outFolder, ChapterTableData.Folder);
        yield return Path.Combine(outFolder, StageUnlockData.Folder);
    }

    /// <summary>Makes the folder if it is missing and writes and removes a small file in it; null when that works.</summary>
    private static string? WriteProblem(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, $".brookhaul-probe-{Guid.NewGuid():N}");
            File.WriteAllBytes(probe, [0]);
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    private static int Make(List<ContentPlan.Chapter> chapters, bool all, int count, int seed, string outFolder, TimeSpan? slotTime, TextWriter output,
        ToolTerminal? terminal, Action done)
    {
        // Chapters are made side by side; each one's lines are printed in the plan's order.
        var reports = new string[chapters.Count];
        var missing = new int[chapters.Count];
        var tables = new List<IReadOnlyList<string>>[chapters.Count];
        var made = new List<GeneratedStage>[chapters.Count];
        var generators = new ChapterGenerator[chapters.Count];
        var seconds = new double[chapters.Count];
        Parallel.For(0, chapters.Count, i =>
        {
            var watch = Stopwatch.StartNew();
            generators[i] = new ChapterGenerator { SlotTime = slotTime };
            made[i] = generators[i].Generate(chapters[i], all || count == 0 ? chapters[i].StageCount : count, seed);
            seconds[i] = watch.Elapsed.TotalSeconds;
            done();
        });
        // With both halves of a pair at hand, the prime chapter is made to open at least as hard as its main one ends.
        for (int i = 0; i + 1 < chapters.Count; i++)
            if (!chapters[i].Prime && chapters[i + 1].Prime && chapters[i + 1].Index == chapters[i].Index)
                ChapterGenerator.Balance(chapters[i], made[i], chapters[i + 1], made[i + 1]);
        // The teaching stages are held to the stages after them once those are settled.
        var remade = new int[chapters.Count];
        Parallel.For(0, chapters.Count, i => remade[i] = generators[i].Rise(chapters[i], made[i], seed));
        for (int i = 0; i < chapters.Count; i++)
        {
            var chapter = chapters[i];
            var stages = made[i];
            var generator = generators[i];
            var text = new StringWriter();
            ChapterGenerator.Write(chapter, stages, outFolder);
            missing[i] = generator.Missing;
            foreach (var stage in stages)
            {
                var g = stage.Grade;
                text.WriteLine(FormattableString.Invariant(
                    $"{stage.Info.StageName,-22} {stage.Info.MapWidth}x{stage.Info.MapHeight} objects {stage.Info.TileObjects.Count,2} roads {g.Roads} length {g.RoadLength,2} difficulty {g.Difficulty,5:0.0} grade {g.Grade}"));
            }
            text.WriteLine(FormattableString.Invariant(
                $"{chapter.FileName}: {stages.Count} stages, {generator.Missing} missing, {generator.Relaxed} under looser rules, {seconds[i]:0.0} s"));
            if (remade[i] > 0)
                text.WriteLine(FormattableString.Invariant($"  {remade[i]} teaching stages made again to stay below the stage after them"));
            var problems = ChapterRise.Problems(stages, chapter.Prime ? 0 : ContentPlan.TeachingStages);
            foreach (var problem in problems) text.WriteLine("  does not rise: " + problem);
            missing[i] += problems.Count;
            if (generator.StoppedByTime > 0)
                text.WriteLine(FormattableString.Invariant($"  {generator.StoppedByTime} stages stopped by time"));
            var dropped = new List<string>();
            foreach (var e in generator.Rejections) dropped.Add($"{e.Key} {e.Value}");
            text.WriteLine($"  {generator.Attempts} candidates; dropped: {string.Join(", ", dropped)}");
            reports[i] = text.ToString();
            tables[i] = stages.ConvertAll(stage => (IReadOnlyList<string>)[stage.Info.StageName,
                $"{stage.Info.MapWidth}x{stage.Info.MapHeight}", Number(stage.Info.TileObjects.Count), Number(stage.Grade.Roads),
                Number(stage.Grade.RoadLength), FormattableString.Invariant($"{stage.Grade.Difficulty:0.0}"), Number(stage.Grade.Grade)]);
        }
        int total = 0;
        for (int i = 0; i < chapters.Count; i++)
        {
            if (terminal == null) output.Write(reports[i]);
            else
            {
                // The table holds the stage lines; the chapter's own lines follow it as they are.
                terminal.Table(chapters[i].FileName, ["stage", "size", "objects", "roads", "length", "difficulty", "grade"], tables[i]);
                foreach (var line in reports[i].Split('\n', StringSplitOptions.RemoveEmptyEntries)[tables[i].Count..]) output.WriteLine(line);
            }
            total += missing[i];
        }
        return total;
    }
}
