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
        ingame.DailyDate = null;
        ingame.DailyLabel = null;
        run.Play.GameMode = GlobalVariables.GameMode.RealGame;
        run.Play.Stage = new StageRequest("", 0, FromLobby: true);
    }

    /// <summary>
    /// Hands a stage of the day to the next stage scene, saved among the player's stages under its date; its
    /// clear is reported when <paramref name="ranked"/>. False with the reason logged when it cannot be kept.
    /// </summary>
    public bool PlayDaily(Brookhaul.Core.App.DailyStageClient.Day day, bool ranked)
    {
        MapInfoVerB info;
        try
        {
            info = StageXml.Read(day.Stage, "stage of " + day.Date);
            info.StageName = "daily_" + day.Date.Replace('-', '_');
            StageXml.WriteFile(info, Path.Combine(run.StageFolder, info.StageName + ".xml"));
        }
        catch (Exception e) when (e is StageFormatException or IOException or UnauthorizedAccessException)
        {
            Log.Error("the stage of the day could not be kept: " + e.Message);
            return false;
        }
        ingame.TestStage = info.StageName;
        ingame.NewStageCode = null;
        ingame.DailyDate = ranked ? day.Date : null;
        ingame.DailyLabel = "Stage of " + day.Date;
        run.Play.GameMode = GlobalVariables.GameMode.RealGame;
        run.Play.Stage = new StageRequest("", 0, FromLobby: true);
        return true;
    }

    /// <summary>Back in the lobby: chapter stages play again.</summary>
    public void Forget()
    {
        if (ingame.NewStageCode == null && ingame.DailyLabel == null) return;
        ingame.TestStage = null;
        ingame.NewStageCode = null;
        ingame.DailyDate = null;
        ingame.DailyLabel = null;
    }
}
