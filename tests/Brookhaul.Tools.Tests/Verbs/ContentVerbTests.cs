/*
 * Runs generate and grade in process, from their arguments to the exit code, the printed lines and
 * the files written. Most tests go through Run, which holds the shared log lock and drops standard
 * error; the test of unwritable folders captures both writers itself because it checks the error
 * text. Generated chapters go to temporary folders, and the stages in them are read back and
 * checked with the same reader and checker the library offers.
 */
using Brookhaul.Tools.Verbs;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Solver;
using Brookhaul.Core.Stage;

namespace Brookhaul.Tools.Tests.Verbs;

/// <summary>The generate and grade verbs as a content author runs them.</summary>
public class ContentVerbTests
{
    /// <summary>
    /// Takes the verb as a delegate so that one helper serves both verbs. A test that needs the
    /// error text can't use it.
    /// </summary>
    private static (int Code, string Out) Run(Func<string[], TextWriter, TextWriter, int> verb, params string[] args)
    {
        var output = new StringWriter();
        int code = Quietly.Run(() => verb(args, output, new StringWriter()));
        return (code, output.ToString());
    }

    /// <summary>
    /// Two folders and one set of arguments: the seed alone must settle the content, so nothing in
    /// a stage file may depend on the clock, the folder or an earlier run.
    /// </summary>
    [Fact]
    public void GenerateWritesTheChapterAndTheSameSeedWritesItAgainAlike()
    {
        using var a = new TempFolder();
        using var b = new TempFolder();

        var first = Run(GenerateVerb.Run, "--chapter", "Chapter_Ice", "--count", "3", "--seed", "9", "--out", a.Path);
        var second = Run(GenerateVerb.Run, "--chapter", "Chapter_Ice", "--count", "3", "--seed", "9", "--out", b.Path);

        Assert.Equal((0, 0), (first.Code, second.Code));
        var chapter = ContentDocuments.TryRead<ChapterData>(a.Path, ChapterData.Folder, "Chapter_Ice")!;
        Assert.Equal(new[] { "ice_1", "ice_2", "ice_3" }, chapter.Stages.Select(s => s.Name));
        Assert.Equal("Chapter_Ice_Prime", chapter.PrimeChapterFileName);
        foreach (var stage in chapter.Stages)
        {
            // Comparing text shows the runs agree, and the check on the first copy shows the stage
            // is valid; since the copies are equal, checking one is enough.
            var file = Path.Combine("Stage", stage.Name + ".xml");
            Assert.Equal(File.ReadAllText(a.File(file)), File.ReadAllText(b.File(file)));
            Assert.Equal(StageValidChecker.Outcome.Passed, StageValidChecker.CheckStage(StageXml.ReadFile(a.File(file))));
        }
    }

    [Fact]
    public void GenerateBoundedInTimeSaysWhichStagesTheClockStopped()
    {
        using var folder = new TempFolder();

        // A limit of a microsecond is used up before either stage can be finished, so both of the
        // 2 stages are reported. The second run has no --seconds and must not mention time at all.
        var (_, output) = Run(GenerateVerb.Run, "--chapter", "Chapter_Ice", "--count", "2", "--seed", "9", "--seconds", "0.000001", "--out", folder.Path);
        var (_, unbounded) = Run(GenerateVerb.Run, "--chapter", "Chapter_Ice", "--count", "2", "--seed", "9", "--out", folder.Path);

        Assert.Contains("2 stages stopped by time", output);
        Assert.DoesNotContain("stopped by time", unbounded);
    }

    /// <summary>
    /// The rows are an unknown chapter, a missing seed, a seed that is not a number, and a count of
    /// 0 with the rest in order.
    /// </summary>
    [Theory]
    [InlineData("--chapter", "Chapter_Nowhere", "--seed", "1")]
    [InlineData("--chapter", "Chapter_Ice")]
    [InlineData("--seed", "x")]
    [InlineData("--count", "0", "--chapter", "Chapter_Ice", "--seed", "1")]
    public void GenerateRefusesBadArguments(params string[] args) => Assert.Equal(2, Run(GenerateVerb.Run, args).Code);

    [Theory]
    [InlineData("under a file")]
    [InlineData("an existing file")]
    [InlineData("a read-only folder")]
    public void GenerateRefusesAnOutFolderItCannotWriteBeforeMakingAnything(string kind)
    {
        using var folder = new TempFolder();
        var file = folder.Write("file", "");
        // The first two kinds need only the plain file made above: a folder can't be made beneath
        // a file, nor in its place. The third is set up below, as it needs permissions.
        var target = kind switch
        {
            "under a file" => Path.Combine(file, "out"),
            "an existing file" => file,
            _ => folder.File("locked"),
        };
        if (kind == "a read-only folder")
        {
            // Unix file modes can't be set on Windows, so the case ends there without checking
            // anything.
            if (OperatingSystem.IsWindows()) return;
            Directory.CreateDirectory(target);
            // Read and execute let the folder be listed and entered, but without write no file can
            // be created in it.
            File.SetUnixFileMode(target, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            // Root writes into a read-only folder all the same; then there is nothing to refuse.
            try { File.WriteAllText(Path.Combine(target, "probe"), ""); return; }
            catch (UnauthorizedAccessException) { }
        }
        var output = new StringWriter();
        var error = new StringWriter();

        int code = Quietly.Run(() => GenerateVerb.Run(["--chapter", "Chapter_Ice", "--count", "1", "--seed", "9", "--out", target], output, error));

        Assert.Equal(2, code);
        Assert.Equal("", output.ToString());
        // Exactly one line on standard error, with nothing on standard output, shows the refusal
        // came before any stage was reported.
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"generate: cannot write to the folder {target}", line);
    }

    [Fact]
    public void GradeRatesEachFileAndReportsOneItCannotRead()
    {
        using var folder = new TempFolder();
        var stage = Path.Combine(AppContext.BaseDirectory, "content", "Stage", "begin_1.xml");

        // One readable file and one that was never written: the first is still graded, while the
        // second alone turns the exit code to 2.
        var (code, output) = Run(GradeVerb.Run, stage, folder.File("missing.xml"));

        Assert.Equal(2, code);
        Assert.Contains("begin_1 ", output);
        Assert.Equal(2, output.Trim().Split('\n').Length);
    }

    [Fact]
    public void GradeOfALargeOpenBoardStopsOnTheTimeLimitWithItsRoadCountOpen()
    {
        using var folder = new TempFolder();
        var file = folder.Write("open.xml", StageDocuments.Current("", width: 64, height: 64,
            start: "<x>0</x><y>0</y>", end: "<x>1</x><y>0</y>"));
        var clock = System.Diagnostics.Stopwatch.StartNew();

        var (code, output) = Run(GradeVerb.Run, "--seconds", "0.5", file);

        // Ten times the limit of 0.5 seconds leaves room for a slow machine, yet still fails if
        // the limit is ignored on a 64 by 64 board.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"stopped after {clock.Elapsed}");
        Assert.Equal(0, code);
        var line = output.Trim().Split('\n')[^1];
        // A plus sign after the digits, as in " 120+ ", marks a road count that is only a lower
        // bound because the search was stopped.
        Assert.Matches(@" \d+\+ ", line);
    }

    /// <summary>
    /// A negative limit, an option without its value, and an unknown option.
    /// </summary>
    [Theory]
    [InlineData("--seconds", "-1", "a.xml")]
    [InlineData("--seconds")]
    [InlineData("--fast", "a.xml")]
    public void GradeRefusesABadOption(params string[] args) => Assert.Equal(2, Run(GradeVerb.Run, args).Code);
}
