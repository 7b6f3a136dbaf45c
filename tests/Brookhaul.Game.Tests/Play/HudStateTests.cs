/*
 * Checks what the in-game display shows: the truck box with its capacity, load and colour, the
 * glow of a finished road, the buttons, and the panels that slide in and out. Most tests act on a
 * `PlayBench` by drags or button presses and read the resulting fields of `Ui`. The colour mapping
 * and `SlidePanel` are tested on their own, without a stage. Panels move with time, so those tests
 * must run frames or updates before they read a state.
 */
using Brookhaul.Game.Play;
using Brookhaul.Core;
using Brookhaul.Core.Board;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Stations;
using Brookhaul.Core.Stage;

namespace Brookhaul.Game.Tests.Play;

public sealed class HudStateTests
{
    /// <summary>
    /// Purple water maps to the status named Green, so a status name can't be read as the hue on
    /// screen. The value 0, which carries no water type, falls back to White as pure water does.
    /// </summary>
    [Theory]
    [InlineData(WaterType.Purple, "Green")]
    [InlineData(WaterType.Yellow, "Yellow")]
    [InlineData(WaterType.Red, "Red")]
    [InlineData(WaterType.Pure, "White")]
    [InlineData((WaterType)0, "White")]
    public void TruckStatusColourFollowsItsWater(WaterType type, string colour) =>
        Assert.Equal(colour, IngameUIManager.StatusColourOf(type).ToString());

    [Fact]
    public void InImmediateModeThePlayAndSpeedButtonsNeverShowAlsoAfterAReset()
    {
        var b = PlayBench.Stage("sample_2", immediate: true);
        Assert.False(b.Ui.playButtonShown);
        Assert.False(b.Ui.speedButtonShown);
        b.Drag((0, 0), (1, 0));
        b.Ui.PushResetButton();
        Assert.False(b.Ui.playButtonShown);
    }

    [Fact]
    public void TheGlowFollowsWhetherTheCurrentRoadClears()
    {
        var b = PlayBench.Stage("sample_2");
        b.DrawSolution();
        Assert.True(b.Ui.clearGlow);
        // Dragging back from the end cell over the last join breaks the finished road, and the
        // glow must go out with the edit itself, without a run.
        b.Drag((3, 3), (2, 3));
        Assert.False(b.Ui.clearGlow);
    }

    [Fact]
    public void TheCapacityBoxShowsTheTrucksSizeAndTheWaterItWouldEndWith()
    {
        // A capacity-2 truck passing a red source of one unit and no destination ends with one red unit.
        var info = new MapInfoVerB { StageName = "one_red", MapWidth = 3, MapHeight = 2, StartPos = new GridPos(0, 0), EndPos = new GridPos(2, 0), TruckSize = 2 };
        var source = new TileObjectInfo(new GridPos(1, 1), TileObjectType.WaterSource);
        source.SetParam("max", 1);
        source.SetParam("waterType", (int)WaterType.Red);
        info.TileObjects.Add(source);
        var b = PlayBench.Record(info);
        b.Ui.ShowTruckMaxBox(b.Map.truck!.WaterHolder.Max);
        b.Drag((0, 0), (1, 0), (2, 0));
        Assert.Equal(2, b.Ui.truckMax);
        Assert.Equal(1, b.Ui.truckAmount);
        Assert.Equal(IngameUIManager.TruckStatusColour.Red, b.Ui.truckColour);
        // The status is only a name; `ColourOf` turns it into the drawn colour, here opaque red.
        Assert.Equal(new System.Numerics.Vector4(1, 0, 0, 1), IngameUIManager.ColourOf(b.Ui.truckColour));
    }

    [Fact]
    public void OpeningAnOpenPanelDoesNotRestartItsSlide()
    {
        var p = new SlidePanel(startClosed: true);
        p.StartOpenPanel();
        // `Offset` is 0 when fully open. After 0.5 s the slide is midway, and 0.6 s more completes
        // it only because the second call keeps the progress already made.
        p.Update(0.5f);
        float mid = p.Offset;
        Assert.InRange(mid, 0.01f, 0.99f);
        p.StartOpenPanel();
        p.Update(0.6f);
        Assert.Equal(SlidePanel.PanelAnimState.Open, p.animState);
        Assert.Equal(0f, p.Offset);
        p.StartOpenPanel();
        Assert.Equal(SlidePanel.PanelAnimState.Open, p.animState);
    }

    [Fact]
    public void PanelsFollowPlayStopAndClear()
    {
        var b = PlayBench.Stage("sample_2");
        // A little over a second lets the panels finish sliding in; read earlier, they could still
        // be opening.
        b.Frames(70);
        Assert.Equal(SlidePanel.PanelAnimState.Open, b.Ui.playPanel.animState);
        Assert.Equal(SlidePanel.PanelAnimState.Open, b.Ui.hintPanel.animState);
        b.DrawSolution();
        b.Ui.PushChangeGamePlayButton(true);
        Assert.Equal(SlidePanel.PanelAnimState.Closing, b.Ui.hintPanel.animState);
        // `IsGamePlay` reads false once the run has started, so code that uses it must not take it
        // for "a run is on".
        Assert.False(b.Ui.IsGamePlay);
        Assert.False(b.Ui.resetButtonShown);
        // The wait ends as soon as the stage is cleared, so the panels are caught while they move
        // and not in their final states.
        b.RunUntil(() => b.Player.Snapshot.IsCleared);
        Assert.Equal(SlidePanel.PanelAnimState.Closing, b.Ui.playPanel.animState);
        Assert.Equal(SlidePanel.PanelAnimState.Opening, b.Ui.clearPanel.animState);
    }

    [Fact]
    public void SpeedPressedWhileInputIsOffKeepsTheButtonsState()
    {
        // Input is off while the stage comes in.
        var b = PlayBench.Stage("sample_2", entering: true);
        // The refused press returns false and the mode stays Slow, so button and truck speed can't
        // drift apart.
        Assert.False(b.Ui.PushSpeedButton());
        Assert.Equal(GlobalVariables.TruckSpeedMode.Slow, b.Run.Play.SpeedMode);
    }
}
