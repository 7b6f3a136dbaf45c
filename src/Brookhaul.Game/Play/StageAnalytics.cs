using Brookhaul.Core;
using Brookhaul.Core.App;
using Brookhaul.Core.Progress;
using Brookhaul.Game.App;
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
    private readonly GamePlayEvents events;

    private StageAnalytics(GamePlayer player, GamePlayEvents events)
    {
        this.player = player;
        this.events = events;
        player.StateChanged += OnStateChanged;
        player.RunStarted += () => Report(events.StagePlay);
        player.RunEnded += OnRunEnded;
        player.RoadReset += () => Report(events.ResetPlay);
        player.SpeedChanged += fast => { if (InGame) events.StageFaster(Chapter, Stage, fast); };
        player.HintPlay += type => { if (InGame) events.HintPlay(Chapter, Stage, (GameEvents.HintUseType)(int)type); };
        player.HintVideoWatched += () => events.VideoAdWatched(true);
        player.StageLeft += completed => Report(completed ? events.StageComplete : events.StageGiveup);
    }

    /// <summary>Listens to <paramref name="player"/> for as long as it lives.</summary>
    public static StageAnalytics Attach(GamePlayer player, GamePlayEvents events) => new(player, events);

    private bool InGame => player.play.GameMode == GlobalVariables.GameMode.RealGame && Chapter.Length > 0;
    private string Chapter => player.Request.ChapterName ?? "";
    private int Stage => player.Request.StageIndex;

    private void Report(Action<string, int> report)
    {
        if (InGame) report(Chapter, Stage);
    }

    private void OnStateChanged(GamePlayer.StageState from, GamePlayer.StageState to)
    {
        if (to == GamePlayer.StageState.EnterAnim && InGame)
        {
            bool prime = player.catalogue != null && !player.catalogue.MainChapterNameList.Contains(Chapter);
            events.ScreenView(prime ? GameEvents.eScreen.PrimeStage : GameEvents.eScreen.Stage, Chapter, Stage);
            events.StageEnter(Chapter, Stage);
            if (player.Request.FirstTitle) events.StageFirstStart();
        }
        else if (to == GamePlayer.StageState.Editing && from is GamePlayer.StageState.Playing or GamePlayer.StageState.Failed)
            Report(events.StageStop);
    }

    private void OnRunEnded(bool cleared)
    {
        if (cleared || !InGame) return;
        var logic = player.gameLogic;
        if (!logic.TruckWrongPos && logic.DestNotFull) events.ReportAchievement(PlayerData.Achievement.Misdelivery, 0);
        else if (logic.TruckWrongPos && !logic.DestNotFull) events.ReportAchievement(PlayerData.Achievement.Cul_de_sac, 0);
    }
}
