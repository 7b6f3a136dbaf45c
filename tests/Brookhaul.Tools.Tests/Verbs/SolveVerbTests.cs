/*
 * Checks the solve verb's JSON answer on small boards whose roads can be counted independently,
 * and on boards too large to list. The answer carries the count, whether the search was complete,
 * the nodes visited and the roads themselves. Exit code 0 means a road was found, 1 that none was,
 * and 2 that the input was refused. Count and completeness are checked together, because a count
 * from a search cut short is only a lower bound.
 */
using System.Text.Json;
using Brookhaul.Tools.Verbs;
using static Brookhaul.Core.Tests.Stage.StageDocuments;

namespace Brookhaul.Tools.Tests.Verbs;

public class SolveVerbTests
{
    private static (int Code, string Out, string Err) Solve(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = SolveVerb.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// A board one cell high has a single road, so the whole solution can be compared, with the
    /// entry and exit side of each cell.
    /// </summary>
    [Fact]
    public void PrintsEveryRoadAsBoardCellsInDrivingOrder()
    {
        using var folder = new TempFolder();
        var file = folder.Write("line.xml", Current("", width: 3, height: 1, start: "<x>0</x><y>0</y>", end: "<x>2</x><y>0</y>"));

        var (code, output, _) = Solve(file);

        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(output);
        var root = doc.RootElement;
        Assert.Equal(file, root.GetProperty("file").GetString());
        Assert.Equal((1, true), (root.GetProperty("count").GetInt32(), root.GetProperty("complete").GetBoolean()));
        Assert.True(root.GetProperty("nodes").GetInt64() > 0);
        var road = Assert.Single(root.GetProperty("solutions").EnumerateArray().ToList());
        Assert.Equal(new[] { "0,0,Left,Right", "1,0,Left,Right", "2,0,Left,Right" },
            road.EnumerateArray().Select(c => $"{c.GetProperty("x")},{c.GetProperty("y")},{c.GetProperty("dirFrom").GetString()},{c.GetProperty("dirTo").GetString()}"));
    }

    [Fact]
    public void LimitsAndBudgetShowInTheCountAndCompleteness()
    {
        using var folder = new TempFolder();
        var file = folder.Write("open.xml", Current("", width: 3, height: 3, start: "<x>0</x><y>0</y>", end: "<x>2</x><y>2</y>"));

        // The 3 by 3 board has 12 roads from corner to corner, well under the limit of 100, so the
        // count is the full one.
        using (var all = JsonDocument.Parse(Solve(file, "--max", "100").Out))
            Assert.Equal(12, all.RootElement.GetProperty("count").GetInt32());
        // Stopped at 2 of the 12, the answer must say so twice: complete is false and the text
        // reads "at least 2".
        using (var two = JsonDocument.Parse(Solve(file, "--max", "2").Out))
            Assert.Equal((2, false, "at least 2"), (two.RootElement.GetProperty("count").GetInt32(),
                two.RootElement.GetProperty("complete").GetBoolean(), two.RootElement.GetProperty("roads").GetString()));
        var (code, output, _) = Solve(file, "--budget", "1");
        using var cut = JsonDocument.Parse(output);
        // One node is too few to reach the far corner, so no road is found and the exit code is 1.
        // Only complete being false tells this apart from a board that has no road.
        Assert.Equal((1, false, 1L), (code, cut.RootElement.GetProperty("complete").GetBoolean(), cut.RootElement.GetProperty("nodes").GetInt64()));
    }

    [Fact]
    public void CountOfAnOpenBoardIsAnExactJsonNumberPastSixtyFourBits()
    {
        using var folder = new TempFolder();
        var file = folder.Write("open.xml", Current("", width: 10, height: 10, start: "<x>0</x><y>0</y>", end: "<x>9</x><y>9</y>"));

        var (code, output, _) = Solve(file, "--count-only");

        Assert.Equal(0, code);
        // Searched in the raw text because the number is above 18,446,744,073,709,551,615, the
        // largest unsigned 64-bit value, and the integer getters can't read it. The comma after it
        // shows that no digit follows.
        Assert.Contains("\"count\":41044208702632496804,", output);
        using var doc = JsonDocument.Parse(output);
        Assert.Equal((true, "41,044,208,702,632,496,804"),
            (doc.RootElement.GetProperty("complete").GetBoolean(), doc.RootElement.GetProperty("roads").GetString()));
    }

    [Fact]
    public void LargeOpenBoardStopsOnTheTimeLimitAndSaysItIsNotComplete()
    {
        using var folder = new TempFolder();
        var file = folder.Write("open.xml", Current("", width: 64, height: 64, start: "<x>0</x><y>0</y>", end: "<x>1</x><y>0</y>"));
        var clock = System.Diagnostics.Stopwatch.StartNew();

        // The node budget is set far out of reach, so that the clock is what stops the search.
        var (_, output, _) = Solve(file, "--budget", "1000000000000", "--seconds", "0.5");

        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"stopped after {clock.Elapsed}");
        using var doc = JsonDocument.Parse(output);
        Assert.False(doc.RootElement.GetProperty("complete").GetBoolean());
    }

    [Fact]
    public void BoardWithNoClearingRoadExitsOne()
    {
        using var folder = new TempFolder();
        // The obstacle fills the only cell between start and end.
        var file = folder.Write("walled.xml", Current("<TileObjects>" + Object(1, 0, "Obstacle") + "</TileObjects>", width: 3, height: 1, start: "<x>0</x><y>0</y>", end: "<x>2</x><y>0</y>"));

        var (code, output, _) = Solve(file);

        Assert.Equal(1, code);
        using var doc = JsonDocument.Parse(output);
        // Complete with a count of 0 is a firm answer: the search ran to its end and there is no
        // road.
        Assert.Equal((0, true), (doc.RootElement.GetProperty("count").GetInt32(), doc.RootElement.GetProperty("complete").GetBoolean()));
    }

    /// <summary>
    /// In order: a file never written, XML that is not closed, a limit of 0 with no file, a time of
    /// 0, a time that is not a number, and no arguments at all.
    /// </summary>
    [Theory]
    [InlineData("missing.xml")]
    [InlineData("broken.xml")]
    [InlineData("--max", "0")]
    [InlineData("line.xml", "--seconds", "0")]
    [InlineData("line.xml", "--seconds", "soon")]
    [InlineData()]
    public void BadInputExitsTwoWithTheProblemOnStandardError(params string[] args)
    {
        using var folder = new TempFolder();
        folder.Write("broken.xml", "<MapInfoVerB>");
        folder.Write("line.xml", Current("", width: 3, height: 1, start: "<x>0</x><y>0</y>", end: "<x>2</x><y>0</y>"));
        // Only names ending in .xml become paths in the folder; options and their values pass
        // through as they are.
        var paths = args.Select(a => a.EndsWith(".xml") ? folder.File(a) : a).ToArray();

        var (code, output, error) = Solve(paths);

        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.NotEqual("", error);
    }
}
