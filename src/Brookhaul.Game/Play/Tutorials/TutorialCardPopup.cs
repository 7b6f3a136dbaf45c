using Brookhaul.Engine.Input;
using Brookhaul.Engine.Meshes;
using Brookhaul.Engine.Ui;

namespace Brookhaul.Game.Play.Tutorials;

/// <summary>
/// A tutorial card in a popup. It opens with "Tutorial_Open" (the card grows in); for its first second it
/// cannot be closed, then the close button appears ("Btn_Appear"). Closing plays "Btn_Active" on the button,
/// then "Tutorial_Off" on the card, and only then reports <see cref="OnClosed"/>.
/// </summary>
internal sealed class TutorialCardPopup
{
    /// <summary>What scripted runs print for this popup.</summary>
    public const string PopupName = "tutorial card";
    public const float LockSeconds = 1f;
    private const float OpenSeconds = 0.3f, ButtonSeconds = 0.15f, OffSeconds = 0.25f;

    private readonly UiContext ui;
    private readonly Func<double> clock;
    private readonly Func<InputState> keys;
    private readonly double openedAt;
    private double closingAt = double.NaN;
    public readonly TutorialCard Card;
    public readonly Popup Popup;
    public Action OnClosed = static () => { };

    public TutorialCardPopup(UiContext ui, TutorialCard card, Func<double> clock, Func<InputState> keys)
    {
        this.ui = ui;
        this.clock = clock;
        this.keys = keys;
        Card = card;
        openedAt = clock();
        Popup = new Popup(PopupName, Draw) { OnBackground = () => Close() };
    }

    /// <summary>Still in its first second: a close is refused.</summary>
    public bool isOpening => clock() - openedAt < LockSeconds;

    /// <summary>The clip the card is playing, as the scene data names them.</summary>
    public string Clip
    {
        get
        {
            double now = clock();
            if (!double.IsNaN(closingAt)) return now - closingAt < ButtonSeconds ? "Btn_Active" : "Tutorial_Off";
            if (now - openedAt < OpenSeconds) return "Tutorial_Open";
            return isOpening ? "Tutorial_Open" : "Btn_Appear";
        }
    }

    public void Open() => ui.Popups.Push(Popup);

    /// <summary>Starts closing; false while the card is locked or already closing.</summary>
    public bool Close()
    {
        if (isOpening || !double.IsNaN(closingAt)) return false;
        closingAt = clock();
        return true;
    }

    /// <summary>Gone at once, without the closing clips.</summary>
    public void CloseImmediate()
    {
        if (!ui.Popups.Close(Popup)) return;
        OnClosed();
    }

    private void Draw(UiContext ui)
    {
        double now = clock();
        float since = (float)(now - openedAt);
        float scale = MathF.Min(1f, 0.85f + 0.15f * since / OpenSeconds);
        byte alpha = 255;
        if (!double.IsNaN(closingAt))
        {
            float off = (float)(now - closingAt) - ButtonSeconds;
            if (off >= OffSeconds) { CloseImmediate(); return; }
            if (off > 0) { scale = 1f - 0.15f * off / OffSeconds; alpha = (byte)(255 * (1f - off / OffSeconds)); }
        }
        var r = ui.Anchored(0.5f, 0.5f, 720, 560).ScaledAboutCenter(scale);
        Popup.Bounds = r;
        TutorialCardView.Draw(ui, r, Card, since, alpha);
        if (isOpening) return;
        var k = keys();
        float appear = MathF.Min(1f, (since - LockSeconds) / 0.2f);
        var button = new UiRect(r.X + r.W / 2 - 100, r.Bottom - 70, 200, 54).ScaledAboutCenter(0.8f + 0.2f * appear);
        if (!double.IsNaN(closingAt)) button = button.ScaledAboutCenter(0.92f);
        if (ui.Button("tutorial-ok", button, "Got it") || k.IsPressed(Key.Escape) || k.IsPressed(Key.Enter)) Close();
    }
}
