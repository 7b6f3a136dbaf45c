/*
 * Stands in for an advertising provider in tests: loads and shows are only counted, and events
 * fire synchronously when the test calls the matching method. Created interstitials are collected
 * in a list, while a single rewarded card is shared through the interface, so a test can reach the
 * same objects the game holds.
 */
using Brookhaul.Game.App.Ads;

namespace Brookhaul.Game.Tests.App.Ads;

/// <summary>An advertising provider whose every event the test raises by hand.</summary>
internal sealed class ScriptedClient : IAdvertisingClient
{
    public readonly List<Interstitial> Interstitials = new();
    public readonly Tipped Tip = new();
    public IRewardedAd Rewarded => Tip;

    public void Initialize(string appId) { }
    public IBannerAd CreateBanner(string unitId, BannerPlace place) => new Banner();
    public IInterstitialAd CreateInterstitial(string unitId)
    {
        var i = new Interstitial();
        Interstitials.Add(i);
        return i;
    }
    /// <summary>
    /// Time has no effect, so no event comes from ticking.
    /// </summary>
    public void Update(double now) { }

    public sealed class Banner : IBannerAd
    {
        public void Load() { }
        public void Show() { }
        public void Hide() { }
        /// <summary>
        /// Events start with an empty handler, so raising one without a subscriber does nothing
        /// instead of failing on null.
        /// </summary>
        public event Action Loaded = static () => { };
        public event Action<string> FailedToLoad = static _ => { };
        public void Raise(bool ok) { if (ok) Loaded(); else FailedToLoad("no fill"); }
    }

    public sealed class Interstitial : IInterstitialAd
    {
        public int Loads, Shows;
        public bool IsLoaded { get; private set; }
        public event Action Loaded = static () => { };
        public event Action Opening = static () => { };
        public event Action FailedToLoad = static () => { };
        public event Action Closed = static () => { };
        /// <summary>
        /// Only counts. The card becomes ready in FinishLoad, which lets a test ask for it while
        /// the load is still running.
        /// </summary>
        public void Load() => Loads++;
        /// <summary>
        /// Showing uses the card up, so it must load again before the next show. Opening is left to
        /// the test, unlike the rewarded card, whose Show raises Opening and Started itself.
        /// </summary>
        public void Show() { Shows++; IsLoaded = false; }
        public void FinishLoad() { IsLoaded = true; Loaded(); }
        public void FailLoad() => FailedToLoad();
        public void Open() => Opening();
        public void Close() => Closed();
    }

    public sealed class Tipped : IRewardedAd
    {
        public int Loads, Shows;
        public bool IsLoaded { get; private set; }
        public event Action Loaded = static () => { };
        public event Action FailedToLoad = static () => { };
        public event Action Opening = static () => { };
        public event Action Started = static () => { };
        public event Action Rewarded = static () => { };
        public event Action Closed = static () => { };
        public event Action LeavingApplication = static () => { };
        public void Load(string unitId) => Loads++;
        public void Show() { Shows++; IsLoaded = false; Opening(); Started(); }
        /// <summary>
        /// The flag is set before the event, because a listener may show the card straight away,
        /// and Show must be the one to clear it.
        /// </summary>
        public void FinishLoad() { IsLoaded = true; Loaded(); }
        public void FailLoad() => FailedToLoad();
        public void Reward() => Rewarded();
        public void Close() => Closed();
        public void Leave() => LeavingApplication();
    }
}
