using Brookhaul.Core;
using Brookhaul.Core.App;
using Brookhaul.Core.Progress;
using Brookhaul.Game.App;
using Brookhaul.Core.Stage;

namespace Brookhaul.Game.Play;

/// <summary>
/// Reports what happens on a stage to the analytics and achievements, by listening to the stage controller's
/// events: entering (with the screen, and the first start), play, stop, reset, hints and their videos, the
/// speed, completing or giving up, and the two achievements a failed run can earn. The editor's test plays
/// report nothing.
/// </summary>
internal sealed class StageAnalytics
{
    private readonly GamePlayer player;
    private readonly ChapterDataHolder? catalogue;

    private StageAnalytics(GamePlayer player, ChapterDataHolder? catalogue)
    {
        this.player = player;
        this.catalogue = catalogue;
        player.Happened += On;
    }

    /// <summary>Listens to <paramref name="player"/> for as long as it lives.</summary>
    public static StageAnalytics Attach(GamePlayer player, ChapterDataHolder? catalogue) => new(player, catalogue);

    private void On(StageEvent e)
    {
        switch (e)
        {
            case StageEvent.StateChanged c: OnStateChanged(c.From, c.To); break;
            case StageEvent.RunStarted: Report(GamePlayEvents.StagePlay); break;
            case StageEvent.RunEnded r: OnRunEnded(r); break;
            case StageEvent.RoadReset: Report(GamePlayEvents.ResetPlay); break;
            case StageEvent.SpeedChanged s: if (InGame) GamePlayEvents.StageFaster(Chapter, Stage, s.Fast); break;
            case StageEvent.HintTried h: if (InGame) GamePlayEvents.HintPlay(Chapter, Stage, (GameEvents.HintUseType)(int)h.Outcome); break;
            case StageEvent.HintEarned: GamePlayEvents.VideoAdWatched(true); break;
            case StageEvent.Left l: Report(l.Completed ? GamePlayEvents.StageComplete : GamePlayEvents.StageGiveup); break;
        }
    }

    private bool InGame => GlobalVariables.CurrentGameMode == GlobalVariables.GameMode.RealGame && Chapter.Length > 0;
    private StageRequest Request => player.Snapshot.Request;
    private string Chapter => Request.ChapterName ?? "";
    private int Stage => Request.StageIndex;

    private void Report(Action<string, int> report)
    {
        if (InGame) report(Chapter, Stage);
    }

    private void OnStateChanged(GamePlayer.StageState from, GamePlayer.StageState to)
    {
        if (to == GamePlayer.StageState.EnterAnim && InGame)
        {
            bool prime = catalogue != null && !catalogue.MainChapterNameList.Contains(Chapter);
            GamePlayEvents.ScreenView(prime ? GameEvents.eScreen.PrimeStage : GameEvents.eScreen.Stage, Chapter, Stage);
            GamePlayEvents.StageEnter(Chapter, Stage);
            if (Request.FirstTitle) GamePlayEvents.StageFirstStart();
        }
        else if (to == GamePlayer.StageState.Editing && from is GamePlayer.StageState.Playing or GamePlayer.StageState.Failed)
            Report(GamePlayEvents.StageStop);
    }

    private void OnRunEnded(StageEvent.RunEnded run)
    {
        if (run.Clear || !InGame) return;
        if (!run.TruckStoppedShort && run.HouseLeftDry) GamePlayEvents.ReportAchievement(PlayerData.Achievement.Misdelivery, 0);
        else if (run.TruckStoppedShort && !run.HouseLeftDry) GamePlayEvents.ReportAchievement(PlayerData.Achievement.Cul_de_sac, 0);
    }
}
