using Brookhaul.Core;
using Brookhaul.Core.Progress;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Game.App.Services;

/// <summary>
/// Decides when a between-stage card (the interstitial) is due: scene changes and play time earn points, and
/// one is offered only just after a stage scene was left, after enough scene changes and points. While the
/// player is still in the first chapter it waits longer. The player's "show_ad_cards" setting turns it off.
/// </summary>
internal sealed class AdChecker : QuillfenSingleton<AdChecker>
{
    public float goalScore = 240f;
    public float playtimeScore = 1.0f;
    public float sceneChangeScore = 50f;
    public int sceneChangeCount = 2;
    public int currentSceneChangeCount;
    public float currentScore;
    public double lastTime;
    public bool lobbyEntered;
    public string lastSceneName = "";

    /// <summary>Engine time in seconds; the host's unscaled time unless a test gives its own.</summary>
    public Func<double> Clock;
    /// <summary>The second main chapter is still locked; read from the catalogue and progress unless a test gives its own.</summary>
    public Func<bool> ChapterA;
    /// <summary>Shows interstitial <c>index</c> with a close handler; whether it was shown now.</summary>
    public Func<int, Action, bool> ShowInterstitial;
    /// <summary>The player allows between-stage cards.</summary>
    public Func<bool> CardsAllowed;

    private object? lastScene;

    /// <summary>A checker that shows nothing until its hooks are given (tests give their own).</summary>
    public AdChecker()
    {
        Clock = () => Host?.Time.UnscaledTime ?? 0;
        ChapterA = static () => false;
        CardsAllowed = static () => false;
        ShowInterstitial = static (_, _) => false;
    }

    /// <summary>The run's checker: its catalogue, progress and preferences, showing the cards through <paramref name="ads"/>.</summary>
    public AdChecker(GameRun run, AdMob ads) : this()
    {
        var context = run.Context;
        ChapterA = () => run.CatalogueLoader.Catalogue is { } catalogue && SecondChapterLocked(catalogue, context.PlayerInfo);
        CardsAllowed = () => context.UserData.ShowAdCards;
        ShowInterstitial = ads.ShowInterstitial;
    }

    private static bool SecondChapterLocked(ChapterDataHolder catalogue, PlayerData player) =>
        catalogue.MainChapterCount >= 2 && !player.IsChapterUnlocked(catalogue.MainChapterNameList[1]);

    public bool IsChapterA => ChapterA();

    protected override void Start() => lastTime = Clock();

    /// <summary>Each new scene (a reload of the same scene too) counts as a scene load.</summary>
    protected override void Update()
    {
        var active = Host?.Scenes.Active;
        if (active == null || ReferenceEquals(active, lastScene)) return;
        lastScene = active;
        OnSceneLoaded(active.Name);
    }

    public void OnSceneLoaded(string sceneName)
    {
        if (lobbyEntered) CountSceneChange(lastSceneName == "Ingame");
        if (sceneName == "Ingame") lobbyEntered = true;
        lastSceneName = sceneName;
    }

    private void CountSceneChange(bool show)
    {
        currentSceneChangeCount++;
        currentScore += IsChapterA ? 20f : sceneChangeScore;
        if (show) Check();
    }

    /// <summary>The score now: play time since the last card, and the scene changes.</summary>
    public double Score => (Clock() - lastTime) * playtimeScore + currentScore;

    public void Check()
    {
        if (currentSceneChangeCount < (IsChapterA ? 7 : sceneChangeCount)) return;
        if (Score < goalScore) return;
        if (!CardsAllowed()) return;
        ShowInterstitial(AdMob.RESUME, () =>
        {
            currentSceneChangeCount = 0;
            currentScore = 0;
            lastTime = Clock();
        });
    }

    public string GetInfo() => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}\n{1}\n{2:0.0}", currentScore, currentSceneChangeCount, Clock() - lastTime);
}
