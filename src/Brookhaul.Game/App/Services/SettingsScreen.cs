/*
 * Shows a three-page popup and turns its sliders and switches into stored settings. Open pushes
 * the popup, whose Draw callback draws the tabs and the chosen page; Slider and Toggle hand back
 * new values, and DrawSettings stores them and passes them on to the sound, the interface or the
 * window. Closing is finished in Track, which clears the registry entry, drops any drag and saves.
 * The owner must call Track every frame, because a popup closed by another route never passes
 * through Close.
 */
using System.Globalization;
using System.Reflection;
using Brookhaul.Engine.Input;
using Brookhaul.Engine.Meshes;
using Brookhaul.Engine.Scenes;
using Brookhaul.Engine.Ui;
using Brookhaul.Game.App.Audio;
using Brookhaul.Core;
using Brookhaul.Core.Run;

namespace Brookhaul.Game.App.Services;

/// <summary>
/// The settings screen, opened from the lobby and from the pause menu: volumes, window, interface size,
/// motion, colour marks, statistics, cards, the key list and an about page. Every change takes effect at
/// once; the settings are written to disk when the screen closes.
/// </summary>
internal sealed class SettingsScreen
{
    public const string PopupName = "settings";

    public enum Page { Settings, Keys, About }

    private static readonly Color32 Ink = new(58, 44, 30);
    private static readonly Color32 Card = new(255, 250, 236);
    private static readonly Color32 TrackColour = new(214, 204, 184);
    private static readonly Color32 Fill = new(96, 196, 88);

    /// <summary>The keys of the game, as the key list shows them.</summary>
    public static readonly (string Keys, string What)[] KeyList =
    [
        ("Drag (left button)", "draw the road from its end"),
        ("Space", "play / stop; next stage after a clear"),
        ("R", "reset the road"),
        ("F", "fast / normal speed"),
        ("H", "use a hint"),
        ("Ctrl+Z / Ctrl+Y", "undo / redo"),
        ("Wheel", "zoom"),
        ("Right or middle drag", "move the view"),
        ("Home", "reset the view"),
        ("Esc", "pause menu; closes a popup"),
        ("F11", "full screen / window"),
        ("Lobby: Enter, arrows, Tab", "next stage, chapters, main / prime"),
    ];

    private readonly GameHost host;
    private readonly GameSettings settings;
    private readonly PopupRegistry popups;
    /// <summary>
    /// Read once per screen, so the About page does no reflection while drawing.
    /// </summary>
    private readonly string versionLine = "Version " + BuiltVersion();
    private readonly Popup popup;
    private Page page;
    /// <summary>
    /// Id of the slider being dragged ("music", "effects" or "scale"), or null. A single field
    /// serves all sliders, so only one can move at a time.
    /// </summary>
    private string? dragging;
    /// <summary>
    /// True from Open until Track has handled the closing; it makes the registry update and the
    /// save happen once per opening.
    /// </summary>
    private bool reported;

    /// <summary>
    /// Asked again on each draw of the settings page, so sound that comes up after this screen was
    /// built is still found.
    /// </summary>
    private readonly Func<AudioManager?> audio;

    /// <param name="audio">The run's sound, which the volume sliders set at once; none before it is up.</param>
    /// <param name="popups">Where the screen says it is open.</param>
    public SettingsScreen(GameHost host, RunContext run, Func<AudioManager?> audio, PopupRegistry popups)
    {
        this.host = host;
        this.audio = audio;
        this.popups = popups;
        settings = new GameSettings(run);
        popup = new Popup("Settings", Draw) { OnBackground = Close };
    }

    public GameSettings Settings => settings;
    public bool IsOpen => host.Ui.Popups.IsOpen(popup);
    public Page Shown => page;

    public void Open(Page first = Page.Settings)
    {
        page = first;
        host.Ui.Popups.Push(popup);
        popups.Set(PopupName, true);
        reported = true;
    }

    /// <summary>
    /// Does nothing when already closed. Otherwise it calls Track straight away, so the save need
    /// not wait for the next frame's call.
    /// </summary>
    public void Close()
    {
        if (!IsOpen) return;
        host.Ui.Popups.Close(popup);
        Track();
    }

    /// <summary>Every frame: a screen closed from outside (the back key closes the top popup) still reports and saves.</summary>
    public void Track()
    {
        // Leaves early while the screen is open, and also once the closing has been handled, which
        // makes the call cheap on every other frame.
        if (IsOpen || !reported) return;
        reported = false;
        popups.Set(PopupName, false);
        // Without this, a screen closed in the middle of a drag could resume that drag when opened
        // again with the button held.
        dragging = null;
        settings.Save();
    }

    /// <summary>At start-up: the saved interface size and window put to work (the sound takes its volumes when it starts).</summary>
    public static void Apply(GameHost host, GameSettings settings)
    {
        host.Ui.UserScale = settings.InterfaceScale;
        // The host offers a toggle, not a set, so it is requested only when the window differs
        // from the setting and no toggle is pending; a second request could undo the first.
        if (settings.Fullscreen != host.IsFullscreen && !host.FullscreenToggleRequested) host.RequestFullscreenToggle();
    }

