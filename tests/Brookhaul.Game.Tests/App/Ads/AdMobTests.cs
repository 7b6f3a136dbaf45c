/*
 * Runs the AdMob component on a headless host and checks when adverts load, show, retry and report
 * back, and how they hold the game's sound. Ads attaches the component with a client, and Tick
 * steps the host so that it starts and its timers run. With a ScriptedClient the test itself fires
 * load, open, reward and close; with DesktopAdClient the cards run on host frames. Results are
 * read from load and show counts, the reward callback, the mute switch and the calls noted by the
 * recording audio backend.
 */
using Brookhaul.Engine.Audio;
using Brookhaul.Engine.Scenes;
using Brookhaul.Game.App;
using Brookhaul.Game.App.Ads;
using Brookhaul.Game.App.Audio;
using Brookhaul.Game.App.Services;
using Brookhaul.Game.Tests.App.Audio;
using Brookhaul.Core;
using Brookhaul.Core.Run;

namespace Brookhaul.Game.Tests.App.Ads;

public sealed class AdMobTests : IDisposable
{
    private readonly RunContext run = Brookhaul.Game.Tests.Play.PlayBench.NewRun();
    private readonly GameHost host = new(new GameEngineLog());
    private readonly RecordingBackend backend = new();
    private readonly AudioManager audio;
    private readonly SoundManager sounds;

    public AdMobTests()
    {
        audio = new AudioManager(backend, new InMemorySoundSettings(), TinyClips.Bank(), log: new NotedLog());
        sounds = new SoundManager(audio, []);
    }

    /// <summary>
    /// The host goes first, so its nodes are shut down while the audio and the run they use still
    /// exist.
    /// </summary>
    public void Dispose()
    {
        host.Shutdown();
        audio.Dispose();
        run.Dispose();
    }

    /// <summary>
    /// The client is set before the component is added, so it is in place when the component
    /// starts. The first loads are seen only after a Tick, which is why tests step a frame before
    /// they look at the client.
    /// </summary>
    private AdMob Ads(IAdvertisingClient? client = null)
    {
        var ads = new AdMob(new GameRun(run), GamePlayEvents.None, null, () => sounds, () => audio);
        if (client != null) ads.Client = client;
        var node = new Brookhaul.Engine.Nodes.Node("AdMob");
        // The node belongs to the host and not to a scene, so the component stays through the
        // scene changes in the banner test.
        host.KeepAlive(node);
        return node.AddComponent(ads);
    }

