using Brookhaul.Core;
using Brookhaul.Core.Rules;

namespace Brookhaul.Game.Play;

/// <summary>
/// A road left unfinished is kept for the rest of the run: leaving a stage for the lobby and coming back finds
/// it as it was. A clear forgets it. The editor's boards keep nothing.
/// </summary>
internal sealed partial class GamePlayer
{
    private Dictionary<string, List<(GridPos A, GridPos B)>>? KeptRoads =>
        !IsTestPlay ? play.UnfinishedRoads : null;

    private string? KeptRoadName => mapInfo?.StageName is { Length: > 0 } name ? name : null;

    private void KeepUnfinishedRoad()
    {
        if (KeptRoads is not { } kept || KeptRoadName is not { } name) return;
        if (state == StageState.Cleared) { kept.Remove(name); return; }
        kept[name] = new List<(GridPos A, GridPos B)>(RoadState.Of(tileMap).Joins);
    }

    private void ForgetKeptRoad()
    {
        if (KeptRoads is { } kept && KeptRoadName is { } name) kept.Remove(name);
    }

    private void RestoreKeptRoad()
    {
        if (KeptRoads is not { } kept || KeptRoadName is not { } name || !kept.TryGetValue(name, out var joins)) return;
        try { RestoreRoad(RoadState.Of(joins)); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or KeyNotFoundException)
        {
            // A road that no longer fits the board (the stage file changed) is dropped, not half laid.
            Log.Warning($"the kept road of '{name}' could not be laid again: {e.Message}");
            kept.Remove(name);
            ResetRoad();
        }
    }
}
