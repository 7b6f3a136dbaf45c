/*
 * Checks the audio manager's rules for music loops, effects, switches, pausing and device failure
 * against a backend that writes down each call as text. StartReady starts a manager on tiny clips,
 * waits for the background work and runs enough updates to hand the clips over, which also sets
 * the lobby loop playing. Tests then call the manager and compare the recorded lines, clearing
 * them first where the start-up calls would get in the way. The registry, settings and hand-moved
 * clock are fields, and xUnit builds a new instance for each test, so nothing carries over between
 * tests.
 */
using Brookhaul.Engine.Audio;
using Brookhaul.Engine.Scenes;
using Brookhaul.Game.App.Audio;
using Brookhaul.Game.App.Audio.Effects;
using Brookhaul.Game.App.Audio.Music;

namespace Brookhaul.Game.Tests.App.Audio;

public sealed class AudioManagerTests : IDisposable
{
    private readonly ServiceRegistry services = new();
    private readonly RecordingBackend backend = new();
    private readonly InMemorySoundSettings settings = new();
    /// <summary>
    /// The manager's clock in seconds. It stands still unless a test moves it, so pauses between
    /// sounds are exact.
    /// </summary>
    private double now;

    /// <summary>
    /// Three samples are enough, since the tests look at which clip is played and not at how it
    /// sounds.
    /// </summary>
    private static AudioClip Tiny(string name, bool loop = false) => new(name, new short[] { 0, 100, 0 }, loop);

    /// <summary>A bank of tiny stand-in clips so the manager's rules are tested without synthesising anything.</summary>
    private static ClipBank TinyBank() => new(
        Array.ConvertAll(EffectLibrary.Names.ToArray(), n => (n, (Func<AudioClip>)(() => Tiny(n, EffectLibrary.IsLoop(n))))),
        new (string, Func<AudioClip>)[]
        {
            (MusicLibrary.LobbyClip, () => Tiny(MusicLibrary.LobbyClip, true)),
            (MusicLibrary.MainClip, () => Tiny(MusicLibrary.MainClip, true)),
            (MusicLibrary.PrimeClip, () => Tiny(MusicLibrary.PrimeClip, true)),
        });

    private AudioManager StartReady(NotedLog? log = null)
    {
        var m = AudioManager.Start(services, () => backend, settings, TinyBank(), () => now, log);
        // Without this wait the updates below could all run before the clips exist, and the lobby
        // loop would not have started.
        m.Clips.Background.Wait();
        for (int i = 0; i < 100; i++) m.Update(); // at least one clip a frame, fewer than a hundred clips
        return m;
    }

    public void Dispose()
    {
        // Looks the manager up in the registry, so tests that start one need not keep it, and a
        // test that registered none passes through on null.
        services.Get<AudioManager>()?.Dispose();
    }

    [Fact]
    public async Task StartPlaysTheLobbyLoopOnceItIsSynthesised()
    {
        var m = AudioManager.Start(services, () => backend, settings, TinyBank(), () => now);
        // The lobby loop is asked for during Start, before its clip is ready.
        Assert.Equal(AudioManager.BGMType.Lobby, m.currBGM);
        await m.Clips.Background;
        // Finished synthesis alone plays nothing; the clip has to be handed over by Update first.
        Assert.Empty(backend.Plays(AudioChannel.Music));
        // Clips are handed over a few milliseconds' worth a frame; a handful of frames covers them all.
        for (int i = 0; i < 50; i++) m.Update();
        // A recorded play reads as the word play, then channel, clip and pitch.
        Assert.Equal(new[] { "play Music lobbyBgm 1" }, backend.Plays(AudioChannel.Music));
    }

    [Fact]
    public void SameLoopTwiceIsNotRestartedButAnotherSwitches()
    {
        var m = StartReady();
        // Start has already asked for this loop, so neither call may add a second play.
        m.PlayLobbyBGM();
        m.PlayLobbyBGM();
        Assert.Single(backend.Plays(AudioChannel.Music));
        m.PlayMainBGM();
        m.PlayPrimeBGM();
        Assert.Equal(new[] { "play Music lobbyBgm 1", "play Music mainBgm 1", "play Music primeBgm 1" }, backend.Plays(AudioChannel.Music));
    }

