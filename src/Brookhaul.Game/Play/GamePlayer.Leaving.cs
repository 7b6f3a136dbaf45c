using System.Collections;
using Brookhaul.Engine.Scenes;
using Brookhaul.Game.App;
using Brookhaul.Core;
using Brookhaul.Core.Rules;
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

    public void PushNextStageButton()
    {
        if (!Accepts(nameof(PushNextStageButton), state == StageState.Cleared)) return;
        BeginLeaving();
        StageLeft?.Invoke(true);
        if (IsTestPlay)
        {
            LeaveTo(SceneNames.Editor, view.LeaveToLobby());
            return;
        }
        if (Request.Next(catalogue) is not { } next)
        {
            BackToLobby();
            return;
        }
        // Handed to the next stage scene.
        scenes.HandOver(next);
        LeaveTo(SceneNames.Ingame, view.LeaveToNextStage());
    }

    public void PushLobbyButton()
    {
        if (!Accepts(nameof(PushLobbyButton), state != StageState.Leaving)) return;
        KeepUnfinishedRoad();
        BeginLeaving();
        StageLeft?.Invoke(true);
        BackToLobby();
    }

    private void BackToLobby()
    {
        LeaveTo(SceneNames.Lobby, view.LeaveToLobby());
    }

    /// <summary>The close button and the back key: back to the lobby, whatever the stage is doing.</summary>
    public void CloseStage()
    {
        if (!Accepts(nameof(CloseStage), state != StageState.Leaving)) return;
        FinishHintReveal();
        KeepUnfinishedRoad();
        BeginLeaving();
        host.Sequences.StopAll(routines);
        host.Time.TimeScale = 1f;
        // A road that would clear the stage is not a give-up.
        if (!IsGameClear) StageLeft?.Invoke(false);
        LeaveTo(SceneNames.Lobby, view.LeaveToLobby());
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

    /// <summary>The lobby at once, without a transition (the stage could not be opened).</summary>
    public void LoadLobby()
    {
        if (!Accepts(nameof(LoadLobby), state != StageState.Leaving)) return;
        BeginLeaving();
        scenes.Load(IsTestPlay ? SceneNames.Editor : SceneNames.Lobby);
    }

    /// <summary>The next stage in this scene, without a scene change (scene control).</summary>
    public void LoadNextStage()
    {
        if (!Accepts(nameof(LoadNextStage), state != StageState.Leaving)) return;
        if (IsTestPlay)
        {
            BeginLeaving();
            scenes.Load(SceneNames.Editor);
            return;
        }
        hintCount = 0;
        StartStage(Request with { StageIndex = Request.StageIndex + 1 });
    }
}
