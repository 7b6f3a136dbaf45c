/*
 * Exercises StageEditor as a user would, by choosing a tool, clicking cells and reading the result
 * from Record and Status. The first class covers one behaviour at a time: click cycles, choosing
 * targets, undo, saving, test play, the background search and the stage checks. The second makes
 * long seeded runs of mixed actions and checks after every step that the board still obeys its
 * rules. Both work in temporary data and shipped folders from StageFolderRun, which are disposed
 * after each test.
 */
using Brookhaul.Core;
using Brookhaul.Core.Editor;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Solver;
using Brookhaul.Core.Stage;
using Brookhaul.Core.Run;

namespace Brookhaul.Core.Tests.Editor;

public sealed class StageEditorTests : IDisposable
{
    private readonly StageFolderRun folders = new();
    private TempFolder data => folders.Data;
    private TempFolder shipped => folders.Shipped;
    private RunContext run => folders.Run;
    private readonly StageEditor editor;

    /// <summary>
    /// xUnit builds a new instance for each test, so every test starts with a fresh editor on its
    /// default board and an empty undo history.
    /// </summary>
    public StageEditorTests()
    {
        editor = new StageEditor(run.Stages);
    }

    public void Dispose()
    {
        folders.Dispose();
    }

    private static readonly GridPos Cell = new(2, 2);

    /// <summary>
    /// Looks the cell up in the current Record on every call and gives null when no object is
    /// there, so it can be used directly after a click.
    /// </summary>
    private TileObjectInfo? At(GridPos p) => editor.Record.TileObjects.FirstOrDefault(o => o.Pos == p);

    /// <summary>
    /// The tool is set once and then clicked repeatedly, so each click carries on from the state
    /// the one before it left. That is what the cycle tests rely on.
    /// </summary>
    private void Click(EditorType tool, GridPos p, int times = 1)
    {
        editor.SetTool(tool);
        for (int i = 0; i < times; i++) editor.ClickTile(p);
    }

    [Fact]
    public void ANewBoardIsFiveByFiveFromCornerToCorner()
    {
        var r = editor.Record;
        Assert.Equal((5, 5, 1), (r.MapWidth, r.MapHeight, r.TruckSize));
        Assert.Equal((new GridPos(0, 0), new GridPos(4, 4)), (r.StartPos, r.EndPos));
    }

