using Brookhaul.Core.Editor;
using Brookhaul.Core.Progress;
using Brookhaul.Core.Stage;
using Brookhaul.Core;
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Run;

/// <summary>
/// What the game does with its data folder at launch, in order: build the run's context on the folder,
/// start the log file beside it, open the preference store. The progress record itself loads later, once
/// the chapter catalogue is in (through <see cref="RunContext.PlayerInfo"/>).
/// </summary>
public static class ProgressStartup
{
    /// <param name="dataDir">The <c>--data-dir</c> value, or null for the user's data folder.</param>
    /// <param name="log">The log file, to dispose at exit (after the context).</param>
    public static RunContext Open(string? dataDir, out FileLogSink log)
    {
        var context = new RunContext
        {
            DataFolder = Path.GetFullPath(string.IsNullOrEmpty(dataDir) ? DataFolder.DefaultPath() : dataDir),
        };
        var folder = context.DataFolder;
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game still runs; saves will fail and say so in the log.
            Console.Error.WriteLine($"Warning: data folder {folder} cannot be created: {e.Message}");
        }
        log = FileLogSink.Install(context);
        // Part of the program's start-up: the lines of the opening go to the log file it just opened.
#pragma warning disable RS0030
        using (Log.Capture(log.Write))
#pragma warning restore RS0030
        {
            Log.Info("Data folder: " + folder);
            _ = context.Preferences.Store;
            // Temporary files of saves a crash cut short (the store clears its own when it opens).
            int swept = DurableFile.SweepLeftovers(Path.Combine(folder, PlayerData.SolutionsFolderName))
                + DurableFile.SweepLeftovers(context.StageFolder);
            if (swept > 0) Log.Info($"Removed {swept} temporary file(s) left by an interrupted save");
        }
        return context;
    }
}
