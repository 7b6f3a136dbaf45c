using Brookhaul.Game.App.Services;

namespace Brookhaul.Game.Play;

/// <summary>
/// The stage's rewarded card through the run's advertising service: the callback hears true once the card's
/// countdown ran out, false when it was closed early or none was ready. While the card is up the stage
/// keeps its keys and board to itself.
/// </summary>
internal sealed class AdRewardedVideo : IRewardedVideo
{
    private readonly IngameScene scene;
    private readonly AdMob? ads;

    /// <param name="ads">The run's advertising; without it no card is ever ready.</param>
    public AdRewardedVideo(IngameScene scene, AdMob? ads)
    {
        this.scene = scene;
        this.ads = ads;
    }

    public void ShowVideo(Action<bool> callback)
    {
        if (ads == null)
        {
            callback(false);
            return;
        }
        ads.ShowVideo(() => scene.Ui.videoPlaying = true, ok =>
        {
            scene.Ui.videoPlaying = false;
            callback(ok);
        });
    }
}
