using System.Collections;
using Brookhaul.Engine.Scenes;
using Brookhaul.Game.App;
using Brookhaul.Core;
using Brookhaul.Game.App.Services;

namespace Brookhaul.Game.Play;

/// <summary>The ways out of a stage: the next stage, the lobby, closing; one is taken, once.</summary>
internal sealed partial class GamePlayer
{
    private void BeginLeaving()
    {
        leftFrom = state;
        SetState(StageState.Leaving);
    }

    private bool PushNextStageButton(StageCommand command)
    {
        if (!Accepts(command, state == StageState.Cleared)) return false;
        BeginLeaving();
        Emit(new StageEvent.Left(true));
        if (IsTestPlay)
        {
            LeaveTo(SceneNames.Editor, view.LeaveToLobby());
            return true;
        }
        if (request.Next(catalogue) is not { } next)
        {
            BackToLobby();
            return true;
        }
        // Handed to the next stage scene.
        scenes.HandOver(next);
        LeaveTo(SceneNames.Ingame, view.LeaveToNextStage());
        return true;
    }

    private bool PushLobbyButton(StageCommand command)
    {
        if (!Accepts(command, state != StageState.Leaving)) return false;
        KeepUnfinishedRoad();
        BeginLeaving();
        Emit(new StageEvent.Left(true));
        BackToLobby();
        return true;
    }

    private void BackToLobby()
    {
        LeaveTo(SceneNames.Lobby, view.LeaveToLobby());
    }

    // The close button and the back key: back to the lobby, whatever the stage is doing.
    private bool CloseStage(StageCommand command)
    {
        if (!Accepts(command, state != StageState.Leaving)) return false;
        FinishHintReveal();
        KeepUnfinishedRoad();
        BeginLeaving();
        StopSequences();
        host.Time.TimeScale = 1f;
        // A road that would clear the stage is not a give-up.
        if (!gameLogic.gameClear) Emit(new StageEvent.Left(false));
        LeaveTo(SceneNames.Lobby, view.LeaveToLobby());
        return true;
    }

    private void LeaveTo(string sceneName, IEnumerator transition)
    {
        if (sceneName == SceneNames.Lobby && IsTestPlay) sceneName = SceneNames.Editor;
        var load = scenes.LoadHeld(sceneName);
        host.Sequences.Start(leaving, Leave(load, transition));
    }

    private IEnumerator Leave(SceneLoad load, IEnumerator transition)
    {
        yield return transition;
        load.AllowActivation = true;
        // A scene that cannot be loaded must not leave the player in front of a faded-out stage.
        yield return null;
        if (!load.IsFailed) yield break;
        Log.Warning($"scene '{load.Name}' could not be opened; staying on the stage");
        SetState(leftFrom);
        yield return view.ComeBack();
        // Closing stopped the replay; what is left of the run goes too.
        if (IsRunning) StopRun();
    }

    // The lobby at once, without a transition (the stage could not be opened).
    private void LoadLobby()
    {
        if (!Accepts("leaving for the lobby", state != StageState.Leaving)) return;
        BeginLeaving();
        scenes.Load(IsTestPlay ? SceneNames.Editor : SceneNames.Lobby);
    }

    private bool LoadNextStage(StageCommand command)
    {
        if (!Accepts(command, state != StageState.Leaving)) return false;
        if (IsTestPlay)
        {
            BeginLeaving();
            scenes.Load(SceneNames.Editor);
            return true;
        }
        hintCount = 0;
        return StartStage(request with { StageIndex = request.StageIndex + 1 }, testStage);
    }
}
