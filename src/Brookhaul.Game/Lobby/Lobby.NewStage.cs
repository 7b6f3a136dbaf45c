using Brookhaul.Engine.Meshes;
using Brookhaul.Engine.Ui;
using Brookhaul.Game.App;
using Brookhaul.Game.App.Services;

namespace Brookhaul.Game.Lobby;

/// <summary>The lobby's way to generated stages: the "New stage" button and its card.</summary>
internal sealed partial class Lobby
{
    private readonly NewStageLauncher? launcher;
    private NewStagePanel? newStagePanel;
    private DailyPanel? dailyPanel;

    /// <summary>The stage of the day's card, when the run can make stages.</summary>
    public DailyPanel? Daily => dailyPanel;

    /// <summary>The "New stage" card, when the run can make stages.</summary>
    public NewStagePanel? NewStages => newStagePanel;

    private void StartNewStages()
    {
        if (this.launcher is not { } launcher) return;
        launcher.Forget();
        newStagePanel = new NewStagePanel(launcher, PlayNewStage);
        var online = run.Services?.Online;
        dailyPanel = new DailyPanel(online?.Daily, () => online is { Server: not null } o && o.Cloud.logged, () => DateTimeOffset.UtcNow,
            (day, ranked) =>
            {
                if (!launcher.PlayDaily(day, ranked)) return false;
                PlayNewStage();
                return true;
            });
        if (launcher.Requested is { } code)
        {
            launcher.Requested = null;
            TitlePlayed = true;
            newStagePanel.OpenWith(code);
        }
    }

    private void UpdateNewStages()
    {
        newStagePanel?.Update();
        dailyPanel?.Update();
    }

    private void DrawNewStageButton(UiContext ui, UiRect safe, Color32 panel, Color32 ink)
    {
        if (newStagePanel == null || transitionPlaying || newStagePanel.IsOpen) return;
        float w = 150, h = 46, y = safe.Bottom - 3 * h - 44;
        if (Plain(ui, "lobby-new-stage", new UiRect(safe.Right - w - 20, y, w, h), "New stage", panel, ink)) newStagePanel.Open();
    }

    private void DrawNewStagePanel(UiContext ui, Color32 panel, Color32 ink, Color32 accent) => newStagePanel?.Draw(ui, panel, ink, accent);

    // Down the left side, under the online line and its pills, above the tip strip and the keys.
    private void DrawDailyPanel(UiContext ui, UiRect safe, float top, Color32 panel, Color32 ink, Color32 accent)
    {
        if (dailyPanel == null || transitionPlaying || newStagePanel is { IsOpen: true }) return;
        // The keys' strip and the tip banner above it take the bottom 110 units.
        float y = top + 14, bottom = safe.Bottom - 122;
        dailyPanel.Draw(ui, new UiRect(safe.X + 20, y, 230, MathF.Min(DailyPanel.FullHeight, bottom - y)), panel, ink, accent);
    }

    private void PlayNewStage()
    {
        if (stageSelected || sceneOp != null) return;
        stageSelected = true;
        Audio?.PlayLobbyButtonClick();
        sceneOp = Host.Scenes.LoadAsync(SceneNames.Ingame);
        StartSequence(BeginStage());
    }
}
