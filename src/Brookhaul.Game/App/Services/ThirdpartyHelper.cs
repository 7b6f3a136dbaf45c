using Brookhaul.Core;
using Brookhaul.Core.Rules;

namespace Brookhaul.Game.App.Services;

/// <summary>Analytics, attribution and crash-report clients; none exist on the desktop, so it only logs that.</summary>
internal sealed class ThirdpartyHelper : QuillfenSingleton<ThirdpartyHelper>
{
    protected override void Start() => Log.Info("third-party clients: none on this platform");
}
