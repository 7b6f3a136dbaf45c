using Brookhaul.Engine.Input;
using Brookhaul.Engine.Nodes;

namespace Brookhaul.Game.App.Services;

/// <summary>
/// The back key, which is Escape on the desktop. The exit question closes first; otherwise the lobby (which
/// asks before quitting) and a stage scene that leaves the key to the shell decide; other scenes ignore it.
/// </summary>
internal sealed class AndroidBackButton(ExitPopup exit) : Component
{
    protected override void Update()
    {
        var host = Host;
        if (host == null || !host.Input.IsPressed(Key.Escape) || host.Ui.IsEditingText) return;
        if (exit.IsOpen)
        {
            exit.OnBtnCancel();
            return;
        }
        // Scenes that take the key themselves (the in-game scene closes its own popups) are left alone.
        if (host.Scenes.Active is not IBackKeyHandler handler) return;
        if (host.Scenes.Active.Name is not (SceneNames.Lobby or SceneNames.Ingame or Theme.ChapterScreenScene.SceneName)) return;
        if (host.Ui.Popups.Top is { } top) host.Ui.Popups.Close(top);
        else handler.OnBackKey();
    }
}
