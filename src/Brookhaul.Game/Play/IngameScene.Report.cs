using System.Globalization;

namespace Brookhaul.Game.Play;

internal sealed partial class IngameScene
{
    /// <summary>
    /// What a scripted run prints of the stage beside its popup: the truck box as drawn, the road's length,
    /// the refused steps, the undo and redo buttons, the view against its limits, and why the last run failed.
    /// </summary>
    public string ScriptReport()
    {
        var stage = Player.Snapshot;
        var (max, amount, _) = CapacityShown(stage);
        int road = stage.RoadPieces;
        string view = CamMover.Size >= CamMover.minZoom - 0.5f ? "at the far limit"
            : CamMover.Size <= CamMover.maxZoom + 0.5f ? "at the near limit"
            : "inside its limits";
        string fail = stage.State == GamePlayer.StageState.Failed && stage.LastFail is { } f ? f.Text : "none";
        return string.Create(CultureInfo.InvariantCulture,
            $"truck box: Truck {max} carrying {amount}; road: {road} cells; refused steps: {stage.RefusedSteps}; undo: {(stage.CanUndo ? "on" : "off")}; redo: {(stage.CanRedo ? "on" : "off")}; view: {view}; fail: {fail}");
    }
}
