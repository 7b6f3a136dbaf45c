/*
 * Checks how ChapterDataHolder builds the chapter catalogue from XML, and how RunContext loads it
 * on first use or step by step. The tests write small documents into a temporary folder, load
 * them, then examine the lookups and the warnings captured from the log. LoadSample supplies a
 * shared mix of good and bad entries, so changing it shifts the counts and names several tests
 * expect. Documents must be written before the load that reads them. xUnit builds a new instance
 * per test, so folder and warnings start fresh.
 */
using System.Collections;
using Brookhaul.Core;
using Brookhaul.Core.Progress;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;
using Brookhaul.Core.Run;

namespace Brookhaul.Core.Tests.Stage;

public sealed class ChapterCatalogueTests : IDisposable
{
    private readonly TempFolder content = new();
    private readonly List<string> warnings = new();
    private readonly RunContext run;
    private readonly IDisposable capture;

    public ChapterCatalogueTests()
    {
        // Both folders are the same place, so the catalogue that run loads comes from the files
        // the tests write.
        run = new RunContext { DataFolder = content.Path, ContentFolder = content.Path };
        // Capture starts before the test body, so warnings raised while loading the sample are
        // kept; other levels are dropped. The lock keeps the list intact if log calls arrive on
        // several threads.
        capture = Log.Capture((level, text) => { if (level == Log.Level.Warning) lock (warnings) warnings.Add(text); });
    }

    public void Dispose()
    {
        capture.Dispose();
        content.Dispose();
    }

    /// <summary>
    /// Names go into the XML unescaped, so they must not hold markup characters. A null prime
    /// leaves its element out altogether, and passing no stages gives an empty Stages element.
    /// </summary>
    private static string Chapter(string name, string? prime, params string[] stages) => $"""
        <ChapterData>
          <ChapterFileName>{name}</ChapterFileName>
          <ChapterNickname>{name} title</ChapterNickname>
          {(prime == null ? "" : $"<PrimeChapterFileName>{prime}</PrimeChapterFileName>")}
          <Stages>{string.Concat(stages.Select(s => $"<StageInData coin=\"2\">{s}</StageInData>"))}</Stages>
        </ChapterData>
        """;

