/*
 * Drives stage files through the simulate verb and checks the JSON line printed for each, the
 * error text and the exit code. Stages are written to a temporary folder from small XML pieces, so
 * each expected record can be worked out by hand. Exit code 0 means the drive cleared the stage, 1
 * that it did not, and 2 that some input could not be used. The tests move from a clearing drive,
 * through a road given in a separate file, to input that must be refused.
 */
using Brookhaul.Tools.Verbs;
using static Brookhaul.Core.Tests.Stage.StageDocuments;

namespace Brookhaul.Tools.Tests.Verbs;

public class SimulateVerbTests
{
    private static (int Code, string Out, string Err) Simulate(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = SimulateVerb.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// The road runs along y = 0, and the source at (1, 1) and the destination at (2, 1) lie beside
    /// its second and third cells. The truck takes 1 from the source, leaving 0 there, then gives
    /// it to the destination and ends with 0.
    /// </summary>
    [Fact]
    public void ClearingDrivePrintsItsRecordsAndIndicators()
    {
        using var folder = new TempFolder();
        var file = folder.Write("corridor.xml", Current(
            $"<SolutionList>{Cell(0, 0, "Left", "Right")}{Cell(1, 0, "Left", "Right")}{Cell(2, 0, "Left", "Right")}</SolutionList>"
            + "<TileObjects>"
            + Object(1, 1, "WaterSource", Param("max", 1) + Param("waterType", 4) + Param("soiled", 0))
            + Object(2, 1, "WaterDestination", Param("max", 1) + Param("waterType", 4))
            + "</TileObjects>",
            width: 3, height: 2, start: "<x>0</x><y>0</y>", end: "<x>2</x><y>0</y>"));

        var (code, output, error) = Simulate(file);

        Assert.Equal("", error);
        Assert.Equal(0, code);
        var line = output.Trim();
        // The path is serialized as JSON before comparing because a Windows path has backslashes,
        // which are escaped in the output. Matching the raw text also pins the order of the
        // fields.
        Assert.StartsWith($"{{\"file\":{System.Text.Json.JsonSerializer.Serialize(file)},\"gameClear\":true,\"truckWrongPos\":false,\"destNotFull\":false,", line);
        Assert.Contains("\"roadPath\":[[0,0],[1,0],[2,0]]", line);
        // The amounts are those after the exchange: the truck holds 1 and the source, which began
        // with 1, holds 0.
        Assert.Contains("{\"kind\":\"WaterSourceInteract\",\"pos\":[1,1],\"truck\":{\"waterType\":4,\"amount\":1},\"object\":{\"waterType\":4,\"amount\":0},\"indDir\":\"Down\"}", line);
        Assert.Contains("{\"kind\":\"WaterDestinationInteract\",\"pos\":[2,1],\"truck\":{\"waterType\":4,\"amount\":0},\"object\":{\"waterType\":4,\"amount\":1},\"indDir\":\"Down\"}", line);
        // The line must end here, so an indicator for any further object would fail the test.
        Assert.EndsWith("\"indicators\":[{\"pos\":[1,1],\"success\":[\"Down\"],\"fail\":[]},{\"pos\":[2,1],\"success\":[\"Down\"],\"fail\":[]}]}", line);
        // Source before destination, and both after the truck reached the cell beside them.
        Assert.True(line.IndexOf("WaterSourceInteract", StringComparison.Ordinal) < line.IndexOf("WaterDestinationInteract", StringComparison.Ordinal));
    }

    [Fact]
    public void GivenRoadReplacesTheStoredSolution()
    {
        using var folder = new TempFolder();
        var file = folder.Write("open.xml", Current(
            $"<SolutionList>{Cell(0, 0, "Left", "Right")}{Cell(1, 0, "Left", "Right")}{Cell(2, 0, "Left", "Right")}</SolutionList>",
            width: 3, height: 2, start: "<x>0</x><y>0</y>", end: "<x>2</x><y>0</y>"));
        // Stops short of the end: the truck runs off the road in the middle.
        var road = folder.Write("short.json", """[{"x":0,"y":0,"dirFrom":"Left","dirTo":"Right"},{"x":1,"y":0,"dirFrom":"Left","dirTo":"Up"}]""");

        // The stored solution clears the stage first; without this, the failure below could come
        // from the stage and not from the road.
        Assert.Equal(0, Simulate(file).Code);
        var (code, output, _) = Simulate(file, "--road", road);

        // The given road has only the cells (0, 0) and (1, 0) and turns up at the second, so the
        // end at (2, 0) is never reached.
        Assert.Equal(1, code);
        Assert.Contains("\"gameClear\":false", output);
    }

    [Fact]
    public void UnreadableFileIsReportedAndTheOthersStillRun()
    {
        using var folder = new TempFolder();
        var good = folder.Write("good.xml", Current(
            $"<SolutionList>{Cell(0, 0, "Left", "Right")}{Cell(1, 0, "Left", "Right")}{Cell(2, 0, "Left", "Right")}</SolutionList>",
            width: 3, height: 2, start: "<x>0</x><y>0</y>", end: "<x>2</x><y>0</y>"));
        var bad = folder.Write("bad.xml", Current("", start: "<x>2</x><y>2</y>"));

        // The good file stands between the two bad ones, so it is driven only if the verb carries
        // on after a failure.
        var (code, output, error) = Simulate(bad, good, folder.File("missing.xml"));

        // One unusable file is enough for 2, even though the good stage was cleared.
        Assert.Equal(2, code);
        Assert.Contains("bad.xml: start (2, 2) is not on the border", error);
        Assert.Contains("missing.xml", error);
        // Only the good file gets a line on standard output; the other two appear on standard
        // error alone.
        Assert.Single(output.Trim().Split('\n'));
        Assert.Contains("good.xml", output);
    }

    /// <summary>
    /// Both kinds are tried as the stage file and as the road file, since each is a path the user
    /// names.
    /// </summary>
    [Theory]
    [InlineData("device", false)]
    [InlineData("fifo", false)]
    [InlineData("device", true)]
    [InlineData("fifo", true)]
    public void FileThatIsNotARegularFileIsRefusedAtOnce(string kind, bool asRoad)
    {
        // Where such files can't be made, the test ends here and checks nothing.
        if (!HostileFile.Supported) return;
        using var folder = new TempFolder();
        var odd = HostileFile.Make(folder.File("odd"), kind);
        var good = folder.Write("good.xml", Current(
            $"<SolutionList>{Cell(0, 0, "Left", "Right")}{Cell(1, 0, "Left", "Right")}{Cell(2, 0, "Left", "Right")}</SolutionList>",
            width: 3, height: 2, start: "<x>0</x><y>0</y>", end: "<x>2</x><y>0</y>"));

        // Opening a fifo that has no writer blocks on Unix, so a plain read would hang rather than
        // fail; the call therefore runs inside Promptly.
        var (code, output, error) = HostileFile.Promptly(() => asRoad ? Simulate(good, "--road", odd) : Simulate(odd));

        Assert.Equal(2, code);
        // With the odd file as the road, the stage itself is good, so empty output shows that it
        // was not driven before the road was refused.
        Assert.Equal("", output);
        Assert.Contains("odd: ", error);
        Assert.Contains("not a regular file", error);
    }

    /// <summary>
    /// An unknown direction name, an object where an array belongs, and text that is not JSON all
    /// end in the same message.
    /// </summary>
    [Theory]
    [InlineData("""[{"x":0,"y":0,"dirFrom":"Sideways","dirTo":"Right"}]""")]
    [InlineData("""{"x":0}""")]
    [InlineData("not json")]
    public void MalformedRoadFileIsRefused(string road)
    {
        using var folder = new TempFolder();
        var file = folder.Write("s.xml", Current("", width: 3, height: 2, start: "<x>0</x><y>0</y>", end: "<x>2</x><y>0</y>"));
        var (code, _, error) = Simulate(file, "--road", folder.Write("road.json", road));
        Assert.Equal(2, code);
        Assert.Contains("road.json: not a road", error);
    }
}
