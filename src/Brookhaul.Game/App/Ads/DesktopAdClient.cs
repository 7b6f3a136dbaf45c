using Brookhaul.Engine.Scenes;
using Brookhaul.Engine.Ui;
using Brookhaul.Core.Progress;

namespace Brookhaul.Game.App.Ads;

/// <summary>
/// The desktop's advertising provider: it advertises nothing but the game itself, with cards drawn in the
/// window — a slim banner strip in the lobby, a full-window card between stages with a close button, and a
/// rewarded card the player chooses, which plays a short animated tip with a countdown and then grants the
/// reward. "Loading" takes a moment, as a real provider's would, and every event arrives on the main loop.
/// The player's "show_ad_cards" setting hides the banner and the between-stage card; the rewarded card stays.
/// </summary>
internal sealed class DesktopAdClient : IAdvertisingClient
{
    public const float LoadSeconds = 0.3f;
    public const float RewardSeconds = 5f;

    private readonly GameHost host;
    private readonly List<(double At, Action Raise)> pending = new();
    private readonly Func<bool> cardsAllowed;
    private double now;
    private Banner? banner;
    private readonly List<Between> betweens = new();
    public readonly Tip Rewarded;

    IRewardedAd IAdvertisingClient.Rewarded => Rewarded;

    /// <param name="cardsAllowed">The player allows the strip and the between-stage cards ("show_ad_cards").</param>
    public DesktopAdClient(GameHost host, Func<bool> cardsAllowed)
    {
        this.host = host;
        this.cardsAllowed = cardsAllowed;
        Rewarded = new Tip(this);
        host.Overlay += DrawBanner;
    }

    public string AppId { get; private set; } = "";

    /// <summary>The banner strip is on screen this frame.</summary>
    public bool BannerShown => banner is { visible: true, loaded: true } && cardsAllowed() && host.Scenes.Active?.Name == "LobbyScene";

    public void Initialize(string appId) => AppId = appId;

    public IBannerAd CreateBanner(string unitId, BannerPlace place) => banner = new Banner(this, place);

    public IInterstitialAd CreateInterstitial(string unitId)
    {
        var b = new Between(this);
        betweens.Add(b);
        return b;
    }

    public void Update(double now)
    {
        this.now = now;
        for (int i = 0; i < pending.Count;)
        {
            if (pending[i].At > now) { i++; continue; }
            var raise = pending[i].Raise;
            pending.RemoveAt(i);
            raise();
        }
        foreach (var b in betweens) b.Tick();
        Rewarded.Tick();
    }

    private void Later(float seconds, Action raise) => pending.Add((now + seconds, raise));

    private void DrawBanner(UiContext ui)
    {
        if (!BannerShown || ui.Popups.Count > 0) return;
        DesktopAdCards.DrawBanner(ui, banner!.place, now);
    }

    private sealed class Banner : IBannerAd
    {
        private readonly DesktopAdClient client;
        public readonly BannerPlace place;
        public bool loaded, visible = true;

        public Banner(DesktopAdClient client, BannerPlace place)
        {
            this.client = client;
            this.place = place;
        }

        public event Action Loaded = static () => { };
        public event Action<string> FailedToLoad = static _ => { };

        public void Load() => client.Later(LoadSeconds, () =>
        {
            loaded = true;
            Loaded();
        });

        public void Show() => visible = true;
        public void Hide() => visible = false;

        // Not raised by the cards, which always load; kept for the contract.
        internal void Fail(string message) => FailedToLoad(message);
    }

    /// <summary>The full-window card between stages.</summary>
    private sealed class Between : IInterstitialAd
    {
        private readonly DesktopAdClient client;
        private Popup? popup;
        private double shownAt;
        private int shownCount;

        public Between(DesktopAdClient client) => this.client = client;

        public bool IsLoaded { get; private set; }
        public event Action Loaded = static () => { };
        public event Action Opening = static () => { };
        public event Action FailedToLoad = static () => { };
        public event Action Closed = static () => { };

        public void Load()
        {
            if (IsLoaded) return;
            client.Later(LoadSeconds, () =>
            {
                IsLoaded = true;
                Loaded();
            });
        }

        public void Show()
        {
            if (!IsLoaded || popup != null) return;
            IsLoaded = false;
            shownAt = client.now;
            int pick = shownCount++;
            popup = new Popup(DesktopAdCards.BetweenStagesName, ui =>
            {
                if (DesktopAdCards.DrawBetween(ui, popup!, pick, client.now - shownAt, client.host.Input)) Close();
            });
            client.host.Ui.Popups.Push(popup);
            Opening();
        }

        // A card the back key took away is closed all the same.
        public void Tick()
        {
            if (popup != null && !client.host.Ui.Popups.IsOpen(popup)) Close();
        }

        private void Close()
        {
            if (popup == null) return;
            client.host.Ui.Popups.Close(popup);
            popup = null;
            Closed();
        }

        internal void Fail() => FailedToLoad();
    }

    /// <summary>The rewarded card: a short animated tip about a mechanic with a countdown.</summary>
    internal sealed class Tip : IRewardedAd
    {
        private readonly DesktopAdClient client;
        private Popup? popup;
        private double shownAt;
        private int shownCount;
        private bool rewarded;

        public Tip(DesktopAdClient client) => this.client = client;

        public bool IsLoaded { get; private set; }
        public bool IsShowing => popup != null;
        /// <summary>Seconds left on the countdown of the card on screen.</summary>
        public float SecondsLeft => popup == null ? 0f : MathF.Max(0f, RewardSeconds - (float)(client.now - shownAt));

        public event Action Loaded = static () => { };
        public event Action FailedToLoad = static () => { };
        public event Action Opening = static () => { };
        public event Action Started = static () => { };
        public event Action Rewarded = static () => { };
        public event Action Closed = static () => { };
        public event Action LeavingApplication = static () => { };

        public void Load(string unitId)
        {
            if (IsLoaded) return;
            client.Later(LoadSeconds, () =>
            {
                IsLoaded = true;
                Loaded();
            });
        }

        public void Show()
        {
            if (!IsLoaded || popup != null) return;
            IsLoaded = false;
            rewarded = false;
            shownAt = client.now;
            var card = DesktopAdCards.TipCard(shownCount++);
            popup = new Popup(DesktopAdCards.RewardedName, ui =>
            {
                if (DesktopAdCards.DrawTip(ui, popup!, card, client.now - shownAt, SecondsLeft, client.host.Input)) Close();
            });
            client.host.Ui.Popups.Push(popup);
            Opening();
            Started();
        }

        public void Tick()
        {
            if (popup == null) return;
            if (!client.host.Ui.Popups.IsOpen(popup)) { Close(); return; }
            if (!rewarded && SecondsLeft <= 0f)
            {
                rewarded = true;
                Rewarded();
                Close();
            }
        }

        /// <summary>Closes the card; before the countdown ends it grants nothing.</summary>
        public void Close()
        {
            if (popup == null) return;
            client.host.Ui.Popups.Close(popup);
            popup = null;
            Closed();
        }

        internal void Fail() => FailedToLoad();
        internal void Leave() => LeavingApplication();
    }
}