    [Fact]
    public void MusicOffRemembersTheRequestAndPlaysItWhenSwitchedOn()
    {
        var m = StartReady();
        m.ToggleBGM();
        Assert.False(m.playBGM);
        Assert.Contains("stop Music", backend.Calls);
        backend.Calls.Clear();
        // With music off the request is only remembered, so switching on plays this loop and not
        // the lobby one that was stopped.
        m.PlayMainBGM();
        Assert.Empty(backend.Plays(AudioChannel.Music));
        m.ToggleBGM();
        Assert.Equal(new[] { "play Music mainBgm 1" }, backend.Plays(AudioChannel.Music));
    }

    [Fact]
    public void SwitchingMusicBackOnRestartsTheSameLoop()
    {
        var m = StartReady();
        m.ToggleBGM();
        m.ToggleBGM();
        // The first line is from the start, the second from switching back on. Stopping must also
        // forget the current loop, or the rule against restarting the same one would keep it
        // silent.
        Assert.Equal(new[] { "play Music lobbyBgm 1", "play Music lobbyBgm 1" }, backend.Plays(AudioChannel.Music));
    }

    [Fact]
    public void EffectsOffSilencesEffectsAndIsReadBackNextRun()
    {
        var m = StartReady();
        m.ToggleEffect();
        m.PlayUIButtonClick();
        m.PlayFlipSound(0.5f);
        Assert.Empty(backend.Plays(AudioChannel.Effect));
        Assert.Empty(backend.Plays(AudioChannel.Pitched));
        Assert.False(m.effectPlayer.Enabled);
        Assert.True(m.bgmPlayer.Enabled);
        Assert.False(settings.Effect);
        Assert.True(settings.BGM);
        // One toggle, one save.
        Assert.Equal(1, settings.SaveCount);

        // Disposed first because Start hands back a manager that is already registered. The
        // settings object, shared by both, is what carries the switch over.
        m.Dispose();
        var next = AudioManager.Start(services, () => new RecordingBackend(), settings, TinyBank());
        Assert.False(next.playEffect);
        Assert.True(next.playBGM);
        // The pair is music first, then effects.
        Assert.Equal((true, false), next.GetSoundToggle());
    }

    [Fact]
    public void MusicSavedOffStaysSilentAtStart()
    {
        settings.BGM = false;
        var m = StartReady();
        Assert.Empty(backend.Plays(AudioChannel.Music));
        // The request is kept although nothing sounds, so switching music on later has a loop to
        // play.
        Assert.Equal(AudioManager.BGMType.Lobby, m.nextBgm);
        Assert.False(m.bgmPlayer.Enabled);
    }

    // Each operation by a name the runner can show, with the clip it plays.
    private static readonly (string Name, Action<AudioManager> Op, string Clip)[] Effects =
    [
        (nameof(AudioManager.PlayUIButtonClick), m => m.PlayUIButtonClick(), "uiBtnClick"),
        (nameof(AudioManager.PlayLobbyButtonClick), m => m.PlayLobbyButtonClick(), "lobbyBtnclick"),
        (nameof(AudioManager.PlayGameClear), m => m.PlayGameClear(), "gameClear"),
        (nameof(AudioManager.PlayGameFail), m => m.PlayGameFail(), "gameFail"),
        (nameof(AudioManager.PlayNextStage), m => m.PlayNextStage(), "nextStage"),
        (nameof(AudioManager.PlayTruckReceive), m => m.PlayTruckReceive(), "truckReceive"),
        (nameof(AudioManager.PlayTruckGive), m => m.PlayTruckGive(), "truckGive"),
        (nameof(AudioManager.PlayTruckMix), m => m.PlayTruckMix(), "resourceMix"),
        (nameof(AudioManager.PlayDoorSFX), m => m.PlayDoorSFX(), "doorSFX"),
        (nameof(AudioManager.PlayGreenBuilding), m => m.PlayGreenBuilding(), "greenBuild"),
        (nameof(AudioManager.PlayWhiteBuilding), m => m.PlayWhiteBuilding(), "whiteBuild"),
        (nameof(AudioManager.PlayYellowBuilding), m => m.PlayYellowBuilding(), "yellowBuild"),
        (nameof(AudioManager.PlayRedBuilding), m => m.PlayRedBuilding(), "redBuild"),
        (nameof(AudioManager.PlayChapterOpen), m => m.PlayChapterOpen(), "ChapterOpen"),
        (nameof(AudioManager.PlayRobotLanding), m => m.PlayRobotLanding(), "RobotLandingFire"),
        (nameof(AudioManager.PlayRobotLaunch), m => m.PlayRobotLaunch(), "RobotLandingFireBackward"),
        ("PlayEffect(tunnelIn)", m => m.PlayEffect("tunnelIn"), "tunnelIn"),
    ];

