using Brookhaul.Core.Board;
using Brookhaul.Core.Rules;

namespace Brookhaul.Game.Play;

/// <summary>
/// Turns a pointer dragged across the board into road edits: the tip walks from where it is toward the cell
/// under the pointer one cell at a time (horizontal first), drawing into free cells, following road already
/// there, and erasing when it steps back onto the cell it came from. Every edit is a command to the stage
/// controller; the manager only keeps where the drag is.
/// </summary>
internal sealed class TileInputManager
{
    private const int MaxAttempts = 500;
    private static readonly GridPos[] Neighbours =
    {
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1), new(1, 1), new(-1, 1), new(1, -1), new(-1, -1),
    };

    private readonly GamePlayer player;
    private readonly RoadDirection[] dirs = new RoadDirection[2];

    public GridPos prevPos = GridPos.None;
    public GridPos curPos = GridPos.None;
    public bool needWaitEnterArea;
    public bool waitEnterHorizontal;
    public GridPos areaBefore, areaAfter;
    public bool mouseDownOnThatFrame;
    public bool editingExisting;
    public GridPos lastEditingExistingPos = GridPos.None;
    // Fingers on the screen as the platform counts them; a second one belongs to the camera.
    private readonly Func<int> touchCount;

    /// <summary>The tip moved (true, with the cell) or was put away (false).</summary>
    public event Action<bool, GridPos>? CursorMoved;
    /// <summary>A step of the drag drew, followed or erased road.</summary>
    public event Action? Stepped;
    /// <summary>The pointer entered a cell next to the tip and the road could not go there.</summary>
    public event Action<GridPos>? Refused;

    public TileInputManager(GamePlayer player, Func<int>? touchCount = null)
    {
        this.player = player;
        this.touchCount = touchCount ?? (static () => 1);
        player.DragCancelled += MouseUpTile;
    }

    private InputManager Input => player.input;
    private TileMap Map => player.tileMap;
    private bool Enabled => Input.touchEnable && Input.tileTouchEnable && player.State == GamePlayer.StageState.Editing;
    private int TouchCount() => touchCount();

    public void MouseDownTile(GridPos pos)
    {
        if (!Enabled || TouchCount() > 1) return;
        var tip = TryGetNearestDrawableTileObject(pos);
        if (tip == null) return;
        prevPos = curPos = tip.GetPos();
        CursorMoved?.Invoke(true, curPos);
        Input.nowDragging = true;
        mouseDownOnThatFrame = true;
        // One drag is one undo step.
        player.BeginRoadEdit();
    }

    /// <summary>The road piece or object a press on <paramref name="pos"/> picks up: the cell itself, or a road tip beside it.</summary>
    public IMovableTile? TryGetNearestDrawableTileObject(GridPos pos)
    {
        var here = player.GetMovableTileOnPos(pos);
        if (here != null && here.IsDrawable()) return here;
        foreach (var d in Neighbours)
        {
            if (Map.IsRoadTip(pos + d)) return player.GetMovableTileOnPos(pos + d);
        }
        return null;
    }

    private int GetRoadDirsTo(GridPos from, GridPos to)
    {
        int n = 0;
        if (from.X < to.X) dirs[n++] = RoadDirection.Right;
        else if (from.X > to.X) dirs[n++] = RoadDirection.Left;
        if (from.Y < to.Y) dirs[n++] = RoadDirection.Up;
        else if (from.Y > to.Y) dirs[n++] = RoadDirection.Down;
        return n;
    }

    public void MouseEnterTile(GridPos finger)
    {
        if (!Enabled || !Input.nowDragging || TouchCount() > 1) return;
        var target = finger;
        var lastLeft = GridPos.None;
        int attempts = 0;
        bool moved = false;
        while (Input.nowDragging)
        {
            var p0 = prevPos;
            var c0 = curPos;
            int count = GetRoadDirsTo(c0, target);
            bool stop = false;
            for (int i = 0; i < count; i++)
            {
                var d = dirs[i];
                if (attempts > MaxAttempts) { stop = true; break; }
                prevPos = c0;
                attempts++;
                curPos = c0 + d.Step();
                var stepped = curPos;
                if (needWaitEnterArea)
                {
                    if (!IsAreaEntered(finger)) { curPos = c0; continue; }
                    needWaitEnterArea = false;
                }
                if (curPos == target) target = Map.GetDestPosAt(target, d);
                if (lastLeft == curPos || lastLeft == Map.GetDestPosAt(curPos, d)) { curPos = c0; continue; }
                lastLeft = prevPos;
                if (!Map.TileExistsAt(curPos)) { curPos = c0; continue; }
                if (!TryDrag(ref curPos, prevPos, out _)) { curPos = c0; continue; }
                if (Map.CarriesDrawnRoad(stepped))
                {
                    SetArea(prevPos, curPos, d);
                    if (IsAreaEntered(finger)) needWaitEnterArea = false;
                }
                mouseDownOnThatFrame = false;
                Stepped?.Invoke();
                moved = true;
                break;
            }
            if (stop) break;
            if (curPos == c0 || curPos == p0)
            {
                prevPos = p0;
                break;
            }
            if (curPos == target) break;
        }
        if (moved && Input.nowDragging) CursorMoved?.Invoke(true, curPos);
        // Only a cell beside the tip tells of a refusal; farther ones are the pointer running ahead, and the
        // cells of a crossing are skipped on purpose.
        else if (!moved && Input.nowDragging && !needWaitEnterArea && finger.IsAdjoin(curPos) && Map.TileExistsAt(finger)
            && !(player.GetMovableTileOnPos(finger)?.IsConnectWith(curPos) ?? false))
            Refused?.Invoke(finger);
    }

    private bool TryDrag(ref GridPos pos, GridPos prev, out bool removed)
    {
        removed = false;
        if (!Map.CanDrawFrom(prev, prev.GetDirectionPosTo(pos))) return false;
        var a = player.GetMovableTileOnPos(pos);
        var b = player.GetMovableTileOnPos(prev)!;
        if (a != null && a.IsConnectWith(b))
        {
            bool noRemoval = (editingExisting && lastEditingExistingPos != pos)
                || (mouseDownOnThatFrame && a.GetRoadType() == RoadType.End);
            if (noRemoval) return true;
            removed = true;
            if (!TryRemove(ref pos, prev)) return false;
            editingExisting = false;
            return true;
        }
        if (!Map.CanJoinAt(pos)) return false;
        if (a == null) editingExisting = false;
        return TryDraw(ref pos, prev);
    }

    private bool TryDraw(ref GridPos pos, GridPos prev)
    {
        if (!Map.CanDrawInto(pos, prev)) return false;
        // Drawing into the tip of a road already there carries that road on.
        editingExisting = Map.IsRoadTip(pos);
        if (!editingExisting) lastEditingExistingPos = pos;
        return player.TryConnectRoad(ref pos, prev);
    }

    private bool TryRemove(ref GridPos pos, GridPos prev)
    {
        if (Map.IsOuterTile(pos) || Map.IsOuterTile(prev)) return true;
        return player.DisconnectRoad(ref pos, prev);
    }

    private void SetArea(GridPos from, GridPos to, RoadDirection d)
    {
        needWaitEnterArea = true;
        areaBefore = from;
        areaAfter = to;
        waitEnterHorizontal = d is RoadDirection.Left or RoadDirection.Right;
    }

    private bool IsAreaEntered(GridPos pos)
    {
        int v = waitEnterHorizontal ? pos.X : pos.Y;
        int a = waitEnterHorizontal ? areaBefore.X : areaBefore.Y;
        int b = waitEnterHorizontal ? areaAfter.X : areaAfter.Y;
        return v <= Math.Min(a, b) || v >= Math.Max(a, b);
    }

    public void ClearArea() => needWaitEnterArea = false;

    /// <summary>The press ended (or was cut short by a clear, a run or a lost window): nothing stays held.</summary>
    public void MouseUpTile()
    {
        bool was = Input.nowDragging;
        CursorMoved?.Invoke(false, curPos);
        Input.nowDragging = false;
        needWaitEnterArea = false;
        editingExisting = false;
        if (was) player.EndRoadEdit();
    }
}