    private void Draw(UiContext ui)
    {
        var r = ui.Anchored(0.5f, 0.5f, 720, 600);
        popup.Bounds = r;
        ui.Panel(r, Card, 24);
        ui.Outline(r, new Color32(250, 196, 64), 4, 24);
        float tx = r.X + 30;
        foreach (var (p, name) in new[] { (Page.Settings, "Settings"), (Page.Keys, "Keys"), (Page.About, "About") })
        {
            bool chosen = page == p;
            var tab = new UiRect(tx, r.Y + 20, 150, 50);
            // A click changes the page before the switch below, so the new page is drawn in this
            // same frame, while the bullet moves to its tab on the next.
            if (ui.Button("settings-tab-" + name, tab, chosen ? "\u2022 " + name : name)) page = p;
            tx += 162;
        }
        // Returns at once so that no control of the page runs after the closing has saved the
        // settings.
        if (ui.Button("settings-close", new UiRect(r.Right - 30 - 130, r.Y + 20, 130, 50), "Close")) { Close(); return; }
        // With the 720 by 600 panel this is 660 wide and 490 high. The footer line starts 466
        // below the body's top, so rows must end before that.
        var body = new UiRect(r.X + 30, r.Y + 90, r.W - 60, r.H - 110);
        ui.Label(new UiRect(r.X, r.Bottom - 44, r.W, 30), "Changes apply at once and are saved when this closes (Esc).", 18, MeshColor.Lerp(Ink, Card, 0.35f));
        switch (page)
        {
            case Page.Settings: DrawSettings(ui, body); break;
            case Page.Keys: DrawKeys(ui, body); break;
            default: DrawAbout(ui, body); break;
        }
    }

    private void DrawSettings(UiContext ui, UiRect body)
    {
        float y = body.Y, rowH = 52;
        var audio = this.audio();
        float music = Slider(ui, "music", body, ref y, "Music volume", settings.MusicVolume);
        // Slider returns its input unchanged unless it is being dragged, so this exact comparison
        // writes only on a real change. The setting is stored even when there is no sound to
        // update.
        if (music != settings.MusicVolume) { settings.MusicVolume = music; if (audio != null) audio.MusicVolume = music; }
        float effects = Slider(ui, "effects", body, ref y, "Effects volume", settings.EffectVolume);
        if (effects != settings.EffectVolume) { settings.EffectVolume = effects; if (audio != null) audio.EffectVolume = effects; }
        // The slider ends at the largest size this window has room for; a larger saved size shows as that.
        float most = MathF.Max(UiContext.MinUserScale + 0.01f, ui.LargestFittingUserScale);
        // Maps the saved size to the slider's 0 to 1. With limits of 0.75 and 1.5, a size of 1.0
        // gives 0.25 / 0.75, about 0.33. The 0.01 added above keeps the divisor positive when the
        // window has no room beyond the smallest size.
        float scaleK = Math.Clamp((settings.InterfaceScale - UiContext.MinUserScale) / (most - UiContext.MinUserScale), 0f, 1f);
        float newK = Slider(ui, "scale", body, ref y, "Interface size", scaleK,
            k => string.Create(CultureInfo.InvariantCulture, $"{(UiContext.MinUserScale + k * (most - UiContext.MinUserScale)) * 100:0} %"));
        // The size changes when the slider is let go, so the slider does not run away under the pointer.
        if (newK != scaleK) settings.InterfaceScale = UiContext.MinUserScale + newK * (most - UiContext.MinUserScale);
        // Must come after the Slider call, which clears the drag on release, so the new size
        // applies in that same frame. While dragging, only the stored value and the label change.
        if (dragging != "scale" && MathF.Abs(ui.UserScale - settings.InterfaceScale) > 0.001f) ui.UserScale = settings.InterfaceScale;

        if (Toggle(ui, "fullscreen", body, ref y, rowH, "Full screen", settings.Fullscreen, out bool full))
        {
            settings.Fullscreen = full;
            // The window may already be in the wanted state while the setting was not; toggling
            // then would turn it the wrong way.
            if (full != host.IsFullscreen) host.RequestFullscreenToggle();
        }
        if (Toggle(ui, "motion", body, ref y, rowH, "Reduced motion", settings.ReducedMotion, out bool calm))
            settings.ReducedMotion = calm;
        if (Toggle(ui, "marks", body, ref y, rowH, "Colour letters on the counters", settings.ColourBlindMarks, out bool marks))
            settings.ColourBlindMarks = marks;
        if (Toggle(ui, "share", body, ref y, rowH, "Share play statistics", settings.ShareStatistics, out bool share))
            settings.ShareStatistics = share;
        if (Toggle(ui, "cards", body, ref y, rowH, "Cards between stages and the lobby banner", settings.ShowAdCards, out bool cards))
            settings.ShowAdCards = cards;
    }

