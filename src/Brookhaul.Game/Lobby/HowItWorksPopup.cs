using Brookhaul.Engine.Input;
using Brookhaul.Engine.Meshes;
using Brookhaul.Engine.Ui;
using Brookhaul.Game.Play.Tutorials;

namespace Brookhaul.Game.Lobby;

/// <summary>
/// The lobby's "how it works" list: every tutorial card by its title, each opening the card again with its
/// animated picture.
/// </summary>
internal sealed class HowItWorksPopup
{
    public const string PopupName = "how it works";
    private static readonly Color32 Paper = new(255, 247, 230);
    private static readonly Color32 Ink = new(52, 56, 72);

    private readonly UiContext ui;
    private readonly Func<double> clock;
    private readonly Func<InputState> keys;
    public readonly Popup Popup;
    /// <summary>The card opened from the list, none while the list is on top.</summary>
    public TutorialCardPopup? OpenCard { get; private set; }

    public HowItWorksPopup(UiContext ui, Func<double> clock, Func<InputState> keys)
    {
        this.ui = ui;
        this.clock = clock;
        this.keys = keys;
        Popup = new Popup(PopupName, Draw) { OnBackground = Close };
    }

    public bool IsOpen => ui.Popups.IsOpen(Popup) || (OpenCard is { } c && ui.Popups.IsOpen(c.Popup));

    public void Open() => ui.Popups.Push(Popup);

    public void Close() => ui.Popups.Close(Popup);

    /// <summary>Opens the card with <paramref name="id"/> over the list.</summary>
    public bool ShowCard(string id)
    {
        if (TutorialCards.ById(id) is not { } card) return false;
        OpenCard = new TutorialCardPopup(ui, card, clock, keys) { OnClosed = () => OpenCard = null };
        OpenCard.Open();
        return true;
    }

    private void Draw(UiContext ui)
    {
        var cards = TutorialCards.All;
        const int columns = 3;
        int rows = (cards.Count + columns - 1) / columns;
        const float bw = 250, bh = 58, gap = 14;
        var r = ui.Anchored(0.5f, 0.5f, columns * bw + (columns - 1) * gap + 60, rows * (bh + gap) + 170);
        Popup.Bounds = r;
        ui.Panel(r, Paper, 22);
        ui.Label(new UiRect(r.X, r.Y + 12, r.W, 44), "How it works", 32, Ink);
        for (int i = 0; i < cards.Count; i++)
        {
            int row = i / columns, col = i % columns;
            var b = new UiRect(r.X + 30 + col * (bw + gap), r.Y + 70 + row * (bh + gap), bw, bh);
            if (ui.Button("how-" + cards[i].Id, b, cards[i].Title)) ShowCard(cards[i].Id);
        }
        // Escape is the shell's back key, which closes the top popup.
        if (ui.Button("how-close", new UiRect(r.X + r.W / 2 - 90, r.Bottom - 78, 180, 56), "Close")) Close();
    }
}