    /// <summary>
    /// Hands over only names and clips, because a delegate would give the runner no readable case
    /// name. The test finds the operation again by its name, so names in the table must be unique.
    /// </summary>
    public static TheoryData<string, string> EffectOperations()
    {
        var t = new TheoryData<string, string>();
        foreach (var (name, _, clip) in Effects) t.Add(name, clip);
        return t;
    }

    [Theory, MemberData(nameof(EffectOperations))]
    public void EffectOperationPlaysItsClip(string op, string clip)
    {
        var m = StartReady();
        Effects.Single(e => e.Name == op).Op(m);
        Assert.Equal(new[] { $"play Effect {clip} 1" }, backend.Plays(AudioChannel.Effect));
    }

    [Fact]
    public void FlipStopsTheLastFlipAndPlaysAtItsPitch()
    {
        var m = StartReady();
        // Removes the start-up calls, so the list below can be compared in full.
        backend.Calls.Clear();
        m.PlayFlipSound(0.25f);
        m.PlayFlipSound(0.2695f);
        // Each flip stops the pitched channel before it plays, the first one included, so quick
        // flips do not overlap. The pitch 0.2695 shows up as 0.27.
        Assert.Equal(new[] { "stop Pitched", "play Pitched patchGrass 0.25", "stop Pitched", "play Pitched patchGrass 0.27" }, backend.Calls);
    }