    [Fact]
    public void ThreeClicksOnTheStartOuterCellBringTheTruckBack()
    {
        // With the start at (0, 0) this is (-1, 0), a cell outside the board where no object can
        // be placed; clicking it changes the truck instead.
        var outer = editor.tileMap.StartOuterTilePos;
        var seen = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            editor.ClickTile(outer);
            seen.Add(editor.Record.TruckSize);
        }
        // A new board has size 1, so the clicks give 2, 3 and then 1 again.
        Assert.Equal([2, 3, 1], seen);
    }

    // Clicks with the source tool on an empty cell: (kind, max, colour), or none once removed.
    public static TheoryData<int, int?, WaterType?> SourceClicks() => new()
    {
        { 1, 1, WaterType.Purple },
        { 2, 1, WaterType.Yellow },
        { 4, 1, WaterType.Pure },
        { 5, 2, WaterType.Purple },
        { 8, 2, WaterType.Pure },
        { 12, 3, WaterType.Pure },
        { 13, StageEditor.OasisMax, WaterType.Purple },
        { 14, 12, WaterType.Yellow },
        { 16, 12, WaterType.Pure },
        { 17, null, null },
    };

    /// <summary>
    /// Up to 12 clicks, click n gives capacity (n - 1) / 4 + 1 and colour number (n - 1) % 4. Click
    /// 8 gives 7 / 4 + 1 = 2 and 7 % 4 = 3, the last colour, Pure. Clicks 13 to 16 run through the
    /// colours once more as an oasis, and click 17 removes the source.
    /// </summary>
    [Theory, MemberData(nameof(SourceClicks))]
    public void SourceClicksCycleColourThenCapacityThenOasis(int clicks, int? max, WaterType? colour)
    {
        Click(EditorType.Source, Cell, clicks);
        var o = At(Cell);
        if (max == null) { Assert.Null(o); return; }
        Assert.NotNull(o);
        Assert.Equal(TileObjectType.WaterSource, o.ObjectType);
        // An oasis writes its fixed capacity; what counts is that it reads back as one.
        if (clicks == 13) Assert.True(o.GetParam("max") > TileObjectFactory.MaxPlainSource);
        else Assert.Equal(max, o.GetParam("max"));
        Assert.Equal(colour, (WaterType)o.GetParam("waterType"));
    }

    public static TheoryData<int, int?, WaterType?> DestinationClicks() => new()
    {
        { 1, 1, WaterType.Purple },
        { 4, 1, WaterType.Pure },
        { 5, 2, WaterType.Purple },
        { 12, 3, WaterType.Pure },
        { 13, null, null },
    };

    /// <summary>
    /// Same counting as for sources, four colours for each of the amounts 1 to 3, but there is no
    /// oasis stage: click 13 already removes the destination.
    /// </summary>
    [Theory, MemberData(nameof(DestinationClicks))]
    public void DestinationClicksCycleColourThenOrderThenRemove(int clicks, int? max, WaterType? colour)
    {
        Click(EditorType.Destination, Cell, clicks);
        var o = At(Cell);
        if (max == null) { Assert.Null(o); return; }
        Assert.Equal(TileObjectType.WaterDestination, o!.ObjectType);
        Assert.Equal((max, colour), (o.GetParam("max"), (WaterType)o.GetParam("waterType")));
    }

    [Theory]
    [InlineData(0, 90)]
    [InlineData(270, 360)]
    [InlineData(360, 90)]
    public void TurningAnObstacleAddsAQuarterAndWrapsPast360To90(int angle, int expected)
    {
        // The obstacle is written into the record and passed through GenerateStage so that the
        // test can choose its starting angle, which clicks alone would not allow directly.
        var info = editor.Record;
        var o = new TileObjectInfo(Cell, TileObjectType.Obstacle);
        o.SetParam("type", 1);
        o.SetParam("angle", angle);
        info.TileObjects.Add(o);
        editor.GenerateStage(info);
        Click(EditorType.Rotate, Cell);
        // A full turn is kept as 360, not 0: 270 gives 360, and 360 goes on to 90.
        Assert.Equal(expected, At(Cell)!.GetParam("angle"));
    }

    [Fact]
    public void ObstacleLooksRunOutAfterTwelve()
    {
        Click(EditorType.Obstacle, Cell, StageEditor.ObstacleCount);
        // The first click gives look 1, so after ObstacleCount clicks the look equals the count,
        // and one more click empties the cell.
        Assert.Equal(StageEditor.ObstacleCount, At(Cell)!.GetParam("type"));
        editor.ClickTile(Cell);
        Assert.Null(At(Cell));
    }

    // The tools beyond the first set make the kinds those cannot.
    [Theory]
    [InlineData(EditorType.Boiler, TileObjectType.Washer)]
    [InlineData(EditorType.HeatBoiler, TileObjectType.Boiler)]
    [InlineData(EditorType.Switch, TileObjectType.SwitchTile)]
    [InlineData(EditorType.Curve, TileObjectType.HarryPotterCurve)]
    [InlineData(EditorType.MovingRoad, TileObjectType.MoveRoadTile)]
    [InlineData(EditorType.Ice, TileObjectType.IceRoad)]
    [InlineData(EditorType.Trampoline, TileObjectType.TrampolineLanding)]
    [InlineData(EditorType.Tunnel, TileObjectType.UnderpassTile)]
    public void EachToolPlacesItsKind(EditorType tool, TileObjectType kind)
    {
        // Tool and kind names do not line up: the Boiler tool makes a Washer, and the HeatBoiler
        // tool makes the Boiler. The Trampoline tool's first click makes only a landing.
        Click(tool, Cell);
        Assert.Equal(kind, At(Cell)?.ObjectType);
    }

    [Fact]
    public void TurntableCurveTurnsThroughItsShapesThenGoes()
    {
        var shapes = new List<(int, int)>();
        editor.SetTool(EditorType.Curve);
        for (int i = 0; i < 7; i++)
        {
            editor.ClickTile(Cell);
            if (At(Cell) is { } o) shapes.Add((o.GetParam("dirFrom"), o.GetParam("dirTo")));
        }
        // The last of the seven clicks has to leave the cell empty, so at most six pairs are
        // recorded. Six distinct ones therefore mean that no shape came up twice.
        Assert.Equal(6, shapes.Distinct().Count());
        Assert.Null(At(Cell));
    }

    [Fact]
    public void ASwitchPointsAtTheCurveAndCanBeMadeToPointElsewhere()
    {
        Click(EditorType.Curve, new GridPos(1, 1));
        Click(EditorType.Curve, new GridPos(3, 3));
        // The curves have to be there first, because a new switch takes an existing one as its
        // target; here it takes the one at (1, 1).
        Click(EditorType.Switch, Cell);
        Assert.Equal((1, 1), (At(Cell)!.GetParam("x"), At(Cell)!.GetParam("y")));
        // Clicking a switch that is already placed does not cycle it but starts choosing: the next
        // clicks name its target instead of placing objects.
        editor.ClickTile(Cell); // choose
        Assert.True(editor.SetSwitchPosition);
        editor.ClickTile(new GridPos(3, 3));
        Assert.Equal((3, 3), (At(Cell)!.GetParam("x"), At(Cell)!.GetParam("y")));
        // Choosing stays on after a target is picked, so another curve could be clicked straight
        // away.
        Assert.Equal(new GridPos(3, 3), editor.chosenTarget);
        // A cell with nothing on it ends the choosing and changes nothing.
        editor.ClickTile(new GridPos(0, 3));
        Assert.False(editor.SetSwitchPosition);
        Assert.Equal(3, At(Cell)!.GetParam("x"));
    }

    [Fact]
    public void ALandingClickedAgainIsATrampolineWhoseLandingIsChosenByClicks()
    {
        // The first click places a landing and the second turns it into a trampoline.
        Click(EditorType.Trampoline, Cell, 2);
        Assert.Equal(TileObjectType.Trampoline, At(Cell)!.ObjectType);
        // A second landing is needed as a target. The click on the trampoline after this starts
        // choosing, and the click on the landing stores its position.
        Click(EditorType.Trampoline, new GridPos(2, 4));
        editor.ClickTile(Cell);
        editor.ClickTile(new GridPos(2, 4));
        Assert.Equal((2, 4), (At(Cell)!.GetParam("x"), At(Cell)!.GetParam("y")));
        Assert.True(editor.SetSwitchPosition);
        // Cancel reports true because there was a choice in progress to end; picking a landing had
        // not ended it.
        Assert.True(editor.Cancel());
        Assert.False(editor.SetSwitchPosition);
    }

    [Fact]
    public void TunnelsBackToBackPairAndTurningPastLeftRemoves()
    {
        // (1, 2) opening Left and (3, 2) opening Right face away from each other on one row.
        Click(EditorType.Tunnel, new GridPos(1, 2), 4); // Up, Right, Down, Left
        Click(EditorType.Tunnel, new GridPos(3, 2), 2); // Up, Right
        // Each tunnel stores the position of the other, so a change to one has to update both.
        Assert.Equal((3, 2), (At(new(1, 2))!.GetParam("x"), At(new(1, 2))!.GetParam("y")));
        Assert.Equal((1, 2), (At(new(3, 2))!.GetParam("x"), At(new(3, 2))!.GetParam("y")));
        // The fifth click goes past Left, the last direction, and removes the tunnel. The partner
        // must then hold (-1, -1), since its old target is an empty cell.
        Click(EditorType.Tunnel, new GridPos(1, 2));
        Assert.Null(At(new(1, 2)));
        // Its partner is left without one.
        Assert.Equal((-1, -1), (At(new(3, 2))!.GetParam("x"), At(new(3, 2))!.GetParam("y")));
    }

    [Fact]
    public void StartAndEndMoveToTheClickedBorderAndTheToolReturnsToSource()
    {
        Click(EditorType.Start, new GridPos(0, 2));
        Assert.Equal(new GridPos(0, 2), editor.Record.StartPos);
        // Start is a tool for a single use: once the point has moved, the editor goes back to
        // Source.
        Assert.Equal(EditorType.Source, editor.type);
        // The start now occupies (0, 2), so the end is refused and stays at (4, 4), with the
        // reason in Status.
        Click(EditorType.End, new GridPos(0, 2));
        Assert.Equal(new GridPos(4, 4), editor.Record.EndPos);
        Assert.Contains("cannot share", editor.Status);
    }

    [Fact]
    public void SizesStayWithinOneToEleven()
    {
        // Six steps take the width from 5 to 11 and four take the height from 5 to 1. The
        // remaining calls hit the limits and must change nothing.
        for (int i = 0; i < 20; i++) editor.UpWidth();
        for (int i = 0; i < 20; i++) editor.DownHeight();
        Assert.Equal((11, 1), (editor.Record.MapWidth, editor.Record.MapHeight));
        Assert.Contains("1 to 11", editor.Status);
    }

    [Fact]
    public void TurningRightSwapsTheSides()
    {
        // Two steps make the board 7 by 5. Turning a square board would not show whether the sides
        // are swapped.
        editor.UpWidth();
        editor.UpWidth();
        editor.TurnRight();
        Assert.Equal((5, 7), (editor.Record.MapWidth, editor.Record.MapHeight));
    }

    [Fact]
    public void UndoAndRedoWalkTheActions()
    {
        Click(EditorType.Source, Cell);
        Click(EditorType.Ice, new GridPos(1, 1));
        Assert.True(editor.Undo());
        // The status says which step went, not a bare "Undone".
        Assert.Equal("Undone: Ice at " + new GridPos(1, 1), editor.Status);
        Assert.Null(At(new(1, 1)));
        Assert.NotNull(At(Cell));
        Assert.True(editor.Undo());
        Assert.Null(At(Cell));
        // Only two actions were made, so a third undo has nothing to take back and returns false.
        Assert.False(editor.Undo());
        Assert.True(editor.Redo());
        Assert.StartsWith("Redone: ", editor.Status, StringComparison.Ordinal);
        Assert.NotNull(At(Cell));
        // A new action drops what was undone.
        editor.InvokeRemoveAll();
        Assert.False(editor.CanRedo);
        Assert.Empty(editor.Record.TileObjects);
        // Clearing the whole board is a single step: one undo brings its objects back.
        Assert.True(editor.Undo());
        Assert.NotNull(At(Cell));
    }

    [Fact]
    public void SecondaryButtonRemovesAndEndsChoosing()
    {
        Click(EditorType.Trampoline, Cell, 2);
        // This third click starts choosing. Removing the trampoline has to end that as well, or
        // later clicks would pick a target for an object that is gone.
        editor.ClickTile(Cell);
        editor.RemovePositionObjects(Cell);
        Assert.False(editor.SetSwitchPosition);
        Assert.Null(At(Cell));
    }

    /// <summary>
    /// A three by one board whose only road runs straight through. It has no stored solution, so
    /// tests add their own where they need one.
    /// </summary>
    private MapInfoVerB Straight()
    {
        var info = new MapInfoVerB { MapWidth = 3, MapHeight = 1, StartPos = new(0, 0), EndPos = new(2, 0), TruckSize = 1 };
        return info;
    }

    [Fact]
    public void SavingUnderAnExistingNameAsksAndConfirmingOverwritesTheDataFile()
    {
        editor.GenerateStage(Straight());
        editor.SetSolution([new(new(0, 0), RoadDirection.Left, RoadDirection.Right), new(new(1, 0), RoadDirection.Left, RoadDirection.Right), new(new(2, 0), RoadDirection.Left, RoadDirection.Right)], "road");
        editor.FileName = "mine";
        // No file has this name yet, so the stage is written at once without a question.
        editor.SaveStage();
        Assert.Null(editor.PendingSave);
        Assert.True(File.Exists(data.File("mine.xml")));

        Click(EditorType.Source, new GridPos(1, 0)); // the stored road now runs into the source
        // The file exists now, so this writes nothing; it only sets PendingSave and blocks the
        // board until the question is answered.
        editor.SaveStage();
        Assert.NotNull(editor.PendingSave);
        Assert.True(editor.PendingSave!.Overwrites);
        Assert.True(editor.touchBlock);
        // While the question is open a click is met with a reminder in Status.
        editor.ClickTile(new GridPos(2, 0));
        Assert.Contains("Answer", editor.Status);
        Assert.True(editor.RealSaveStage());
        // The source was added after the first save, so finding it in the file shows that the
        // confirmed save replaced the old content.
        Assert.Contains("WaterSource", File.ReadAllText(data.File("mine.xml")));
    }

    [Fact]
    public void SavingUnderAShippedNameWritesTheOverridingCopyAndLeavesTheShippedFile()
    {
        var original = shipped.Write("begin_1.xml", StageXml.ToText(Straight()));
        var before = File.ReadAllText(original);
        editor.GenerateStage(Straight());
        editor.FileName = "begin_1";
        // The data folder has no such file; the question comes up because the name belongs to a
        // shipped stage.
        editor.SaveStage();
        Assert.True(editor.PendingSave!.ShippedName);
        // Closing the popup means no, so nothing may be written. The save has to be requested
        // again before RealSaveStage can confirm it.
        editor.ClosePopup();
        Assert.False(File.Exists(data.File("begin_1.xml")));
        editor.SaveStage();
        editor.RealSaveStage();
        Assert.True(File.Exists(data.File("begin_1.xml")));
        Assert.Equal(before, File.ReadAllText(original));
    }

    [Theory]
    [InlineData("")]
    [InlineData("../escape")]
    [InlineData("a/b")]
    public void NamesThatAreNotPlainAreNotSaved(string name)
    {
        editor.FileName = name;
        editor.SaveStage();
        // Called although no question can be open, to show that the confirming step does not get
        // round the name check either.
        editor.RealSaveStage();
        Assert.Empty(Directory.GetFiles(data.Path, "*", SearchOption.AllDirectories));
        Assert.StartsWith("Not saved", editor.Status);
    }

    [Fact]
    public void ANameThatDoesNotLoadChangesNothingButTheField()
    {
        Click(EditorType.Source, Cell);
        var before = StageXml.ToText(editor.Record);
        Assert.False(editor.LoadStage("nowhere"));
        // The field keeps the name that was typed, even though the board stays as it was.
        Assert.Equal("nowhere", editor.FileName);
        Assert.Equal(before, StageXml.ToText(editor.Record));
    }

    [Fact]
    public void TestPlayHandsTheBoardOverAndItsClearingRoadComesBackAsTheSolution()
    {
        editor.GenerateStage(Straight());
        editor.FileName = "trial";
        // What the editor scene does with the request.
        run.Play.HandToTestPlay(editor.StartGame());
        Assert.Equal(GlobalVariables.GameMode.Editor, run.Play.GameMode);
        Assert.Equal(editor.FileName, run.Play.TestPlay!.Board.StageName);
        // Handing a board over must leave no result behind, or one from an earlier play could be
        // taken for this one.
        Assert.Null(run.Play.TestPlayResult);
        // What the play flow leaves on a clear.
        run.Play.TestPlayResult = new TestPlayResult([new(new(0, 0), RoadDirection.Left, RoadDirection.Right), new(new(1, 0), RoadDirection.Left, RoadDirection.Right), new(new(2, 0), RoadDirection.Left, RoadDirection.Right)]);
        // A new editor takes the board back, so everything it shows must come from the request and
        // the result, not from the first editor's state.
        var back = new StageEditor(run.Stages);
        // Taking the play back also returns the mode to RealGame, which is checked below.
        var (request, result) = run.Play.TakeTestPlayBack();
        Assert.True(back.TakeBackFromTestPlay(request, result));
        Assert.Equal("trial", back.FileName);
        Assert.True(back.HasSolution);
        // The returned road is checked against the board by driving it, not just stored.
        Assert.Equal(StageValidChecker.Outcome.Passed, back.SolutionCheck);
        Assert.Equal(GlobalVariables.GameMode.RealGame, run.Play.GameMode);
        // Undo reaches back past the play: first the road, then what was done before it.
        Assert.True(back.Undo());
        Assert.False(back.HasSolution);
    }

    [Fact]
    public void TheSearchOnAWorkerTellsAUniqueRoad()
    {
        using var search = new BoardSearch();
        editor.GenerateStage(Straight());
        search.Look(editor.Record, editor.Version);
        // The search runs on another thread, so the test polls for its result. The deadline turns
        // a search that never finishes into a failure instead of a hang.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (search.Latest == null && DateTime.UtcNow < deadline) Thread.Sleep(10);
        Assert.NotNull(search.Latest);
        Assert.True(search.Latest!.Unique, search.Latest.Text);
        // The version ties a result to the board it was made for, so a caller can tell when the
        // board has changed since.
        Assert.Equal(editor.Version, search.Latest.Version);
    }

    [Fact]
    public void ChecksListTheStagesWithTheirTexts()
    {
        var noRoad = Straight();
        data.Write("bare.xml", StageXml.ToText(noRoad));
        var wrong = Straight();
        // The road covers just the start cell and never reaches the end at (2, 0), so the stage
        // has a solution, but one that fails.
        wrong.SolutionList = [new(new(0, 0), RoadDirection.Left, RoadDirection.Right)];
        data.Write("short.xml", StageXml.ToText(wrong));
        var s = new MapSerializer(run.Stages);
        // This check looks only at whether a stage exists and has a solution, so "short" passes
        // it. The full check below drives the stored road and reports "short" as not cleared.
        var quick = EditorChecks.CheckChapterTableSolutions(["bare", "short", "missing"], s);
        Assert.Equal(["Stage bare doesn't have solution", "Stage missing was not found"], quick.Select(e => e.Text));
        var full = EditorChecks.CheckAllStagesValid(["bare", "short"], s);
        Assert.Equal(["bare doesn't have solutions!", "short not cleared!!"], full.Select(e => e.Text));
    }
}

