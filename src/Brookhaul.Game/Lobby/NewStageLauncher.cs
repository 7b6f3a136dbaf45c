using Brookhaul.Content;
using Brookhaul.Core;
using Brookhaul.Core.Run;
using Brookhaul.Core.Stage;
using Brookhaul.Game.Play;

namespace Brookhaul.Game.Lobby;

/// <summary>
/// The run's way to generated stages, built once at start-up: which mechanics the player has met, the maker
/// that works off the frame loop, and handing a made stage to the stage scene to play like a test stage.
/// </summary>
internal sealed class NewStageLauncher(RunContext run, IngameOptions ingame, Func<ChapterDataHolder?> catalogue)
{
    /// <summary>A code the command line asked for; the lobby makes it and plays it at once.</summary>
    public StageCode? Requested { get; set; }

    public NewStageMaker Maker { get; } = new(run.StageFolder, () => new NewStage { Workers = Math.Max(1, Environment.ProcessorCount - 1) });

    /// <summary>
    /// The mechanics the player has met: each belongs to the main chapter after the first in order, and is met
    /// once that chapter is open.
    /// </summary>
    public StageMechanics Met()
    {
        var chapters = catalogue()?.MainChapterNameList;
        if (chapters == null) return StageMechanics.None;
        var met = StageMechanics.None;
        for (int i = 0; i < 7 && i + 1 < chapters.Count; i++)
            if (run.PlayerInfo.IsChapterUnlocked(chapters[i + 1])) met |= (StageMechanics)(1 << i);
        return met;
    }

    /// <summary>Hands the made stage to the next stage scene.</summary>
    public void Play(NewStageResult made)
    {
        ingame.TestStage = made.Info.StageName;
        ingame.NewStageCode = made.Code.ToString();
        run.Play.GameMode = GlobalVariables.GameMode.RealGame;
        run.Play.Stage = new StageRequest("", 0, FromLobby: true);
    }

    /// <summary>Back in the lobby: chapter stages play again.</summary>
    public void Forget()
    {
        if (ingame.NewStageCode == null) return;
        ingame.TestStage = null;
        ingame.NewStageCode = null;
    }
}
