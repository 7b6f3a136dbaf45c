using System.Collections;
using Brookhaul.Engine.Input;
using Brookhaul.Engine.Meshes;
using Brookhaul.Engine.Scenes;
using Brookhaul.Engine.Ui;
using Brookhaul.Game.Lobby;
using Brookhaul.Core;
using Brookhaul.Core.Rules;
using Brookhaul.Game.App.Services;
using Brookhaul.Game.App.Theme;

namespace Brookhaul.Game.App;

using Lobby = Brookhaul.Game.Lobby.Lobby;

using Scene = Brookhaul.Engine.Scenes.Scene;

/// <summary>
/// The start-up scene: fades the logo in, waits for the chapter catalogue and templates, has the run build
/// its services (all in one frame), prepares the lobby's tables and opens the lobby, or the very first stage
/// while it has never been cleared. A key or a click cuts the logo short.
/// </summary>
internal sealed class LogoSceneScript : Scene
{
    public float maxTimer = 1f;
    public SceneLoad? asyncScene;
    public readonly Sprite FirstStsageTutirialImage = LogoArt.FirstStageTutorial;
    public readonly List<TutorialData> tutorialDatas = new();

    private float logoAlpha;
    private bool skip;

    private readonly GameRun run;

    public LogoSceneScript(GameRun run)
    {
        this.run = run;
        ClearColor = new Color32(255, 248, 232);
    }

    /// <summary>Logo opacity, 0 to 1.</summary>
    public float LogoAlpha => logoAlpha;
    public bool Finished { get; private set; }

    private GameRun Run => run;

    protected override void Start()
    {
        logoAlpha = 0f;
        Run.CatalogueLoader.Begin();
        StartSequence(Sequence());
    }

    protected override void Update()
    {
        var input = Host.Input;
        if (input.IsPressed(PointerButton.Left) || input.IsPressed(Key.Space) || input.IsPressed(Key.Enter) || input.IsPressed(Key.Escape))
            skip = true;
    }

    private IEnumerator Sequence()
    {
        yield return LogoInAnim();
        yield return Run.CatalogueLoader.WaitForLoad();
        // Every service at once, in this frame: they read the progress record, which needs the whole catalogue.
        run.StartServices();
        Lobby.InitEssentialData(run, tutorialDatas);
        TriggerStartLoadLobbyAscene();
        yield return LogoOutAnim();
        EndScene();
    }

    public IEnumerator LogoInAnim()
    {
        float half = maxTimer * 0.5f, t = 0f;
        while (t < half && !skip)
        {
            t += Host.Time.UnscaledDeltaTime;
            logoAlpha = Math.Min(1f, t / half);
            yield return null;
        }
        logoAlpha = 1f;
    }

    public IEnumerator LogoOutAnim()
    {
        float half = maxTimer * 0.5f, t = 0f;
        while (t < half && !skip)
        {
            t += Host.Time.UnscaledDeltaTime;
            logoAlpha = Math.Max(0f, 1f - t / half);
            yield return null;
        }
        logoAlpha = 0f;
        // The logo is the run's one splash: the lobby does not follow it with a title card of its own.
        Run.TitlePlayed = true;
    }

    public void TriggerStartLoadLobbyAscene()
    {
        asyncScene = GetSceneAfterLogo();
        Log.Info("Load Success");
    }

    /// <summary>Starts (held) the load of the scene that follows the logo and returns it.</summary>
    public SceneLoad GetSceneAfterLogo()
    {
        var run = Run;
        var catalogue = run.CatalogueLoader.Catalogue!;
        var scenes = Host.Scenes;
        if (run.SelectRequestedStage is { } select)
        {
            if (select(catalogue)) return HeldOrLobby(SceneNames.Ingame);
            Log.Warning("the stage asked for on the command line cannot be played; starting normally");
        }
        if (run.Context.Play.GameMode == GlobalVariables.GameMode.Editor && scenes.IsRegistered(SceneNames.Editor))
            return scenes.LoadAsync(SceneNames.Editor);
        // A generated stage asked for on the command line is made in the lobby.
        if (run.NewStageRequested) return scenes.LoadAsync(SceneNames.Lobby);

        var first = catalogue.GetMainChapterData(0);
        // With no chapter or an empty first chapter there is no first stage to open: the lobby says what there is.
        if (first == null || first.StageCount == 0 || run.Context.PlayerInfo.IsStageClear(first.ChapterFileName, 0))
            return scenes.LoadAsync(SceneNames.Lobby);

        Lobby.SetStageInfo(run.Context.Play, first.ChapterFileName, 0, fromLobby: true, firstTitle: true);
        var events = run.Events;
        events.PrimeCleared(0, 0);
        events.PrimeNeverPlayed(0, true);
        events.VideoAdWatched(false);
        events.FirstOpen();
        SetTutorialForFirstStage();
        return HeldOrLobby(SceneNames.Ingame);
    }

    // A build without the stage scene still starts: the lobby opens in its place.
    private SceneLoad HeldOrLobby(string name)
    {
        var load = Host.Scenes.LoadAsync(name);
        if (!load.IsFailed) return load;
        Log.Warning($"scene {name} is not in this build; opening the lobby");
        return Host.Scenes.LoadAsync(SceneNames.Lobby);
    }

    public void SetTutorialForFirstStage()
    {
        var tables = Run.Tables;
        if (tables.TutorialExists.Count == 0 || tables.TutorialExists[0].Length == 0) return;
        tables.TutorialExists[0][0] = true;
        tables.TutorialImages[0][0] = FirstStsageTutirialImage;
    }

    public void EndScene()
    {
        if (asyncScene != null) asyncScene.AllowActivation = true;
        Finished = true;
    }

    protected override void OnGui(UiContext ui)
    {
        var ink = new Color32(60, 48, 36, (byte)(255 * logoAlpha));
        float size = 220;
        var badge = new UiRect(ui.Width / 2 - size / 2, ui.Height / 2 - size / 2 - 50, size, size);
        ui.Image(badge, LogoArt.Logo, new Color32(255, 255, 255, (byte)(255 * logoAlpha)));
        ui.Label(new UiRect(0, badge.Bottom + 18, ui.Width, 64), "Brookhaul", 56, ink);
        ui.Label(new UiRect(0, badge.Bottom + 78, ui.Width, 30), "a water-truck puzzle", 22, new Color32(140, 120, 96, (byte)(255 * logoAlpha)));
    }
}
