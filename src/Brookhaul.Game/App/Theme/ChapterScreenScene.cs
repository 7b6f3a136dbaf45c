using Brookhaul.Engine.Input;
using Brookhaul.Engine.Meshes;
using Brookhaul.Engine.Ui;
using Brookhaul.Core;
using Brookhaul.Core.Rules;
using Brookhaul.Game.App.Services;

namespace Brookhaul.Game.App.Theme;

/// <summary>
/// The simple chapter screen of <see cref="SceneColorManager"/>: stage buttons in a grid, the chapter's
/// name, arrows, and E to switch between main and prime; C in the lobby opens it, Esc or its lobby button
/// goes back. On start it paints the models' palette textures
/// into the data folder and shows the lit one in a corner.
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
        if (run.CatalogueLoader.Catalogue is not { } catalogue)
        {
            Log.Warning("chapter screen: the catalogue is not loaded; back to the lobby");
            Host.Scenes.Load(SceneNames.Lobby);
            return;
        }
        var player = run.Context.PlayerInfo;
        var play = run.Context.Play;
        Manager = new SceneColorManager(catalogue, player.IsChapterUnlocked, player.IsStageClear, (chapter, stage) =>
        {
            play.SelectStage(chapter, stage, fromLobby: true);
            Host.Scenes.Load(SceneNames.Ingame);
        }, chapterShown: chapter => play.Stage = play.Stage with { ChapterName = chapter });
        plate = Manager.Register(ThemeColor.FromBytes(255, 250, 235), ThemeColor.FromBytes(246, 232, 246));
        button = Manager.Register(ThemeColor.FromBytes(250, 196, 64), ThemeColor.FromBytes(236, 116, 168));
        Palette = ColorPaletteGenerator.FromModelPalette();
        Palette.Generate(run.Context.DataFolder);
    }

    public void OnBackKey() => Host.Scenes.Load(SceneNames.Lobby);

    protected override void Update()
    {
        if (Manager == null) return;
        var input = Host.Input;
        if (input.IsPressed(Key.E)) Manager.SwitchPrime();
        if (input.IsPressed(Key.Left)) Manager.PrevChapter();
        if (input.IsPressed(Key.Right)) Manager.NextChapter();
        Manager.Update(Host.Time.DeltaTime);
        var (r, g, b, _) = Manager.background.ToBytes();
        ClearColor = new Color32(r, g, b);
    }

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
        int shown = 0;
        foreach (var b in Manager.stageButtons)
        {
            if (!b.Visible) continue;
            int col = shown % 6, row = shown / 6;
            var r = new UiRect(ui.Width / 2 - 3 * 110 + col * 110 + 5, 140 + row * 110, 100, 100);
            string text = (b.Index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + (b.IsCleared ? " ★" : "");
            if (ui.Button("chapter-stage-" + b.Index, r, text)) Manager.StageClicked(b.Index);
            shown++;
        }
        if (Manager.prevChapterBtn && ui.Button("chapter-prev", new UiRect(30, ui.Height / 2 - 40, 80, 80), "←")) Manager.PrevChapter();
        if (Manager.nextChapterBtn && ui.Button("chapter-next", new UiRect(ui.Width - 110, ui.Height / 2 - 40, 80, 80), "→")) Manager.NextChapter();
        if (ui.Button("chapter-lobby", new UiRect(16, 16, 150, 60), "\u2190 Lobby")) OnBackKey();
        ui.Backdrop(new UiRect(12, ui.Height - 46, 520, 38), new Color32(30, 52, 70, 230), 14);
        ui.Label(new UiRect(24, ui.Height - 42, 600, 30), "Click a stage  ·  E main / prime  ·  ← → chapters  ·  Esc lobby", 18, new Color32(255, 255, 255), TextAlign.Left);
        if (Palette?.mapRepLight is { } light) ui.Image(new UiRect(ui.Width - 138, ui.Height - 138, 128, 128), light);
    }
}