    private void Tick(int frames = 1, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) host.Tick(dt, 1280, 720);
    }

    /// <summary>
    /// Holds nest. The first one pauses and remembers the mute state, and only the last give-back
    /// restores it. In "--+" two holds and one give-back leave one hold, so the sound is still
    /// muted with one pause and no resume.
    /// </summary>
    public static TheoryData<string, bool, string, bool, int, int> Holds => new()
    {
        // case, muted before, holds (- hold, + give back), muted after, pauses, resumes
        { "one card", false, "-+", false, 1, 1 },
        { "one card over muted sound", true, "-+", true, 1, 1 },
        { "a card opened over another: the sound stays held until both close", false, "--+", true, 1, 0 },
        { "both closed: the sound from before the first", false, "--++", false, 1, 1 },
        { "nested over muted sound stays muted", true, "--++", true, 1, 1 },
        { "a give-back with nothing held changes nothing", false, "+", false, 0, 0 },
        { "a stray give-back does not open a later hold early", false, "+-", true, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Holds))]
    public void TheSoundIsHeldWhileCardsAreUpAndNestedHoldsGiveBackTheStateFromBefore(string situation, bool mutedBefore, string holds, bool mutedAfter, int pauses, int resumes)
    {
        var ads = Ads(new ScriptedClient());
        sounds.Mute = mutedBefore;
        // Drops whatever the setup recorded, so the counts below come from the holds alone.
        backend.Calls.Clear();
        foreach (var h in holds) ads.ApplySound(h == '+');
        Assert.True(mutedAfter == sounds.Mute, situation);
        // AudioManager.Pause records a line for each channel, so only the Music line is counted to
        // get one per pause.
        Assert.Equal(pauses, backend.Calls.Count(c => c == "pause Music"));
        Assert.Equal(resumes, backend.Calls.Count(c => c == "resume Music"));
    }

    [Fact]
    public void TheInterstitialLoadsAheadShowsCountsAndReloadsAfterItCloses()
    {
        var client = new ScriptedClient();
        var ads = Ads(client);
        Tick();
        var i = client.Interstitials.Single();
        Assert.Equal(1, i.Loads);
        Assert.False(ads.ShowInterstitial(0, null));
        Assert.Equal(1, i.Loads); // a load is running: not asked again
        i.FinishLoad();
        bool closed = false;
        Assert.True(ads.ShowInterstitial(0, () => closed = true));
        // The count goes up when the card is shown, before the client reports it open.
        Assert.Equal(1, run.UserData.InterstitialCount);
        i.Open();
        Tick(2);
        Assert.True(ads.InterstitialIsOpened());
        Assert.True(sounds.Mute);
        i.Close();
        Tick(2);
        Assert.True(closed);
        Assert.False(sounds.Mute);
        // One load from the start and one begun after the card closed, ready for the next request.
        Assert.Equal(2, i.Loads);
    }

    [Fact]
    public void AnInterstitialAskedForBeforeItLoadedShowsAsSoonAsItLoads()
    {
        var client = new ScriptedClient();
        var ads = Ads(client);
        Tick();
        var i = client.Interstitials.Single();
        // Ends the running load, so the request below starts a second one. It returns false but is
        // remembered: FinishLoad then shows the card with no further call.
        i.FailLoad();
        Assert.False(ads.ShowInterstitial(0, null));
        Assert.Equal(2, i.Loads);
        i.FinishLoad();
        Assert.Equal(1, i.Shows);
    }

    [Fact]
    public void ARewardedCardReportsTrueOnceAndNotAgainAtClose()
    {
        var client = new ScriptedClient();
        var ads = Ads(client);
        Tick();
        client.Tip.FinishLoad();
        var heard = new List<bool>();
        ads.ShowVideo(heard.Add);
        client.Tip.Reward();
        client.Tip.Close();
        // The reward has already answered the callback, so closing adds no false after it.
        Assert.Equal([true], heard);
        Assert.Equal(2, client.Tip.Loads);
    }

    [Fact]
    public void ARewardedCardClosedEarlyReportsFalseOnce()
    {
        var client = new ScriptedClient();
        var ads = Ads(client);
        Tick();
        client.Tip.FinishLoad();
        var heard = new List<bool>();
        ads.ShowVideo(heard.Add);
        // Closing with no reward before it is what makes the answer false.
        client.Tip.Close();
        Assert.Equal([false], heard);
    }

    [Fact]
    public void ARewardedCardNotReadyReportsFalseAndShowsItselfOnceLoaded()
    {
        var client = new ScriptedClient();
        var ads = Ads(client);
        Tick();
        var heard = new List<bool>();
        ads.ShowVideo(heard.Add);
        Assert.Equal([false], heard);
        Assert.Equal(0, client.Tip.Shows);
        client.Tip.FinishLoad();
        Assert.Equal(1, client.Tip.Shows);
        client.Tip.Reward();
        // One ShowVideo call can answer twice: false at once because nothing was loaded, then true
        // when the card that showed itself later is rewarded. Callers have to cope with both.
        Assert.Equal([false, true], heard);
    }

    [Fact]
    public void FailedRewardedLoadsAreRetriedUpToTheThirdInARow()
    {
        var client = new ScriptedClient();
        var ads = Ads(client);
        Tick();
        Assert.Equal(1, client.Tip.Loads);
        // No frames are stepped here, so each retry starts within the failure itself. The first
        // load and two retries make three; the third failure starts no more.
        client.Tip.FailLoad();
        client.Tip.FailLoad();
        Assert.Equal(3, client.Tip.Loads);
        client.Tip.FailLoad();
        Assert.Equal(3, client.Tip.Loads);
        Assert.Equal(3, ads.loadingFailed);
    }

    [Fact]
    public void WithoutTheInternetAFailedRewardedLoadWaitsAMinute()
    {
        var client = new ScriptedClient();
        var ads = Ads(client);
        ads.InternetReachable = static () => false;
        Tick();
        client.Tip.FailLoad();
        // 250 frames of 0.2 s are 50 s, still short of the minute. The next 60 add 12 s and pass
        // it.
        Tick(250, 0.2f);
        Assert.Equal(1, client.Tip.Loads);
        Tick(60, 0.2f);
        Assert.Equal(2, client.Tip.Loads);
    }

    [Fact]
    public void TheDesktopCardsShowTheBannerOnlyInTheLobbyAndOnlyWhenAllowed()
    {
        bool allowed = true;
        var client = new DesktopAdClient(host, () => allowed);
        var ads = Ads(client);
        host.Scenes.Register(SceneNames.Lobby, static () => new Bare());
        host.Scenes.Register(SceneNames.Ingame, static () => new Bare());
        host.Scenes.Load(SceneNames.Lobby);
        Tick(40);
        Assert.True(ads.IsBannerBottomLoaded);
        Assert.True(client.BannerShown);
        // The permission is asked for each time BannerShown is read, so the change shows without a
        // frame in between.
        allowed = false;
        Assert.False(client.BannerShown);
        allowed = true;
        host.Scenes.Load(SceneNames.Ingame);
        Tick(2);
        Assert.False(client.BannerShown);
    }

    [Fact]
    public void TheDesktopRewardedCardCountsDownThenGrants()
    {
        // The false here refuses banners only; the rewarded card must still load and show.
        var client = new DesktopAdClient(host, () => false);
        var ads = Ads(client);
        Tick(40);
        var heard = new List<bool>();
        ads.ShowVideo(heard.Add);
        Tick();
        Assert.Equal(DesktopAdCards.RewardedName, host.Ui.Popups.Top?.Name);
        Assert.True(client.Rewarded.SecondsLeft > 4f);
        // More than 4 s were left after the first frame, so 3 s more must not grant yet, while 6 s
        // must.
        Tick(60 * 3);
        Assert.Empty(heard);
        Tick(60 * 3);
        Assert.Equal([true], heard);
        Assert.Equal(0, host.Ui.Popups.Count);
        // Time for the next card to load after this one closed. By then each sound hold must have
        // been given back.
        Tick(40);
        Assert.True(ads.IsVideoLoaded);
        Assert.Equal(0, ads.SoundHolds);
    }

    private sealed class Bare : Brookhaul.Engine.Scenes.Scene { }
}
