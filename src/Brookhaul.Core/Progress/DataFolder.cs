/// <summary>
/// Where the player's data lives: the preference file, the drawn roads and, beside them, the logs.
/// The game's <c>--data-dir</c> sets <see cref="Override"/> before anything is read.
/// </summary>
public static class DataFolder
{
    public const string AppFolderName = "Brookhaul";

    /// <summary>When set, used as the data folder as it stands.</summary>
    public static string? Override;

    public static string Path => Override is { Length: > 0 } o ? System.IO.Path.GetFullPath(o) : DefaultPath();

    /// <summary>Log files go in their own folder inside the data folder, so one override moves both.</summary>
    public static string LogPath => System.IO.Path.Combine(Path, "logs");

    /// <summary>The user's data folder: XDG on Linux, the application-data folder elsewhere.</summary>
    public static string DefaultPath()
    {
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            // The XDG rules ignore a relative value.
            if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg))
                return System.IO.Path.Combine(xdg, AppFolderName);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return System.IO.Path.Combine(home, ".local", "share", AppFolderName);
        }
        var appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        return System.IO.Path.Combine(appData, AppFolderName);
    }

    /// <summary>
    /// Moves everything the player writes to <paramref name="path"/> (the game's <c>--data-dir</c>): progress,
    /// logs, and the stage files that override shipped stages, which live in its "Stage" folder.
    /// </summary>
    public static void Use(string path)
    {
        Override = path;
        MapSerializer.DataFolder = System.IO.Path.Combine(Path, "Stage");
    }

    /// <summary>The data folder, created when missing.</summary>
    public static string Ensure()
    {
        var path = Path;
        Directory.CreateDirectory(path);
        return path;
    }
}
