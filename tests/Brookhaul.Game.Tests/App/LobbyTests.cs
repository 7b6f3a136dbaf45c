/*
 * Runs the lobby scene in a sandboxed app without a window and checks chapter browsing, stage
 * states, the prime tab and its theme, the title, the way into a stage and the flying gift giver.
 * Most tests set up progress, restart the app so that the progress is loaded afresh, and enter
 * through StartInLobby, which returns once the lobby takes input. Time passes only through Tick
 * and TickUntil, so whatever fades, slides or flies needs ticks before its result can be checked.
 * Tests of the title load the scene themselves, because StartInLobby waits until the title is
 * over.
 */
using Brookhaul.Game.App.Theme;
using Brookhaul.Game.App;
using Brookhaul.Game.Lobby;
using Brookhaul.Core;
using Brookhaul.Core.Rules;
using Brookhaul.Game.App.Services;

namespace Brookhaul.Game.Tests.App;

using Lobby = Brookhaul.Game.Lobby.Lobby;

public class LobbyTests
{
    /// <summary>Opens the lobby (services and all, through the start-up when the first stage is cleared) and waits until it takes input.</summary>
    internal static Lobby StartInLobby(AppSandbox app)
    {
        app.LoadCatalogue();
        // Stage 0 of Alpha decides the way in: once cleared, the run goes through the start-up
        // scene, otherwise straight to the lobby.
        bool firstCleared = app.Context.PlayerInfo.IsStageClear("Alpha", 0);
        app.Host.Scenes.Load(firstCleared ? SceneNames.Startup : SceneNames.Lobby);
        // The type pattern keeps waiting while another scene, such as the start-up, is active, and
        // visualInited while the lobby still plays its title. The cast below relies on both having
        // held.
        app.TickUntil(() => app.Host.Scenes.Active is Lobby { visualInited: true }, 900);
        return (Lobby)app.Host.Scenes.Active!;
    }

    /// <summary>
    /// One letter for each visible stage, in cell order; the first flag that is set wins, so a
    /// cleared stage reads C whatever its other flags say. A '?' means that no flag is set and
    /// makes any comparison fail. Cells beyond VisibleStages are left out, since a chapter can have
    /// fewer stages than cells.
    /// </summary>
    private static string States(ChapterCell cell) =>
        string.Concat(cell.Cells.Take(cell.VisibleStages).Select(s =>
            s.ShowsCleared ? 'C' : s.ShowsUnlocked ? 'O' : s.ShowsLocked ? 'L' : '?'));

    /// <summary>
    /// Alpha has three stages and Beta two. With Alpha's 0 and 1 cleared the lobby stays on Alpha
    /// as "CCO"; clearing 2 as well moves it to Beta, whose first stage is open, as "OL".
    /// </summary>
    public static TheoryData<string, int[], string, string> Progress => new()
    {
        // cleared stages of Alpha, chapter shown, stage states (C cleared, O open, L locked)
        { "fresh install", [], "Alpha", "OLL" },
        { "first stage cleared", [0], "Alpha", "COL" },
        { "two cleared", [0, 1], "Alpha", "CCO" },
        { "chapter cleared opens the next", [0, 1, 2], "Beta", "OL" },
    };

    [Theory]
    [MemberData(nameof(Progress))]
    public void StagesShowLockedOpenOrClearedAndTheLastOpenChapterIsShown(string situation, int[] cleared, string shown, string states)
    {
        using var app = new AppSandbox();
        // A fresh install has nothing to save, so the first row runs without the restart.
        if (cleared.Length > 0)
        {
            app.ClearStages("Alpha", cleared);
            app.Restart();
        }
        var lobby = StartInLobby(app);
        Assert.True(shown == lobby.currentCell.ChapterName, situation);
        Assert.Equal(states, States(lobby.currentCell));
        // Pressable must be the exact opposite of locked: cleared stages can be played again.
        Assert.All(lobby.currentCell.Cells.Take(lobby.currentCell.VisibleStages), s => Assert.Equal(s.ShowsLocked, !s.Pressable));
    }

