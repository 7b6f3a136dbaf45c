/*
 * Builds a stage picker in Start, then advances it in Update and draws it in OnGui. Start makes a
 * SceneColorManager from the loaded catalogue and the player's progress, with callbacks that write
 * the choice into the run's play state and change scene. Update passes keys and elapsed time to
 * that manager; OnGui lays out its visible buttons and hands clicks back to it. Without a
 * catalogue the manager stays null and both per-frame methods return at once. The locked-stage
 * handler and OnGui share lockedText and lockedAt.
 */
using Brookhaul.Engine.Input;
using Brookhaul.Engine.Meshes;
using Brookhaul.Engine.Ui;
using Brookhaul.Core;
using Brookhaul.Core.Rules;
using Brookhaul.Game.App.Services;

namespace Brookhaul.Game.App.Theme;

/// <summary>
/// The simple chapter screen of <see cref="SceneColorManager"/>: stage buttons in a grid with the stars each
/// earned, locked ones greyed and shut as in the lobby, the chapter's name, arrows, and Tab to switch between
/// main and prime as in the lobby; C in the lobby opens it on the lobby's chapter, Esc or its lobby button
/// goes back. On start it paints the models' palette textures into the data folder.
/// </summary>
internal sealed class ChapterScreenScene : Brookhaul.Engine.Scenes.Scene, IBackKeyHandler
{
    public const string SceneName = "ChapterScreen";
    public SceneColorManager? Manager { get; private set; }
    public ColorPaletteGenerator? Palette { get; private set; }
    private SceneColorManager.ColorChangeObject? plate, button;
    private readonly GameRun run;

    public ChapterScreenScene(GameRun run) => this.run = run;

    protected override void Start()
    {
        // Returning here leaves Manager, plate and button null, the state Update and OnGui test
        // for before touching them.
        if (run.CatalogueLoader.Catalogue is not { } catalogue)
        {
            Log.Warning("chapter screen: the catalogue is not loaded; back to the lobby");
            Host.Scenes.Load(SceneNames.Lobby);
            return;
        }
        var player = run.Context.PlayerInfo;
        var play = run.Context.Play;
        // The stage is selected before the scene loads, so the choice is already in the play
        // state. The chapterShown callback replaces only ChapterName in play.Stage, and
        // startChapter is read before the constructor runs, so a callback during construction
        // can't change it.
        Manager = new SceneColorManager(catalogue, player.IsChapterUnlocked, player.IsStageClear, (chapter, stage) =>
        {
            play.SelectStage(chapter, stage, fromLobby: true);
            Host.Scenes.Load(SceneNames.Ingame);
        }, chapterShown: chapter => play.Stage = play.Stage with { ChapterName = chapter },
            stageUnlocked: player.IsStageUnlocked, stageStars: run.Context.StageMarks.Stars, startChapter: play.Stage.ChapterName);
        Manager.LockedStageClicked += i =>
        {
            // Here i counts from zero while the text counts from one: index 4 gives "Stage 5 is
            // locked: clear stage 4 first".
            lockedText = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Stage {i + 1} is locked: clear stage {i} first");
            lockedAt = Host.Time.UnscaledTime;
            run.Services?.Audio.Manager?.PlayRoadRefused();
        };
        plate = Manager.Register(ThemeColor.FromBytes(255, 250, 235), ThemeColor.FromBytes(246, 232, 246));
        button = Manager.Register(ThemeColor.FromBytes(250, 196, 64), ThemeColor.FromBytes(236, 116, 168));
        Palette = ColorPaletteGenerator.FromModelPalette();
        // Runs at each successful start; Generate logs file errors instead of throwing them, so an
        // unwritable folder doesn't keep the screen from opening.
        Palette.Generate(run.Context.DataFolder);
    }

    public void OnBackKey() => Host.Scenes.Load(SceneNames.Lobby);

    protected override void Update()
    {
        if (Manager == null) return;
        var input = Host.Input;
        if (input.IsPressed(Key.Tab)) Manager.SwitchPrime();
        if (input.IsPressed(Key.Left)) Manager.PrevChapter();
        if (input.IsPressed(Key.Right)) Manager.NextChapter();
        // Runs after the keys and before the background is read, so ClearColor reflects this
        // frame's input and time step.
        Manager.Update(Host.Time.DeltaTime);
        var (r, g, b, _) = Manager.background.ToBytes();
        ClearColor = new Color32(r, g, b);
    }

