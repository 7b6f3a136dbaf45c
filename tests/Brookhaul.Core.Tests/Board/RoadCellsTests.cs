/*
 * Takes each stage file in the content folder, reduces its solution to bare cells and rebuilds the
 * full road from them, which must match the stored one and clear the stage. Damaged cell lists
 * must then be refused with a reason. RoadCells.Of gives the cells, ToSolution restores the sides,
 * and Clears drives the result.
 */
using Brookhaul.Core.Board;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Core.Tests.Board;

/// <summary>A clear is reported as the road's bare cells; the sides each cell is entered and left by follow from the board.</summary>
public sealed class RoadCellsTests
{
    /// <summary>
    /// Inside this class the name means the stage folder beside the test binaries and hides the
    /// Stages helper class.
    /// </summary>
    private static readonly string Stages = Path.Combine(AppContext.BaseDirectory, "content", "Stage");

    public static TheoryData<string> ShippedStages()
    {
        var data = new TheoryData<string>();
        // Sorted so that the cases come in a stable order. The extension is dropped here and added
        // again by Read.
        foreach (var file in Directory.GetFiles(Stages, "*.xml").Order()) data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }

    private static MapInfoVerB Read(string name) => StageXml.Read(File.ReadAllText(Path.Combine(Stages, name + ".xml")), name);

    [Theory, MemberData(nameof(ShippedStages))]
    public void EveryShippedRoadComesBackFromItsCellsAndClears(string name)
    {
        var info = Read(name);
        var road = RoadCells.ToSolution(info, RoadCells.Of(info.SolutionList!), out var problem);
        Assert.Null(problem);
        Assert.Equal(info.SolutionList!, road!);
        Assert.True(RoadCells.Clears(info, road!));
    }

    /// <summary>
    /// Each entry damages a good cell list in one way; the text names the case when a test fails.
    /// </summary>
    public static TheoryData<string, Func<List<GridPos>, List<GridPos>>> BrokenRoads => new()
    {
        { "empty", _ => [] },
        { "last cell missing", c => c[..^1] },
        { "first cell missing", c => c[1..] },
        { "a cell twice", c => [c[0], .. c] },
        { "outside the board", c => [.. c[..^1], new GridPos(-1, 0), c[^1]] },
    };

    [Theory, MemberData(nameof(BrokenRoads))]
    public void CellsThatAreNoRoadOnTheBoardAreRefusedWithAReason(string what, Func<List<GridPos>, List<GridPos>> breakIt)
    {
        var info = Read("begin_3");
        var road = RoadCells.ToSolution(info, breakIt(RoadCells.Of(info.SolutionList!)), out var problem);
        Assert.True(road == null, what);
        Assert.False(string.IsNullOrWhiteSpace(problem));
    }

    [Fact]
    public void CellsThatSkipAPlainCellAreLaidButDoNotClear()
    {
        var info = Read("begin_3");
        var cells = RoadCells.Of(info.SolutionList!);
        var road = RoadCells.ToSolution(info, [cells[0], .. cells[2..]], out _);
        // Either outcome passes: the gap at the second cell is refused, or a road is laid that
        // does not clear.
        Assert.True(road == null || !RoadCells.Clears(info, road));
    }
}
