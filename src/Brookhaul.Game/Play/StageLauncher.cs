using Brookhaul.Engine.Nodes;
using Brookhaul.Engine.Scenes;
using Brookhaul.Core;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;
using Brookhaul.Core.Run;
using Brookhaul.Game.App;

namespace Brookhaul.Game.Play;

/// <summary>Opens a stage in the in-game scene from the command line: by stage name, or the first stage of the game.</summary>
internal static class StageLauncher
{
    /// <summary>
    /// Makes <paramref name="stageName"/> (or, when null, the first stage of the first main chapter) the stage
    /// handed to the run's next stage scene. A stage in no chapter is played on its own. False when nothing
    /// can be played.
    /// </summary>
    public static bool Select(RunContext run, ChapterDataHolder? catalogue, string? stageName, IngameOptions options)
    {
        run.Play.GameMode = GlobalVariables.GameMode.RealGame;
        run.Play.Stage = run.Play.Stage with { FromLobby = true };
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
                    run.Play.Stage = new StageRequest(chapter.ChapterFileName, i, FromLobby: true);
                    return true;
                }
            }
        }
        if (stageName == null) return false;
        try
        {
            if (!new MapSerializer(run.Stages).IsStageExist(stageName)) return false;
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

    /// <summary>Registers the in-game scene, made with the run it plays in.</summary>
    public static void Register(GameHost host, RunContext run, IngameOptions options) =>
        host.Scenes.Register(Brookhaul.Game.App.Services.SceneNames.Ingame, () => new IngameScene(run, options));
}
