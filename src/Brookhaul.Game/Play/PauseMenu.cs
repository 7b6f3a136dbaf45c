using Brookhaul.Engine.Input;
using Brookhaul.Engine.Meshes;
using Brookhaul.Engine.Scenes;
using Brookhaul.Engine.Ui;
using Brookhaul.Game.App;
using Brookhaul.Game.App.Services;

namespace Brookhaul.Game.Play;

/// <summary>
/// The menu Escape opens in a stage: resume, restart, settings, lobby. While it is open the stage's clock
/// stands still and the board takes no input; the road stays exactly as it was.
/// </summary>
internal sealed class PauseMenu
{
    public const string PopupName = "pause menu";

    public enum Choice { Resume, Restart, Settings, Lobby }

    private static readonly Color32 Ink = new(58, 44, 30);
    private static readonly Color32 Card = new(255, 250, 236);

    private readonly GameHost host;
    private readonly PopupRegistry popups;
    private readonly Popup popup;
    private float heldTimeScale = 1f;

    /// <summary>What the menu's buttons and keys do; the scene wires them to the controller.</summary>
    public Action<Choice>? Chosen;
    /// <summary>Restart is offered only while the road can be edited.</summary>
    public Func<bool> CanRestart = static () => true;

    /// <param name="popups">Where the menu says it is open.</param>
    public PauseMenu(GameHost host, PopupRegistry popups)
    {
        this.host = host;
        this.popups = popups;
        popup = new Popup("Pause", Draw) { OnBackground = () => Choose(Choice.Resume) };
    }

    public bool IsOpen => host.Ui.Popups.IsOpen(popup);

    public void Open()
    {
        if (IsOpen) return;
        heldTimeScale = host.Time.TimeScale;
        host.Time.TimeScale = 0f;
        host.Ui.Popups.Push(popup);
        popups.Set(PopupName, true);
    }

    public void Close()
    {
        if (!IsOpen) return;
        host.Ui.Popups.Close(popup);
        popups.Set(PopupName, false);
        // A way out taken from the menu has set the clock itself.
        if (host.Time.TimeScale == 0f) host.Time.TimeScale = heldTimeScale;
    }

    /// <summary>The menu's keys while it is the top popup: Esc or Enter resume, R restart, S settings, L lobby.</summary>
    public void HandleKeys(InputState input)
    {
        if (input.IsPressed(Key.Escape) || input.IsPressed(Key.Enter)) Choose(Choice.Resume);
        else if (input.IsPressed(Key.R) && CanRestart()) Choose(Choice.Restart);
        else if (input.IsPressed(Key.S)) Choose(Choice.Settings);
        else if (input.IsPressed(Key.L)) Choose(Choice.Lobby);
    }

    public void Choose(Choice choice)
    {
        // Settings open over the menu; everything else closes it first.
        if (choice != Choice.Settings) Close();
        Chosen?.Invoke(choice);
    }

    private void Draw(UiContext ui)
    {
        var r = ui.Anchored(0.5f, 0.5f, 420, 440);
        popup.Bounds = r;
        ui.Panel(r, Card, 24);
        ui.Outline(r, new Color32(250, 196, 64), 4, 24);
        ui.Label(new UiRect(r.X, r.Y + 20, r.W, 60), "Paused", 42, Ink);
        float y = r.Y + 100;
        Item(ui, r, ref y, "pause-resume", "Resume (Esc)", Choice.Resume, true);
        Item(ui, r, ref y, "pause-restart", "Restart (R)", Choice.Restart, CanRestart());
        Item(ui, r, ref y, "pause-settings", "Settings (S)", Choice.Settings, true);
        Item(ui, r, ref y, "pause-lobby", "Lobby (L)", Choice.Lobby, true);
    }

    private void Item(UiContext ui, UiRect r, ref float y, string id, string text, Choice choice, bool enabled)
    {
        if (ui.Button(id, new UiRect(r.X + 60, y, r.W - 120, 64), text, enabled)) Choose(choice);
        y += 78;
    }
}
