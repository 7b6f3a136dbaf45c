using System.Diagnostics;
using Brookhaul.Core;
using Brookhaul.Core.Rules;

namespace Brookhaul.Game.App.Services;

/// <summary>Time since the process started (runtime start-up included) to the lobby's first frames, for the start-up report.</summary>
internal sealed class StartupClock
{
    private static readonly DateTime ProcessStart = ReadStart();

    public static double MillisecondsSinceProcessStart => (DateTime.Now - ProcessStart).TotalMilliseconds;

    /// <summary>Set when the lobby first starts (its first frame is being drawn); null before.</summary>
    public double? LobbyShownMs { get; private set; }

    public void MarkLobbyShown()
    {
        if (LobbyShownMs != null) return;
        LobbyShownMs = MillisecondsSinceProcessStart;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"lobby shown {LobbyShownMs:0} ms after process start"));
    }

    /// <summary>Set once the lobby first takes input; null before.</summary>
    public double? LobbyInteractiveMs { get; private set; }

    public void MarkLobbyInteractive()
    {
        if (LobbyInteractiveMs != null) return;
        LobbyInteractiveMs = MillisecondsSinceProcessStart;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"lobby interactive {LobbyInteractiveMs:0} ms after process start"));
    }

    private static DateTime ReadStart()
    {
        try { return Process.GetCurrentProcess().StartTime; }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return DateTime.Now;
        }
    }
}