    [Fact]
    public void LockedChaptersCanBeBrowsedAndShowEveryStageLocked()
    {
        using var app = new AppSandbox();
        var lobby = StartInLobby(app);
        // Alpha is the first chapter, so there is no way back from it.
        Assert.False(lobby.prevBtn);
        lobby.ShowNextChapter();
        app.TickUntil(() => !lobby.transitionPlaying);
        Assert.Equal("Beta", lobby.currentCell.ChapterName);
        Assert.True(lobby.currentCell.IsLocked);
        Assert.Equal("LL", States(lobby.currentCell));
        lobby.ShowNextChapter();
        app.TickUntil(() => !lobby.transitionPlaying);
        Assert.False(lobby.nextBtn);
        // Gamma is the last of three chapters, index 2, so this call must change nothing. Plain
        // ticks follow instead of a wait for a transition, giving a wrong move time to show.
        lobby.ShowNextChapter();
        app.Tick(30);
        Assert.Equal(("Gamma", 2), (lobby.currentCell.ChapterName, lobby.currentChapterIdx));
    }

    [Fact]
    public void AMainChapterWithoutPrimeDisablesThePrimeTabAndNothingBreaks()
    {
        using var app = new AppSandbox();
        var lobby = StartInLobby(app);
        lobby.ShowNextChapter();
        app.TickUntil(() => !lobby.transitionPlaying);
        Assert.Equal("Beta", lobby.currentCell.ChapterName);
        Assert.False(lobby.CurrentHasPrime);
        Assert.False(lobby.tabManager.PrimeEnabled);
        Assert.Equal("", lobby.currentCell.primeStatusText);

        // Both ways into the prime chapter are tried, the tab and the direct call; each must leave
        // the main chapter and its tab border in place.
        lobby.tabManager.PrimeClicked();
        Assert.False(lobby.TrySwitchTo(true));
        Assert.False(lobby.isPrimeChapterDisplaying);
        Assert.True(lobby.tabManager.NormalBorder);
        Assert.False(lobby.tabManager.PrimeBorder);
        app.Tick(10);
        Assert.DoesNotContain(app.Logged, l => l.Level == Log.Level.Error);
    }

    [Fact]
    public void TabsSwitchToThePrimeChapterAndBlendThePrimeTheme()
    {
        using var app = new AppSandbox();
        var lobby = StartInLobby(app);
        // The main chapter is already shown, so switching to it is refused.
        Assert.False(lobby.TrySwitchTo(false));
        lobby.tabManager.PrimeClicked();
        Assert.True(lobby.isPrimeChapterDisplaying);
        Assert.Equal("Alpha_Prime", lobby.currentCell.ChapterName);
        Assert.Equal("LL", States(lobby.currentCell));
        Assert.True(lobby.tabManager.PrimeBorder);
        // Both tabs show their counts whichever chapter is open: none of Alpha's three stages and
        // none of its prime chapter's two.
        Assert.Equal("0/3", lobby.currentCell.normalStatusText);
        Assert.Equal("0/2", lobby.currentCell.primeStatusText);

        app.Tick(30);
        // After 30 ticks the sky lies between the two themes; by 70 it must equal the prime colour
        // exactly, not just come close.
        Assert.NotEqual(LobbyTheme.SkyPrime, lobby.theme.Sky);
        Assert.NotEqual(LobbyTheme.SkyMain, lobby.theme.Sky);
        app.Tick(40);
        Assert.Equal(LobbyTheme.SkyPrime, lobby.theme.Sky);
        Assert.Equal(LobbyTheme.AccentPrime, lobby.theme.Accent);
        var (r, g, b, _) = LobbyTheme.SkyPrime.ToBytes();
        // The scene's clear colour is held in bytes, so the theme colour is converted before
        // comparing; alpha is left out.
        Assert.Equal((r, g, b), (lobby.ClearColor.R, lobby.ClearColor.G, lobby.ClearColor.B));
    }

