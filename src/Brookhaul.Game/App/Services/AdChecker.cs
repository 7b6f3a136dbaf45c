namespace Brookhaul.Game.App.Services;

/// <summary>Counts stage exits for the interstitial frequency; with no advertising it only counts.</summary>
internal sealed class AdChecker : QuillfenSingleton<AdChecker>
{
    public int ExitCount { get; private set; }

    public void CountExit() => ExitCount++;
}
