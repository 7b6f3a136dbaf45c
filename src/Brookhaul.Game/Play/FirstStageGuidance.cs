using Brookhaul.Core.Rules.Drive;
using System.Numerics;
using Brookhaul.Core.Board;
using Brookhaul.Core.Rules;

namespace Brookhaul.Game.Play;

/// <summary>
/// The first stage's help, which only the screen needs and no undo or replay restores: a finger that shows
/// where to drag after two idle seconds, and the play button held back until the road first clears, then
/// pointed at.
/// </summary>
internal sealed class FirstStageGuidance
{
    private const float IdleSeconds = 2f;
    private readonly PlayView view;
    private readonly TileMap map;

    public FirstStageGuidance(PlayView view, TileMap map)
    {
        this.view = view;
        this.map = map;
    }

    /// <summary>The stage is stage 0 of the first main chapter.</summary>
    public bool isFirstTutorialStage;
    /// <summary>Time of the last road edit or reset; drives the drag hint.</summary>
    public float lastDragTime = float.MaxValue;
    /// <summary>Play, speed and reset are held back; let go of for good once the road first clears.</summary>
    public bool HoldsButtons { get; private set; }
    public bool PlayHighlight { get; private set; }

    /// <summary>A stage was loaded: the guidance starts again when it is the first stage.</summary>
    public void StageLoaded(bool firstStage)
    {
        isFirstTutorialStage = firstStage;
        HoldsButtons = firstStage;
        PlayHighlight = false;
    }

    /// <summary>The player touched the road: the idle time starts again and the finger goes.</summary>
    public void Touched(float now)
    {
        view.HideDragHint();
        lastDragTime = now;
    }

    /// <summary>Every frame, on the first stage only.</summary>
    public void Update(float now, GameLogic logic, bool running, bool cleared, bool immediate)
    {
        if (!isFirstTutorialStage) return;
        if (running || cleared || !logic.gameClear)
        {
            PlayHighlight = false;
            if (now - lastDragTime > IdleSeconds && !view.DragHintActive && !running && !cleared && TryGetDragHint(logic, out var from, out var to))
                view.ShowDragHint(from, to);
        }
        else if (!immediate)
        {
            HoldsButtons = false;
            PlayHighlight = true;
        }
    }

    // The board's goal points below the first destination; where there is no cell below it, the finger
    // heads for the end of the road instead, so the first stage always shows where to draw.
    private bool TryGetDragHint(GameLogic logic, out Vector3 from, out Vector3 to)
    {
        from = to = Vector3.Zero;
        if (!map.TryGetCurrentGoal(logic, out var fromCell, out var toCell))
        {
            var path = logic.RoadPathList;
            if (path.Count == 0 || !map.TileExistsAt(path[^1].Pos) || !map.TileExistsAt(map.EndOuterTilePos)) return false;
            fromCell = path[^1].Pos;
            toCell = map.EndOuterTilePos;
        }
        from = Scene.MapGenerator.CalculateTileWorldPos(fromCell, map.Width, map.Height);
        to = Scene.MapGenerator.CalculateTileWorldPos(toCell, map.Width, map.Height);
        return true;
    }
}
