using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Progress;

/// <summary>
/// Where the player's data lives by default: the preference file, the drawn roads and, beside them, the
/// logs. A run's own folder (the game's <c>--data-dir</c>) is its <see cref="RunContext.DataFolder"/>.
/// </summary>
public static class DataFolder
{
    public const string AppFolderName = "Brookhaul";

    /// <summary>The user's data folder: XDG on Linux, the application-data folder elsewhere.</summary>
    public static string DefaultPath() => DefaultPath(Environment.GetEnvironmentVariable("XDG_DATA_HOME"));

    /// <summary>The same, given the value of XDG_DATA_HOME.</summary>
    internal static string DefaultPath(string? xdg)
    {
        if (OperatingSystem.IsLinux())
        {
            // The XDG rules ignore a relative value.
            if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg))
                return System.IO.Path.Combine(xdg, AppFolderName);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return System.IO.Path.Combine(home, ".local", "share", AppFolderName);
        }
        var appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        return System.IO.Path.Combine(appData, AppFolderName);
    }
}
