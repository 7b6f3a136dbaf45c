namespace Brookhaul.Game.Play;

/// <summary>A rewarded video: the callback hears true when it was watched to the end.</summary>
internal interface IRewardedVideo
{
    void ShowVideo(Action<bool> callback);
}
