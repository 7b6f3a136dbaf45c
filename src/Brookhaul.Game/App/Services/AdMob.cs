using System.Collections;
using Brookhaul.Engine.Sequences;
using Brookhaul.Game.App.Ads;
using Brookhaul.Game.App.Audio;
using Brookhaul.Core;
using Brookhaul.Core.Progress;
using Brookhaul.Core.Rules;

namespace Brookhaul.Game.App.Services;

/// <summary>
/// Advertising: a banner, one interstitial and a rewarded ad over an advertising client (on the desktop our
/// own in-window cards, <see cref="DesktopAdClient"/>). Ads are loaded ahead and reloaded after use or failure;
/// the game's sound is held while one is on screen; callers hear whether the reward was earned.
/// </summary>
internal sealed class AdMob : QuillfenSingleton<AdMob>
{
    /// <summary>
    /// An index into interstitials. The methods that take one check its range, so an index outside
    /// the array, or a call before Start has filled it, answers false or does nothing.
    /// </summary>
    public const int RESUME = 0;
    public const int RESULT = 1;
    public const string NotReadyToast = "The tip card is not ready yet. Please try again in a moment.";
    public delegate void OnVideoFinished(bool rewarded);

    public bool useBanner = true;
    public bool isTest;
    public IBannerAd? BannerBottom;
    /// <summary>
    /// True from the first successful load on. Until then ShowBanner starts a load instead of
    /// showing, and HideBanner only clears bannerShowOnLoad.
    /// </summary>
    public bool bannerInit;
    public bool bannerLoaded;
    public bool bannerShowOnLoad = true;
    public Interstitial[] interstitials = Array.Empty<Interstitial>();
    /// <summary>
    /// Set when ShowVideo finds no ad ready; the next one to load then opens at once, and the
    /// onVideoLoaded handlers are not called for it.
    /// </summary>
    public bool showVideo;
    public bool IsVideoLoading;
    /// <summary>
    /// False from the moment a rewarded ad is shown until it closes; LoadVideo refuses to work in
    /// between.
    /// </summary>
    public bool IsVideoClosed = true;
    /// <summary>
    /// Failed rewarded loads in a row; a successful load sets it back to 0.
    /// </summary>
    public int loadingFailed;
    public Action onVideoLoaded = static () => { };
    public Action? onVideoStarted;
    public OnVideoFinished? onVideoFinished;
    /// <summary>The sound manager's mute state from before the first ad that held the sound.</summary>
    public bool mute;
    // Ads that hold the sound now; only the last to close gives it back.
    private int soundHolds;

    /// <summary>The provider; set before the service starts, else the in-window cards.</summary>
    public IAdvertisingClient? Client;
    public AdUnits Units = AdUnits.Cards;
    public Func<bool> InternetReachable = static () => true;
    public Func<string> DeviceModel = static () => "desktop";
    /// <summary>The sound the ads hold; the run's own unless a test gives its own.</summary>
    public Func<SoundManager?> Sounds;
    public Func<AudioManager?> Audio;

    private readonly GameRun run;
    private readonly GamePlayEvents events;
    private readonly AndroidToast? toasts;

    /// <param name="sounds">The sound the ads hold.</param>
    /// <param name="toasts">Where "not ready" is said; none in a bare test host.</param>
    public AdMob(GameRun run, GamePlayEvents events, AndroidToast? toasts, Func<SoundManager?> sounds, Func<AudioManager?> audio)
    {
        this.run = run;
        this.events = events;
        this.toasts = toasts;
        Sounds = sounds;
        Audio = audio;
    }

    protected override void Start()
    {
        Client ??= Host is { } host ? new DesktopAdClient(host, () => run.Context.UserData.ShowAdCards) : null;
        if (Client == null) return;
        Client.Initialize(Units.AppId);
        if (useBanner) SetupBanner();
        SetupVideo();
        interstitials = [new Interstitial(this, isTest ? Units.TestInterstitial : Units.Interstitial)];
        interstitials[0].Setup();
        interstitials[0].Load();
        events.AppOpen();
    }

