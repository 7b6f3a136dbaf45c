using Brookhaul.Engine.Input;
using Brookhaul.Engine.Meshes;
using Brookhaul.Engine.Ui;
using Brookhaul.Game.Play.Tutorials;

namespace Brookhaul.Game.App.Ads;

/// <summary>How the desktop's own advertising cards look: they show the game's own chapters and tips.</summary>
internal static class DesktopAdCards
{
    public const string BannerName = "banner strip";
    public const string BetweenStagesName = "between-stage card";
    public const string RewardedName = "rewarded card";
    public const float BannerWidth = 468, BannerHeight = 50;

    private static readonly Color32 Paper = new(255, 247, 230);
    private static readonly Color32 Ink = new(52, 56, 72);
    private static readonly Color32 Accent = new(250, 196, 64);
    private static readonly Color32 Deep = new(28, 60, 92);

    private static readonly string[] BannerLines =
    {
        "Prime chapters: larger boards, the same rules. Open them with the Prime tab.",
        "Stuck? A hint lays one cell of a road that clears the stage.",
        "Ctrl+Z takes back a drag; Ctrl+Y brings it back.",
        "F runs the truck three times faster.",
        "Every main chapter brings in one new object: see How it works.",
    };

    // Each between-stage card with the tutorial picture that goes with it.
    private static readonly (string Title, string Line, string Card)[] BetweenLines =
    {
        ("More houses, more colours", "Later chapters mix what earlier ones taught. Each house still wants its own colour.", "colours"),
        ("A road for every board", "Every stage has at least one road that clears it. Hints lay its cells one by one.", "road"),
        ("Big trucks, big oases", "An oasis never runs dry on a drive: plan one road past every house.", "oasis"),
    };

    /// <summary>The slim strip over the lobby's lower left; its text changes every eight seconds.</summary>
    public static void DrawBanner(UiContext ui, BannerPlace place, double now)
    {
        var r = place.Bottom
            ? new UiRect(20, ui.Height - 48 - BannerHeight - 12, BannerWidth, BannerHeight)
            : new UiRect(place.X, place.Y, BannerWidth, BannerHeight);
        ui.Panel(r, Deep, 10);
        ui.Panel(new UiRect(r.X + 6, r.Y + 6, 38, r.H - 12), Accent, 6);
        ui.Label(new UiRect(r.X + 6, r.Y + 6, 38, r.H - 12), "Tip", 15, Ink);
        var line = BannerLines[(int)(now / 8.0) % BannerLines.Length];
        // The label wraps at the size it is drawn at, which a small window may hold above the asked size.
        ui.Label(new UiRect(r.X + 54, r.Y + 3, r.W - 62, r.H - 6), line, 15, new Color32(240, 244, 250), TextAlign.Left);
    }

    /// <summary>The between-stage card over the whole window; true when the player closes it.</summary>
    public static bool DrawBetween(UiContext ui, Popup popup, int pick, double shown, InputState keys)
    {
        var r = new UiRect(24, 24, ui.Width - 48, ui.Height - 48);
        popup.Bounds = r;
        ui.Panel(new UiRect(-2, -2, ui.Width + 4, ui.Height + 4), new Color32(12, 22, 34, 235), 0);
        ui.Panel(r, Paper, 26);
        // The caller's count only grows, so the remainder brings the fourth showing back to the
        // first card.
        var (title, line, id) = BetweenLines[pick % BetweenLines.Length];
        ui.Label(new UiRect(r.X, r.Y + 24, r.W, 50), title, 36, Ink);
        // An id with no tutorial falls back to the first one, so the list must not be empty.
        var card = TutorialCards.ById(id) ?? TutorialCards.All[0];
        // The picture ends 170 units above the card's bottom; text starts 14 lower, leaving 72
        // above the Continue button, room for two lines of 30.
        var pic = new UiRect(r.X + r.W / 2 - 330, r.Y + 90, 660, r.H - 90 - 170);
        TutorialPainter.Draw(ui, pic, card.Scene, (float)shown);
        float y = pic.Bottom + 14;
        foreach (var l in TutorialCardView.Wrap(ui, line, r.W - 160, 22))
        {
            ui.Label(new UiRect(r.X + 80, y, r.W - 160, 28), l, 22, Ink);
            y += 30;
        }
        bool close = ui.Button("between-close-x", new UiRect(r.Right - 72, r.Y + 16, 56, 56), "×");
        // The non-short-circuit |= keeps this button drawn even in the frame the first one reports
        // a click.
        close |= ui.Button("between-continue", new UiRect(r.X + r.W / 2 - 110, r.Bottom - 84, 220, 60), "Continue");
        return close || keys.IsPressed(Key.Escape) || keys.IsPressed(Key.Enter);
    }

    /// <summary>Which mechanic the n-th rewarded card of the run explains.</summary>
    public static TutorialCard TipCard(int n) => TutorialCards.All[n % TutorialCards.All.Count];

    /// <summary>The rewarded card: a tip about a mechanic and the countdown to the reward; true when closed early.</summary>
    public static bool DrawTip(UiContext ui, Popup popup, TutorialCard card, double shown, float secondsLeft, InputState keys)
    {
        // As tall as the window lets it be, with a margin: the card's picture takes what is left.
        var r = ui.Anchored(0.5f, 0.5f, MathF.Min(760, ui.Width - 32), MathF.Min(600, ui.Height - 24));
        popup.Bounds = r;
        ui.Panel(new UiRect(-2, -2, ui.Width + 4, ui.Height + 4), new Color32(12, 22, 34, 200), 0);
        TutorialCardView.Draw(ui, r with { H = r.H - 76 }, card, (float)shown, 255, 110);
        var strip = new UiRect(r.X, r.Bottom - 66, r.W, 66);
        ui.Panel(strip, Deep, 18);
        ui.Label(new UiRect(strip.X + 20, strip.Y + 8, 210, 50), $"Reward in {MathF.Ceiling(secondsLeft):0} s", 22, new Color32(255, 255, 255), TextAlign.Left);
        var bar = new UiRect(strip.X + 230, strip.Y + 24, strip.W - 230 - 190, 18);
        ui.Panel(bar, new Color32(70, 96, 126), 8);
        ui.Panel(bar with { W = bar.W * (1f - secondsLeft / DesktopAdClient.RewardSeconds) }, Accent, 8);
        bool close = ui.Button("tip-close", new UiRect(strip.Right - 170, strip.Y + 8, 150, 50), "Close");
        return close || keys.IsPressed(Key.Escape);
    }
}
