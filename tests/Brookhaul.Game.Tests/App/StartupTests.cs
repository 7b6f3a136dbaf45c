/*
 * Follows the start-up scene from launch to the first stage or the lobby, and checks what must be
 * ready on the way. BeginCatalogue starts loading and lets the scene wait for it, while
 * LoadCatalogue is used where the catalogue should be in before the scene starts. Whether stage 0
 * of the first chapter is cleared decides the destination. Other tests cover the order and
 * lifetime of the services, the logo's fade and the back key in the lobby.
 */
using Brookhaul.Engine.Input;
using Brookhaul.Game.App;
using Brookhaul.Game.Lobby;
using Brookhaul.Core;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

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
        Assert.Equal(GlobalVariables.GameMode.RealGame, GlobalVariables.CurrentGameMode);
        Assert.True(app.Run.Tables.TutorialExists[0][0]);
        // Compared by reference: the table must hold this very image for chapter 0, stage 0.
        Assert.Same(LogoArt.FirstStageTutorial, app.Run.Tables.TutorialImages[0][0]);
        // The first open marks the player as not (yet) a returning one.
        Assert.Contains(app.Logged, l => l.Text == "analytics: user_property name=isD1User value=False");
    }

    [Fact]
    public void TheShippedFirstStageShowsItsTutorialCardUntilThePlayerClosesItAfterItsFirstSecond()
    {
        // The shipped content runs the real IngameScene, where the sandbox's default run above
        // gets a TestStageScene.
        using var app = new AppSandbox(shipped: true);
        app.BeginCatalogue();
        app.Host.Scenes.Load(SceneNames.Startup);
        app.TickUntil(() => app.ActiveScene == SceneNames.Ingame);
        app.TickUntil(() => app.Host.Ui.Popups.Top?.Name == Brookhaul.Game.Play.Tutorials.TutorialCardPopup.PopupName, 900);
        var stage = (Brookhaul.Game.Play.IngameScene)app.Host.Scenes.Active!;
        app.Tick(30);
        Assert.False(stage.IsReady);
        // Locked for its first second: the key does nothing yet.
        Press(app, Key.Enter);
        app.Tick(30);
        Assert.Equal(1, app.Host.Ui.Popups.Count);
        // Press itself takes two frames, so the first stroke falls 30 frames after the card is
        // seen and this second one about 82 frames after it, beyond the lock.
        app.Tick(20);
        Press(app, Key.Enter);
        app.TickUntil(() => app.Host.Ui.Popups.Count == 0, 60);
        // The stage becomes ready only after the card has gone; it was checked as not ready while
        // the card was up.
        app.TickUntil(() => stage.IsReady, 300);
        Assert.Equal(SceneNames.Ingame, app.ActiveScene);
    }

    [Fact]
    public void FirstStageClearedOpensTheLobby()
    {
        using var app = new AppSandbox();
        app.ClearStages("Alpha", 0);
        app.Restart();
        app.BeginCatalogue();
        app.Host.Scenes.Load(SceneNames.Startup);
        app.TickUntil(() => app.ActiveScene == SceneNames.Lobby);
        Assert.False(GlobalVariables.IsFirstTitleInStage);
        Assert.Equal("Alpha", GlobalVariables.SelectedChapterName);
    }

    [Fact]
    public void NothingReadsTheCatalogueOrProgressBeforeEveryChapterIsIn()
    {
        using var app = new AppSandbox();
        // A slow template build keeps the loader busy for many frames.
        app.LoadTemplates = () => Thread.Sleep(200);
        app.BeginCatalogue();
        app.Host.Scenes.Load(SceneNames.Startup);
        var early = new List<string>();
        int loadedAtFrame = -1, frame = 0;
        // The wait condition doubles as a probe: while the loader is unfinished it notes any sign
        // that progress, stage tables or another scene came up too soon.
        app.TickUntil(() =>
        {
            frame++;
            if (app.Run.CatalogueLoader.IsLoaded && loadedAtFrame < 0) loadedAtFrame = frame;
            if (!app.Run.CatalogueLoader.IsLoaded)
            {
                if (GlobalVariables.PlayerInfoLoaded) early.Add("progress record");
                if (app.Run.Tables.TutorialExists.Count > 0) early.Add("stage tables");
                // The start-up scene accounts for one loaded scene, so a second one during loading
                // is a service scene.
                if (app.Host.Scenes.Loaded.Count > 1) early.Add("service scene");
            }
            return app.ActiveScene == SceneNames.Ingame;
        });

        Assert.Empty(early);
        // If the load had finished within the first frames, the empty list above would prove
        // little.
        Assert.True(loadedAtFrame > 3, "the load should have spanned frames");
        // The progress record was built against the whole catalogue: every main and prime chapter has a lock entry.
        Assert.Equal(5, GlobalVariables.PlayerInfo.chapterStageLockIndexes.Count);
        Assert.Equal([3, 2, 2], app.Run.Tables.TutorialExists.Select(r => r.Length));
        // Index 1 holds the prime tables: Beta has no prime chapter but keeps an empty row, so
        // chapter indexes still line up.
        Assert.Equal([2, 0, 1], app.Run.Tables.OuterPrefabExists[1].Select(r => r.Length));
    }

    [Fact]
    public void ServiceScenesComeUpOnePerFrameInOrderAndTheirServicesOutliveThem()
    {
        using var app = new AppSandbox();
        app.LoadCatalogue();
        app.Host.Scenes.Load(SceneNames.Startup);
        var order = new List<(int Frame, string Scene)>();
        int frame = 0;
        app.TickUntil(() =>
        {
            frame++;
            // Keeps the first frame in which a service scene is seen, since a scene may stay
            // loaded for several.
            foreach (var s in app.Host.Scenes.Loaded)
                if (SceneNames.ServiceScenes.Contains(s.Name) && !order.Any(o => o.Scene == s.Name)) order.Add((frame, s.Name));
            return app.ActiveScene == SceneNames.Ingame;
        });

        Assert.Equal(SceneNames.ServiceScenes, order.Select(o => o.Scene));
        // Equal counts mean that no two service scenes first appeared in the same frame.
        Assert.Equal(order.Count, order.Select(o => o.Frame).Distinct().Count());
        // The scene name is the second word of an "END" line, so the log must show the scenes
        // ending in the same order as they came up.
        var ends = app.Logged.Where(l => l.Text.StartsWith("END ", StringComparison.Ordinal)).Select(l => l.Text.Split(' ')[1]);
        Assert.Equal(SceneNames.ServiceScenes, ends);
        Assert.Same(app.Host.Services.Get<Brookhaul.Game.App.Audio.AudioManager>(), Brookhaul.Game.App.Audio.AudioManager.Instance);
        Assert.NotNull(Brookhaul.Game.App.Audio.AudioManager.Instance);
        Assert.Same(app.Host.Services.Get<Brookhaul.Game.App.Audio.SoundManager>(), Brookhaul.Game.App.Audio.SoundManager.Instance);
        Assert.NotNull(Brookhaul.Game.App.Audio.SoundManager.Instance);
        Assert.NotNull(AndroidToast.Instance);
        Assert.NotNull(ExitPopup.Instance);
        Assert.Same(Brookhaul.Game.App.Services.GPGSManager.Instance, app.Context.Reports);
        // Services are the run's: found in its host's registry, not searched for in the scenes.
        Assert.Same(app.Host.Services.Get<Brookhaul.Game.App.Services.GPGSManager>(), Brookhaul.Game.App.Services.GPGSManager.Instance);
    }

    [Fact]
    public void LogoFadesInOverHalfASecondAndOutOverHalfASecond()
    {
        using var app = new AppSandbox();
        app.LoadCatalogue();
        app.Host.Scenes.Load(SceneNames.Startup);
        app.Tick();
        var logo = (LogoSceneScript)app.Host.Scenes.Active!;
        app.Tick(15);
        // Fifteen frames are about half of the fade-in, so the alpha should be near 0.5; the range
        // allows for a frame either way.
        Assert.InRange(logo.LogoAlpha, 0.4f, 0.6f);
        app.TickUntil(() => logo.LogoAlpha >= 1f, 30);
        // Full brightness is reached before this wait begins, so the alpha of 0 below must come
        // from the fade-out and not from a logo that never showed.
        app.TickUntil(() => logo.Finished, 120);
        Assert.Equal(0f, logo.LogoAlpha);
    }

    [Fact]
    public void AnEmptyCatalogueStillReachesTheLobby()
    {
        // The only chapter has no stages, so there is no first stage to open and the lobby is the
        // destination.
        using var app = new AppSandbox(("Solo", 0, 0));
        app.BeginCatalogue();
        app.Host.Scenes.Load(SceneNames.Startup);
        app.TickUntil(() => app.ActiveScene == SceneNames.Lobby);
        // Further frames show that the lobby stays up and is not left again later.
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
        Assert.True(ExitPopup.Instance!.IsOpen);
        // A second Escape closes the question and must not count as a yes.
        Press(app, Key.Escape);
        Assert.False(ExitPopup.Instance.IsOpen);
        Assert.False(app.Host.QuitRequested);
        // Opens the question again without the keyboard; only the OK that follows may request the
        // quit.
        lobby.OnBackButton();
        ExitPopup.Instance.OnBtnOK();
        Assert.True(app.Host.QuitRequested);
    }

    [Fact]
    public void AServiceMadeOnFirstUseSurvivesSceneChangesAndIsNotRemadeAfterItIsGone()
    {
        using var app = new AppSandbox();
        app.LoadCatalogue();
        app.Host.Scenes.Load(SceneNames.Lobby);
        app.Tick();
        // Reading Instance creates the service on first use, on a node of its own named after it.
        var ads = Brookhaul.Game.App.Services.AdMob.Instance!;
        Assert.Equal("(singleton) AdMob", ads.Node.Name);
        Assert.Same(ads, Brookhaul.Game.App.Services.AdMob.Instance);
        app.Host.Scenes.Load(SceneNames.Ingame);
        app.Tick(2);
        Assert.False(ads.IsDestroyed);
        Assert.Same(ads, Brookhaul.Game.App.Services.AdMob.Instance);

        ads.Node.Destroy();
        // Once the node is destroyed, Instance gives null and logs a warning instead of quietly
        // making a second service.
        Assert.Null(Brookhaul.Game.App.Services.AdMob.Instance);
        Assert.Contains(app.Logged, l => l.Level == Log.Level.Warning && l.Text.StartsWith("[Singleton] Instance 'AdMob' already destroyed", StringComparison.Ordinal));
    }

    /// <summary>
    /// Holds the key for one frame and gives the release a frame of its own, so a call advances the
    /// app by two frames; tests that count frames must include them.
    /// </summary>
    internal static void Press(AppSandbox app, Key key)
    {
        app.Host.Input.SetKey(key, true);
        app.Tick();
        app.Host.Input.SetKey(key, false);
        app.Tick();
    }
}
