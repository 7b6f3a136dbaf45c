/*
 * Draws the lobby's interface over the scene and handles its clicks in the same pass. OnGui paints
 * from back to front: stage badges, the chapter plate with its tabs, arrows and corner buttons,
 * notes and panels, then the title card and the fade. The arrow and pill helpers draw one button
 * and return whether it was clicked, leaving the action to the caller, while Tab runs a callback.
 * The chapter's content comes from currentCell, filled by ChapterCell.InitChapter; visualInited
 * and transitionPlaying switch some controls off.
 */
using System.Numerics;
using Brookhaul.Engine.Meshes;
using Brookhaul.Engine.Tweening;
using Brookhaul.Engine.Ui;
using Brookhaul.Game.App;
using Brookhaul.Game.App.Services;
using Brookhaul.Game.App.Theme;

namespace Brookhaul.Game.Lobby;

internal sealed partial class Lobby
{
    private static readonly Color32 White = new(255, 255, 255);
    private static readonly Color32 Shade = new(0, 0, 0, 60);
    private static readonly Color32 LockedGrey = new(150, 150, 156);
    private LobbyServicesPanel? servicesPanel;

    protected override void OnGui(UiContext ui)
    {
        var panel = LobbyTheme.ToColor(theme.Panel);
        var accent = LobbyTheme.ToColor(theme.Accent);
        var accentDark = LobbyTheme.ToColor(theme.AccentDark);
        var ink = LobbyTheme.ToColor(theme.Ink);
        var safe = ui.Window; // the interface's own space, which follows the interface size

        // Badges follow the stages in the scene and may pass under the plate or a button, so they
        // are painted first and the fixed interface covers them.
        DrawBadges(ui, accent, ink);
        DrawChapterPlate(ui, safe, panel, accent, accentDark, ink);
        DrawArrows(ui, safe, accent, accentDark);
        DrawSoundButtons(ui, safe, panel, ink);
        DrawEditorButtons(ui, safe, panel, ink);
        DrawNewStageButton(ui, safe, panel, ink);
        DrawSettingsButton(ui, safe, panel, ink);
        DrawLockedStageNote(ui, safe, panel, ink);
        DrawLockNote(ui, safe, panel, ink);
        // A solid strip under the keys: light text straight over the sea could not be read.
        // It stops short of the buttons in the corner beside it; a narrow window gets its text on two lines.
        float stripRight = MathF.Min(safe.X + 12 + 750, CornerButtonsLeft(safe) - 12);
        // In a window 1280 wide starting at x 0, the right edge is min(762, 1280 - 518 - 12) =
        // 750, which makes the strip 738 wide instead of its full 750.
        var strip = new UiRect(safe.X + 12, safe.Bottom - 52, stripRight - safe.X - 12, 42);
        ui.Backdrop(strip, new Color32(30, 52, 70, 230), 14);
        (servicesPanel ??= new LobbyServicesPanel(Host!, run.Services?.Online)).Draw(ui, safe, panel, ink, PlateRect(safe).X - 12);
        // Has to stay after the services panel's line: the first pass creates servicesPanel there,
        // and this call reads its Bottom.
        DrawDailyPanel(ui, safe, servicesPanel.Bottom, panel, ink, accent);
        ui.Label(strip.Inset(12, 3),
            "Click a stage (Enter: next) · ← → chapters · Tab main/prime · C chapter list · Esc quit", 17, LobbyTheme.ToColor(theme.Glow, 0.85f), TextAlign.Left);
        DrawNewStagePanel(ui, panel, ink, accent);
        DrawTitle(ui, panel, ink, accent);
        if (fadeAlpha > 0.001f) ui.Panel(new UiRect(-2, -2, ui.Width + 4, ui.Height + 4), new Color32(18, 24, 34, (byte)(255 * fadeAlpha)), 0);
    }

    // Numbers over the pedestals: grey when locked, the accent when open (the next one pulses), white with a star when cleared.
    private void DrawBadges(UiContext ui, Color32 accent, Color32 ink)
    {
        // Both cells are visited because two chapters can be on screen during a slide; an inactive
        // cell is skipped.
        foreach (var cell in new[] { currentCell, nextCell })
        {
            if (!cell.Node.ActiveSelf) continue;
            var next = cell.NextToPlay();
            for (int i = 0; i < cell.VisibleStages; i++)
            {
                var stage = cell.Cells[i];
                // GiftRoute uses the same lift of 34 to keep the balloon off the badges, so change
                // both together. The 4 added on hover is not part of the route.
                var s = Camera.WorldToScreen(stage.TopWorld + new Vector3(0, 34 + (stage.IsHovered ? 4 : 0), 0));
                var c = new Vector2(s.X, s.Y) / ui.Scale;
                float r = 17;
                // The radius swings between 17 and 19.5, about once every 1.26 seconds (2π / 5),
                // on unscaled time so that a changed time scale does not affect it.
                if (stage == next && visualInited) r += 2.5f * (0.5f + 0.5f * MathF.Sin((float)Host.Time.UnscaledTime * 5f));
                ui.Circle(c + new Vector2(0, 3), r + 2, Shade);
                // Locked is tested before cleared, so a locked stage keeps its grey face whatever
                // its progress; the rim on the next line looks at cleared alone.
                var face = stage.ShowsLocked ? LockedGrey : stage.ShowsCleared ? White : accent;
                ui.Circle(c, r + 2, stage.ShowsCleared ? accent : White);
                ui.Circle(c, r, face);
                ui.Label(new UiRect(c.X - 20, c.Y - 14, 40, 28), stage.numberTexts, 20, stage.ShowsLocked ? White : ink);
                // The shake is added to the mark's centre only; the disc and its number stay
                // still.
                DrawStageMark(ui, stage, c + LockedShake(stage), accent);
            }
        }
    }

