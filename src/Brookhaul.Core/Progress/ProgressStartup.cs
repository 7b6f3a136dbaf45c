/// <summary>
/// What the game does with its data folder at launch, in order: choose the folder, start the log file
/// beside it, open the preference store. The progress record itself loads later, once the chapter
/// catalogue is in (through <see cref="GlobalVariables.PlayerInfo"/>).
/// </summary>
public static class ProgressStartup
{
    /// <param name="dataDir">The <c>--data-dir</c> value, or null for the user's data folder.</param>
    /// <returns>The log file, to dispose at exit.</returns>
    public static FileLogSink Open(string? dataDir)
    {
        if (!string.IsNullOrEmpty(dataDir)) DataFolder.Use(dataDir);
        var folder = DataFolder.Path;
        try { DataFolder.Ensure(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game still runs; saves will fail and say so in the log.
            Console.Error.WriteLine($"Warning: data folder {folder} cannot be created: {e.Message}");
        }
        var log = FileLogSink.Install();
        Log.Info("Data folder: " + folder);
        UserDataManager.Store = PreferenceStore.OpenDefault();
        return log;
    }
}
