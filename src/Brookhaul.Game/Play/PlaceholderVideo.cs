namespace Brookhaul.Game.Play;

/// <summary>
/// Stands in for a rewarded video until advertising exists: a short card in the window that counts down and
/// then grants its reward. Closing it early grants nothing.
/// </summary>
internal sealed class PlaceholderVideo : IRewardedVideo
{
    public const float Seconds = 2.5f;
    private readonly IngameScene scene;
    private Action<bool>? pending;

    public PlaceholderVideo(IngameScene scene) => this.scene = scene;

    public void ShowVideo(Action<bool> callback)
    {
        if (pending != null) return;
        pending = callback;
        scene.Ui.videoPlaying = true;
        scene.Ui.videoLeft = Seconds;
    }

    /// <summary>Counts down on real time, so the speed mode does not shorten it.</summary>
    public void Update(float unscaledDt)
    {
        if (pending == null) return;
        scene.Ui.videoLeft -= unscaledDt;
        if (scene.Ui.videoLeft <= 0) Finish(true);
    }

    public void Cancel() => Finish(false);

    private void Finish(bool watched)
    {
        var cb = pending;
        pending = null;
        scene.Ui.videoPlaying = false;
        cb?.Invoke(watched);
    }
}
