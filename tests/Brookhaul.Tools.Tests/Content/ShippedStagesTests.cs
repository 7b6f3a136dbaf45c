/*
 * Checks the content folder beside the test assembly, working out grades, roads and audits afresh
 * from the stage files. Tests build their own chapter holder with Holder, take stage names from
 * its chapters or its table, and read each map through Stage, so they share nothing but the folder
 * path. The per-stage theory gets its cases from StageNames, while the other tests walk whole
 * chapters or the whole table. The last test runs the report verb over the same folder and reads
 * its text.
 */
using Brookhaul.Content;
using Brookhaul.Tools.Verbs;
using Brookhaul.Core.Board;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Stations;
using Brookhaul.Core.Solver;
using Brookhaul.Core.Stage;

namespace Brookhaul.Tools.Tests.Content;

/// <summary>The shipped chapters as a whole: their shape, their stored roads, their grades and what they show.</summary>
public class ShippedStagesTests
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Loads the chapter table before handing the holder out, since the tests look chapters up at
    /// once.
    /// </summary>
    private static ChapterDataHolder Holder()
    {
        var holder = new ChapterDataHolder(Content);
        holder.LoadAllChapterInTable();
        return holder;
    }

    private static MapInfoVerB Stage(string name) => StageXml.ReadFile(Path.Combine(Content, "Stage", name + ".xml"));

    /// <summary>
    /// Passes names, not maps, so each stage is a case of its own that shows its name when it
    /// fails.
    /// </summary>
    public static TheoryData<string> StageNames()
    {
        var data = new TheoryData<string>();
        foreach (var name in StageValidChecker.StagesInTable(Holder())) data.Add(name);
        return data;
    }

    [Fact]
    public void EightMainChaptersOfTwelveEachWithAPrimeOfEight()
    {
        var holder = Holder();

        // The comparison is by position, so the order of the chapters is fixed here too.
        Assert.Equal(new[] { "Chapter_Begin", "Chapter_Ice", "Chapter_Trampoline", "Chapter_Boil", "Chapter_VictoryRoad",
            "Chapter_Viridian", "Chapter_Under", "Chapter_Oasis" }, holder.MainChapterNameList);
        foreach (var name in holder.MainChapterNameList)
        {
            Assert.Equal(12, holder.GetChapterData(name)!.Stages.Count);
            Assert.Equal(8, holder.GetPrimeChapterInMainChapter(name)!.Stages.Count);
        }
        // Eight main chapters of 12 and eight prime chapters of 8 give 8 x 20 = 160.
        Assert.Equal(160, StageValidChecker.StagesInTable(holder).Count);
    }

    [Theory, MemberData(nameof(StageNames))]
    public void ShippedStageIsClearedByItsStoredRoad(string name)
    {
        var info = Stage(name);

        // Inside this class StageNames means the method above, so the type needs its full name.
        Assert.True(Brookhaul.Core.Stage.StageNames.IsPlain(name) && !name.Any(char.IsUpper));
        // The name inside the file must match the file name it was read by.
        Assert.Equal(name, info.StageName);
        var map = new TileMap();
        map.Load(info);
        Assert.True(map.CanBeCleared());
    }

    [Fact]
    public void GradesRiseThroughEachChapterAndPrimeChaptersAreHarder()
    {
        var holder = Holder();
        foreach (var main in holder.MainChapterNameList)
        {
            var mainScores = Scores(holder.GetChapterData(main)!);
            var primeScores = Scores(holder.GetPrimeChapterInMainChapter(main)!);
            // The teaching stages head the chapter whatever they score.
            var rest = mainScores.Skip(ContentPlan.TeachingStages).ToList();
            // Comparing with a sorted copy allows ties: 3, 5, 5 passes and 3, 5, 4 fails.
            Assert.True(rest.SequenceEqual(rest.Order()), main);
            Assert.True(primeScores.SequenceEqual(primeScores.Order()), main + " prime");
            // The main average takes in the teaching stages that the order check above skips.
            Assert.True(primeScores.Average() > mainScores.Average(), main);
        }

        static List<double> Scores(ChapterData chapter) =>
            Quietly.Run(() => chapter.Stages.Select(s => StageGrader.Grade(Stage(s.Name)).Difficulty).ToList());
    }

    [Fact]
    public void EveryShippedChapterRisesFromItsTeachingStagesToItsFinale()
    {
        var holder = Holder();
        foreach (var main in holder.MainChapterNameList)
        {
            Assert.Empty(Problems(holder.GetChapterData(main)!, ContentPlan.TeachingStages));
            // Prime chapters have no teaching stages, so the rules for a rise apply from their
            // first stage.
            Assert.Empty(Problems(holder.GetPrimeChapterInMainChapter(main)!, 0));
        }

        static List<string> Problems(ChapterData chapter, int teaching) => Quietly.Run(() => ChapterRise.Problems(
            chapter.Stages.Select(s =>
            {
                var info = Stage(s.Name);
                var grade = StageGrader.Grade(info);
                // Grade, difficulty and corridor flag all come from the one map just read.
                return new ChapterRise.Step(s.Name, grade.Grade, grade.Difficulty, StageAudit.Of(info).Corridor);
            }).ToList(), teaching));
    }

    [Fact]
    public void NoShippedStageIsAnotherTurnedOrMirrored()
    {
        var twins = new StageTwins();
        foreach (var name in StageValidChecker.StagesInTable(Holder()))
        {
            var info = Stage(name);
            // Contains must come before Add, or each stage would be its own twin. Checking each
            // against those before it covers every pair.
            Assert.False(twins.Contains(info), name);
            twins.Add(info);
        }
    }

    [Fact]
    public void GradesOneToTenAreAllUsed()
    {
        var grades = Quietly.Run(() => StageValidChecker.StagesInTable(Holder()).Select(n => StageGrader.Grade(Stage(n)).Grade).ToHashSet());
        // The sets must match both ways: a missing grade fails, and so would a grade 0 or 11.
        Assert.Equal(Enumerable.Range(1, 10), grades.Order());
    }

    [Fact]
    public void FirstStageIsTheTutorial()
    {
        var holder = Holder();
        var info = Stage(holder.GetMainChapterData(0)!.Stages[0].Name);

        // The limit is on cells, so 3 x 3 fits and 4 x 3 does not.
        Assert.True(info.MapWidth * info.MapHeight <= 9);
        var sources = info.TileObjects.Where(o => o.ObjectType == TileObjectType.WaterSource).ToList();
        var destinations = info.TileObjects.Where(o => o.ObjectType == TileObjectType.WaterDestination).ToList();
        Assert.Single(sources);
        Assert.Single(destinations);
        Assert.NotEqual(0, sources[0].Pos.Y);
        Assert.NotEqual(0, destinations[0].Pos.Y);
        // A limit of 10 leaves room for a second road to show itself, which a limit of 1 would
        // hide.
        Assert.Equal(1, RoadSearch.FromStage(info).Search(10).Count);
    }

    [Fact]
    public void EveryObjectKindAppearsSomewhere()
    {
        var seen = new HashSet<string>();
        foreach (var name in StageValidChecker.StagesInTable(Holder()))
            foreach (var kind in StageSummary.Kinds(Stage(name))) seen.Add(kind);

        // Comparing the missing kinds with an empty array makes a failure list them by name.
        Assert.Equal(Array.Empty<string>(), StageSummary.AllKinds.Where(k => !seen.Contains(k)).ToArray());
    }

    [Fact]
    public void ContentReportShowsEveryChapterWithItsGradeRange()
    {
        var output = new StringWriter();
        int code = Quietly.Run(() => ContentReportVerb.Run(["--content", Content], output, new StringWriter()));

        var text = output.ToString();
        Assert.Equal(0, code);
        Assert.Contains("160 stages", text);
        Assert.Contains("every object kind appears", text);
        Assert.Contains("Chapter_Oasis_Prime: grades ", text);
        // The trailing space keeps a longer number such as begin_10 from matching.
        Assert.Contains("begin_1 ", text);
    }
}
