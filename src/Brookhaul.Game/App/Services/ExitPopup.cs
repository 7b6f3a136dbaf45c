using Brookhaul.Engine.Nodes;
using Brookhaul.Engine.Ui;
using Brookhaul.Core;
using Brookhaul.Core.Rules;

namespace Brookhaul.Game.App.Services;

/// <summary>The "leave the game?" question the back key asks in the lobby; the start-up builds the run's one.</summary>
internal sealed class ExitPopup : Component
{
    public Popup Popup { get; }

    public ExitPopup() => Popup = new Popup("Exit", Draw) { OnBackground = null };

    public bool IsOpen => Host?.Ui.Popups.IsOpen(Popup) == true;

    protected override void Awake() => Popup.OnBackground = OnBtnCancel;

    public void Open() => Host?.Ui.Popups.Push(Popup);

    public void OnBtnOK()
    {
        Log.Info("quit from the exit popup");
        Host?.Quit();
    }

    public void OnBtnCancel() => Host?.Ui.Popups.Close(Popup);

    private void Draw(UiContext ui)
    {
        var r = ui.Anchored(0.5f, 0.5f, 460, 230);
        Popup.Bounds = r;
        ui.Panel(r, null, 22);
        ui.Label(new UiRect(r.X, r.Y + 26, r.W, 48), "Leave Brookhaul?", 34);
        ui.Label(new UiRect(r.X, r.Y + 74, r.W, 34), "Your progress is saved.", 22, new Engine.Meshes.Color32(110, 96, 80));
        if (ui.Button("exit-cancel", new UiRect(r.X + 40, r.Bottom - 86, 170, 60), "Stay")) OnBtnCancel();
        // Enter answers the question as its main button does, like every other dialog.
        bool enter = ui.Popups.Top == Popup && Host?.Input.IsPressed(Engine.Input.Key.Enter) == true;
        if (ui.Button("exit-ok", new UiRect(r.Right - 210, r.Bottom - 86, 170, 60), "Quit") || enter) OnBtnOK();
    }
}
