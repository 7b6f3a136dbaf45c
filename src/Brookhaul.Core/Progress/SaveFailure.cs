namespace Brookhaul.Core.Progress;

/// <summary>
/// Why a save failed, in a few words the player can act on. The full message goes to the log; the player
/// sees only this, so it names the folder's state rather than a system error.
/// </summary>
public static class SaveFailure
{
    public const string ReadOnly = "the data folder is read-only";
    public const string DiskFull = "the disk is full";
    public const string Missing = "the data folder is missing";
    public const string NotAFolder = "the data folder is not a folder";
    public const string CannotWrite = "the data folder cannot be written";

    // Error numbers the runtime passes through as the result of an otherwise plain IOException (Linux and
    // macOS agree on these), and the Windows results for a full disk.
    private const int NotADirectory = 20, NoSpace = 28, ReadOnlyFileSystem = 30;
    private const int WindowsDiskFull = unchecked((int)0x80070070), WindowsHandleDiskFull = unchecked((int)0x80070027);

    /// <param name="folder">The folder the save went to, to tell a file standing in its way from a missing folder.</param>
    public static string Reason(Exception e, string folder) => e switch
    {
        UnauthorizedAccessException => ReadOnly,
        IOException { HResult: ReadOnlyFileSystem } => ReadOnly,
        IOException { HResult: NoSpace or WindowsDiskFull or WindowsHandleDiskFull } => DiskFull,
        _ when BlockedByAFile(folder) => NotAFolder,
        IOException { HResult: NotADirectory } => NotAFolder,
        DirectoryNotFoundException => Missing,
        _ => CannotWrite,
    };

    private static bool BlockedByAFile(string folder)
    {
        for (var path = folder; !string.IsNullOrEmpty(path); path = Path.GetDirectoryName(path))
            if (File.Exists(path)) return true;
        return false;
    }
}
