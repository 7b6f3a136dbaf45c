using Brookhaul.Core;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Game.Play;

/// <summary>The player's road: drawn and cut a step at a time, reset, undone and redone.</summary>
internal sealed partial class GamePlayer
{
    private static readonly GridPos[] Neighbours =
    {
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1), new(1, 1), new(-1, 1), new(1, -1), new(-1, -1),
    };

    // The drag in progress, none between presses: what its steps have done decides what the next one may undo.
    private sealed class DragSession
    {
        public bool FirstStep = true;
        // The drag began on a road's end and goes along what is there before it may erase.
        public bool EditingExisting;
        public GridPos LastEditingExistingPos = GridPos.None;
    }

    private DragSession? drag;

    // A press: the road piece or object on the cell, or a road end beside it, becomes the tip.
    private StageReply BeginDrag(GridPos cell)
    {
        if (!Accepts(nameof(StageCommand.BeginDrag), DrawingAllowed)) return StageReply.No;
        var tip = NearestDrawable(cell);
        if (tip == null) return StageReply.No;
        drag = new DragSession();
        // One drag is one undo step.
        history.Begin(tileMap);
        return new StageReply(true, tip.GetPos());
    }

    private IMovableTile? NearestDrawable(GridPos pos)
    {
        var here = tileMap.GetMovableTileAt(pos);
        if (here != null && here.IsDrawable()) return here;
        foreach (var d in Neighbours)
        {
            if (tileMap.IsRoadTip(pos + d)) return tileMap.GetMovableTileAt(pos + d);
        }
        return null;
    }

    private bool EndDrag()
    {
        if (drag == null) return false;
        drag = null;
        history.End(tileMap);
        return true;
    }

    // One step of the drag from its tip into a cell beside it; the board decides whether it draws, follows the
    // road already there, erases a step back, or is turned down.
    private StageReply DrawStep(GridPos from, GridPos to)
    {
        if (!Accepts(nameof(StageCommand.DrawStep), DrawingAllowed && drag != null)) return StageReply.No;
        var session = drag!;
        var tip = to;
        if (!from.IsAdjoin(to) || !tileMap.TileExistsAt(to) || !TryDrag(session, ref tip, from))
        {
            refusedSteps++;
            Emit(new StageEvent.StepRefused(to));
            return StageReply.No;
        }
        session.FirstStep = false;
        Emit(new StageEvent.Stepped(to));
        return new StageReply(true, tip, tileMap.CarriesDrawnRoad(to));
    }

    private bool TryDrag(DragSession session, ref GridPos pos, GridPos prev)
    {
        if (!tileMap.CanDrawFrom(prev, prev.GetDirectionPosTo(pos))) return false;
        var a = tileMap.GetMovableTileAt(pos);
        var b = tileMap.GetMovableTileAt(prev)!;
        if (a != null && a.IsConnectWith(b))
        {
            // Along the road the drag started on, and off a road end on the press's first step, the tip follows.
            bool noRemoval = (session.EditingExisting && session.LastEditingExistingPos != pos)
                || (session.FirstStep && a.GetRoadType() == RoadType.End);
            if (noRemoval) return true;
            bool outer = tileMap.IsOuterTile(pos) || tileMap.IsOuterTile(prev);
            if (!outer && !DisconnectRoad(ref pos, prev)) return false;
            session.EditingExisting = false;
            return true;
        }
        if (!tileMap.CanJoinAt(pos)) return false;
        if (a == null) session.EditingExisting = false;
        if (!tileMap.CanDrawInto(pos, prev)) return false;
        // Drawing into the tip of a road already there carries that road on.
        session.EditingExisting = tileMap.IsRoadTip(pos);
        if (!session.EditingExisting) session.LastEditingExistingPos = pos;
        return ConnectRoad(ref pos, prev);
    }

    // Lays a stored road as drags would (the editor's handed-over road, the demo).
    private bool LayStoredRoad(StageCommand command)
    {
        if (!Accepts(command, CanEditRoad) || mapInfo?.SolutionList is not { Count: > 0 } sol) return false;
        LayRoad(sol);
        return true;
    }

    private void LayRoad(IReadOnlyList<SolutionRoad> solution)
    {
        try
        {
            foreach (var cell in solution)
            {
                if (cell.dirFrom.IsValid()) DrawRoadStep(cell.pos, cell.pos + cell.dirFrom.Step(), false);
                if (cell.dirTo.IsValid()) DrawRoadStep(cell.pos + cell.dirTo.Step(), cell.pos, false);
            }
        }
        catch (Exception e)
        {
            Log.Error($"stored road could not be laid: {e.Message}");
            ResetRoad();
        }
        Refresh();
    }

    // One step of road from prevPos into pos; a run in progress stops first.
    private bool DrawRoadStep(GridPos pos, GridPos prevPos, bool refresh)
    {
        if (!CanEditRoad) return false;
        if (IsRunning) StopRun();
        if (!tileMap.TileExistsAt(pos) || !tileMap.TileExistsAt(prevPos)) return false;
        bool made = tileMap.DrawRoad(pos, prevPos);
        if (made && refresh) Refresh();
        return made;
    }

    // The drag's draw step; on success pos becomes the cell the step landed on.
    private bool ConnectRoad(ref GridPos pos, GridPos prev)
    {
        guidance.Touched(Now);
        if (!DrawRoadStep(pos, prev, true)) return false;
        pos = tileMap.GetDestPosAt(pos, prev.GetDirectionPosTo(pos));
        Emit(new StageEvent.RoadChanged());
        if (IsImmediateMode) ImmediatePlay();
        return true;
    }

    private bool Cut(GridPos from, GridPos to)
    {
        if (!Accepts(nameof(StageCommand.Cut), RoadInPlay)) return false;
        history.Begin(tileMap);
        var cell = to;
        bool cut = DisconnectRoad(ref cell, from);
        history.End(tileMap);
        return cut;
    }

    // The erase step; refused next to a hint piece or between cells that are not joined.
    private bool DisconnectRoad(ref GridPos pos, GridPos prev)
    {
        guidance.Touched(Now);
        if (IsRunning) StopRun();
        var d = prev.GetDirectionPosTo(pos);
        if (!tileMap.CutRoad(pos, prev)) return false;
        Refresh();
        pos = tileMap.GetDestPosAt(pos, d);
        Emit(new StageEvent.RoadChanged());
        if (IsImmediateMode) ImmediatePlay();
        return true;
    }

    private void ResetObjectState()
    {
        tileMap.ResetObjectState();
        replay.Clear();
    }

    // ---- undo and redo ----

    private bool StepHistory(StageCommand command, bool back)
    {
        if (!Accepts(command, RoadInPlay)) return false;
        if (IsRunning) StopRun();
        if (drag != null || !(back ? history.CanUndo : history.CanRedo)) return false;
        FinishHintReveal();
        var target = history.Step(back, RoadState.Of(tileMap));
        if (target == null) return false;
        RestoreRoad(target);
        return true;
    }

    // Puts the board's road into a kept state: hint pieces first, then the joins outward from the start.
    private void RestoreRoad(RoadState road)
    {
        ResetRoad();
        var map = tileMap;
        var pending = new List<(GridPos A, GridPos B)>(road.Joins);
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
                bool made = fromA ? DrawRoadStep(b, a, false) : DrawRoadStep(a, b, false);
                if (!made && fromA && fromB) DrawRoadStep(a, b, false);
                pending.RemoveAt(i--);
                progressed = true;
            }
        }
        // A piece laid into a tunnel or trampoline extends the road beyond it by itself; a join the kept state
        // has not must go again.
        foreach (var (a, b) in RoadState.Of(map).Joins)
            if (!road.Joins.Contains((a, b)) && !map.CutRoad(b, a)) map.CutRoad(a, b);
        Refresh();
        Emit(new StageEvent.RoadChanged());
    }
}
