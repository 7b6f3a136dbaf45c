/*
 * Follows the application from the start-up scene to the first stage or the lobby, and checks what
 * must be in place on the way. Most tests build a sandbox, start or finish the catalogue load,
 * load a scene and then tick until a condition holds. BeginCatalogue leaves the load running while
 * frames pass, whereas LoadCatalogue is used where the load itself is not under test. Progress is
 * prepared with ClearStages followed by Restart, before the start-up scene is loaded. Press gives
 * the tests a whole key stroke in two frames.
 */
using Brookhaul.Engine.Input;
using Brookhaul.Game.App;
using Brookhaul.Game.Lobby;
using Brookhaul.Core;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;
using Brookhaul.Game.App.Services;
using Brookhaul.Game.App.Theme;

namespace Brookhaul.Game.Tests.App;

public class StartupTests
{
    [Fact]
    public void FreshInstallOpensTheFirstStageWithItsTutorialAndTitle()
    {
        using var app = new AppSandbox();
        app.BeginCatalogue();
        app.Host.Scenes.Load(SceneNames.Startup);
        app.TickUntil(() => app.ActiveScene == SceneNames.Ingame);

        // The stage scene was handed the first stage, as opened from the lobby and with its title.
        Assert.Equal(new StageRequest("Alpha", 0, FromLobby: true, FirstTitle: true), ((TestStageScene)app.Host.Scenes.Active!).Stage);
        Assert.Equal(GlobalVariables.GameMode.RealGame, app.Context.Play.GameMode);
        Assert.True(app.Run.Tables.TutorialExists[0][0]);
        Assert.Same(LogoArt.FirstStageTutorial, app.Run.Tables.TutorialImages[0][0]);
        // The first open marks the player as not (yet) a returning one.
        Assert.Contains(app.Logged, l => l.Text == "analytics: user_property name=isD1User value=False");
    }

    [Fact]
    public void TheShippedFirstStageShowsItsTutorialCardUntilThePlayerClosesItAfterItsFirstSecond()
    {
        using var app = new AppSandbox(shipped: true);
        app.BeginCatalogue();
        app.Host.Scenes.Load(SceneNames.Startup);
        app.TickUntil(() => app.ActiveScene == SceneNames.Ingame);
        app.TickUntil(() => app.Host.Ui.Popups.Top?.Name == Brookhaul.Game.Play.Tutorials.TutorialCardPopup.PopupName, 900);
        var stage = (Brookhaul.Game.Play.IngameScene)app.Host.Scenes.Active!;
        // The first Enter comes after 30 frames and must do nothing. Its two frames, then 30 and
        // 20 more, put the second Enter after 82 frames, past the locked second at 60 frames a
        // second.
        app.Tick(30);
        Assert.False(stage.IsReady);
        // Locked for its first second: the key does nothing yet.
        Press(app, Key.Enter);
        app.Tick(30);
        Assert.Equal(1, app.Host.Ui.Popups.Count);
        app.Tick(20);
        Press(app, Key.Enter);
        app.TickUntil(() => app.Host.Ui.Popups.Count == 0, 60);
        app.TickUntil(() => stage.IsReady, 300);
        Assert.Equal(SceneNames.Ingame, app.ActiveScene);
    }

    [Fact]
    public void FirstStageClearedOpensTheLobby()
    {
        using var app = new AppSandbox();
        // The clear has to come before the restart, so that the start-up finds it in the kept
        // progress and chooses the lobby over the first stage.
        app.ClearStages("Alpha", 0);
        app.Restart();
        app.BeginCatalogue();
        app.Host.Scenes.Load(SceneNames.Startup);
        app.TickUntil(() => app.ActiveScene == SceneNames.Lobby);
        Assert.False(app.Context.Play.Stage.FirstTitle);
        Assert.Equal("Alpha", app.Context.Play.Stage.ChapterName);
    }

    [Fact]
    public void NothingReadsTheCatalogueOrProgressBeforeEveryChapterIsIn()
    {
        using var app = new AppSandbox();
        // A slow template build keeps the loader busy for many frames.
        app.LoadTemplates = () => Thread.Sleep(200);
        app.BeginCatalogue();
        app.Host.Scenes.Load(SceneNames.Startup);
        // Early reads are gathered by name and asserted after the loop, so a failure lists what
        // was touched too soon.
        var early = new List<string>();
        // Minus one means the load has not been seen to finish; the first frame that sees it
        // loaded is kept and later ones leave it alone.
        int loadedAtFrame = -1, frame = 0;
        app.TickUntil(() =>
        {
            frame++;
            if (app.Run.CatalogueLoader.IsLoaded && loadedAtFrame < 0) loadedAtFrame = frame;
            if (!app.Run.CatalogueLoader.IsLoaded)
            {
                if (app.Context.PlayerInfoLoaded) early.Add("progress record");
                if (app.Run.Tables.TutorialExists.Count > 0) early.Add("stage tables");
                // The start-up scene itself counts as one, so a second loaded scene would mean
                // something else was brought up before the catalogue was in.
                if (app.Host.Scenes.Loaded.Count > 1) early.Add("service scene");
            }
            return app.ActiveScene == SceneNames.Ingame;
        });

        Assert.Empty(early);
        Assert.True(loadedAtFrame > 3, "the load should have spanned frames");
        // The progress record was built against the whole catalogue: every main and prime chapter has a lock entry.
        Assert.Equal(5, app.Context.PlayerInfo.chapterStageLockIndexes.Count);
        // The rows hold one array per chapter, sized by its stages: 3, 2 and 2 in the main row, 2,
        // 0 and 1 in the prime row. Three main chapters and the two with prime stages make the
        // five lock entries above.
        Assert.Equal([3, 2, 2], app.Run.Tables.TutorialExists.Select(r => r.Length));
        Assert.Equal([2, 0, 1], app.Run.Tables.OuterPrefabExists[1].Select(r => r.Length));
    }

