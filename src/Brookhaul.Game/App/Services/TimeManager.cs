using Brookhaul.Core;
using Brookhaul.Core.Rules;

namespace Brookhaul.Game.App.Services;

/// <summary>
/// Server time. No time server is asked on the desktop: the clock is the machine's, in UTC, and it says
/// so in the log once.
/// </summary>
internal sealed class TimeManager : QuillfenSingleton<TimeManager>
{
    public bool IsSynced => false;

    public DateTime UtcNow => DateTime.UtcNow;

    protected override void Start() => Log.Info("time: using the local clock (no time server)");
}
