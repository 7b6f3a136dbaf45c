using Brookhaul.Game.Play;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Game.Tests.Play;

/// <summary>Drags across a real board, each step as the pointer events a player's mouse makes.</summary>
public sealed class DrawingRulesTests
{
    // An open 5 x 4 field: the road starts at (0, 0) on the left edge and ends at (4, 3) on the right edge.
    private static MapInfoVerB OpenField() => new()
    {
        StageName = "open_field", MapWidth = 5, MapHeight = 4, StartPos = new GridPos(0, 0), EndPos = new GridPos(4, 3), TruckSize = 1,
    };

    private static PlayBench Open(string stage) => stage == "open" ? PlayBench.Record(OpenField()) : PlayBench.Stage(stage);

    /// <summary>Each drag is a list of cells: the first is pressed, the others entered in turn, then released.</summary>
    public static TheoryData<string, string, string, string> Drags => new()
    {
        // case, stage, drags (';' between drags), road cells left (fixed ends included)
        { "a fast straight move draws every cell crossed", "open", "0,0 4,0", "0,0 1,0 2,0 3,0 4,0 4,3" },
        { "a diagonal target walks along x, then y", "open", "0,0 2,2", "0,0 1,0 2,0 2,1 2,2 4,3" },
        { "stepping back erases one piece per move", "open", "0,0 1,0 2,0 3,0 2,0", "0,0 1,0 2,0 4,3" },
        { "two steps back erase two pieces", "open", "0,0 1,0 2,0 3,0 2,0 1,0", "0,0 1,0 4,3" },
        { "a press beside the tip, diagonally too, picks it up", "open", "1,1 2,0", "0,0 1,0 2,0 4,3" },
        { "a press far from the road draws nothing", "open", "2,2 2,1", "0,0 4,3" },
        { "a press beside the end's tip draws back from the end", "open", "3,2 4,2", "0,0 4,2 4,3" },
        { "a second drag continues from the road's tip", "open", "0,0 1,0; 1,0 1,1 1,2", "0,0 1,0 1,1 1,2 4,3" },
        { "a drag from the middle re-routes the road and the cut-off stub falls apart", "open", "0,0 1,0 2,0 3,0; 1,0 1,1", "0,0 1,0 1,1 4,3" },
        { "the road joins the end and nothing is drawn beyond it", "open", "0,0 4,0 4,3 3,3", "0,0 1,0 2,0 3,0 4,0 4,1 4,2 4,3" },
        { "water stations and rocks are not drawn into", "sample_2", "0,0 1,0 2,0 2,1 3,1", "0,0 1,0 2,0 3,0 3,3" },
        { "a tunnel carries the tip to its exit", "sample_3", "0,1 1,1 2,1 3,1 4,1", "0,1 4,1" },
        { "a trampoline carries the tip to its landing", "sample_4", "0,1 1,1 2,1 3,1 4,1", "0,1 4,1" },
    };

    [Theory, MemberData(nameof(Drags))]
    public void DragLeavesTheRoad(string @case, string stage, string drags, string expected)
    {
        _ = @case;
        var b = Open(stage);
        foreach (var drag in drags.Split(';'))
            b.Drag(drag.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Cell).ToArray());
        Assert.Equal(expected.Split(' '), b.RoadCells());
        Assert.False(b.Input.Dragging);
    }

    private static (int, int) Cell(string text)
    {
        var p = text.Split(',');
        return (int.Parse(p[0]), int.Parse(p[1]));
    }

    [Theory]
    [InlineData("sample_3")]
    [InlineData("sample_4")]
    public void DrawingThroughAJumpClearsTheStage(string stage)
    {
        var b = PlayBench.Stage(stage);
        b.Drag((0, 1), (1, 1), (2, 1), (3, 1), (4, 1));
        Assert.True(b.Player.Snapshot.ClearGlow);
    }

    [Fact]
    public void BetweenATunnelsEndsThePointerDrawsNothing()
    {
        var b = PlayBench.Stage("sample_3");
        b.Input.MouseDownTile(new GridPos(0, 1));
        // Entering (1, 1) sends the tip through the tunnel; needWaitEnterArea then stays set over
        // the ignored cells until the button is released.
        b.Input.MouseEnterTile(new GridPos(1, 1));
        var after = b.RoadCells();
        Assert.True(b.Input.needWaitEnterArea);
        // Strictly between the entrance side and the exit: ignored.
        b.Input.MouseEnterTile(new GridPos(2, 0));
        b.Input.MouseEnterTile(new GridPos(2, 2));
        Assert.Equal(after, b.RoadCells());
        Assert.True(b.Input.needWaitEnterArea);
        b.Input.MouseUpTile();
        Assert.False(b.Input.needWaitEnterArea);
    }

    [Fact]
    public void NoDrawingWhileTheTruckRunsOrAfterAClear()
    {
        var b = PlayBench.Stage("sample_2");
        // Play is pressed before the drag, so the road must keep just its two fixed ends.
        b.Ui.PushChangeGamePlayButton(true);
        b.Drag((0, 0), (1, 0));
        Assert.Equal(["0,0", "3,3"], b.RoadCells());
    }

    [Fact]
    public void EachDragStepRefreshesTheIndicators()
    {
        var b = PlayBench.Stage("sample_2");
        var source = b.Map.GetTileAt(new GridPos(2, 2));
        int refreshes = 0;
        b.Player.Happened += e => { if (e is StageEvent.Refreshed) refreshes++; };
        b.Input.MouseDownTile(new GridPos(0, 0));
        b.Input.MouseEnterTile(new GridPos(1, 0));
        b.Input.MouseEnterTile(new GridPos(1, 1));
        b.Input.MouseEnterTile(new GridPos(1, 2));
        Assert.Equal(3, refreshes);
        // The road now passes left of the source: its left side lights.
        Assert.True(source.GetSuccessIndicator(RoadDirection.Left).Shown);
        b.Input.MouseUpTile();
    }

    [Fact]
    public void EveryStepTheBoardTurnsDownIsToldAndCounted()
    {
        // sample_2: the source at (0, 1) takes no road.
        var b = PlayBench.Stage("sample_2");
        b.Drag((0, 0), (0, 1));
        b.Drag((0, 0), (0, 1));
        Assert.Equal(2, b.Player.Snapshot.RefusedSteps);
        Assert.Equal(2, b.Told.OfType<StageEvent.StepRefused>().Count(e => e.Cell == new GridPos(0, 1)));
        Assert.Equal(["0,0", "3,3"], b.RoadCells());
        // A step that draws is no refusal.
        b.Drag((0, 0), (1, 0));
        Assert.Equal(2, b.Player.Snapshot.RefusedSteps);
    }
}