    private void WriteTable(params string[] chapters) => content.Write("ChapterTableData/ChapterTable_filter.xml",
        $"<ChapterTableData><ChapterList>{string.Concat(chapters.Select(c => $"<ChapterUnlockData chapterName=\"{c}\" RequireCoin=\"1\"><unlockList><UnlockKeyPair keyword=\"k\" value=\"3\" /></unlockList></ChapterUnlockData>"))}</ChapterList></ChapterTableData>");

    /// <summary>Three good main chapters (the first with a prime, the second naming a missing prime) and three bad entries.</summary>
    private ChapterDataHolder LoadSample()
    {
        // Seven entries leave three main chapters: Ghost has no file, Broken is cut off
        // mid-document, the second Alpha is a duplicate, and ../Escape points out of the chapter
        // folder.
        WriteTable("Alpha", "Ghost", "Beta", "Broken", "Alpha", "../Escape", "Gamma");
        content.Write("ChapterData/Alpha.xml", Chapter("Alpha", "Alpha_Prime", "Stage_One", "stage_two"));
        content.Write("ChapterData/Alpha_Prime.xml", Chapter("Alpha_Prime", null, "alpha_prime_1"));
        // Beta carries two flaws that cost it only a warning: stage_two already belongs to Alpha,
        // and Beta_Prime has no file.
        content.Write("ChapterData/Beta.xml", Chapter("Beta", "Beta_Prime", "beta_1", "stage_two"));
        content.Write("ChapterData/Broken.xml", "<ChapterData><Stages>");
        content.Write("ChapterData/Gamma.xml", Chapter("Gamma", null));
        // Two rows share the keyword ice and two share the stage beta_1, so lookups in both
        // directions meet a repeated key.
        content.Write("StageUnlockData/StageUnlockKeyTable.xml", """
            <StageUnlockData><UnlockDataList>
              <StageUnlockKeyData><stageName>beta_1</stageName><unlockKeyword>ice</unlockKeyword></StageUnlockKeyData>
              <StageUnlockKeyData><stageName>gamma_1</stageName><unlockKeyword>ice</unlockKeyword></StageUnlockKeyData>
              <StageUnlockKeyData><stageName>beta_1</stageName><unlockKeyword>boil</unlockKeyword></StageUnlockKeyData>
            </UnlockDataList></StageUnlockData>
            """);
        var holder = new ChapterDataHolder(content.Path);
        holder.LoadAllChapterInTable();
        holder.LoadStageUnlockData();
        return holder;
    }

    [Fact]
    public void BadChapterEntriesAreSkippedWithAWarningNamingThem()
    {
        var holder = LoadSample();

        Assert.Equal(["Alpha", "Beta", "Gamma"], holder.MainChapterNameList);
        Assert.Contains(warnings, w => w.Contains("ChapterData/Ghost") && w.Contains("skipped"));
        Assert.Contains(warnings, w => w.Contains("ChapterData/Broken") && w.Contains("skipped"));
        Assert.Contains(warnings, w => w.Contains("chapter Alpha is listed twice"));
        Assert.Contains(warnings, w => w.Contains("../Escape") && w.Contains("skipped"));
        // Beta itself stays in the list; only its link to the missing prime is lost.
        Assert.Contains(warnings, w => w.Contains("ChapterData/Beta_Prime"));
        Assert.Contains(warnings, w => w.Contains("stage_two is also in chapter Alpha"));
    }

    [Fact]
    public void ChapterLookupsFollowTheTable()
    {
        var holder = LoadSample();
        var alpha = holder.GetChapterData("Alpha")!;

        // Three main chapters plus Alpha_Prime make four.
        Assert.Equal((3, 1, 4), (holder.MainChapterCount, holder.PrimeChapterCount, holder.AllChapterCount));
        Assert.Equal(holder.MainChapterCount + holder.PrimeChapterCount, holder.AllChapterCount);
        Assert.Same(alpha, holder.GetMainChapterData(0));
        Assert.Null(holder.GetMainChapterData(3));
        Assert.Null(holder.GetMainChapterData(-1));
        Assert.Equal(1, holder.GetMainChapterIndex(holder.GetChapterData("Beta")));
        Assert.Equal("Beta", holder.GetNextMainChapter(0)!.ChapterFileName);
        Assert.Equal("Gamma", holder.GetNextMainChapter("Beta")!.ChapterFileName);
        Assert.Null(holder.GetNextMainChapter(2));
        // Plain index arithmetic would turn -1 into 0 and return Alpha. As -1 is also the index of
        // a chapter not found, the name lookups below must end in null for the same reason.
        Assert.Null(holder.GetNextMainChapter(-1));
        Assert.Null(holder.GetNextMainChapter("Alpha_Prime"));
        Assert.Null(holder.GetNextMainChapter("Nowhere"));
        Assert.Null(holder.GetChapterData("Nowhere"));
        Assert.Equal(-1, holder.GetMainChapterIndex(null));
        Assert.Equal(1, holder.ChapterTable!.ChapterList[0].RequireCoin);
        Assert.Equal(3, holder.ChapterTable.ChapterList[0].unlockList[0].value);
    }

    [Fact]
    public void PrimeChapterIsReachedOnlyThroughItsMainChapter()
    {
        var holder = LoadSample();
        var prime = holder.GetChapterData("Alpha_Prime");

        Assert.NotNull(prime);
        // A prime can be fetched by name yet has no place in the main order, hence -1.
        Assert.Equal(-1, holder.GetMainChapterIndex(prime));
        Assert.Same(prime, holder.GetPrimeChapterInMainChapter(0));
        Assert.Same(prime, holder.GetPrimeChapterInMainChapter("Alpha"));
        Assert.Same(prime, holder.GetPrimeChapterInMainChapter(holder.GetChapterData("Alpha")));
        Assert.Null(holder.GetPrimeChapterInMainChapter("Beta"));
        Assert.Null(holder.GetPrimeChapterInMainChapter("Alpha_Prime"));
        Assert.Null(holder.GetPrimeChapterInMainChapter(7));
        Assert.Equal("Alpha_Prime", holder.PrimeChapterNameDic["Alpha"]);
    }

    [Fact]
    public void StagesAreFoundByExactNameAndByLowerCaseKey()
    {
        var holder = LoadSample();
        var alpha = holder.GetChapterData("Alpha")!;

        Assert.Equal(2, holder.GetStageInChapter(0, "Stage_One")!.coin);
        // This lookup respects case, whereas GetStageIndex below finds Stage_One from its
        // lower-case form.
        Assert.Null(holder.GetStageInChapter(0, "stage_one"));
        Assert.Null(holder.GetStageInChapter(9, "Stage_One"));
        Assert.Equal(0, alpha.GetStageIndex("stage_one"));
        Assert.Equal(-1, alpha.GetStageIndex("beta_1"));
        Assert.Equal(-1, alpha.GetStageIndex(null));
        Assert.Null(holder.GetStageInChapter(0, null!));
        Assert.Null(holder.GetNextMainChapter(null));
        Assert.Null(holder.GetPrimeChapterInMainChapter((string?)null));
        Assert.Null(holder.GetChapterData(null));
        // The title joins the nickname and a one-based number, so index 1 reads as 2.
        Assert.Equal("Alpha title 2", alpha.GetStageTitle(1));
    }

    [Fact]
    public void KeywordLookupsAnswerEmptyWhenNothingMatches()
    {
        var holder = LoadSample();

        // Both beta_1 and gamma_1 have this keyword; the earlier row in the document wins.
        Assert.Equal("beta_1", holder.GetStageHasKeyword("ice"));
        Assert.Equal("", holder.GetStageHasKeyword("lava"));
        Assert.Equal(["ice", "boil"], holder.GetKeywordListOnStage("beta_1"));
        Assert.Empty(holder.GetKeywordListOnStage("nowhere"));

        // Loading again after the file is gone must clear the old data to null, and the lookups
        // must then answer empty instead of failing.
        File.Delete(content.File("StageUnlockData/StageUnlockKeyTable.xml"));
        holder.LoadStageUnlockData();
        Assert.Null(holder.StageUnlockData);
        Assert.Equal("", holder.GetStageHasKeyword("ice"));
        Assert.Empty(holder.GetKeywordListOnStage("beta_1"));
    }

    [Fact]
    public void MissingTableGivesAnEmptyCatalogue()
    {
        var holder = new ChapterDataHolder(content.Path);
        holder.LoadAllChapterInTable();
        Assert.Equal(0, holder.AllChapterCount);
        Assert.Null(holder.GetMainChapterData(0));
        Assert.Contains(warnings, w => w.Contains("ChapterTable_filter"));
    }

    [Fact]
    public void PrimeThatIsAlsoAMainChapterIsNotLinked()
    {
        // Alpha is listed as a main chapter and also named as Beta's prime; it must be counted
        // once, giving two chapters and no primes.
        WriteTable("Alpha", "Beta");
        content.Write("ChapterData/Alpha.xml", Chapter("Alpha", null));
        content.Write("ChapterData/Beta.xml", Chapter("Beta", "Alpha"));
        var holder = new ChapterDataHolder(content.Path);
        holder.LoadAllChapterInTable();

        Assert.Equal(0, holder.PrimeChapterCount);
        Assert.Equal(2, holder.AllChapterCount);
        Assert.Contains(warnings, w => w.Contains("prime chapter Alpha is already a chapter"));
    }

    [Fact]
    public void StartUpRoutineFillsTheCatalogueOneChapterAStep()
    {
        // Only the files matter here: the returned holder is dropped, and forgetting the catalogue
        // makes run load its own from them.
        LoadSample();
        run.ForgetCatalogue();

        var routine = run.LoadCatalogueStepByStep(inner => inner);
        var seen = new List<int>();
        // Reading the catalogue between steps must show the partly filled one, not set off a full
        // load.
        Run(routine, () => seen.Add(run.Catalogue.MainChapterCount));

        var holder = run.Catalogue;
        Assert.Equal(3, holder.MainChapterCount);
        Assert.NotNull(holder.StageUnlockData);
        // Seeing counts of 1 and 2 on the way to 3 proves the chapters arrive in separate steps; a
        // load done in one go would skip them.
        Assert.Contains(1, seen);
        Assert.Contains(2, seen);
        // With the catalogue already filled, a second routine has nothing to do and ends at its
        // first step.
        Assert.False(run.LoadCatalogueStepByStep(inner => inner).MoveNext());
    }

    [Fact]
    public void FirstUseLoadsTheWholeCatalogue()
    {
        LoadSample();
        run.ForgetCatalogue();
        Assert.False(run.HasCatalogue);

        Assert.Equal(3, run.Catalogue.MainChapterCount);
        // The same instance comes back, so a later use does not build a second catalogue.
        Assert.Same(run.Catalogue, run.Catalogue);
        Assert.Equal("beta_1", run.Catalogue.GetStageHasKeyword("ice"));
    }

    [Fact]
    public void AuthoredDocumentsReadBack()
    {
        var chapter = new ChapterData { ChapterFileName = "Delta", ChapterNickname = "Delta", Stages = [new StageInData("delta_1", 3)] };
        // Written and read back through the real file layout, so a mismatch between the writing
        // and reading sides shows up here.
        chapter.Serialize("Delta", content.Path);
        ChapterTableData.SerializeAllChapterTable(content.Path);
        var holder = new ChapterDataHolder(content.Path);

        var back = holder.LoadChapterData("Delta")!;
        Assert.Equal(("delta_1", 3), (back.Stages[0].Name, back.Stages[0].coin));
        // A prime left unset must come back as null, not as an empty name.
        Assert.Null(back.PrimeChapterFileName);
        var table = holder.LoadChapterTable("ChapterTable_Begin")!;
        Assert.Equal(8, table.ChapterList.Count);
        Assert.All(table.ChapterList, c => Assert.Equal(1, c.RequireCoin));
        Assert.True(holder.TryGetXmlReader("ChapterData/Delta", out var reader));
        reader!.Dispose();
        Assert.False(holder.TryGetXmlReader("ChapterData/../Delta", out _));
        Assert.False(holder.TryGetXmlReader("ChapterData/Nowhere", out _));
    }

    // Runs a routine as the main loop would, stepping into routines it yields and calling onStep between steps.
    private static void Run(IEnumerator routine, Action onStep)
    {
        // The top of the stack is the routine now running; one that it yields is pushed and runs
        // to its end before the outer one resumes.
        var stack = new Stack<IEnumerator>();
        stack.Push(routine);
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            // A finished routine is popped without calling onStep. For an outer routine that
            // yields one inner routine, which itself yields one plain value, onStep runs twice:
            // once after the push and once after that value.
            if (!top.MoveNext()) { stack.Pop(); continue; }
            if (top.Current is IEnumerator inner) stack.Push(inner);
            onStep();
        }
    }
}