    /// <summary>
    /// normalStatusText serves here only as a test: InitChapter leaves it empty when the chapter
    /// has no main chapter, and then the line is blank. ScriptReport searches for the exact run of
    /// five spaces between the two counters, so both strings must change together.
    /// </summary>
    private string Counters() => currentCell.HasPrime
        ? $"Main {StarCounter(currentCell.MainChapterName)}     Prime {StarCounter(currentCell.PrimeChapterName)}"
        : currentCell.normalStatusText.Length > 0 ? $"Main {StarCounter(currentCell.MainChapterName)}" : "";

    /// <summary>What a scripted run prints of the lobby: the plate's counters, the stages shown cleared, and every status the online line showed.</summary>
    public string ScriptReport() =>
        $"lobby: {Counters().Replace("     ", ", ", StringComparison.Ordinal)}; stages shown cleared: {StagesShownCleared}; online: {servicesPanel?.StatusHistory ?? "none"}";

    /// <summary>How many stages of the chapter on screen show as cleared.</summary>
    public int StagesShownCleared
    {
        get
        {
            // The cell list starts at 12 and only grows, so it can be longer than the chapter.
            // Cells past VisibleStages are hidden and may still hold the state of an earlier
            // chapter, hence the bound.
            int cleared = 0;
            for (int i = 0; i < currentCell.VisibleStages; i++)
                if (currentCell.Cells[i].ShowsCleared) cleared++;
            return cleared;
        }
    }

    private void DrawChapterPlate(UiContext ui, UiRect safe, Color32 panel, Color32 accent, Color32 accentDark, Color32 ink)
    {
        var plate = PlateRect(safe);
        ui.Panel(new UiRect(plate.X, plate.Y + 4, plate.W, plate.H), Shade, 24);
        ui.Panel(plate, panel, 24);
        // InitChapter leaves nameText empty when the catalogue does not have the chapter, which
        // also covers a catalogue that is not there.
        string name = currentCell.nameText.Length > 0 ? currentCell.nameText : "No chapters";
        ui.Label(new UiRect(plate.X, plate.Y + 8, plate.W, 50), name, 38, ink);
        string counters = Counters();
        ui.Label(new UiRect(plate.X, plate.Y + 56, plate.W, 30), counters, 21, MeshColor.Lerp(ink, panel, 0.25f));

        // Tabs under the plate; the prime tab is off when this main chapter has none.
        float tw = TabWidth, th = TabHeight, ty = plate.Bottom + TabGap;
        // The two tabs stand 8 units either side of the plate's middle, 16 apart. Their size and
        // gap come from the constants PlateAndTabs uses, so the balloon's route keeps clear of
        // what is drawn here.
        Tab(ui, "tab-main", new UiRect(plate.X + plate.W / 2 - tw - 8, ty, tw, th), "Main", tabManager.NormalBorder, true, accent, accentDark, panel, ink, tabManager.NormalClicked);
        Tab(ui, "tab-prime", new UiRect(plate.X + plate.W / 2 + 8, ty, tw, th), currentCell.HasPrime ? "Prime" : "No prime",
            tabManager.PrimeBorder, currentCell.HasPrime && visualInited, accent, accentDark, panel, ink, tabManager.PrimeClicked);
    }

    private static void Tab(UiContext ui, string id, UiRect r, string text, bool chosen, bool enabled,
        Color32 accent, Color32 accentDark, Color32 panel, Color32 ink, Action onClick)
    {
        var state = ui.ButtonLogic(id, r, enabled);
        // Only the drawing shrinks; the press was already tested against the full rectangle, so
        // the edge does not slip from under the pointer.
        if (state == UiContext.ButtonState.Pressed) r = r.ScaledAboutCenter(0.95f);
        var face = !enabled ? new Color32(200, 200, 200, 180)
            : chosen ? accent
            : state == UiContext.ButtonState.Hover ? MeshColor.Lerp(panel, accent, 0.35f) : panel;
        ui.Panel(r with { Y = r.Y + 3 }, Shade, 16);
        ui.Panel(r, face, 16);
        if (chosen) ui.Outline(r, accentDark, 3, 16);
        ui.Label(r, text, 24, enabled ? ink : new Color32(120, 120, 120));
        // Runs after the drawing, so this pass still shows the old choice and the new one appears
        // on the next.
        if (state == UiContext.ButtonState.Clicked) onClick();
    }

