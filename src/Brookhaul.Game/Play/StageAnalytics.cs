using Brookhaul.Core;
using Brookhaul.Core.App;
using Brookhaul.Core.Progress;
using Brookhaul.Game.App;
using Brookhaul.Core.Stage;
using Brookhaul.Game.App.Services;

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
    private readonly GamePlayEvents events;

    private StageAnalytics(GamePlayer player, ChapterDataHolder? catalogue, GamePlayEvents events)
    {
        this.player = player;
        this.catalogue = catalogue;
        this.events = events;
        player.Happened += On;
    }

    /// <summary>Listens to <paramref name="player"/> for as long as it lives.</summary>
    public static StageAnalytics Attach(GamePlayer player, ChapterDataHolder? catalogue, GamePlayEvents events) => new(player, catalogue, events);

    private void On(StageEvent e)
    {
        switch (e)
        {
            case StageEvent.StateChanged c: OnStateChanged(c.From, c.To); break;
            case StageEvent.RunStarted: Report(events.StagePlay); break;
            case StageEvent.RunEnded r: OnRunEnded(r); break;
            case StageEvent.RoadReset: Report(events.ResetPlay); break;
            case StageEvent.SpeedChanged s: if (InGame) events.StageFaster(Chapter, Stage, s.Fast); break;
            case StageEvent.HintTried h: if (InGame) events.HintPlay(Chapter, Stage, (GameEvents.HintUseType)(int)h.Outcome); break;
            case StageEvent.HintEarned: events.VideoAdWatched(true); break;
            case StageEvent.Left l: Report(l.Completed ? events.StageComplete : events.StageGiveup); break;
        }
    }

    private bool InGame => !player.Snapshot.IsTestPlay && Chapter.Length > 0;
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
            events.ScreenView(prime ? GameEvents.eScreen.PrimeStage : GameEvents.eScreen.Stage, Chapter, Stage);
            events.StageEnter(Chapter, Stage);
            if (Request.FirstTitle) events.StageFirstStart();
        }
        else if (to == GamePlayer.StageState.Editing && from is GamePlayer.StageState.Playing or GamePlayer.StageState.Failed)
            Report(events.StageStop);
    }

    private void OnRunEnded(StageEvent.RunEnded run)
    {
        if (run.Clear || !InGame) return;
        if (!run.TruckStoppedShort && run.HouseLeftDry) events.ReportAchievement(PlayerData.Achievement.Misdelivery, 0);
        else if (run.TruckStoppedShort && !run.HouseLeftDry) events.ReportAchievement(PlayerData.Achievement.Cul_de_sac, 0);
    }
}