    protected override void Update()
    {
        if (Host != null) Client?.Update(Host.Time.UnscaledTime);
        ShowRequestedCard();
    }

    // A scripted run may ask to see a card: it opens as soon as it has loaded.
    private void ShowRequestedCard()
    {
        if (run.ShowCard is not { } kind) return;
        if (kind == "between" && InterstitialIsLoaded(RESUME))
        {
            run.ShowCard = null;
            ShowInterstitial(RESUME, null);
        }
        else if (kind == "tip" && IsVideoLoaded)
        {
            run.ShowCard = null;
            ShowVideo(static _ => { });
        }
    }

    // ---- banner ----

    private void SetupBanner()
    {
        if (Client == null) return;
        var place = DeviceModel().Contains("SM-G906", StringComparison.Ordinal) ? new BannerPlace(false, 20, 590) : new BannerPlace(true);
        // ShowBanner comes here again while no banner has loaded; the check keeps the handlers
        // from being attached twice, and the existing banner is just asked to load again.
        if (BannerBottom == null)
        {
            BannerBottom = Client.CreateBanner(Units.Banner, place);
            BannerBottom.Loaded += OnBannerLoaded;
            BannerBottom.FailedToLoad += OnBannerFailed;
        }
        BannerBottom.Load();
        if (!bannerShowOnLoad) BannerBottom.Hide();
    }

    private void OnBannerLoaded()
    {
        Log.Info("BOTTOM BANNER LOADED");
        bannerInit = true;
        bannerLoaded = true;
        if (bannerShowOnLoad) BannerBottom?.Show();
    }

    private void OnBannerFailed(string message)
    {
        bannerShowOnLoad = true;
        Log.Info(message);
        StartSequence(RetryBanner());
    }

    private IEnumerator RetryBanner()
    {
        yield return Wait.UnscaledSeconds(1f);
        // Loads again only while no banner has ever loaded. Another failure raises OnBannerFailed
        // again, so the first banner is retried about a second after each failure, without a
        // limit.
        if (!bannerLoaded) BannerBottom?.Load();
    }

    public bool IsBannerBottomLoaded => bannerLoaded;

    public void ShowBanner()
    {
        if (!useBanner) return;
        bannerShowOnLoad = true;
        if (bannerInit) BannerBottom?.Show();
        else SetupBanner();
    }

    public void HideBanner()
    {
        bannerShowOnLoad = false;
        if (bannerInit) BannerBottom?.Hide();
    }

    // ---- interstitials ----

    public bool ShowInterstitial(int index, Action? callback) =>
        index >= 0 && index < interstitials.Length && interstitials[index].Show(callback);

    public void LoadInterstitial(int index)
    {
        if (index >= 0 && index < interstitials.Length) interstitials[index].Load();
    }

    public bool InterstitialIsLoaded(int index) =>
        index >= 0 && index < interstitials.Length && interstitials[index].interstital?.IsLoaded == true;

    public bool InterstitialIsOpened()
    {
        foreach (var i in interstitials) if (i.IsOpened) return true;
        return false;
    }

    public bool InterstitialIsOpened(int index) => index >= 0 && index < interstitials.Length && interstitials[index].IsOpened;

    /// <summary>Counts a shown interstitial on the installation and reports the first and the tenth.</summary>
    internal void CountInterstitial()
    {
        var data = run.Context.UserData;
        int old = data.InterstitialCount;
        data.InterstitialCount = old + 1;
        if (old == 0) events.Marketing("ad_banner", "first_time_experience");
        else if (old == 9) events.Marketing("ad_full_10over", "retention");
    }

    /// <summary>One interstitial unit.</summary>
    internal sealed class Interstitial
    {
        private readonly AdMob owner;
        public readonly string id;
        public IInterstitialAd? interstital;
        public bool isLoading;
        public bool showOnLoad;
        public bool IsOpened;
        public Action? callback;

        public Interstitial(AdMob owner, string id)
        {
            this.owner = owner;
            this.id = id;
        }