    private void DrawArrows(UiContext ui, UiRect safe, Color32 accent, Color32 accentDark)
    {
        float size = 84, y = safe.Y + safe.H / 2 - size / 2;
        // The flag is tested first, so an arrow with no chapter to go to is neither drawn nor able
        // to take a click.
        if (prevBtn && RoundButton(ui, "prev", new UiRect(safe.X + 28, y, size, size), "←", accent, accentDark)) ShowPrevChapter();
        if (nextBtn && RoundButton(ui, "next", new UiRect(safe.Right - 28 - size, y, size, size), "→", accent, accentDark)) ShowNextChapter();
    }

    private bool RoundButton(UiContext ui, string id, UiRect r, string text, Color32 face, Color32 edge)
    {
        // During a slide, or before visualInited is set, the arrow is still drawn but does not
        // react, so its click cannot start another change of chapter.
        var state = ui.ButtonLogic(id, r, visualInited && !transitionPlaying);
        var c = r.Center;
        float radius = r.W / 2 * (state == UiContext.ButtonState.Pressed ? 0.93f : 1f);
        ui.Circle(c + new Vector2(0, 4), radius, Shade);
        // Two discs make the rim: the edge colour at full radius, then the face 4 units smaller.
        // An arrow 84 wide has radius 42, or about 39 while pressed.
        ui.Circle(c, radius, edge);
        ui.Circle(c, radius - 4, state == UiContext.ButtonState.Hover ? MeshColor.Lighter(face, 0.2f) : face);
        ui.Label(r, text, 44, edge);
        return state == UiContext.ButtonState.Clicked;
    }

    // The corner's buttons: how it works, the editor and shared stages above; settings and the sound pills below.
    private const float CornerW = 150, CornerH = 46;
    /// <summary>
    /// Equals the left edge of the help pill, the leftmost button of the corner: 3 * 150 + 68 = 518
    /// from the right. The key strip stops short of it, so move this along with the x in
    /// DrawSoundButtons.
    /// </summary>
    private static float CornerButtonsLeft(UiRect safe) => safe.Right - 3 * CornerW - 68;

    private void DrawSoundButtons(UiContext ui, UiRect safe, Color32 panel, Color32 ink)
    {
        // Leaves before the help pill too, so that pill appears only when both sound buttons
        // exist.
        if (musicButton == null || soundButton == null) return;
        float w = 150, h = 46, y = safe.Bottom - h - 20;
        // The label and light are read before Press, so a switch shows its new state on the next
        // pass.
        if (Pill(ui, "music", new UiRect(safe.Right - 2 * w - 34, y, w, h), musicButton.IsOn ? "Music on" : "Music off", musicButton.IsOn, panel, ink))
            musicButton.Press();
        if (Pill(ui, "sound", new UiRect(safe.Right - w - 20, y, w, h), soundButton.IsOn ? "Sound on" : "Sound off", soundButton.IsOn, panel, ink))
            soundButton.Press();
        // On the row above the settings, beside the editor's buttons.
        if (visualInited && HelpPill(ui, new UiRect(safe.Right - 3 * w - 48 - 20, y - h - 12, w + 20, h), panel, ink))
            OpenHowItWorks();
    }

    /// <summary>The "how it works" list of every tutorial card.</summary>
    public HowItWorksPopup? HowItWorks { get; private set; }

    public void OpenHowItWorks()
    {
        Audio?.PlayLobbyButtonClick();
        // Built on first use and kept, so later openings push the same popup. The clock and input
        // are passed as functions, which lets the popup read current values each time instead of
        // those at creation.
        HowItWorks ??= new HowItWorksPopup(Host.Ui, () => Host.Time.UnscaledTime, () => Host.Input);
        HowItWorks.Open();
    }

    // Like the sound pills, with a question mark where they show their switch.
    private static bool HelpPill(UiContext ui, UiRect r, Color32 panel, Color32 ink)
    {
        var state = ui.ButtonLogic("how-it-works", r);
        ui.Panel(r, state == UiContext.ButtonState.Hover ? MeshColor.Lighter(panel, 0.4f) : panel, 23);
        ui.Label(new UiRect(r.X + 10, r.Y, 26, r.H), "?", 22, new Color32(61, 143, 224));
        ui.Label(new UiRect(r.X + 34, r.Y, r.W - 40, r.H), "How it works", 20, ink, TextAlign.Left);
        return state == UiContext.ButtonState.Clicked;
    }

