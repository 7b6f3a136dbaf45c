/*
 * Runs the tool's verbs in process and checks what a caller sees: the exit code and the text on
 * the output and error writers. CommandLineTests looks a verb up by name in one shared table,
 * which also feeds the help theory, so a verb added there is tested for --help without further
 * work. TerminalOutputTests hands check a terminal as well, which keeps the drawn table and the
 * plain output apart. Tests that need stage files work in a TempFolder of their own.
 */
using System.Text.Json;
using Spectre.Console.Testing;
using Brookhaul.Tools.Verbs;
using static Brookhaul.Core.Tests.Stage.StageDocuments;

namespace Brookhaul.Tools.Tests.Verbs;

/// <summary>What every verb's command line answers: help on request, and bad input named with exit code 2.</summary>
public class CommandLineTests
{
    private delegate int Verb(string[] args, TextWriter output, TextWriter error);

    /// <summary>
    /// The keys reach the assertions too: the help text must contain the key, and an error line
    /// must start with it.
    /// </summary>
    private static readonly Dictionary<string, Verb> Verbs = new()
    {
        ["simulate"] = SimulateVerb.Run,
        ["solve"] = SolveVerb.Run,
        ["check"] = CheckVerb.Run,
        ["rotate"] = RotateVerb.Run,
        ["upgrade"] = UpgradeVerb.Run,
        ["generate"] = GenerateVerb.Run,
        ["grade"] = GradeVerb.Run,
        ["content-report"] = ContentReportVerb.Run,
    };

    public static TheoryData<string> VerbNames() => new(Verbs.Keys);

    private static (int Code, string Out, string Err) Run(string verb, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Verbs[verb](args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Theory, MemberData(nameof(VerbNames))]
    public void HelpDescribesTheVerbAndExitsZero(string verb)
    {
        var (code, output, error) = Run(verb, "--help");

        Assert.Equal((0, ""), (code, error));
        Assert.Contains("Usage:", output);
        Assert.Contains(verb, output);
    }

    /// <summary>
    /// Each row gives a verb, its arguments, and the bad piece or missing option that the message
    /// must name. The last row is a clash, not a typo: one --road given with two stage files.
    /// </summary>
    [Theory]
    [InlineData("solve", new[] { "a.xml", "--max" }, "--max")]
    [InlineData("solve", new[] { "a.xml", "--budget", "many" }, "many")]
    [InlineData("solve", new[] { "a.xml", "--seconds", "soon" }, "soon")]
    [InlineData("grade", new[] { "--fast", "a.xml" }, "--fast")]
    [InlineData("generate", new[] { "--seed", "1" }, "--chapter")]
    [InlineData("rotate", new[] { "a.xml", "b.xml" }, "b.xml")]
    [InlineData("simulate", new[] { "a.xml", "b.xml", "--road", "r.json" }, "--road")]
    public void BadInputIsNamedWithTheUsageAndExitsTwo(string verb, string[] args, string named)
    {
        var (code, output, error) = Run(verb, args);

        Assert.Equal((2, ""), (code, output));
        // Trimming drops the carriage return that a Windows line ending leaves after the split,
        // and removing empty entries drops the blank after the last newline, so the last element
        // is the usage line.
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Contains(lines, l => l.StartsWith(verb + ": ", StringComparison.Ordinal) && l.Contains(named, StringComparison.Ordinal));
        Assert.StartsWith("usage: brookhaul-tool " + verb, lines[^1]);
    }

    [Fact]
    public void CountOnlySolveCountsEveryRoadAndKeepsNone()
    {
        using var folder = new TempFolder();
        var file = folder.Write("open.xml", Current("", width: 4, height: 4, start: "<x>0</x><y>0</y>", end: "<x>3</x><y>3</y>"));

        var (code, output, _) = Run("solve", file, "--count-only");

        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(output);
        // A 4 by 4 board without objects has 184 roads from corner to corner that enter no cell
        // twice.
        Assert.Equal((184, true), (doc.RootElement.GetProperty("count").GetInt32(), doc.RootElement.GetProperty("complete").GetBoolean()));
        Assert.False(doc.RootElement.TryGetProperty("solutions", out _));
        // The cap holds even when no road is kept: 2 of the 184 are counted.
        using var two = JsonDocument.Parse(Run("solve", file, "--count-only", "--max", "2").Out);
        Assert.Equal(2, two.RootElement.GetProperty("count").GetInt32());
    }
}

public class TerminalOutputTests
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void OnATerminalCheckDrawsItsFailuresAsATableAndKeepsTheCountLine()
    {
        // The test damages a stage, so it works on a copy and leaves the shipped content, which
        // other tests read, as it was.
        using var folder = new TempFolder();
        foreach (var file in Directory.GetFiles(Shipped, "*.xml", SearchOption.AllDirectories))
        {
            var target = folder.File(Path.GetRelativePath(Shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        // Emptying the solution list makes begin_1 the one stage that fails, hence exit code 1 and
        // "1 failed" below.
        var stage = folder.File("Stage/begin_1.xml");
        var info = Brookhaul.Core.Stage.StageXml.ReadFile(stage);
        info.SolutionList = new();
        Brookhaul.Core.Stage.StageXml.WriteFile(info, stage);
        var console = new TestConsole().Width(120);
        var output = new StringWriter();

        int code = CheckVerb.Run(["--content", folder.Path], output, new StringWriter(), new ToolTerminal(console));

        Assert.Equal(1, code);
        Assert.Contains("begin_1", console.Output);
        Assert.Contains("doesn't have solutions!", console.Output);
        Assert.Contains("problem", console.Output);
        // The anchors show that the output writer holds the count line and nothing else; the table
        // went to the console.
        Assert.Matches(@"^\d+ passed, 1 failed$", output.ToString().Trim());
    }
}