    [Fact]
    public void ReturningFromAPrimeStageShowsThatPrimeChapterInThePrimeThemeWithoutTheTitle()
    {
        using var app = new AppSandbox();
        app.ClearStages("Alpha", 0, 1, 2);
        app.ClearStages("Beta", 0, 1);
        app.ClearStages("Gamma", 0, 1);
        app.Restart();
        app.LoadCatalogue();
        // Set after Restart and before the scene loads, so the lobby comes up as on a return from
        // a stage, with no title.
        app.Run.TitlePlayed = true;
        // Gamma is the third main chapter but only the second that has a prime chapter.
        app.Context.Play.Stage = app.Context.Play.Stage with { ChapterName = "Gamma_Prime" };
        app.Host.Scenes.Load(SceneNames.Lobby);
        app.TickUntil(() => app.Host.Scenes.Active is Lobby { visualInited: true });
        var lobby = (Lobby)app.Host.Scenes.Active!;
        // The index counts main chapters: Alpha 0, Beta 1, Gamma 2. Counting only chapters with a
        // prime would give 1 and show the wrong one.
        Assert.Equal(2, lobby.currentChapterIdx);
        Assert.True(lobby.isPrimeChapterDisplaying);
        Assert.True(lobby.tabManager.PrimeBorder);
        Assert.Equal("O", States(lobby.currentCell));
        // Reads as 1 only while the title is under way, with progress strictly between 0 and 2;
        // either end counts as not playing.
        Assert.Equal(0f, lobby.TitleProgress > 0 && lobby.TitleProgress < 2 ? 1f : 0f);
        app.Tick(80);
        Assert.Equal(LobbyTheme.SkyPrime, lobby.theme.Sky);

        // The next arrow on a prime chapter of the last main chapter does nothing; the previous one goes to main first.
        lobby.ShowPrevChapter();
        app.TickUntil(() => !lobby.transitionPlaying);
        // One step back from Gamma_Prime lands on Beta's main chapter, since Beta has no prime
        // one, and the tab border has to follow.
        Assert.Equal(("Beta", false), (lobby.currentCell.ChapterName, lobby.isPrimeChapterDisplaying));
        Assert.True(lobby.tabManager.NormalBorder);
    }

    [Fact]
    public void PressingAStageBeforeTheTitleEndsDoesNothing()
    {
        using var app = new AppSandbox();
        app.LoadCatalogue();
        app.Host.Scenes.Load(SceneNames.Lobby);
        app.Tick(3);
        var lobby = (Lobby)app.Host.Scenes.Active!;
        // Guards the test itself: after three ticks the title must still be running, or the
        // refusal below would prove nothing.
        Assert.False(lobby.visualInited);
        lobby.LoadStage(lobby.currentCell.Cells[0]);
        Assert.False(lobby.stageSelected);
        Assert.Null(lobby.sceneOp);
    }

    [Fact]
    public void APressCutsTheTitleShortAndTheTitleIsNotShownAgainInTheRun()
    {
        using var app = new AppSandbox();
        app.LoadCatalogue();
        app.Host.Scenes.Load(SceneNames.Lobby);
        app.Tick(5);
        var lobby = (Lobby)app.Host.Scenes.Active!;
        app.Host.Input.SetButton(Brookhaul.Engine.Input.PointerButton.Left, true);
        app.Tick();
        app.Host.Input.SetButton(Brookhaul.Engine.Input.PointerButton.Left, false);
        // TickUntil returns the number of ticks it took. The press must end the title within 20 of
        // them, and not before at least one has passed.
        int frames = app.TickUntil(() => lobby.visualInited, 60);
        Assert.InRange(frames, 1, 20);
        Assert.True(app.Run.TitlePlayed);

        app.Host.Scenes.Load(SceneNames.Lobby);
        // Three ticks are too few for a title to play out, as the test above shows, so being ready
        // by then means it was skipped.
        app.Tick(3);
        var again = (Lobby)app.Host.Scenes.Active!;
        Assert.NotSame(lobby, again);
        Assert.True(again.visualInited);
    }

    [Fact]
    public void PressingAnOpenStageRecordsTheChoiceAndFadesIntoTheStage()
    {
        using var app = new AppSandbox();
        app.ClearStages("Alpha", 0);
        app.Restart();
        var lobby = StartInLobby(app);
        lobby.LoadStage(lobby.currentCell.Cells[1]);
        // The second choice comes while the first is already leaving the lobby and must be
        // ignored: the recorded index stays 1, not 0.
        lobby.LoadStage(lobby.currentCell.Cells[0]);
        Assert.Equal(("Alpha", 1), (app.Context.Play.Stage.ChapterName, app.Context.Play.Stage.StageIndex));
        Assert.True(app.Context.Play.Stage.FromLobby);
        app.Tick(10);
        Assert.Equal(SceneNames.Lobby, app.ActiveScene);
        // Ten ticks in, the lobby is still the active scene and partly faded; the stage loads only
        // afterwards.
        Assert.InRange(lobby.FadeAlpha, 0.1f, 0.9f);
        app.TickUntil(() => app.ActiveScene == SceneNames.Ingame, 60);
        Assert.Equal(Brookhaul.Game.App.Audio.AudioManager.BGMType.Main, app.Run.Services!.Audio.Manager!.currBGM);
    }

