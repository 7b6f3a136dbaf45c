using Brookhaul.Core;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Actions;
using Brookhaul.Core.Stage;

namespace Brookhaul.Game.Play;

/// <summary>The player's road: drawn and cut a step at a time, reset, undone and redone.</summary>
internal sealed partial class GamePlayer
{
    /// <summary>Lays a stored road as drags would (the editor's handed-over road, the demo).</summary>
    public void LaySolutionRoad(IReadOnlyList<SolutionRoad> solution)
    {
        if (!Accepts(nameof(LaySolutionRoad), CanEditRoad)) return;
        LayRoad(solution);
    }

    private void LayRoad(IReadOnlyList<SolutionRoad> solution)
    {
        try
        {
            foreach (var cell in solution)
            {
                if (cell.dirFrom.IsValid()) DrawRoadWithoutsave(cell.pos, cell.pos + cell.dirFrom.Step(), false);
                if (cell.dirTo.IsValid()) DrawRoadWithoutsave(cell.pos + cell.dirTo.Step(), cell.pos, false);
            }
        }
        catch (Exception e)
        {
            Log.Error($"stored road could not be laid: {e.Message}");
            ResetRoad();
        }
        UpdateAllUIState();
    }

    private bool DrawRoad(GridPos pos, GridPos prevPos, bool needUpdate)
    {
        bool made = tileMap.DrawRoad(pos, prevPos);
        if (made && needUpdate) UpdateAllUIState();
        return made;
    }

    public bool DrawRoadWithSave(GridPos pos, GridPos prevPos) => DrawRoad(pos, prevPos, true);

    /// <summary>One step of road from <paramref name="prevPos"/> into <paramref name="pos"/>; a run in progress stops first.</summary>
    public bool DrawRoadWithoutsave(GridPos pos, GridPos prevPos, bool needUpdate)
    {
        if (!Accepts(nameof(DrawRoadWithoutsave), CanEditRoad)) return false;
        if (IsRunning) StopRun();
        if (!tileMap.TileExistsAt(pos) || !tileMap.TileExistsAt(prevPos)) return false;
        return DrawRoad(pos, prevPos, needUpdate);
    }

    public IMovableTile? GetMovableTileOnPos(GridPos pos) => tileMap.GetMovableTileAt(pos);
    public RoadTile? GetRoadOnPos(GridPos pos) => tileMap.GetRoadAt(pos);

    /// <summary>The road input's draw step; on success <paramref name="pos"/> becomes the cell the step landed on.</summary>
    public bool TryConnectRoad(ref GridPos pos, GridPos prev)
    {
        if (!Accepts(nameof(TryConnectRoad), state is StageState.Editing or StageState.Playing or StageState.Failed)) return false;
        guidance.Touched(Now);
        if (!DrawRoadWithoutsave(pos, prev, true)) return false;
        pos = tileMap.GetDestPosAt(pos, prev.GetDirectionPosTo(pos));
        RoadChanged?.Invoke();
        if (IsImmediateMode) ImmediatePlay();
        return true;
    }

    /// <summary>The road input's erase step; refused next to a hint piece or between cells that are not joined.</summary>
    public bool DisconnectRoad(ref GridPos pos, GridPos prev)
    {
        if (!Accepts(nameof(DisconnectRoad), state is StageState.Editing or StageState.Playing or StageState.Failed)) return false;
        guidance.Touched(Now);
        if (IsRunning) StopRun();
        var d = prev.GetDirectionPosTo(pos);
        if (!tileMap.CutRoad(pos, prev)) return false;
        UpdateAllUIState();
        pos = tileMap.GetDestPosAt(pos, d);
        RoadChanged?.Invoke();
        if (IsImmediateMode) ImmediatePlay();
        return true;
    }

    /// <summary>Re-drives the road silently and refreshes every indicator and the clear glow.</summary>
    public void UpdateAllUIState()
    {
        tileMap.UpdateAllTileIndicators(gameLogic);
        replay.Clear();
        BoardRefreshed?.Invoke();
    }

    public void AddAction(GameAction action) => replay.AddAction(action);

    public bool RunGameOnly()
    {
        tileMap.RunGame(gameLogic, false);
        return gameLogic.gameClear;
    }

    private void ResetObjectState()
    {
        tileMap.ResetObjectState();
        replay.Clear();
    }

    // ---- undo and redo ----

    /// <summary>A drag begins: what it changes becomes one undo step.</summary>
    public void BeginRoadEdit() => history.Begin(tileMap);

    /// <summary>The drag ended (or was cut short).</summary>
    public void EndRoadEdit() => history.End(tileMap);

    /// <summary>Takes the last drag or reset back; a run in progress stops first.</summary>
    public bool Undo() => StepHistory(back: true);

    public bool Redo() => StepHistory(back: false);

    private bool StepHistory(bool back)
    {
        if (!Accepts(back ? nameof(Undo) : nameof(Redo), state is StageState.Editing or StageState.Playing or StageState.Failed)) return false;
        if (IsRunning) StopRun();
        if (input.nowDragging || !(back ? history.CanUndo : history.CanRedo)) return false;
        FinishHintReveal();
        var target = history.Take(back, RoadEditHistory.Capture(tileMap));
        if (target == null) return false;
        RestoreRoad(target);
        return true;
    }

    private void RestoreRoad(List<(GridPos A, GridPos B)> joins)
    {
        ResetRoad();
        var map = tileMap;
        // Lay the joins outward from the start, so each step continues a road the way a drag would.
        var pending = new List<(GridPos A, GridPos B)>(joins);
        bool progressed = true;
        while (pending.Count > 0 && progressed)
        {
            progressed = false;
            for (int i = 0; i < pending.Count; i++)
            {
                var (a, b) = pending[i];
                var pa = map.GetMovableTileAt(a);
                var pb = map.GetMovableTileAt(b);
                if (pa != null && pb != null && pa.IsConnectWith(b)) { pending.RemoveAt(i--); progressed = true; continue; }
                bool fromA = pa != null && pa.IsDrawable();
                bool fromB = pb != null && pb.IsDrawable();
                if (!fromA && !fromB) continue;
                bool made = fromA ? DrawRoadWithoutsave(b, a, false) : DrawRoadWithoutsave(a, b, false);
                if (!made && fromA && fromB) made = DrawRoadWithoutsave(a, b, false);
                pending.RemoveAt(i--);
                progressed = true;
            }
        }
        // A piece laid into a tunnel or trampoline extends the road beyond it by itself; a step that had
        // that join cut must get it cut again.
        foreach (var (a, b) in RoadEditHistory.Capture(map))
            if (!joins.Contains((a, b)) && !map.CutRoad(b, a)) map.CutRoad(a, b);
        UpdateAllUIState();
        RoadChanged?.Invoke();
    }
}
