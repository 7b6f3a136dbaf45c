using Brookhaul.Core.App;

namespace Brookhaul.Game.App.Services;

/// <summary>
/// Server time: the run's <see cref="ServerClock"/>, which asks the game's server (when one is set) and
/// otherwise counts on from the last known time. The games services tick it every frame.
/// </summary>
internal sealed class TimeManager(ServerClock clock)
{
    private ServerClock Clock => clock;

    public bool IsSynced => Clock.IsSynced;
    public long CurrentTime => Clock.CurrentTime;
    public long PausedTime => Clock.PausedTime;
    public bool IsBonus => Clock.IsBonus;
    public bool IsEvent => Clock.IsEvent;
    public long PlayTime => Clock.PlayTime;

    public void AddTimerHandler(Action<long>? timer) => Clock.AddTimerHandler(timer);
    public void RemoveTimerHandler(Action<long>? timer) => Clock.RemoveTimerHandler(timer);
    public void AfterSync(Action<long> sync) => Clock.AfterSync(sync);
    public void AfterEverySync(Action<long> sync) => Clock.AfterEverySync(sync);
    public void SyncTime(Action<long>? callback = null) => Clock.SyncTime(callback);
}
