using Brookhaul.Engine;
using Brookhaul.Engine.Audio;
using Brookhaul.Engine.Scenes;
using Brookhaul.Game.App.Audio.Effects;
using Brookhaul.Game.App.Audio.Music;
using Brookhaul.Core;
using Brookhaul.Core.Rules;

namespace Brookhaul.Game.App.Audio;

/// <summary>
/// The one entry point for music and effects. It owns the music, effect and pitched sources, keeps the
/// music and effect switches (read from and saved to the player's settings), picks the loop for the lobby,
/// main chapters and prime chapters, and never restarts a loop that is already playing.
/// Made once a run with <c>AudioManager.Start(host.Services, () => RaylibAudio.Open(log), settings, log: log)</c>,
/// which keeps it in the run's services and returns at once (synthesis runs on worker threads); <see cref="Update"/> is then called once a
/// frame on the main thread. The log it is given may be written from a worker thread.
/// </summary>
internal sealed class AudioManager : IDisposable
{
    public enum BGMType { Lobby = 0, Main = 1, Prime = 2, None = 3 }

    private static readonly object StartLock = new();


    // A drag climbs this major pentatonic, in semitones, one step a drawn cell.
    private static readonly int[] DrawScale = { 0, 2, 4, 7, 9, 12, 14, 16, 19, 21, 24 };
    private const double DragGapSeconds = 0.6;

    private readonly IAudioBackend backend;
    private readonly ISoundSettings settings;
    private readonly ClipBank bank;
    private readonly Func<double> clock;
    private readonly IEngineLog log;
    private ServiceRegistry? keptIn;
    private int drawStep;
    private double lastDrawTime = double.NegativeInfinity;
    private float musicVolume = 0.7f;
    private float effectVolume = 0.9f;

    public readonly AudioSource bgmPlayer;
    public readonly AudioSource effectPlayer;
    public readonly AudioSource pitchedPlayer;
    public BGMType nextBgm = BGMType.None;
    public BGMType currBGM = BGMType.None;
    public bool playBGM = true;
    public bool playEffect = true;

    /// <param name="clock">Seconds, unscaled; used to tell one drag from the next. Defaults to a stopwatch.</param>
    /// <param name="log">Where the manager notes what it did, as information (a sound problem never stops the game); dropped when none is given.</param>
    public AudioManager(IAudioBackend backend, ISoundSettings settings, ClipBank? bank = null, Func<double>? clock = null, IEngineLog? log = null)
    {
        this.backend = backend;
        this.settings = settings;
        this.log = log ?? new StandardErrorLog();
        this.bank = bank ?? GameClipBank.Create();
        if (clock == null)
        {
            var sw = System.Diagnostics.Stopwatch.StartNew();
            clock = () => sw.Elapsed.TotalSeconds;
        }
        this.clock = clock;
        bgmPlayer = new AudioSource(backend, AudioChannel.Music);
        effectPlayer = new AudioSource(backend, AudioChannel.Effect);
        pitchedPlayer = new AudioSource(backend, AudioChannel.Pitched);
        Safe(() => backend.SetVolume(AudioChannel.Music, musicVolume));
        Safe(() => backend.SetVolume(AudioChannel.Effect, effectVolume));
        Safe(() => backend.SetVolume(AudioChannel.Pitched, effectVolume));
    }

    /// <summary>
    /// Makes the run's manager and keeps it in <paramref name="services"/>, or returns the one already kept
    /// there (a second one is not made). It reads the saved switches, starts synthesis in the background and
    /// asks for the lobby music.
    /// </summary>
    /// <param name="services">The run's services; without them the manager is made but kept nowhere.</param>
    /// <param name="openBackend">Opens the sound device; called only when the run has no manager yet, so the device is opened once.</param>
    public static AudioManager Start(ServiceRegistry? services, Func<IAudioBackend> openBackend, ISoundSettings settings, ClipBank? bank = null, Func<double>? clock = null, IEngineLog? log = null)
    {
        lock (StartLock)
        {
            if (services?.Get<AudioManager>() is { } running) return running;
            log ??= new StandardErrorLog();
            IAudioBackend backend;
            try { backend = openBackend(); }
            catch (Exception e)
            {
                log.Info($"Sound device could not be opened ({e.Message}); running silent");
                backend = new SilentAudioBackend();
            }
            var m = new AudioManager(backend, settings, bank, clock, log);
            m.GetSavedSoundEnableData();
            m.SetObjActives();
            m.bank.StartBackground();
            m.bank.Background.ContinueWith(t => m.log.Info($"Audio synthesis failed: {t.Exception?.GetBaseException().Message}"),
                TaskContinuationOptions.OnlyOnFaulted);
            m.PlayLobbyBGM();
            if (services != null)
            {
                services.Register(m);
                m.keptIn = services;
            }
            log.Info($"Audio started (device {(backend.IsReady ? "ready" : "absent, running silent")})");
            return m;
        }
    }

