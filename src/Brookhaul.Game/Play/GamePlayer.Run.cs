using System.Collections;
using Brookhaul.Engine.Sequences;
using Brookhaul.Core;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Game.Play;

/// <summary>Running the truck: play and stop, reset, speed, immediate mode, and the clear and fail sequences.</summary>
internal sealed partial class GamePlayer
{
    /// <summary>The play button: true starts a run, false stops it; the answer is whether a run is on afterwards.</summary>
    public bool ChangeGamePlayerTrigger(bool flag)
    {
        if (flag == IsRunning) return flag;
        if (flag) StartGamePlay();
        else StopGamePlay();
        return IsRunning;
    }

    public void StartGamePlay()
    {
        if (!Accepts(nameof(StartGamePlay), state == StageState.Editing && mapInfo != null)) return;
        // Paid hint cells still waiting to appear would be lost with the stopped sequences: lay them now.
        FinishHintReveal();
        // In immediate mode the last of them may have cleared the stage.
        if (state != StageState.Editing) return;
        SetState(StageState.Playing);
        view.HideDragHint();
        input.tileTouchEnable = false;
        DragCancelled?.Invoke();
        RunStarted?.Invoke();
        host.Time.TimeScale = play.SpeedMode == GlobalVariables.TruckSpeedMode.Fast ? GlobalVariables.FastTimeScale : 1f;
        tileMap.RunGame(gameLogic, true);
        host.Sequences.Start(routines, ActionRoutine());
    }

    private IEnumerator ActionRoutine()
    {
        yield return replay.Play();
        if (gameLogic.gameClear)
        {
            RunEnded?.Invoke(true);
            GameClear(true);
        }
        else
        {
            NoteRunEnd(false);
            LastFail = FailExplanation.Of(tileMap, gameLogic);
            SetState(StageState.Failed);
            RunEnded?.Invoke(false);
            host.Sequences.Start(routines, GameFail());
        }
    }

    public void StopGamePlay()
    {
        if (!Accepts(nameof(StopGamePlay), IsRunning)) return;
        StopRun();
    }

    // Back to editing: board objects and truck back at the start, the panels back in.
    private void StopRun()
    {
        FinishHintReveal();
        SetState(StageState.Editing);
        ResetObjectState();
        ResetUI(true);
        input.tileTouchEnable = true;
        host.Sequences.StopAll(routines);
        view.SetStopIndicator(false);
        host.Time.TimeScale = 1f;
        PresentationsReset?.Invoke();
        UpdateAllUIState();
    }

    /// <summary>The reset button: every drawn road goes (the revealed hints come back), as one undo step.</summary>
    public void ResetGamePlay()
    {
        if (!Accepts(nameof(ResetGamePlay), state is StageState.Editing or StageState.Playing or StageState.Failed)) return;
        history.Begin(tileMap);
        ResetRoad();
        history.End(tileMap);
        RoadReset?.Invoke();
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
        input.tileTouchEnable = true;
        guidance.Touched(Now);
        RoadChanged?.Invoke();
        PresentationsReset?.Invoke();
    }

    private void ResetUI(bool showBottomPanel)
    {
        host.Time.TimeScale = 1f;
        if (showBottomPanel) EditingResumed?.Invoke();
        UiReset?.Invoke();
        UpdateAllUIState();
    }

    public bool ChangeTruckSpeed()
    {
        bool fast = play.SpeedMode == GlobalVariables.TruckSpeedMode.Slow;
        play.SpeedMode = fast ? GlobalVariables.TruckSpeedMode.Fast : GlobalVariables.TruckSpeedMode.Slow;
        host.Time.TimeScale = fast ? GlobalVariables.FastTimeScale : 1f;
        progress.SpeedUp = fast;
        SpeedChanged?.Invoke(fast);
        return fast;
    }

    /// <summary>Immediate mode: the edit's result at once, without pressing play.</summary>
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
        WasSkipped = !cleared;
        FinishHintReveal();
        // In immediate mode the last revealed cell may already have cleared the stage.
        if (state == StageState.Cleared) return;
        host.Time.TimeScale = 1f;
        SetState(StageState.Cleared);
        StageCleared?.Invoke();
        input.tileTouchEnable = false;
        DragCancelled?.Invoke();
        view.HideDragHint();
        if (IsImmediateMode) view.BuildHouses();
        if (!IsTestPlay)
        {
            // The controller alone saves, once per clear.
            if (DailyDate != null && TestMapInfo != null)
            {
                // The server times the stage of the day and ranks it; a skip is no clear to report.
                if (cleared && mapInfo != null)
                {
                    var road = new List<GridPos>(gameLogic.RoadPathList.Count);
                    foreach (var piece in gameLogic.RoadPathList) road.Add(piece.Pos);
                    progress.ReportDaily(DailyDate, road);
                }
            }
            else if (NewStageCode != null && TestMapInfo != null)
                progress.RecordNewStage(TestMapInfo, cleared && mapInfo != null, StarsEarned);
            else if (cleared && mapInfo != null)
            {
                progress.ClearStage(Request.ChapterName, Request.StageIndex);
                progress.RecordStars(Request.ChapterName, Request.StageIndex, StarsEarned);
                var cells = new List<GridPos>(gameLogic.RoadPathList.Count);
                foreach (var piece in gameLogic.RoadPathList) cells.Add(piece.Pos);
                progress.ReportClearRoad(Request.ChapterName, Request.StageIndex, cells);
            }
            else
            {
                progress.UnlockNextStage(Request.ChapterName, Request.StageIndex);
                progress.RecordSkip(Request.ChapterName, Request.StageIndex);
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

    /// <summary>Clears the stage at once (scene control); a running drive is stopped first.</summary>
    public void ClearImmediate() => EndStage(nameof(ClearImmediate), cleared: true);

    /// <summary>Passes the stage after a watched video: a running drive is stopped first, so the stage ends once.</summary>
    public void SkipCurrentStage() => EndStage(nameof(SkipCurrentStage), cleared: false);

    private void EndStage(string command, bool cleared)
    {
        if (!Accepts(command, state is StageState.Editing or StageState.Playing or StageState.Failed)) return;
        if (IsRunning) StopRun();
        GameClear(cleared);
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
            view.SetStopIndicator(shown);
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
