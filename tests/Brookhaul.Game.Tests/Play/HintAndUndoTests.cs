/*
 * Exercises the hint, undo, redo, clear-item and popup rules of the stage on small recorded maps.
 * Most tests build a straight three-row corridor whose stored solution fills the middle row, so
 * the number of cells a hint may reveal equals the corridor's width. A `PlayBench` then takes
 * button presses through `Ui` or commands through `Player.Do`, and time passes only when a test
 * asks for frames. Results are read back from the map's roads, the player's snapshot and the stock
 * of items. Each test builds its own bench, so no state passes between them.
 */
using Brookhaul.Game.App;
using Brookhaul.Game.Play;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;
using Brookhaul.Game.App.Services;

namespace Brookhaul.Game.Tests.Play;

public sealed class HintAndUndoTests
{
    // A long 12 x 3 corridor whose stored solution runs along the middle row: 12 cells.
    private static MapInfoVerB Corridor(int length)
    {
        // The width is `length`, so a test picks its solution size directly: 8 gives cells (0, 1)
        // to (7, 1), with the start and the end at the two outer ones.
        var info = new MapInfoVerB { StageName = "corridor", MapWidth = length, MapHeight = 3, StartPos = new GridPos(0, 1), EndPos = new GridPos(length - 1, 1), TruckSize = 1 };
        info.SolutionList = Enumerable.Range(0, length).Select(x => new SolutionRoad(new GridPos(x, 1), RoadDirection.Left, RoadDirection.Right)).ToList();
        return info;
    }

    /// <summary>
    /// Spending a hint takes two steps, the button and then the confirmation. The check between
    /// them makes a test fail here, and not later on a wrong cell count, when the popup was
    /// refused.
    /// </summary>
    private static void UseHint(PlayBench b)
    {
        b.Ui.PushHintButton();
        Assert.True(b.Ui.hintUsePopupActive);
        b.Ui.ConfirmHint();
    }

    /// <summary>
    /// Half of 12 is 6, which is raised to 10 and leaves 2; half of 40 is 20, which is cut to 15,
    /// so the reveals go 15, 15, 10. With 11 cells the single one left after the first hint is not
    /// offered for sale.
    /// </summary>
    [Theory]
    [InlineData(12, new[] { 10, 2 })]
    [InlineData(11, new[] { 10 })]
    [InlineData(30, new[] { 15, 15 })]
    [InlineData(40, new[] { 15, 15, 10 })]
    public void EachHintRevealsHalfTheSolutionBetweenTenAndFifteenCells(int length, int[] reveals)
    {
        var b = PlayBench.Record(Corridor(length), hints: 9);
        int revealed = 0;
        foreach (int n in reveals)
        {
            UseHint(b);
            revealed += n;
            // Seven seconds at sixty frames a second outlast the longest reveal: 15 cells, the
            // first at once and 14 more at 0.4 s, take 5.6 s.
            b.Frames(60 * 7);
            Assert.Equal(revealed, b.Map.HintRoads.Count);
        }
        // The nine hints in stock are not used up by any row, so a refusal here comes from the
        // solution having nothing more to give. `UseHint` can't be used, because it insists that
        // the popup opens.
        int left = b.Progress.GetItem(PlayerItem.Hint);
        b.Ui.PushHintButton();
        b.Ui.ConfirmHint();
        Assert.Equal(revealed, b.Map.HintRoads.Count);
        Assert.Equal(left, b.Progress.GetItem(PlayerItem.Hint));
    }

    [Fact]
    public void HintCellsAppearOneByOneFourTenthsOfASecondApart()
    {
        var b = PlayBench.Record(Corridor(12));
        UseHint(b);
        Assert.Single(b.Map.HintRoads);
        // At sixty frames a second 0.4 s is 24 frames, so the second cell is there by frame 25 and
        // the third, due at 48, by frame 49.
        b.Frames(25);
        Assert.Equal(2, b.Map.HintRoads.Count);
        b.Frames(24);
        Assert.Equal(3, b.Map.HintRoads.Count);
    }

    [Fact]
    public void PlayPressedDuringARevealLaysEveryPaidCellFirst()
    {
        var b = PlayBench.Record(Corridor(12));
        UseHint(b);
        Assert.True(b.Player.Snapshot.IsRevealingHint);
        b.Ui.PushChangeGamePlayButton(true);
        Assert.Equal(10, b.Map.HintRoads.Count);
        b.Ui.PushChangeGamePlayButton(false);
        // Ten seconds after the stop the count is still ten, so the interrupted reveal has not
        // gone on in the background.
        b.Frames(600);
        Assert.Equal(10, b.Map.HintRoads.Count);
        Assert.True(b.Map.Roads.Count(r => r.Value.IsHintRoad) >= 10);
    }