    [Fact]
    public void DrawnRoadClimbsAlongADragAndStartsLowAfterAPause()
    {
        var m = StartReady();
        // Four pieces 0.1 s apart count as one drag, so each is pitched above the last.
        for (int i = 0; i < 4; i++) { m.PlayDrawRoad(); now += 0.1; }
        // With the 0.1 s from the loop this leaves a gap of 2.1 s, long enough for the next piece
        // to start at pitch 1 again.
        now += 2;
        m.PlayDrawRoad();
        var plays = backend.Plays(AudioChannel.Effect);
        // The pitch is the fourth word of the line. It is parsed with the invariant culture so
        // that a decimal comma on the machine cannot break it.
        var pitches = plays.ConvertAll(p => float.Parse(p.Split(' ')[3], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(5, pitches.Count);
        Assert.Equal(1f, pitches[0]);
        Assert.True(pitches[0] < pitches[1] && pitches[1] < pitches[2] && pitches[2] < pitches[3]);
        Assert.Equal(1f, pitches[4]);
        // A very long drag stops climbing at two octaves rather than squeaking.
        Assert.Equal(4f, AudioManager.DrawPitch(500), 3);
    }

    [Fact]
    public void PauseHoldsEverySourceAndSilencesNewEffectsUntilUnPause()
    {
        var m = StartReady();
        backend.Calls.Clear();
        m.Pause();
        // Asked for during the pause, this click leaves no line in the list: it is dropped and not
        // played later at UnPause.
        m.PlayUIButtonClick();
        m.UnPause();
        Assert.Equal(new[] { "pause Music", "pause Effect", "pause Pitched", "resume Music", "resume Effect", "resume Pitched" }, backend.Calls);
    }

    [Fact]
    public void EffectWantedBeforeTheWorkersReachItIsMadeOnTheSpot()
    {
        // Built directly, with no wait and no updates, so the clip has not been handed over.
        // PlayGameClear has to load it itself before playing. Start is not used, so no lobby loop
        // appears among the calls.
        var m = new AudioManager(backend, settings, TinyBank(), () => now);
        m.PlayGameClear();
        Assert.Equal(new[] { "load gameClear", "play Effect gameClear 1" }, backend.Calls);
    }

    [Fact]
    public void EngineLoopRunsUntilStopped()
    {
        var m = StartReady();
        m.PlayEffectLoop(EffectClip.TruckEngine);
        m.StopEffectLoop(EffectClip.TruckEngine);
        // The load line also names the clip and is left out, so that only the play and the stop
        // are compared.
        Assert.Equal(new[] { "play Effect truckEngine 1", "stopclip truckEngine" }, backend.Calls.FindAll(c => c.Contains("truckEngine") && !c.StartsWith("load")));
    }

    [Fact]
    public void UnknownEffectIsLoggedAndIgnored()
    {
        var log = new NotedLog();
        var m = StartReady(log);
        m.PlayEffect("noSuchSound");
        Assert.Empty(backend.Plays(AudioChannel.Effect));
        Assert.Contains(log.Lines, l => l.Contains("noSuchSound"));
    }

    [Fact]
    public void FailingDeviceNeverStopsTheGame()
    {
        var m = StartReady();
        // Switched on only after a normal start, so each call below meets a failing device. The
        // test passes only if none of them lets the exception out.
        backend.ThrowEverywhere = true;
        m.PlayMainBGM();
        m.PlayUIButtonClick();
        m.PlayFlipSound(1.2f);
        m.ToggleBGM();
        m.ToggleEffect();
        m.Pause();
        m.UnPause();
        m.Update();
        // The switch has changed even though the backend threw while the music was being stopped.
        Assert.False(m.playBGM);
    }

    [Fact]
    public void SecondStartKeepsTheFirstManager()
    {
        var first = StartReady();
        bool opened = false;
        var second = AudioManager.Start(services, () => { opened = true; return new RecordingBackend(); }, new InMemorySoundSettings(), TinyBank());
        Assert.Same(first, second);
        // The second factory is not even called, so no second device is opened for a manager that
        // will not be used.
        Assert.False(opened);
        Assert.Same(first, services.Get<AudioManager>());
    }

    [Fact]
    public void DeviceThatFailsToOpenLeavesTheGameSilent()
    {
        // Start catches the factory's exception and still returns a manager. The calls after it
        // have no checks of their own; they must simply not throw.
        var m = AudioManager.Start(services, () => throw new DllNotFoundException("raylib"), settings, TinyBank());
        Assert.False(m.DeviceReady);
        m.PlayUIButtonClick();
        m.PlayLobbyBGM();
        m.Update();
    }

    [Fact]
    public void SwitchButtonThatStartsOffShowsItsOnPoseAtOnce()
    {
        settings.Effect = false;
        var m = StartReady();
        var shown = new List<string>();
        var sfx = new SfxToggleButton(m, s => shown.Add("jump " + s), s => shown.Add("fade " + s));
        var bgm = new BgmToggleButton(m, s => shown.Add("jump " + s), s => shown.Add("fade " + s));
        sfx.Start();
        bgm.Start();
        // Only the effects button reports, as its switch is off. The ToggleOn pose goes with a
        // switch that is off, and a button whose switch is on shows nothing at the start.
        Assert.Equal(new[] { "jump Btn_ToggleOn_Setting" }, shown);
    }

    [Fact]
    public void SwitchButtonPressTogglesClicksAndFades()
    {
        var m = StartReady();
        var shown = new List<string>();
        var bgm = new BgmToggleButton(m, s => shown.Add("jump " + s), s => shown.Add("fade " + s));
        bgm.Press();
        Assert.False(m.playBGM);
        Assert.False(settings.BGM);
        // A music button press still clicks, because effects have their own switch.
        Assert.Equal(new[] { "play Effect uiBtnClick 1" }, backend.Plays(AudioChannel.Effect));
        bgm.Press();
        Assert.True(m.playBGM);
        // Presses fade where Start jumps. Switching off fades to the ToggleOn pose and switching
        // on to ToggleOff.
        Assert.Equal(new[] { "fade Btn_ToggleOn_Setting", "fade Btn_ToggleOff_Setting" }, shown);
    }

    [Fact]
    public void EffectsButtonPressedOffMakesNoClickOfItsOwn()
    {
        var m = StartReady();
        var sfx = new SfxToggleButton(m, _ => { }, _ => { });
        // The switch changes before the click is asked for, so turning effects off is silent and
        // turning them on again is heard.
        sfx.Press();
        Assert.Empty(backend.Plays(AudioChannel.Effect));
        sfx.Press();
        Assert.Single(backend.Plays(AudioChannel.Effect));
    }

    /// <summary>
    /// The prime flag matters only for Ingame; the lobby keeps its loop either way. The expected
    /// value travels as a name and is parsed back into the enum.
    /// </summary>
    [Theory]
    [InlineData("LobbyScene", false, nameof(AudioManager.BGMType.Lobby))]
    [InlineData("LobbyScene", true, nameof(AudioManager.BGMType.Lobby))]
    [InlineData("Ingame", false, nameof(AudioManager.BGMType.Main))]
    [InlineData("Ingame", true, nameof(AudioManager.BGMType.Prime))]
    [InlineData("MapGenerate", false, nameof(AudioManager.BGMType.None))]
    public void EachSceneHasItsLoop(string scene, bool prime, string expected) =>
        Assert.Equal(Enum.Parse<AudioManager.BGMType>(expected), AudioManager.BgmFor(scene, prime));
}
