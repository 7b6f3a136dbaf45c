using System.Collections;
using Brookhaul.Engine.Sequences;
using Brookhaul.Core;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Game.Play;

/// <summary>Running the truck: play and stop, reset, speed, immediate mode, and the clear and fail sequences.</summary>
internal sealed partial class GamePlayer
{
    private bool stopIndicator;

    private bool StartGamePlay(StageCommand command)
    {
        if (!Accepts(command, state == StageState.Editing && inputOn && mapInfo != null)) return false;
        // Paid hint cells still waiting to appear would be lost with the stopped sequences: lay them now.
        FinishHintReveal();
        // In immediate mode the last of them may have cleared the stage.
        if (state != StageState.Editing) return false;
        SetState(StageState.Playing);
        view.HideDragHint();
        drawingOn = false;
        Emit(new StageEvent.DragCancelled());
        Emit(new StageEvent.RunStarted());
        host.Time.TimeScale = play.SpeedMode == GlobalVariables.TruckSpeedMode.Fast ? GlobalVariables.FastTimeScale : 1f;
        tileMap.RunGame(gameLogic, true);
        host.Sequences.Start(routines, ActionRoutine());
        return true;
    }

    private IEnumerator ActionRoutine()
    {
        yield return replay.Play();
        if (gameLogic.gameClear)
        {
            Emit(new StageEvent.RunEnded(true, false, false));
            GameClear(true);
        }
        else
        {
            failedRunSeen = true;
            lastFail = FailExplanation.Of(tileMap, gameLogic);
            SetState(StageState.Failed);
            Emit(new StageEvent.RunEnded(false, gameLogic.TruckWrongPos, gameLogic.DestNotFull));
            host.Sequences.Start(routines, GameFail());
        }
    }

    private bool StopGamePlay(StageCommand command)
    {
        if (!Accepts(command, IsRunning && inputOn)) return false;
        StopRun();
        return true;
    }

    // Back to editing: board objects and truck back at the start, the panels back in.
    private void StopRun()
    {
        FinishHintReveal();
        SetState(StageState.Editing);
        ResetObjectState();
        ResetUI(true);
        drawingOn = true;
        StopSequences();
        stopIndicator = false;
        host.Time.TimeScale = 1f;
        Emit(new StageEvent.PresentationsReset());
        Refresh();
    }

    // The reset button: every drawn road goes (the revealed hints come back), as one undo step.
    private bool ResetGamePlay(StageCommand command)
    {
        if (!Accepts(command, RoadInPlay && inputOn)) return false;
        history.Begin(tileMap);
        ResetRoad();
        history.End(tileMap);
        Emit(new StageEvent.RoadReset());
        return true;
    }

    private void ResetRoad()
    {
        FinishHintReveal();
        if (IsRunning) StopRun();
        view.ClearCompleteLooks();
        ResetObjectState();
        tileMap.ResetRoads();
        ResetUI(true);
        ReGenerateHint();
        drawingOn = true;
        guidance.Touched(Now);
        Emit(new StageEvent.RoadChanged());
        Emit(new StageEvent.PresentationsReset());
    }

    private void ResetUI(bool showBottomPanel)
    {
        host.Time.TimeScale = 1f;
        if (showBottomPanel) Emit(new StageEvent.EditingResumed());
        Emit(new StageEvent.UiReset());
        Refresh();
    }

    private bool ChangeTruckSpeed(StageCommand command)
    {
        if (!Accepts(command, inputOn)) return false;
        bool fast = play.SpeedMode == GlobalVariables.TruckSpeedMode.Slow;
        play.SpeedMode = fast ? GlobalVariables.TruckSpeedMode.Fast : GlobalVariables.TruckSpeedMode.Slow;
        host.Time.TimeScale = fast ? GlobalVariables.FastTimeScale : 1f;
        progress.SpeedUp = fast;
        Emit(new StageEvent.SpeedChanged(fast));
        return true;
    }

