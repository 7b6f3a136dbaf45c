using Brookhaul.Core.Rules;

namespace Brookhaul.Game.Play;

/// <summary>
/// Turns a pointer dragged across the board into drag commands: the tip walks from where it is toward the
/// cell under the pointer one cell at a time (horizontal first), and each cell is a step the stage controller
/// draws, follows, erases or turns down. The manager keeps only where the drag is; it never reads the board.
/// </summary>
internal sealed class TileInputManager
{
    private const int MaxAttempts = 500;

    private readonly GamePlayer player;
    private readonly RoadDirection[] dirs = new RoadDirection[2];

    public GridPos prevPos = GridPos.None;
    public GridPos curPos = GridPos.None;
    public bool needWaitEnterArea;
    public bool waitEnterHorizontal;
    public GridPos areaBefore, areaAfter;
    // Fingers on the screen as the platform counts them; a second one belongs to the camera.
    private readonly Func<int> touchCount;

    /// <summary>A press picked up the road and has not been let go.</summary>
    public bool Dragging { get; private set; }

    /// <summary>The tip moved (true, with the cell) or was put away (false).</summary>
    public event Action<bool, GridPos>? CursorMoved;

    public TileInputManager(GamePlayer player, Func<int>? touchCount = null)
    {
        this.player = player;
        this.touchCount = touchCount ?? (static () => 1);
        player.Happened += e =>
        {
            if (e is StageEvent.DragCancelled) MouseUpTile();
        };
    }

    private bool Enabled => player.Snapshot.DrawingOn;

    public void MouseDownTile(GridPos pos)
    {
        if (!Enabled || touchCount() > 1) return;
        var reply = player.Do(new StageCommand.BeginDrag(pos));
        if (!reply.Accepted) return;
        prevPos = curPos = reply.Tip;
        Dragging = true;
        CursorMoved?.Invoke(true, curPos);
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
        if (!Dragging || !Enabled || touchCount() > 1) return;
        var jumps = player.Snapshot.Jumps;
        var target = finger;
        var lastLeft = GridPos.None;
        int attempts = 0;
        bool moved = false;
        while (Dragging)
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
                var stepped = c0 + d.Step();
                curPos = stepped;
                if (needWaitEnterArea)
                {
                    // Between a jump's two ends the pointer draws nothing.
                    if (!IsAreaEntered(finger)) { curPos = c0; continue; }
                    needWaitEnterArea = false;
                }
                if (stepped == target) target = jumps.Beyond(target, d);
                if (lastLeft == stepped || lastLeft == jumps.Beyond(stepped, d)) { curPos = c0; continue; }
                lastLeft = prevPos;
                var reply = player.Do(new StageCommand.DrawStep(c0, stepped));
                if (!reply.Accepted) { curPos = c0; continue; }
                curPos = reply.Tip;
                if (reply.Jumped)
                {
                    SetArea(prevPos, curPos, d);
                    if (IsAreaEntered(finger)) needWaitEnterArea = false;
                }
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
        if (moved && Dragging) CursorMoved?.Invoke(true, curPos);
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

    /// <summary>The press ended (or was cut short by a clear, a run or a lost window): nothing stays held.</summary>
    public void MouseUpTile()
    {
        bool was = Dragging;
        CursorMoved?.Invoke(false, curPos);
        Dragging = false;
        needWaitEnterArea = false;
        if (was) player.Do(new StageCommand.EndDrag());
    }
}
