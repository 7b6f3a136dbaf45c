namespace Brookhaul.Game.App.Services;

/// <summary>A scene that answers the back key (Escape) itself: the lobby, the in-game scene.</summary>
internal interface IBackKeyHandler
{
    void OnBackKey();
}