    [Fact]
    public void AChapterWithFewerStagesThanCellsHidesTheRest()
    {
        using var app = new AppSandbox(("Nine", 9, 0));
        var lobby = StartInLobby(app);
        var cells = lobby.currentCell.Cells;
        // The grid keeps its full number of cells even for nine stages; the surplus ones are
        // switched off, not removed.
        Assert.Equal(ChapterCell.GridCells, cells.Count);
        Assert.All(cells.Take(9), c => Assert.True(c.Node.ActiveSelf));
        Assert.All(cells.Skip(9), c => Assert.False(c.Node.ActiveSelf));
    }

    [Fact]
    public void ALongChapterGetsAsManyCellsAsItHasStages()
    {
        using var app = new AppSandbox(("Long", 15, 0));
        var lobby = StartInLobby(app);
        Assert.Equal(15, lobby.currentCell.VisibleStages);
        // Fifteen letters: the first stage open and the other fourteen locked.
        Assert.Equal("OLLLLLLLLLLLLLL", States(lobby.currentCell));
    }

    [Fact]
    public void CentredGridOfFourColumnsIsOffsetBySixty()
    {
        var grid = new IsometricGridLayout { ColumnCount = 4, Spacing = new(-40, -100), HorizontalAngle = 0, HorizontalAlign = IsometricGridLayout.Align.Center };
        // Four columns have three gaps of 40, 120 in all, and centring shifts by half of that, 60.
        // The spacing is negative, so columns run from +60 down to 60 - 120 = -60. With no columns
        // the offset must be 0.
        Assert.Equal(60f, grid.AlignOffset, 3);
        Assert.Equal(new System.Numerics.Vector2(60 - 40 * 3, 0), grid.PositionOf(3));
        grid.ColumnCount = 0;
        Assert.Equal(0f, grid.AlignOffset);
    }

    [Fact]
    public void TheGiftGiverDropsOnceOnTheWayAndLandsExactlyOnACell()
    {
        using var app = new AppSandbox();
        var lobby = StartInLobby(app);
        var giver = lobby.giftGiver;
        giver.Across = System.Numerics.Vector3.UnitX;
        giver.Upward = System.Numerics.Vector3.UnitY;
        // At 45 degrees the way in from a height of 100 is as long across as up, so a flight to
        // the origin starts near (100, 100, 0).
        giver.Angle = 45;
        giver.OutsideY = 100;
        giver.Speed = 300;
        int drops = 0;
        var path = new List<System.Numerics.Vector3>();
        giver.StartDeliver(System.Numerics.Vector3.Zero, () => drops++);
        Assert.True(giver.IsFlying);
        app.TickUntil(() =>
        {
            // The wait condition also records the position on each check. Entries at the origin,
            // the resting place, are skipped when the start of the flight is looked up below.
            path.Add(giver.Node.WorldPosition);
            return !giver.IsFlying;
        });
        Assert.Equal(1, drops);
        Assert.True(System.Numerics.Vector3.Distance(path.First(p => p != System.Numerics.Vector3.Zero), new(100, 100, 0)) < 10);
        Assert.Equal(new System.Numerics.Vector3(0, 0, 0), giver.Node.LocalPosition); // hidden, reset
        Assert.False(giver.Node.ActiveSelf);

        giver.Speed = 137;
        var cell = lobby.currentCell.Cells[0];
        giver.AppearFromOuterScreen(cell);
        app.TickUntil(() => !giver.IsFlying);
        // The giver becomes a child of the cell's node, so a local position of exactly zero means
        // it landed on the cell, with no overshoot left from the last step.
        Assert.Same(cell.Node, giver.Node.Parent);
        Assert.Equal(System.Numerics.Vector3.Zero, giver.Node.LocalPosition);
    }