    public ClipBank Clips => bank;
    public bool DeviceReady => backend.IsReady;

    public float MusicVolume
    {
        get => musicVolume;
        set { musicVolume = Math.Clamp(value, 0f, 1f); Safe(() => backend.SetVolume(AudioChannel.Music, musicVolume)); }
    }

    public float EffectVolume
    {
        get => effectVolume;
        set
        {
            effectVolume = Math.Clamp(value, 0f, 1f);
            Safe(() => backend.SetVolume(AudioChannel.Effect, effectVolume));
            Safe(() => backend.SetVolume(AudioChannel.Pitched, effectVolume));
        }
    }

    /// <summary>
    /// Once a frame: hands newly synthesised clips to the backend and keeps streams fed. Loading costs a
    /// millisecond or two a clip, so only a couple of milliseconds' worth are loaded a frame.
    /// </summary>
    public void Update()
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        while (System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds < LoadBudgetMs
               && bank.TryTakeFinished(out var clip))
        {
            if (backend.IsLoaded(clip.Name)) continue;
            Safe(() => backend.Load(clip));
            bgmPlayer.ClipArrived(clip.Name);
        }
        Safe(backend.Update);
    }

    private const double LoadBudgetMs = 2.0;

    // ---- music ----

    /// <summary>The loop a scene plays: the lobby's in "LobbyScene", the chapter kind's in "Ingame", none elsewhere.</summary>
    public static BGMType BgmFor(string sceneName, bool primeChapter) => sceneName switch
    {
        "LobbyScene" => BGMType.Lobby,
        "Ingame" => primeChapter ? BGMType.Prime : BGMType.Main,
        _ => BGMType.None,
    };

    public void PlayLobbyBGM() => PlayBGM(BGMType.Lobby);
    public void PlayMainBGM() => PlayBGM(BGMType.Main);
    public void PlayPrimeBGM() => PlayBGM(BGMType.Prime);

    /// <summary>Asks for a loop. Remembered while music is off; the loop already playing is not restarted.</summary>
    public void PlayBGM(BGMType track)
    {
        if (track == BGMType.None) return;
        nextBgm = track;
        PlayCurrentRequest();
    }

    private void PlayCurrentRequest()
    {
        if (!playBGM || nextBgm == currBGM || nextBgm == BGMType.None) return;
        bgmPlayer.Clip = MusicLibrary.ClipName(nextBgm);
        currBGM = nextBgm;
        Safe(bgmPlayer.Play);
    }

    public void ToggleBGM()
    {
        playBGM = !playBGM;
        SetObjActives();
        if (!playBGM) currBGM = BGMType.None;
        PlayCurrentRequest();
        SaveSoundSettings();
    }

    public void ToggleEffect()
    {
        playEffect = !playEffect;
        SetObjActives();
        SaveSoundSettings();
    }

    /// <summary>Enables each source only while its switch is on; a disabled source falls silent.</summary>
    public void SetObjActives()
    {
        Safe(() =>
        {
            bgmPlayer.Enabled = playBGM;
            effectPlayer.Enabled = playEffect;
            pitchedPlayer.Enabled = playEffect;
        });
    }

    /// <summary>Holds every source (an advertisement is on screen).</summary>
    public void Pause() => Safe(() => { bgmPlayer.Pause(); effectPlayer.Pause(); pitchedPlayer.Pause(); });

    public void UnPause() => Safe(() => { bgmPlayer.UnPause(); effectPlayer.UnPause(); pitchedPlayer.UnPause(); });

    public void SaveSoundSettings()
    {
        settings.BGM = playBGM;
        settings.Effect = playEffect;
        try { settings.Save(); }
        catch (Exception e) { log.Info($"Sound settings not saved: {e.Message}"); }
    }

    /// <summary>Reads the saved switches; settings that cannot be read leave both on.</summary>
    public void GetSavedSoundEnableData()
    {
        try
        {
            playBGM = settings.BGM;
            playEffect = settings.Effect;
        }
        catch (Exception e)
        {
            log.Info($"Sound settings not read ({e.Message}); music and effects on");
            playBGM = playEffect = true;
        }
    }

    /// <summary>The two switches as they stand.</summary>
    public (bool Bgm, bool Effect) GetSoundToggle() => (playBGM, playEffect);

    // ---- effects ----

    public void PlayUIButtonClick() => PlayEffect(EffectClip.UiBtnClick);
    public void PlayLobbyButtonClick() => PlayEffect(EffectClip.LobbyBtnClick);
    public void PlayGameClear() => PlayEffect(EffectClip.GameClear);
    public void PlayGameFail() => PlayEffect(EffectClip.GameFail);
    public void PlayNextStage() => PlayEffect(EffectClip.NextStage);
    public void PlayTruckReceive() => PlayEffect(EffectClip.TruckReceive);
    public void PlayTruckGive() => PlayEffect(EffectClip.TruckGive);
    public void PlayTruckMix() => PlayEffect(EffectClip.ResourceMix);
    public void PlayDoorSFX() => PlayEffect(EffectClip.DoorSfx);
    public void PlayGreenBuilding() => PlayEffect(EffectClip.GreenBuild);
    public void PlayWhiteBuilding() => PlayEffect(EffectClip.WhiteBuild);
    public void PlayYellowBuilding() => PlayEffect(EffectClip.YellowBuild);
    public void PlayRedBuilding() => PlayEffect(EffectClip.RedBuild);
    public void PlayChapterOpen() => PlayEffect(EffectClip.ChapterOpen);
    public void PlayRobotLanding() => PlayEffect(EffectClip.RobotLandingFire);
    public void PlayRobotLaunch() => PlayEffect(EffectClip.RobotLandingFireBackward);
    public void PlayFlipSound(float pitch) => PlayEffectPitch(EffectClip.PatchGrass, pitch);
    /// <summary>A road step the board refused: the erase sound, low.</summary>
    public void PlayRoadRefused() => PlayEffect(EffectClip.RoadErase, 0.55f);

    /// <summary>
    /// A drawn road cell. Cells drawn in quick succession climb a pentatonic scale, so a long drag rises
    /// pleasantly; a pause starts the next drag from the bottom again.
    /// </summary>
    public void PlayDrawRoad()
    {
        double now = clock();
        drawStep = now - lastDrawTime <= DragGapSeconds ? Math.Min(drawStep + 1, DrawScale.Length - 1) : 0;
        lastDrawTime = now;
        PlayEffect(EffectClip.RoadDraw, DrawPitch(drawStep));
    }

    /// <summary>The pitch of the <paramref name="step"/>-th cell of a drag.</summary>
    public static float DrawPitch(int step) => (float)Math.Pow(2, DrawScale[Math.Clamp(step, 0, DrawScale.Length - 1)] / 12.0);

    public void PlayEffect(string clip) => PlayEffect(clip, 1f);

    private void PlayEffect(string clip, float pitch)
    {
        if (!playEffect || !Ensure(clip)) return;
        Safe(() =>
        {
            effectPlayer.Pitch = pitch;
            effectPlayer.PlayOneShot(clip);
        });
    }

    /// <summary>Stops the pitched source and plays <paramref name="clip"/> on it at <paramref name="pitch"/>.</summary>
    public void PlayEffectPitch(string clip, float pitch)
    {
        if (!playEffect || !Ensure(clip)) return;
        Safe(() =>
        {
            pitchedPlayer.Stop();
            pitchedPlayer.Pitch = pitch;
            pitchedPlayer.PlayOneShot(clip);
        });
    }

    /// <summary>Starts a repeating effect (the truck's engine) until <see cref="StopEffectLoop"/>.</summary>
    public void PlayEffectLoop(string clip) => PlayEffect(clip, 1f);

    public void StopEffectLoop(string clip) => Safe(() => backend.StopClip(clip));

    private bool Ensure(string clip)
    {
        if (backend.IsLoaded(clip)) return true;
        if (!bank.IsEffect(clip))
        {
            log.Info($"Unknown sound effect {clip}");
            return false;
        }
        AudioClip? made;
        try { made = bank.GetNow(clip); }
        catch (Exception e)
        {
            log.Info($"Sound effect {clip} could not be made: {e.Message}");
            return false;
        }
        if (made == null) return false;
        Safe(() => backend.Load(made));
        return backend.IsLoaded(clip);
    }

    // A failing sound device never stops the game: the call is dropped and logged.
    private void Safe(Action a)
    {
        try { a(); }
        catch (Exception e) { log.Info($"Audio call failed: {e.GetType().Name}: {e.Message}"); }
    }

    public void Dispose()
    {
        lock (StartLock)
        {
            keptIn?.Remove(this);
            keptIn = null;
        }
        Safe(backend.Dispose);
    }
}
