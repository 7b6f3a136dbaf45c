/*
 * Runs RotateVerb and UpgradeVerb against stage files in a temporary folder and checks both what
 * they report and what they leave on disk. Each test builds its XML as text with Current and Cell,
 * calls a verb through Run, then reads the file back with StageXml or as raw text. The exit codes
 * expected here are 0 for success, 1 for a turned solution that no longer clears, and 2 for broken
 * or missing input.
 */
using Brookhaul.Tools.Verbs;
using static Brookhaul.Core.Tests.Stage.StageDocuments;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Tools.Tests.Verbs;

public class StageToolVerbTests
{
    /// <summary>
    /// The verb takes its writers as arguments, so both streams are captured per call without
    /// redirecting the console. The params array lets a test pass a path and flags as a command
    /// line would.
    /// </summary>
    private static (int Code, string Out, string Err) Run(Func<string[], TextWriter, TextWriter, int> verb, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = verb(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void RotateTurnsTheFileInPlace()
    {
        using var folder = new TempFolder();
        // The replacement moves the road from row 2 to row 1, level with start (0, 1) and end (4,
        // 1). It matches only a y that closes a pos element.
        var file = folder.Write("wide.xml", Current($"<SolutionList>{Cell(0, 2, "Left", "Right")}{Cell(1, 2, "Left", "Right")}{Cell(2, 2, "Left", "Right")}{Cell(3, 2, "Left", "Right")}{Cell(4, 2, "Left", "Right")}</SolutionList>",
            width: 5, height: 3, start: "<x>0</x><y>1</y>", end: "<x>4</x><y>1</y>").Replace("<y>2</y></pos>", "<y>1</y></pos>"));

        var (code, output, _) = Run(RotateVerb.Run, file);

        Assert.Equal(0, code);
        Assert.Contains("turned 5 × 3 to 3 × 5", output);
        var turned = StageXml.ReadFile(file);
        // The turn takes (x, y) to (y, width - 1 - x), so with width 5 the start (0, 1) lands on
        // (1, 4) and the end (4, 1) on (1, 0).
        Assert.Equal((3, 5, new GridPos(1, 4), new GridPos(1, 0)), (turned.MapWidth, turned.MapHeight, turned.StartPos, turned.EndPos));
        Assert.All(turned.SolutionList!, s => Assert.Equal((RoadDirection.Up, RoadDirection.Down), (s.dirFrom, s.dirTo)));
    }

    [Fact]
    public void RotateAimsTheRoadAtTheTurnedOuterCellsOfCornerEnds()
    {
        // Start and end in corners keep their outer cells on the left after the turn, where a plain turn of
        // the road would enter from above and leave downwards.
        using var folder = new TempFolder();
        var file = folder.Write("corner.xml", Current($"<SolutionList>{Cell(0, 0, "Left", "Right")}{Cell(1, 0, "Left", "Right")}{Cell(2, 0, "Left", "Right")}</SolutionList>",
            width: 3, height: 2, start: "<x>0</x><y>0</y>", end: "<x>2</x><y>0</y>"));

        var (code, _, error) = Run(RotateVerb.Run, file);

        Assert.Equal((0, ""), (code, error));
        var road = StageXml.ReadFile(file).SolutionList!;
        // A plain turn would give Up to Down in all three cells. Only the first cell's entry and
        // the last cell's exit become Left; the middle cell keeps the plain result.
        Assert.Equal(new[] { (RoadDirection.Left, RoadDirection.Down), (RoadDirection.Up, RoadDirection.Down), (RoadDirection.Up, RoadDirection.Left) },
            road.Select(s => (s.dirFrom, s.dirTo)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RotateWritesATurnThatNoLongerClearsOnlyWhenForced(bool force)
    {
        // The start cell's road is stored backwards: it still joins the outer cell on the left, but after the
        // turn the outer cell stays on the left while the road turns to join above and below.
        using var folder = new TempFolder();
        var file = folder.Write("backwards.xml", Current($"<SolutionList>{Cell(0, 0, "Right", "Left")}{Cell(1, 0, "Left", "Right")}{Cell(2, 0, "Left", "Right")}</SolutionList>",
            width: 3, height: 2, start: "<x>0</x><y>0</y>", end: "<x>2</x><y>0</y>"));
        var before = File.ReadAllText(file);

        var (code, output, error) = force ? Run(RotateVerb.Run, file, "--force") : Run(RotateVerb.Run, file);

        // Forcing the write doesn't turn the result into a success: the code is 1 and the message
        // appears in both cases.
        Assert.Equal(1, code);
        Assert.Contains("backwards.xml: after the turn the stored solution no longer clears", error);
        Assert.Equal(force, output.Contains("turned 3 × 2 to 2 × 3", StringComparison.Ordinal));
        // Width 2 shows the 3 × 2 map was written turned, width 3 that it was left alone.
        Assert.Equal(force ? 2 : 3, StageXml.ReadFile(file).MapWidth);
        if (!force) Assert.Equal(before, File.ReadAllText(file));
    }

    [Fact]
    public void RotateRefusesABrokenFile()
    {
        using var folder = new TempFolder();
        var file = folder.Write("bad.xml", Current("", start: "<x>2</x><y>2</y>"));
        var before = File.ReadAllText(file);

        var (code, _, error) = Run(RotateVerb.Run, file);

        // A file refused before turning gives 2, apart from the 1 for a solution that fails after
        // it.
        Assert.Equal(2, code);
        Assert.Contains("bad.xml: start (2, 2) is not on the border", error);
        Assert.Equal(before, File.ReadAllText(file));
    }

    [Fact]
    public void UpgradeReportsEachFileAndFailsOnABrokenOne()
    {
        using var folder = new TempFolder();
        folder.Write("Good.xml", Current(""));
        Assert.Equal(0, Run(UpgradeVerb.Run, folder.Path).Code);
        Assert.Equal("good", StageXml.ReadFile(folder.File("Good.xml")).StageName);

        // The root element is never closed, so this isn't well-formed XML.
        folder.Write("bad.xml", "<MapInfoVerB>");
        var (code, output, error) = Run(UpgradeVerb.Run, folder.Path);
        Assert.Equal(2, code);
        Assert.Contains("failed bad.xml", error);
        // One broken file doesn't stop the run: Good.xml is still counted, as renamed, while the
        // exit code becomes 2.
        Assert.Contains("0 converted, 1 renamed, 0 skipped, 1 failed", output);
        Assert.Equal(2, Run(UpgradeVerb.Run, folder.File("missing")).Code);
    }
}