    private const float LockedNoteSeconds = 2.2f;
    private static readonly Color32 LockedGrey = new(150, 150, 150);
    private string lockedText = "";
    /// <summary>
    /// Negative infinity makes the elapsed time infinite until a locked stage is clicked; zero
    /// could show an empty note early in the clock.
    /// </summary>
    private double lockedAt = double.NegativeInfinity;

    private static Color32 C(ThemeColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Color32(r, g, b, a);
    }

    protected override void OnGui(UiContext ui)
    {
        if (Manager == null || plate == null || button == null) return;
        var ink = new Color32(52, 56, 72);
        var head = ui.Anchored(0.5f, 0f, 460, 80, 0, 20);
        ui.Panel(head, C(plate.color), 18);
        ui.Label(head with { Y = head.Y + 3 }, Manager.chapterNameShadow, 34, new Color32(0, 0, 0, 50));
        ui.Label(head, Manager.chapterName, 34, ink);
        // Six to a row, as many rows as the chapter needs, in the space between the head and the key strip.
        int count = 0;
        foreach (var sb in Manager.stageButtons) if (sb.Visible) count++;
        // Rounds up, so 13 visible buttons take 3 rows; the minimum of 1 keeps the divisor below
        // from being zero.
        int rows = Math.Max(1, (count + 5) / 6);
        float top = head.Bottom + 24, bottom = ui.Height - 60;
        // The smallest limit wins. At width 800 the columns allow (800 - 280) / 6, about 86; at
        // 1000 they allow 120, so 110 caps it. The 140 kept on each side clears the arrow buttons,
        // which reach 110 in.
        float cell = MathF.Min(110, MathF.Min((bottom - top) / rows, (ui.Width - 2 * 140) / 6));
        var grid = new UiRect(ui.Width / 2 - 3 * cell, top, 6 * cell, rows * cell);
        int shown = 0;
        foreach (var b in Manager.stageButtons)
        {
            if (!b.Visible) continue;
            // Placed by the count of buttons drawn, not by Index, so hidden ones leave no gap:
            // shown 7 goes to column 1, row 1.
            int col = shown % 6, row = shown / 6;
            var r = new UiRect(grid.X + col * cell + 5, grid.Y + row * cell, cell - 10, cell - 10);
            string text = (b.Index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)
                + (!b.IsLocked && b.Stars > 0 ? "\n" + new string('\u2605', b.Stars) : "");
            // The colours belong to the style other buttons use too, so they are saved here and
            // put back after the draw; otherwise the grey would carry over.
            var (face, hover) = (ui.Style.Button, ui.Style.ButtonHover);
            if (b.IsLocked) { ui.Style.Button = LockedGrey; ui.Style.ButtonHover = LockedGrey; }
            bool clicked = ui.Button("chapter-stage-" + b.Index, r, b.IsLocked ? text + "\nlocked" : text);
            (ui.Style.Button, ui.Style.ButtonHover) = (face, hover);
            if (clicked) Manager.StageClicked(b.Index);
            shown++;
        }
        if (Manager.prevChapterBtn && ui.Button("chapter-prev", new UiRect(30, ui.Height / 2 - 40, 80, 80), "\u2190")) Manager.PrevChapter();
        if (Manager.nextChapterBtn && ui.Button("chapter-next", new UiRect(ui.Width - 110, ui.Height / 2 - 40, 80, 80), "\u2192")) Manager.NextChapter();
        if (ui.Button("chapter-lobby", new UiRect(16, 16, 150, 60), "\u2190 Lobby")) OnBackKey();
        var strip = new UiRect(12, ui.Height - 50, MathF.Min(620, ui.Width - 24), 40);
        ui.Backdrop(strip, new Color32(30, 52, 70, 230), 14);
        ui.Label(strip.Inset(12, 3), "Click a stage  \u00b7  Tab main/prime  \u00b7  \u2190 \u2192 chapters  \u00b7  Esc lobby", 18, new Color32(255, 255, 255), TextAlign.Left);
        // Drawn last because a full grid can reach down into the note's place.
        if (Host.Time.UnscaledTime - lockedAt <= LockedNoteSeconds)
        {
            var note = ui.Anchored(0.5f, 1f, MathF.Min(560, ui.Width - 40), 52, 0, -70);
            ui.Panel(note, C(plate.color), 26);
            ui.Outline(note, new Color32(235, 64, 48), 3, 26);
            ui.Label(note.Inset(16, 4), lockedText, 24, ink);
        }
    }
}