    [Theory]
    [InlineData(new[] { 0 })]
    [InlineData(new[] { 0, 1 })]
    public void TheBalloonFliesClearOfThePlateTheTabsAndTheOtherBadges(int[] cleared)
    {
        using var app = new AppSandbox();
        app.ClearStages("Alpha", cleared);
        var lobby = StartInLobby(app);
        var giver = lobby.giftGiver;
        var target = lobby.currentCell.NextToPlay()!;
        // Plate, tabs and badge distances are in UI units, so a projected world point is divided
        // by the UI scale before it is compared.
        System.Numerics.Vector2 OnUi(System.Numerics.Vector3 w)
        {
            var s = lobby.Camera.WorldToScreen(w);
            return new System.Numerics.Vector2(s.X, s.Y) / app.Host.Ui.Scale;
        }
        var plate = Lobby.PlateAndTabs(CanvasSafeArea.Of(app.Run.Services) with { W = app.Host.Ui.Width });
        // The badge of the stage being delivered to is left out, because the balloon has to come
        // down there. The others are taken 34 units above their cells' tops.
        var badges = lobby.currentCell.Cells.Take(lobby.currentCell.VisibleStages).Where(c => c != target)
            .Select(c => OnUi(c.TopWorld + new System.Numerics.Vector3(0, 34, 0))).ToList();
        Assert.True(giver.IsFlying);
        int samples = 0;
        app.TickUntil(() =>
        {
            // Three heights above the giver's node stand for the balloon's body, so a flight whose
            // node stays clear still fails if its upper part crosses a badge or the plate.
            foreach (float h in new[] { 14f, 45f, 70f })
            {
                var p = OnUi(giver.Node.WorldPosition + new System.Numerics.Vector3(0, h, 0));
                Assert.False(plate.Contains(p), $"the balloon is over the chapter plate or its tabs at {p}");
                Assert.All(badges, b => Assert.True(System.Numerics.Vector2.Distance(b, p) > 19, $"the balloon is over a stage badge at {b}"));
            }
            samples++;
            return !giver.IsFlying;
        }, 3000);
        // A flight that ended at once would pass the checks above almost unseen; more than ten
        // samples show that a real path was followed.
        Assert.True(samples > 10);
    }

    [Fact]
    public void CInTheLobbyOpensTheChapterListAndEscapeComesBack()
    {
        using var app = new AppSandbox();
        app.ClearStages("Alpha", 0);
        StartInLobby(app);
        // Holds the key for one tick and lets it go for another, so press and release fall in
        // separate frames.
        void Press(Brookhaul.Engine.Input.Key key)
        {
            app.Host.Input.SetKey(key, true);
            app.Tick();
            app.Host.Input.SetKey(key, false);
            app.Tick();
        }
        Press(Brookhaul.Engine.Input.Key.C);
        app.TickUntil(() => app.ActiveScene == Brookhaul.Game.App.Theme.ChapterScreenScene.SceneName);
        Assert.Equal(Brookhaul.Game.App.Theme.ChapterScreenScene.SceneName, app.ActiveScene);
        // The scene's name alone would pass with an empty screen; the manager shows that the
        // chapter list was set up.
        Assert.NotNull(((Brookhaul.Game.App.Theme.ChapterScreenScene)app.Host.Scenes.Active!).Manager);
        Press(Brookhaul.Engine.Input.Key.Escape);
        app.TickUntil(() => app.ActiveScene == SceneNames.Lobby);
        Assert.Equal(SceneNames.Lobby, app.ActiveScene);
    }

    [Fact]
    public void AnInactiveThemeElementTakesItsPrimeColourAtOnce()
    {
        var services = new Brookhaul.Engine.Scenes.ServiceRegistry();
        var manager = UIColorChangerManager.Create(services);
        var seen = LobbyTheme.SkyMain;
        // The changer reads and writes its colour through the two delegates, here a local
        // variable. No ticks run in this test, so the prime colour has to arrive within the Switch
        // call itself, without a blend.
        var changer = new BoundColorChanger(LobbyTheme.SkyMain, LobbyTheme.SkyPrime, () => seen, c => seen = c) { IsActiveAndEnabled = false };
        changer.Wake(manager);
        manager.Switch(true);
        Assert.Equal(LobbyTheme.SkyPrime, seen);
        manager.Destroy();
    }
}