    [Fact]
    public void TheServicesComeUpTogetherTheFrameTheCatalogueIsInAndOutliveTheStartUp()
    {
        using var app = new AppSandbox();
        app.BeginCatalogue();
        app.Host.Scenes.Load(SceneNames.Startup);
        int frame = 0, catalogueFrame = -1, servicesFrame = -1, mostScenes = 0;
        app.TickUntil(() =>
        {
            frame++;
            if (app.Run.CatalogueLoader.IsLoaded && catalogueFrame < 0) catalogueFrame = frame;
            if (app.Run.Services != null && servicesFrame < 0) servicesFrame = frame;
            // The peak is kept across all frames, because a scene loaded for a service and dropped
            // again would not show in a count taken at the end.
            mostScenes = Math.Max(mostScenes, app.Host.Scenes.Loaded.Count);
            return app.ActiveScene == SceneNames.Ingame;
        });
        // No frame is spent per service, and no scene is loaded for one.
        Assert.Equal(catalogueFrame, servicesFrame);
        Assert.Equal(1, mostScenes);
        var services = app.Run.Services!;
        Assert.NotNull(services.Audio.Manager);
        Assert.Same(services.Games, app.Context.Reports);
        Assert.Same(services.Online, services.Games.Online);
        Assert.Same(services.Online, services.Events.Online);
        Assert.False(services.Exit.IsOpen);
        // A second call must hand back the running set; a new one would leave the scenes and the
        // context holding different services.
        Assert.Same(services, app.Run.StartServices());
        Assert.False(services.Ads.IsDestroyed);
        Assert.False(services.Games.IsDestroyed);
    }

    [Fact]
    public void LogoFadesInOverHalfASecondAndOutOverHalfASecond()
    {
        using var app = new AppSandbox();
        app.LoadCatalogue();
        app.Host.Scenes.Load(SceneNames.Startup);
        app.Tick();
        var logo = (LogoSceneScript)app.Host.Scenes.Active!;
        // Fifteen frames at 60 a second are a quarter of a second, half of the fade-in, so alpha
        // should be near 0.5. The range allows for a frame or so of offset from the scene's start.
        app.Tick(15);
        Assert.InRange(logo.LogoAlpha, 0.4f, 0.6f);
        app.TickUntil(() => logo.LogoAlpha >= 1f, 30);
        app.TickUntil(() => logo.Finished, 120);
        Assert.Equal(0f, logo.LogoAlpha);
    }

    [Fact]
    public void AnEmptyCatalogueStillReachesTheLobby()
    {
        // The one chapter has no main and no prime stages, so there is no first stage to open and
        // the start-up has to fall through to the lobby.
        using var app = new AppSandbox(("Solo", 0, 0));
        app.BeginCatalogue();
        app.Host.Scenes.Load(SceneNames.Startup);
        app.TickUntil(() => app.ActiveScene == SceneNames.Lobby);
        // Staying for 200 more frames shows that the lobby is the resting place and not a step
        // towards a stage that does not exist.
        app.Tick(200);
        Assert.Equal(SceneNames.Lobby, app.ActiveScene);
    }

    [Fact]
    public void TheBackKeyInTheLobbyAsksAndQuitsOnlyWhenConfirmed()
    {
        using var app = new AppSandbox();
        app.ClearStages("Alpha", 0);
        app.Restart();
        var lobby = LobbyTests.StartInLobby(app);
        Press(app, Key.Escape);
        var exit = app.Run.Services!.Exit;
        Assert.True(exit.IsOpen);
        // The same key closes the open question, and closing it must not count as a yes. Only
        // OnBtnOK below requests the quit.
        Press(app, Key.Escape);
        Assert.False(exit.IsOpen);
        Assert.False(app.Host.QuitRequested);
        lobby.OnBackButton();
        exit.OnBtnOK();
        Assert.True(app.Host.QuitRequested);
    }

    [Fact]
    public void TheRunsServicesSurviveSceneChanges()
    {
        using var app = new AppSandbox();
        app.LoadCatalogue();
        // The start-up scene is not used here, so the services are started by hand before the
        // first scene change.
        var ads = app.Run.StartServices().Ads;
        app.Host.Scenes.Load(SceneNames.Lobby);
        app.Tick();
        app.Host.Scenes.Load(SceneNames.Ingame);
        app.Tick(2);
        Assert.False(ads.IsDestroyed);
        Assert.Same(ads, app.Run.Services!.Ads);
        Assert.Equal("AdMob", ads.Node.Name);
    }

    /// <summary>
    /// Holds the key for one frame and releases it for another, so two calls in a row are seen as
    /// two strokes. Each call moves time on by two frames, which matters to tests that count them.
    /// </summary>
    internal static void Press(AppSandbox app, Key key)
    {
        app.Host.Input.SetKey(key, true);
        app.Tick();
        app.Host.Input.SetKey(key, false);
        app.Tick();
    }
}
