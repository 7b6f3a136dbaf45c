using Brookhaul.Engine.Meshes;
using Brookhaul.Engine.Ui;
using Brookhaul.Game.App;
using Brookhaul.Game.App.Services;

namespace Brookhaul.Game.Lobby;

/// <summary>The lobby's way to the settings screen: a button beside the sound switches.</summary>
internal sealed partial class Lobby
{
    private SettingsScreen? settingsScreen;

    /// <summary>The settings screen of this lobby visit.</summary>
    public SettingsScreen SettingsScreen => settingsScreen ??= new SettingsScreen(Host, run.Context, () => Audio, run.Popups);

    private void DrawSettingsButton(UiContext ui, UiRect safe, Color32 panel, Color32 ink)
    {
        SettingsScreen.Track();
        float w = 150, h = 46, y = safe.Bottom - h - 20;
        if (Plain(ui, "settings", new UiRect(safe.Right - 3 * w - 48, y, w, h), "Settings", panel, ink) && Host.Ui.Popups.Count == 0)
            SettingsScreen.Open();
    }
}