    /// <summary>
    /// Draws one row, moves y down by 52 and returns the value to use, from 0 to 1. The optional
    /// function formats the label; without it 0.7 reads "70 %".
    /// </summary>
    private float Slider(UiContext ui, string id, UiRect body, ref float y, string label, float value, Func<float, string>? shown = null)
    {
        ui.Label(new UiRect(body.X, y, 300, 44), label, 22, Ink, TextAlign.Left);
        var track = new UiRect(body.X + 300, y + 16, body.W - 300 - 90, 12);
        // The area that takes the press is taller than the 12-unit track and reaches 10 units past
        // each end, so 0 and 1 are easy to hit.
        var hit = new UiRect(track.X - 10, y, track.W + 20, 44);
        var state = ui.ButtonLogic("slider-" + id, hit);
        var pointerHeld = host.Input.IsHeld(PointerButton.Left);
        if (state == UiContext.ButtonState.Pressed || (state == UiContext.ButtonState.Hover && host.Input.IsPressed(PointerButton.Left))) dragging = id;
        // Tested after the start above, so a press reported while the button is not held begins no
        // drag. The pointer's place is not checked, so a drag continues outside the row until
        // release.
        if (!pointerHeld && dragging == id) dragging = null;
        float v = value;
        // In this layout the track is 660 - 300 - 90 = 270 wide, so a pointer 135 from its left
        // end gives 0.5; beyond the ends the value stays at 0 or 1.
        if (dragging == id) v = Math.Clamp((ui.PointerPosition.X - track.X) / track.W, 0f, 1f);
        ui.Panel(track, TrackColour, 6);
        ui.Panel(track with { W = track.W * v }, Fill, 6);
        ui.Circle(new System.Numerics.Vector2(track.X + track.W * v, track.Y + track.H / 2), 13, Ink);
        ui.Circle(new System.Numerics.Vector2(track.X + track.W * v, track.Y + track.H / 2), 10, Card);
        ui.Label(new UiRect(track.Right + 18, y, 80, 44), shown?.Invoke(v) ?? string.Create(CultureInfo.InvariantCulture, $"{v * 100:0} %"), 20, Ink, TextAlign.Left);
        y += 52;
        return v;
    }

    /// <summary>
    /// Returns true only in the frame of a press, with the flipped value in now; otherwise now
    /// equals on. Storing the value is left to the caller.
    /// </summary>
    private static bool Toggle(UiContext ui, string id, UiRect body, ref float y, float rowH, string label, bool on, out bool now)
    {
        ui.Label(new UiRect(body.X, y, body.W - 140, 44), label, 22, Ink, TextAlign.Left);
        var (face, hover) = (ui.Style.Button, ui.Style.ButtonHover);
        // The style is shared by the whole interface, so the green colours are set for this one
        // button and put back in the finally block even if drawing throws.
        if (on) { ui.Style.Button = Fill; ui.Style.ButtonHover = new Color32(120, 214, 110); }
        bool pressed;
        try { pressed = ui.Button("toggle-" + id, new UiRect(body.Right - 120, y + 2, 120, 40), on ? "On" : "Off"); }
        finally { ui.Style.Button = face; ui.Style.ButtonHover = hover; }
        y += rowH;
        now = pressed ? !on : on;
        return pressed;
    }

    private static void DrawKeys(UiContext ui, UiRect body)
    {
        float y = body.Y;
        // Twelve rows of 38 take 456 units, just above the footer line; a thirteenth would run
        // into it.
        foreach (var (keys, what) in KeyList)
        {
            ui.Label(new UiRect(body.X, y, 280, 34), keys, 21, Ink, TextAlign.Left);
            ui.Label(new UiRect(body.X + 290, y, body.W - 290, 34), what, 21, MeshColor.Lerp(Ink, Card, 0.2f), TextAlign.Left);
            y += 38;
        }
    }

    private void DrawAbout(UiContext ui, UiRect body)
    {
        ui.Label(new UiRect(body.X, body.Y + 10, body.W, 60), "Brookhaul", 48, Ink);
        ui.Label(new UiRect(body.X, body.Y + 76, body.W, 34), versionLine, 24, Ink);
        ui.Label(new UiRect(body.X, body.Y + 140, body.W, 30), "A puzzle of roads, water and one small truck.", 22, Ink);
        ui.Label(new UiRect(body.X, body.Y + 200, body.W, 30), "Design, code, models and sounds: the Brookhaul team.", 20, Ink);
        ui.Label(new UiRect(body.X, body.Y + 236, body.W, 30), "Window, drawing and sound through raylib and Raylib-cs (zlib licence).", 20, Ink);
        ui.Label(new UiRect(body.X, body.Y + 272, body.W, 30), "Built on .NET (MIT licence).", 20, Ink);
    }

    /// <summary>The game's version as built.</summary>
    private static string BuiltVersion()
    {
        // Takes the informational version up to any '+', so "1.4.0+abc" gives "1.4.0"; if that is
        // missing or empty, the first three parts of the assembly version, and at last "0.0.0".
        // BuildInfo follows the same steps, so change both together to keep them in agreement.
        var asm = typeof(SettingsScreen).Assembly;
        var info = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(info)) return info.Split('+')[0];
        return asm.GetName().Version?.ToString(3) ?? "0.0.0";
    }
}