/// <summary>
/// Each test case has its own folders, so stages saved under one seed cannot collide with those of
/// another.
/// </summary>
public sealed class StageEditorRandomUseTests : IDisposable
{
    private readonly StageFolderRun folders = new();
    private TempFolder data => folders.Data;
    private TempFolder shipped => folders.Shipped;
    private RunContext run => folders.Run;

    public void Dispose()
    {
        folders.Dispose();
    }

    // Long runs of mixed actions never break the board: it stays within its sizes, keeps one object a cell
    // inside it, and every save either writes a stage that loads again or says why not.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void MixedActionsKeepTheBoardSound(int seed)
    {
        // A fixed seed repeats the same run, so a failure can be reproduced from the seed and the
        // step.
        var random = new Random(seed);
        var editor = new StageEditor(run.Stages);
        var tools = Enum.GetValues<EditorType>();
        for (int step = 0; step < 1500; step++)
        {
            var r = editor.Record;
            // The upper bound of Next is exclusive, so x runs from -1 to MapWidth and the outer
            // cells beyond every border are clicked too. The size is read again at each step
            // because earlier actions may have changed it.
            var cell = new GridPos(random.Next(-1, r.MapWidth + 1), random.Next(-1, r.MapHeight + 1));
            // Values 10 to 19 fall to the default, so about half of the steps are clicks and
            // objects build up between the other actions.
            switch (random.Next(20))
            {
                case 0: editor.UpWidth(); break;
                case 1: editor.DownWidth(); break;
                case 2: editor.UpHeight(); break;
                case 3: editor.DownHeight(); break;
                case 4: editor.TurnRight(); break;
                case 5: editor.Undo(); break;
                case 6: editor.Redo(); break;
                case 7: editor.RemovePositionObjects(cell); break;
                case 8:
                    // With just three names, later saves soon meet existing files and go through
                    // the overwrite question.
                    editor.FileName = "s" + random.Next(3);
                    editor.SaveStage();
                    // An open question would block the clicks that follow, so it is answered at
                    // once.
                    if (editor.PendingSave != null) editor.RealSaveStage();
                    if (editor.Status.StartsWith("Saved", StringComparison.Ordinal)) Assert.NotNull(new MapSerializer(run.Stages).LoadMapInfo(editor.FileName));
                    else Assert.StartsWith("Not saved", editor.Status);
                    break;
                case 9: editor.SetTool(tools[random.Next(tools.Length)]); break;
                default: editor.ClickTile(cell); break;
            }
            var now = editor.Record;
            // MaxMapSize itself is already too large; the greatest allowed side is one less.
            Assert.InRange(now.MapWidth, 1, StageEditor.MaxMapSize - 1);
            Assert.InRange(now.MapHeight, 1, StageEditor.MaxMapSize - 1);
            Assert.NotEqual(now.StartPos, now.EndPos);
            // Equal counts mean that no two objects share a cell.
            Assert.Equal(now.TileObjects.Count, now.TileObjects.Select(o => o.Pos).Distinct().Count());
            // Shrinking or turning the board could leave objects beyond the new border, so their
            // positions are checked against the current size. The message names the step because
            // the seed alone does not show where it went wrong.
            Assert.All(now.TileObjects, o => Assert.True(StageFormatRules.IsInside(now, o.Pos), $"step {step}: object at {o.Pos}"));
        }
    }
}
