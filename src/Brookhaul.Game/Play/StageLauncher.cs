using Brookhaul.Engine.Nodes;
using Brookhaul.Engine.Scenes;

namespace Brookhaul.Game.Play;

/// <summary>Opens a stage in the in-game scene from the command line: by stage name, or the first stage of the game.</summary>
public static class StageLauncher
{
    /// <summary>
    /// Selects <paramref name="stageName"/> (or, when null, the first stage of the first main chapter) in the
    /// process-wide selection. A stage in no chapter is played on its own. False when nothing can be played.
    /// </summary>
    public static bool Select(ChapterDataHolder? catalogue, string? stageName, IngameOptions options)
    {
        GlobalVariables.CurrentGameMode = GlobalVariables.GameMode.RealGame;
        GlobalVariables.StageFromLobby = true;
        options.TestStage = null;
        if (catalogue != null)
        {
            foreach (var chapterName in OrderedChapters(catalogue))
            {
                var chapter = catalogue.GetChapterData(chapterName);
                if (chapter == null) continue;
                for (int i = 0; i < chapter.StageCount; i++)
                {
                    if (stageName != null && !string.Equals(chapter.Stages[i].Name, stageName, StringComparison.OrdinalIgnoreCase)) continue;
                    GlobalVariables.SelectedChapterName = chapter.ChapterFileName;
                    GlobalVariables.StageIndex = i;
                    return true;
                }
            }
        }
        if (stageName == null) return false;
        try
        {
            if (!new MapSerializer().IsStageExist(stageName)) return false;
        }
        catch (ArgumentException)
        {
            return false; // not a stage name at all (a path, an empty text)
        }
        options.TestStage = stageName.ToLowerInvariant();
        return true;
    }

    private static IEnumerable<string> OrderedChapters(ChapterDataHolder catalogue)
    {
        foreach (var main in catalogue.MainChapterNameList) yield return main;
        foreach (var prime in catalogue.PrimeChapterNameDic.Values) yield return prime;
    }

    /// <summary>Registers the in-game scene and, when a script is given, the hand that plays it.</summary>
    public static void Register(GameHost host, IngameOptions options, ScriptedInput? script)
    {
        host.Scenes.Register(IngameScene.SceneName, () => new IngameScene(options));
        if (script != null)
        {
            var hand = new Node("ScriptedInput");
            hand.AddComponent(script);
            host.KeepAlive(hand);
        }
    }
}
