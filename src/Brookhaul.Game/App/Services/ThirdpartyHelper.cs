using Brookhaul.Core;
using Brookhaul.Core.Progress;

namespace Brookhaul.Game.App.Services;

/// <summary>
/// The hand-driven buttons of the services: a test event, signing out, and the cloud save by hand. The
/// desktop has no advertising, attribution or social-marketing client; the game's own server serves the rest.
/// </summary>
internal sealed class ThirdpartyHelper : QuillfenSingleton<ThirdpartyHelper>
{
    private GPGSManager? Games => QuillfenSingleton<GPGSManager>.InstanceOn(Host);

    protected override void Start() => Log.Info("third-party clients: none on this platform; the game's server serves the games services");

    public void LogEvent() => Games?.Online.Outbox.Record(Brookhaul.Core.App.AnalyticsEvent.Of("test", ("value", "1")));

    public void Logout() => Games?.Logout();

    public void OnBtnCloudSave() => Games?.SaveGame(PlayerData.GetKeys());
}
