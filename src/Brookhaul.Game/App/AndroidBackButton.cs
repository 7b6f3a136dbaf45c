using Brookhaul.Engine.Input;
using Brookhaul.Engine.Nodes;

namespace Brookhaul.Game.App;

/// <summary>
/// The back key, which is Escape on the desktop. An open popup closes first; otherwise the lobby and the
/// in-game scene decide (the lobby asks before quitting, a stage goes back to the lobby); other scenes ignore it.
/// </summary>
public sealed class AndroidBackButton : Component
{
    protected override void Update()
    {
        var host = Host;
        if (host == null || !host.Input.IsPressed(Key.Escape) || host.Ui.IsEditingText) return;
        var ui = host.Ui;
        if (ui.Popups.Top is { } top)
        {
            if (ExitPopup.Instance?.IsOpen == true && ReferenceEquals(top, ExitPopup.Instance.Popup)) ExitPopup.Instance.OnBtnCancel();
            else ui.Popups.Close(top);
            return;
        }
        var scene = host.Scenes.Active;
        switch (scene?.Name)
        {
            case SceneNames.Lobby or SceneNames.Ingame when scene is IBackKeyHandler handler:
                handler.OnBackKey();
                break;
            case SceneNames.Ingame:
                host.Scenes.Load(SceneNames.Lobby);
                break;
        }
    }
}
