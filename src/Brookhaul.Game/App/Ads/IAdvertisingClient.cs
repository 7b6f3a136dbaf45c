namespace Brookhaul.Game.App.Ads;

/// <summary>
/// What the advertising service needs from an advertising provider: a banner, interstitials by unit and one
/// rewarded ad. Events are raised on the main loop (a provider that hears them elsewhere hands them over).
/// </summary>
internal interface IAdvertisingClient
{
    void Initialize(string appId);
    IBannerAd CreateBanner(string unitId, BannerPlace place);
    IInterstitialAd CreateInterstitial(string unitId);
    IRewardedAd Rewarded { get; }
    /// <summary>Once a frame, on the main loop; <paramref name="now"/> in unscaled seconds.</summary>
    void Update(double now);
}

/// <summary>Where a banner stands: at the bottom of the screen, or at an absolute position.</summary>
internal readonly record struct BannerPlace(bool Bottom, float X = 0, float Y = 0);

internal interface IBannerAd
{
    void Load();
    void Show();
    void Hide();
    event Action Loaded;
    event Action<string> FailedToLoad;
}

internal interface IInterstitialAd
{
    void Load();
    bool IsLoaded { get; }
    void Show();
    event Action Loaded;
    event Action Opening;
    event Action FailedToLoad;
    event Action Closed;
}

internal interface IRewardedAd
{
    void Load(string unitId);
    bool IsLoaded { get; }
    void Show();
    event Action Loaded;
    event Action FailedToLoad;
    event Action Opening;
    event Action Started;
    event Action Rewarded;
    event Action Closed;
    event Action LeavingApplication;
}
