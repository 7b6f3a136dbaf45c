using System.Collections;
using Brookhaul.Engine.Scenes;
using Brookhaul.Game.App;

namespace Brookhaul.Game.Play;

/// <summary>The ways out of a stage: the next stage, the lobby, closing; each taken once.</summary>
public sealed partial class GamePlayer
{
    // ---- leaving ----

    public void PushNextStageButton()
    {
        if (isClosing) return;
        isClosing = true;
        if (GlobalVariables.CurrentGameMode == GlobalVariables.GameMode.Editor)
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

    public void PushLobbyButton() => BackToLobby();

    private void BackToLobby()
    {
        isClosing = true;
        GlobalVariables.EditorInGameSolutionCleared = true;
        LeaveTo(SceneNames.Lobby, view.LeaveToLobby());
    }

    public void CloseStage()
    {
        if (isClosing) return;
        isClosing = true;
        FinishHintReveal();
        host.Sequences.StopAll(routines);
        host.Time.TimeScale = 1f;
        GlobalVariables.EditorInGameSolutionCleared = false;
        LeaveTo(SceneNames.Lobby, view.LeaveToLobby());
    }

    private void LeaveTo(string sceneName, IEnumerator transition)
    {
        if (alreadyLoadScene) return;
        alreadyLoadScene = true;
        if (sceneName == SceneNames.Lobby && GlobalVariables.CurrentGameMode == GlobalVariables.GameMode.Editor) sceneName = SceneNames.Editor;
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
        isClosing = alreadyLoadScene = false;
        yield return view.ComeBack();
        if (isPlaying) StopGamePlay();
    }

    public void LoadLobby()
    {
        if (alreadyLoadScene) return;
        alreadyLoadScene = true;
        scenes.Load(GlobalVariables.CurrentGameMode == GlobalVariables.GameMode.Editor ? SceneNames.Editor : SceneNames.Lobby);
    }

    /// <summary>The next stage in this scene, without a scene change.</summary>
    public void LoadNextStage()
    {
        if (GlobalVariables.CurrentGameMode == GlobalVariables.GameMode.Editor)
        {
            scenes.Load(SceneNames.Editor);
            return;
        }
        isCleared = false;
        hintCount = 0;
        StartStage(Request with { StageIndex = Request.StageIndex + 1 });
    }
}
