using Brookhaul.Core;
using Brookhaul.Core.Progress;

namespace Brookhaul.Game.App.Services;

/// <summary>
/// The hand-driven buttons of the services: a test event, signing out, and the cloud save by hand. The
/// desktop has no advertising, attribution or social-marketing client; the game's own server serves the rest.
/// </summary>
internal sealed class ThirdpartyHelper
{
    private readonly GPGSManager games;

    public ThirdpartyHelper(GPGSManager games)
    {
        this.games = games;
        Log.Info("third-party clients: none on this platform; the game's server serves the games services");
    }

    public void LogEvent() => games.Online.Outbox.Record(Brookhaul.Core.App.AnalyticsEvent.Of("test", ("value", "1")));

    public void Logout() => games.Logout();

    public void OnBtnCloudSave() => games.SaveGame(PlayerData.GetKeys());
}