    [Fact]
    public void AResetBringsTheRevealedHintsBackAtOnceAndCostsNoHint()
    {
        var b = PlayBench.Record(Corridor(12), hints: 2);
        UseHint(b);
        b.Frames(60 * 5);
        Assert.Equal(1, b.Progress.GetItem(PlayerItem.Hint));
        b.Ui.PushResetButton();
        Assert.Equal(10, b.Map.Roads.Count(r => r.Value.IsHintRoad));
        Assert.Equal(10, b.Player.Snapshot.HintsRevealed);
        // The hint left in stock pays for the last 12 - 10 = 2 cells. They need only 24 frames,
        // and with them the corridor is joined from start to end, hence the glow.
        UseHint(b);
        b.Frames(60);
        Assert.Equal(12, b.Map.HintRoads.Count);
        Assert.True(b.Player.Snapshot.ClearGlow);
    }

    [Fact]
    public void WithNoHintsTheButtonOffersAVideoThatGrantsOne()
    {
        var b = PlayBench.Record(Corridor(12), hints: 0);
        var told = new List<GamePlayer.HintPlayType>();
        // Outcomes are gathered from the event stream because the snapshot and the popups don't
        // tell why a press gave no hint.
        b.Player.Happened += e => { if (e is StageEvent.HintTried h) told.Add(h.Outcome); };
        b.Ui.PushHintButton();
        Assert.True(b.Ui.shopPopupActive);
        Assert.False(b.Ui.hintUsePopupActive);
        Assert.Equal([GamePlayer.HintPlayType.zero], told);

        // A video broken off grants nothing and leaves the shop open, so the player can try again;
        // only the watched one closes it.
        b.Ui.WatchVideoForHint(new InstantVideo(false));
        Assert.Equal(0, b.Progress.GetItem(PlayerItem.Hint));
        Assert.True(b.Ui.shopPopupActive);
        b.Ui.WatchVideoForHint(new InstantVideo(true));
        Assert.Equal(1, b.Progress.GetItem(PlayerItem.Hint));
        Assert.False(b.Ui.shopPopupActive);
    }

    [Fact]
    public void TheBackKeyClosesTheTopPopupBeforeLeavingTheStage()
    {
        var b = PlayBench.Record(Corridor(12), hints: 0);
        b.Ui.PushHintButton();
        // The popup is opened directly because with an empty stock the button leads to the shop
        // instead. It opens second, yet the shop closes first, so the order of closing is fixed
        // and doesn't follow the order of opening.
        b.Ui.OpenHintUsePopup();
        b.Ui.BackKey();
        Assert.False(b.Ui.shopPopupActive);
        Assert.True(b.Ui.hintUsePopupActive);
        b.Ui.BackKey();
        Assert.False(b.Ui.hintUsePopupActive);
        Assert.True(b.Player.Snapshot.DrawingOn);
        Assert.Empty(b.Scenes.Requested);
        b.Ui.BackKey();
        Assert.Equal([SceneNames.Lobby], b.Scenes.Requested);
    }

    [Fact]
    public void TheClearItemBlocksHintsForTheRestOfTheStage()
    {
        var b = PlayBench.Record(Corridor(12));
        b.Progress.AddItem(PlayerItem.Clear, 1);
        // The bench's default stock holds a hint, as other tests spend one from it, so the refusal
        // below comes from the used clear item and not from an empty stock.
        Assert.True(b.Player.Do(new StageCommand.UseItem(PlayerItem.Clear)).Accepted);
        Assert.True(b.Player.Snapshot.ClearItemUsed);
        Assert.False(b.Player.Do(new StageCommand.UseHint()).Accepted);
    }