        /// <summary>
        /// Must run before Load, which does nothing while there is no ad object.
        /// </summary>
        public void Setup()
        {
            IsOpened = false;
            if (owner.Client == null) return;
            interstital = owner.Client.CreateInterstitial(id);
            interstital.Loaded += OnAdLoaded;
            interstital.Opening += OnAdOpening;
            interstital.FailedToLoad += OnAdFailedToLoad;
            interstital.Closed += OnAdClosed;
        }

        public void Load()
        {
            if (isLoading || interstital == null) return;
            isLoading = true;
            interstital.Load();
        }

        public bool Show(Action? callback)
        {
            if (interstital == null) return false;
            this.callback = callback;
            if (interstital.IsLoaded)
            {
                owner.CountInterstitial();
                interstital.Show();
                return true;
            }
            if (isLoading) return false;
            showOnLoad = true;
            isLoading = true;
            interstital.Load();
            return false;
        }

        private void OnAdLoaded()
        {
            Log.Info($"Interstitial [{id}] : OnAdLoaded");
            if (showOnLoad && interstital != null)
            {
                owner.CountInterstitial();
                interstital.Show();
            }
            isLoading = false;
        }

        private void OnAdOpening()
        {
            Log.Info($"Interstitial [{id}] : OnAdOpening");
            IsOpened = true;
            // Cleared so that the ad loaded after this one closes waits for a new Show instead of
            // opening by itself.
            showOnLoad = false;
            owner.Sound(false);
        }

        /// <summary>
        /// Starts no retry. Clearing isLoading is what lets the next Show or Load ask again; if it
        /// stayed true, both would turn back for good.
        /// </summary>
        private void OnAdFailedToLoad()
        {
            Log.Info($"Interstitial [{id}] : OnAdFailedToLoad");
            isLoading = false;
        }

        private void OnAdClosed()
        {
            Log.Info($"Interstitial [{id}] : OnAdClosed");
            IsOpened = false;
            owner.Sound(true);
            isLoading = true;
            interstital?.Load();
            var cb = callback;
            // The slot is emptied before the call, so a callback that calls Show again can store a
            // new callback without losing it.
            callback = null;
            cb?.Invoke();
        }
    }

    // ---- rewarded ----

    private IRewardedAd? Rewarded => Client?.Rewarded;

    private void SetupVideo()
    {
        IsVideoClosed = true;
        if (Rewarded is not { } r) return;
        r.Loaded += OnVideoLoadedEvent;
        r.FailedToLoad += OnVideoFailed;
        r.Opening += () =>
        {
            Log.Info("Reward Video : OnAdOpening");
            showVideo = false;
            Sound(false);
        };
        r.Started += () =>
        {
            Log.Info("Reward Video : OnAdStarted");
            var started = onVideoStarted;
            onVideoStarted = null;
            started?.Invoke();
        };
        r.Rewarded += () =>
        {
            Log.Info("Reward Video : OnAdRewarded");
            // The reward arrives before the close, so the caller gets true here and the
            // Finish(false) in OnVideoClosed finds the slot empty. An ad closed early reaches only
            // the latter and answers false.
            Finish(true);
        };
        r.Closed += OnVideoClosed;
        r.LeavingApplication += static () => Log.Info("Reward Video : OnAdLeavingApplication");
        LoadVideo();
    }

    public bool IsVideoLoaded => Rewarded?.IsLoaded == true;

    public void AddOnVideoLoaded(Action callback) => onVideoLoaded += callback;

    public void LoadVideo()
    {
        if (!IsVideoClosed || Rewarded == null) return;
        Log.Info($"LoadVideo {IsVideoClosed}");
        IsVideoLoading = true;
        Rewarded.Load(isTest ? Units.TestRewarded : Units.Rewarded);
    }

    private void OnVideoLoadedEvent()
    {
        loadingFailed = 0;
        IsVideoLoading = false;
        Log.Info($"Reward Video : OnAdLoaded Show={showVideo}");
        if (showVideo)
        {
            showVideo = false;
            IsVideoClosed = false;
            Rewarded?.Show();
        }
        else onVideoLoaded();
    }