    private static bool Pill(UiContext ui, string id, UiRect r, string text, bool on, Color32 panel, Color32 ink)
    {
        // The pill does not change the setting itself; it reports the click and the caller flips
        // the switch. When off it is drawn fainter, with a grey light and text blended towards the
        // panel, but it still takes clicks.
        var state = ui.ButtonLogic(id, r);
        var face = state == UiContext.ButtonState.Hover ? MeshColor.Lighter(panel, 0.4f) : panel;
        ui.Panel(r, on ? face : MeshColor.WithAlpha(face, 150), 23);
        ui.Circle(new Vector2(r.X + 22, r.Y + r.H / 2), 7, on ? new Color32(76, 194, 106) : new Color32(170, 170, 170));
        ui.Label(new UiRect(r.X + 34, r.Y, r.W - 40, r.H), text, 20, on ? ink : MeshColor.Lerp(ink, panel, 0.45f), TextAlign.Left);
        return state == UiContext.ButtonState.Clicked;
    }

    // A locked chapter says what opens it.
    private void DrawLockNote(UiContext ui, UiRect safe, Color32 panel, Color32 ink)
    {
        // An empty ChapterName means no chapter is shown, so there is nothing to name as locked
        // even though InitChapter marks an unknown chapter as locked.
        if (!currentCell.IsLocked || currentCell.ChapterName.Length == 0 || transitionPlaying) return;
        var c = Catalogue;
        string text;
        // A prime chapter names its own main chapter as the condition; a main chapter names the
        // one before it, or says only "Locked" when there is none.
        if (isPrimeChapterDisplaying)
            text = $"Clear every stage of {c?.GetChapterData(currentCell.MainChapterName)?.ChapterNickname} to open";
        else
        {
            var previous = c?.GetMainChapterData(currentChapterIdx - 1);
            text = previous != null ? $"Clear every stage of {previous.ChapterNickname} to open" : "Locked";
        }
        // The text is measured at its scaled size and divided back to interface units: 300
        // measured at scale 1.5 gives 200, plus 60 of padding makes 260. The cap keeps 40 units
        // free on each side of the window.
        float w = Math.Min(ui.Width - 80, ui.MeasureText(text, 24 * ui.Scale) / ui.Scale + 60);
        var r = new UiRect(safe.X + safe.W / 2 - w / 2, safe.Bottom - 150, w, 52);
        ui.Panel(r, MeshColor.WithAlpha(panel, 230), 26);
        ui.Label(r, text, 24, ink);
    }

    // The title card drops in, waits, and lifts away; "TitleOn" runs titleT 0 → 1, "TitleClose" 1 → 2.
    private void DrawTitle(UiContext ui, Color32 panel, Color32 ink, Color32 accent)
    {
        // && binds before ||: the card is gone once its run reaches 2, or once the title has been
        // played and visualInited is set.
        if (titleT >= 2f || TitlePlayed && visualInited) return;
        // Up to titleT 1 only inK moves; after that it stays at 1 and outK takes over. OutBack
        // goes past 1 before settling, which is why the position needs the unclamped lerp.
        float inK = Ease.OutBack(MathEx.Clamp01(titleT));
        float outK = Ease.InQuad(MathEx.Clamp01(titleT - 1f));
        // In a window 720 high the card starts at -260, just above the top since it is 240 tall,
        // rests at 230 and ends at 230 - 560 = -330. The end is -330 for any height, because half
        // the height cancels out.
        float y = MathEx.LerpUnclamped(-260f, ui.Height / 2 - 130, inK) - outK * (ui.Height / 2 + 200);
        var card = new UiRect(ui.Width / 2 - 300, y, 600, 240);
        // The dimming depends on outK alone, so it is at its full 90 from the first frame and
        // fades only as the card leaves.
        ui.Panel(new UiRect(0, 0, ui.Width, ui.Height), new Color32(10, 20, 30, (byte)(90 * (1f - outK))), 0);
        ui.Panel(card with { Y = card.Y + 6 }, Shade, 30);
        ui.Panel(card, panel, 30);
        ui.Image(new UiRect(card.X + 36, card.Y + 40, 160, 160), LogoArt.Logo);
        ui.Label(new UiRect(card.X + 210, card.Y + 52, 370, 80), "Brookhaul", 62, ink, TextAlign.Left);
        ui.Label(new UiRect(card.X + 212, card.Y + 128, 370, 36), "Lay the road, deliver the water", 22, MeshColor.Lerp(ink, panel, 0.3f), TextAlign.Left);
        ui.Label(new UiRect(card.X + 212, card.Y + 170, 370, 30), "click to start", 20, accent, TextAlign.Left);
    }
}