    // Immediate mode: the edit's result at once, without pressing play.
    private void ImmediatePlay()
    {
        var moves = tileMap.RunGame(gameLogic, true);
        replay.ApplyNow(moves);
        replay.Clear();
        if (tileMap.truck != null) view.ShowCargo(tileMap.truck.WaterHolder);
        if (gameLogic.gameClear) GameClear(true);
    }

    // ---- clear and fail ----

    private void GameClear(bool cleared)
    {
        if (state is StageState.Cleared or StageState.Leaving) return;
        wasSkipped = !cleared;
        FinishHintReveal();
        // In immediate mode the last revealed cell may already have cleared the stage.
        if (state == StageState.Cleared) return;
        host.Time.TimeScale = 1f;
        SetState(StageState.Cleared);
        ForgetKeptRoad();
        Emit(new StageEvent.Cleared());
        drawingOn = false;
        Emit(new StageEvent.DragCancelled());
        view.HideDragHint();
        if (IsImmediateMode) view.BuildHouses();
        if (!IsTestPlay)
        {
            // The controller alone saves, once per clear.
            if (DailyDate != null && testStage != null)
            {
                // The server times the stage of the day and ranks it; a skip is no clear to report.
                if (cleared && mapInfo != null)
                {
                    var road = new List<GridPos>(gameLogic.RoadPathList.Count);
                    foreach (var piece in gameLogic.RoadPathList) road.Add(piece.Pos);
                    progress.ReportDaily(DailyDate, road);
                }
            }
            else if (NewStageCode != null && testStage != null)
                progress.RecordNewStage(testStage, cleared && mapInfo != null, Snapshot.StarsEarned);
            else if (cleared && mapInfo != null)
            {
                progress.ClearStage(request.ChapterName, request.StageIndex);
                progress.RecordStars(request.ChapterName, request.StageIndex, Snapshot.StarsEarned);
                var cells = new List<GridPos>(gameLogic.RoadPathList.Count);
                foreach (var piece in gameLogic.RoadPathList) cells.Add(piece.Pos);
                progress.ReportClearRoad(request.ChapterName, request.StageIndex, cells);
            }
            else
            {
                progress.UnlockNextStage(request.ChapterName, request.StageIndex);
                progress.RecordSkip(request.ChapterName, request.StageIndex);
            }
            progress.SaveAllPlayerData();
        }
        else
        {
            var road = new List<SolutionRoad>();
            foreach (var piece in gameLogic.RoadPathList) road.Add(new SolutionRoad(piece.Pos, piece.DirFrom, piece.DirTo));
            play.TestPlayResult = new Brookhaul.Core.Editor.TestPlayResult(road);
        }
        view.StartClearWave(tileMap.GetEndPos());
        host.Sequences.Start(routines, view.LaunchTruck());
    }

    // Ends the stage now: a running drive is stopped first, so the stage ends once.
    private bool EndStage(StageCommand command, bool cleared)
    {
        if (!Accepts(command, RoadInPlay)) return false;
        if (IsRunning) StopRun();
        GameClear(cleared);
        return true;
    }

    private IEnumerator GameFail()
    {
        host.Sequences.Start(routines, view.FailAnim());
        view.ShowShortHouses();
        if (!guidance.isFirstTutorialStage) yield break;
        yield return Wait.Seconds(2f);
        bool shown = true;
        while (state == StageState.Failed)
        {
            stopIndicator = shown;
            shown = !shown;
            yield return Wait.Seconds(1f);
        }
    }

    // ---- guidance on the first stage ----

    /// <summary>Every frame: the drag hint after two idle seconds, then the play button's highlight once the road clears.</summary>
    public void Update()
    {
        var shown = state == StageState.Leaving ? leftFrom : state;
        guidance.Update(Now, gameLogic, shown is StageState.Playing or StageState.Failed, shown == StageState.Cleared, IsImmediateMode);
    }
}
