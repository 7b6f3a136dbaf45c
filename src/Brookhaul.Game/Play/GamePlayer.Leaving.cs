using System.Collections;
using Brookhaul.Engine.Scenes;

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
            LeaveTo(EditorSceneName, view.LeaveToLobby());
            return;
        }
        var chapter = catalogue?.GetChapterData(GlobalVariables.SelectedChapterName);
        if (chapter == null || GlobalVariables.StageIndex + 1 >= chapter.StageCount)
        {
            int main = catalogue?.MainChapterNameList.IndexOf(GlobalVariables.SelectedChapterName) ?? -1;
            if (chapter == null || main < 0 || main + 1 >= catalogue!.MainChapterCount)
            {
                BackToLobby();
                return;
            }
            GlobalVariables.SelectedChapterName = catalogue.MainChapterNameList[main + 1];
            GlobalVariables.StageIndex = -1;
        }
        GlobalVariables.StageFromLobby = false;
        GlobalVariables.StageIndex += 1;
        LeaveTo(IngameSceneName, view.LeaveToNextStage());
    }

    public void PushLobbyButton() => BackToLobby();

    private void BackToLobby()
    {
        isClosing = true;
        GlobalVariables.EditorInGameSolutionCleared = true;
        LeaveTo(LobbySceneName, view.LeaveToLobby());
    }

    public void CloseStage()
    {
        if (isClosing) return;
        isClosing = true;
        FinishHintReveal();
        host.Sequences.StopAll(routines);
        host.Time.TimeScale = 1f;
        GlobalVariables.EditorInGameSolutionCleared = false;
        LeaveTo(LobbySceneName, view.LeaveToLobby());
    }

    private void LeaveTo(string sceneName, IEnumerator transition)
    {
        if (alreadyLoadScene) return;
        alreadyLoadScene = true;
        if (sceneName == LobbySceneName && GlobalVariables.CurrentGameMode == GlobalVariables.GameMode.Editor) sceneName = EditorSceneName;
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
        scenes.Load(GlobalVariables.CurrentGameMode == GlobalVariables.GameMode.Editor ? EditorSceneName : LobbySceneName);
    }

    /// <summary>The next stage in this scene, without a scene change.</summary>
    public void LoadNextStage()
    {
        if (GlobalVariables.CurrentGameMode == GlobalVariables.GameMode.Editor)
        {
            scenes.Load(EditorSceneName);
            return;
        }
        GlobalVariables.StageIndex += 1;
        isCleared = false;
        hintCount = 0;
        StartStage();
    }
}