    [Fact]
    public void UndoAndRedoStepOneDragAtATime()
    {
        var b = PlayBench.Record(Corridor(8));
        // The cells (0, 1) and (7, 1) are the stage's own start and end pieces. They are listed
        // before any drag and stay when every drag has been undone.
        b.Drag((0, 1), (1, 1), (2, 1));
        b.Drag((2, 1), (3, 1), (4, 1));
        Assert.Equal(["0,1", "1,1", "2,1", "3,1", "4,1", "7,1"], b.RoadCells());
        Assert.True(b.Player.Do(new StageCommand.Undo()).Accepted);
        Assert.Equal(["0,1", "1,1", "2,1", "7,1"], b.RoadCells());
        Assert.True(b.Player.Do(new StageCommand.Undo()).Accepted);
        Assert.Equal(["0,1", "7,1"], b.RoadCells());
        Assert.False(b.Player.Do(new StageCommand.Undo()).Accepted);
        Assert.True(b.Player.Do(new StageCommand.Redo()).Accepted);
        Assert.True(b.Player.Do(new StageCommand.Redo()).Accepted);
        Assert.Equal(["0,1", "1,1", "2,1", "3,1", "4,1", "7,1"], b.RoadCells());
        Assert.False(b.Player.Do(new StageCommand.Redo()).Accepted);
    }

    [Fact]
    public void AnEditAfterAnUndoDropsWhatCouldBeRedone()
    {
        var b = PlayBench.Record(Corridor(8));
        b.Drag((0, 1), (1, 1), (2, 1));
        b.Drag((2, 1), (3, 1));
        Assert.True(b.Player.Do(new StageCommand.Undo()).Accepted);
        // This drag branches off where the undone one went straight on. Redoing the old step on
        // top of it would mix two histories, so the redo list must be empty now.
        b.Drag((2, 1), (2, 2));
        Assert.False(b.Player.Snapshot.CanRedo);
        Assert.False(b.Player.Do(new StageCommand.Redo()).Accepted);
        Assert.True(b.Player.Do(new StageCommand.Undo()).Accepted);
        Assert.Equal(["0,1", "1,1", "2,1", "7,1"], b.RoadCells());
        Assert.True(b.Player.Do(new StageCommand.Undo()).Accepted);
        Assert.Equal(["0,1", "7,1"], b.RoadCells());
        Assert.False(b.Player.Snapshot.CanUndo);
    }

    [Fact]
    public void APressThatChangesNothingIsNoUndoStep()
    {
        var b = PlayBench.Record(Corridor(8));
        b.Drag((0, 1), (1, 1));
        // A drag of one cell is a press and a release without a move. Had it been stored as a
        // step, the undo below would use it up and `CanUndo` would still be true.
        b.Drag((1, 1));
        Assert.True(b.Player.Do(new StageCommand.Undo()).Accepted);
        Assert.False(b.Player.Snapshot.CanUndo);
    }

    [Fact]
    public void UndoNeverTakesBackHintPieces()
    {
        var b = PlayBench.Record(Corridor(12));
        // The drag leaves the solution's row at (1, 2), a cell no hint can lay, so its absence
        // after one undo proves that the drag itself was taken back and the hint did not count as
        // a step above it.
        b.Drag((0, 1), (1, 1), (1, 2));
        UseHint(b);
        b.Frames(60 * 5);
        Assert.True(b.Player.Do(new StageCommand.Undo()).Accepted);
        Assert.Equal(10, b.Map.Roads.Count(r => r.Value.IsHintRoad));
        Assert.DoesNotContain("1,2", b.RoadCells());
    }

    /// <summary>
    /// Answers inside the call, so a test can check the stock and the popup on the very next line
    /// without running frames.
    /// </summary>
    private sealed class InstantVideo(bool watched) : IRewardedVideo
    {
        public void ShowVideo(Action<bool> callback) => callback(watched);
    }

    [Fact]
    public void RedoGivesBackARoadCutBeyondATunnel()
    {
        // Laying the road into sample_3's tunnel carries it on from the exit to the end by itself; the second
        // edit cuts one join of that stretch, which redoing must cut again.
        var b = PlayBench.Stage("sample_3");
        b.Drag((0, 1), (1, 1));
        Assert.True(b.Player.Snapshot.ClearGlow);
        // The glow stands in for the state of the whole road here: one missing join is enough to
        // put it out, so it shows whether undo restored the join and redo cut it again.
        Assert.True(b.Player.Do(new StageCommand.Cut(new GridPos(3, 1), new GridPos(4, 1))).Accepted);
        Assert.False(b.Player.Snapshot.ClearGlow);
        Assert.True(b.Player.Do(new StageCommand.Undo()).Accepted);
        Assert.True(b.Player.Snapshot.ClearGlow);
        Assert.True(b.Player.Do(new StageCommand.Redo()).Accepted);
        Assert.False(b.Player.Snapshot.ClearGlow);
    }
}
