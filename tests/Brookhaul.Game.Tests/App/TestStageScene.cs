using Brookhaul.Engine.Meshes;
using Brookhaul.Engine.Scenes;
using Brookhaul.Engine.Ui;
using Brookhaul.Game.App;
using Brookhaul.Game.Lobby;
using Brookhaul.Core;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;
using Brookhaul.Game.App.Services;

namespace Brookhaul.Game.Tests.App;

/// <summary>
/// A plain stage scene for the application tests: it notes the stage chosen and its tutorial picture, and can
/// mark the stage cleared (saving as a clear does) or go back to the lobby, as a player would.
/// </summary>
public sealed class TestStageScene : Brookhaul.Engine.Scenes.Scene, IBackKeyHandler
{
    private string title = "";
    private Sprite? tutorial;
    private StageRequest stage = StageRequest.None;

    public string Title => title;
    public Sprite? Tutorial => tutorial;
    private bool leaving;

    private readonly GameRun run;

    internal TestStageScene(GameRun run)
    {
        this.run = run;
        ClearColor = new Color32(46, 118, 168);
    }

    /// <summary>The stage this scene was handed.</summary>
    public StageRequest Stage => stage;

    private GameRun Run => run;

    protected override void Start()
    {
        stage = Run.Context.Play.TakeStage();
        var catalogue = Run.CatalogueLoader.Catalogue;
        var chapter = catalogue?.GetChapterData(stage.ChapterName);
        int index = stage.StageIndex;
        title = chapter != null ? chapter.GetStageTitle(index) : "Unknown stage";
        if (chapter != null && catalogue!.MainChapterNameList.Contains(chapter.ChapterFileName))
            tutorial = Run.Tables.TutorialFor(chapter.ChapterFileName, index);
        Log.Info($"test stage scene: {title}");
    }

    public void OnBackKey() => Leave();

    private void Leave()
    {
        if (leaving) return;
        leaving = true;
        Host.Scenes.Load(SceneNames.Lobby);
    }

    /// <summary>Records the stage as cleared the way a real clear does, then returns to the lobby.</summary>
    public void ClearAndLeave()
    {
        var chapter = Run.CatalogueLoader.Catalogue?.GetChapterData(stage.ChapterName);
        int index = stage.StageIndex;
        if (chapter != null && index >= 0 && index < chapter.StageCount)
        {
            var player = Run.Context.PlayerInfo;
            player.ClearStage(stage.ChapterName, index);
            player.SaveAllPlayerData();
        }
        Leave();
    }

    protected override void OnGui(UiContext ui)
    {
        var r = ui.Anchored(0.5f, 0.5f, 640, tutorial != null ? 560 : 300);
        ui.Panel(r, null, 24);
        ui.Label(new UiRect(r.X, r.Y + 20, r.W, 56), title, 44);
        ui.Label(new UiRect(r.X, r.Y + 76, r.W, 30), "A test stage.", 22, new Color32(110, 96, 80));
        float y = r.Y + 120;
        if (tutorial != null)
        {
            ui.Image(new UiRect(r.X + 80, y, 480, 270), tutorial);
            y += 285;
        }
        if (ui.Button("standin-clear", new UiRect(r.X + 60, y + 20, 240, 64), "Mark cleared")) ClearAndLeave();
        if (ui.Button("standin-lobby", new UiRect(r.Right - 300, y + 20, 240, 64), "To the lobby")) Leave();
    }
}
