using Brookhaul.Core;
using Brookhaul.Core.Rules;

namespace Brookhaul.Game.App.Services;

/// <summary>
/// Advertising. The desktop build has no advertising client: nothing is shown, a rewarded video is
/// reported as not available, and every request is logged.
/// </summary>
internal sealed class AdMob : QuillfenSingleton<AdMob>
{
    public bool IsRewardedVideoReady => false;

    public void ShowBanner() => Log.Info("ads: no banner on this platform");
    public void HideBanner() { }
    public void ShowInterstitial() => Log.Info("ads: no interstitial on this platform");

    /// <summary>Calls back at once with false: there is no video to watch.</summary>
    public void ShowRewardedVideo(Action<bool> onDone)
    {
        Log.Info("ads: no rewarded video on this platform");
        onDone(false);
    }
}