    /// <summary>
    /// The waiting caller hears false before any retry. The first and second failures in a row load
    /// again, at once or after 60 seconds when offline; the third stops the retries, until
    /// ShowVideo or a closed ad calls LoadVideo again.
    /// </summary>
    private void OnVideoFailed()
    {
        IsVideoLoading = false;
        Log.Info("Reward Video : OnAdFailedToLoad");
        Finish(false);
        loadingFailed++;
        if (loadingFailed > 2) return;
        if (InternetReachable()) LoadVideo();
        else StartSequence(LoadVideoLater());
    }

    private IEnumerator LoadVideoLater()
    {
        yield return Wait.UnscaledSeconds(60f);
        LoadVideo();
    }

    private void OnVideoClosed()
    {
        Log.Info("Reward Video : OnAdClosed");
        Finish(false);
        // Has to be set before LoadVideo below, which returns early while an ad counts as open.
        IsVideoClosed = true;
        Sound(true);
        ShowBanner();
        LoadVideo();
    }

    // The pending caller hears its result once.
    private void Finish(bool rewarded)
    {
        // Emptied before the call, because the callback may call ShowVideo, which begins with
        // Finish(false) and would otherwise call the same callback again.
        var f = onVideoFinished;
        onVideoFinished = null;
        f?.Invoke(rewarded);
    }

    public void ShowVideo(OnVideoFinished onVideoFinished) => ShowVideo(null, onVideoFinished);

    public void ShowVideo(Action? onVideoStarted, OnVideoFinished onVideoFinished)
    {
        Log.Info($"ShowVideo {IsVideoLoaded}");
        Finish(false);
        this.onVideoStarted = onVideoStarted;
        this.onVideoFinished = onVideoFinished;
        if (IsVideoLoaded)
        {
            IsVideoClosed = false;
            Rewarded!.Show();
            return;
        }
        showVideo = true;
        toasts?.ShowToast(NotReadyToast);
        LoadVideo();
        // The caller hears "not now" at once, and keeps its place for an ad that loads later.
        onVideoFinished(false);
    }

    // ---- sound while an ad is on screen ----

    /// <summary>Holds (false) or gives back (true) the game's sound at the end of the frame.</summary>
    public void Sound(bool isOn)
    {
        // If no sequence could be started, the change is made at once, so that a hold or give-back
        // is not lost and the count stays paired.
        if (StartSequence(SoundAtFrameEnd(isOn)) == null) ApplySound(isOn);
    }

    private IEnumerator SoundAtFrameEnd(bool isOn)
    {
        yield return null;
        ApplySound(isOn);
    }

    /// <summary>
    /// The first hold saves the mute state, mutes and pauses; a hold while another ad holds the sound only
    /// counts; the last give-back restores the saved state and resumes. A give-back with nothing held is ignored.
    /// </summary>
    internal void ApplySound(bool isOn)
    {
        try
        {
            Log.Info($"AnimSound {isOn}");
            var sounds = Sounds();
            if (!isOn)
            {
                // Two overlapping ads take the count through 1, 2, 1, 0: the sound is muted at the
                // first step and restored at the last. Saving the mute state at the second hold
                // would store the ads' own mute and leave the game silent afterwards.
                if (soundHolds++ > 0) return;
                mute = sounds?.Mute ?? false;
                if (sounds != null) sounds.Mute = true;
                Audio()?.Pause();
            }
            else
            {
                if (soundHolds == 0) return;
                if (--soundHolds > 0) return;
                if (sounds != null) sounds.Mute = mute;
                Audio()?.UnPause();
            }
        }
        catch (Exception e)
        {
            // A failure in the sound code is logged and goes no further, so the ad handlers that
            // called can finish their reloads and callbacks.
            Log.Info($"ads: sound not switched ({e.Message})");
        }
    }

    /// <summary>Ads holding the sound now.</summary>
    public int SoundHolds => soundHolds;
}
