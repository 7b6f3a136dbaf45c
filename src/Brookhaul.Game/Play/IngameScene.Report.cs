using System.Globalization;
using Brookhaul.Core.Rules;

namespace Brookhaul.Game.Play;

internal sealed partial class IngameScene
{
    // Road steps the board turned down this stage, so a scripted run can tell the refusal was seen.
    private int refusedSteps;

    /// <summary>
    /// What a scripted run prints of the stage beside its popup: the truck box as drawn, the road's length,
    /// the refused steps, the undo and redo buttons, the view against its limits, and why the last run failed.
    /// </summary>
    public string ScriptReport()
    {
        var stage = Player.Snapshot;
        var (max, amount, _) = CapacityShown(stage);
        int road = 0;
        foreach (var e in Player.tileMap.Roads)
            if (e.Value.Type != RoadType.None) road++;
        string view = CamMover.Size >= CamMover.minZoom - 0.5f ? "at the far limit"
            : CamMover.Size <= CamMover.maxZoom + 0.5f ? "at the near limit"
            : "inside its limits";
        string fail = Player.State == GamePlayer.StageState.Failed && Player.LastFail is { } f ? f.Text : "none";
        return string.Create(CultureInfo.InvariantCulture,
            $"truck box: Truck {max} carrying {amount}; road: {road} cells; refused steps: {refusedSteps}; undo: {(stage.CanUndo ? "on" : "off")}; redo: {(stage.CanRedo ? "on" : "off")}; view: {view}; fail: {fail}");
    }
}
