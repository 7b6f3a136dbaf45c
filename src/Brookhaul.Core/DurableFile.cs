using System.Runtime.InteropServices;
using Brookhaul.Core.Rules;

namespace Brookhaul.Core;

/// <summary>
/// The one way every save reaches the disk. A file is replaced so that a reader, or the game after a crash
/// or a power cut, finds either the old content or the new and never a half-written file: the bytes go to a
/// temporary file in the same folder, which is synced, renamed over the old file, and then the folder is
/// synced so the rename itself is on disk.
/// </summary>
public static class DurableFile
{
    /// <param name="tempPath">
    /// The temporary file; by default a fresh hidden name beside <paramref name="path"/>. Either way it is removed
    /// when the write or the rename fails, so a full disk leaves nothing behind. Only a crash can leave it; a
    /// caller that clears its own leftovers at start names it.
    /// </param>
    /// <param name="beforeReplace">Called with the temporary file once it is complete, just before the rename (tests fail a write there).</param>
    /// <param name="ownerOnly">Only the user who runs the game may read or write the file (it holds what others must not see).</param>
    public static void Replace(string path, ReadOnlySpan<byte> bytes, string? tempPath = null, Action<string>? beforeReplace = null, bool ownerOnly = false)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full) ?? ".";
        Directory.CreateDirectory(folder);
        var temp = tempPath ?? Path.Combine(folder, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}.tmp");
        try
        {
            var options = new FileStreamOptions
            {
                Mode = tempPath == null ? FileMode.CreateNew : FileMode.Create,
                Access = FileAccess.Write,
                Share = FileShare.None,
            };
            if (ownerOnly && !OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temp, options))
            {
                // A temporary file left by a crash keeps its old mode when opened again: narrow it before writing.
                if (ownerOnly && !OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            beforeReplace?.Invoke(temp);
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            // The failure itself is the caller's to report; the half-written file is ours to take away.
            DeleteQuietly(temp);
            throw;
        }
        SyncFolder(folder);
    }

    /// <summary>
    /// Removes the temporary files a crash left in <paramref name="folder"/>: only names of the form this class
    /// makes by default (".name.32 hex digits.tmp"), so nothing else there is touched. The count removed.
    /// </summary>
    public static int SweepLeftovers(string folder)
    {
        if (!Directory.Exists(folder)) return 0;
        int removed = 0;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, ".*.tmp"))
            {
                if (!IsOwnTemporaryName(Path.GetFileName(file))) continue;
                DeleteQuietly(file);
                if (!File.Exists(file)) removed++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return removed;
    }

    private static bool IsOwnTemporaryName(string name)
    {
        // ".{file}.{guid:N}.tmp"
        const int Hex = 32;
        if (name.Length < 1 + 1 + 1 + Hex + 4 || name[0] != '.' || !name.EndsWith(".tmp", StringComparison.Ordinal)) return false;
        int dot = name.Length - 4 - Hex - 1;
        if (name[dot] != '.') return false;
        for (int i = dot + 1; i < dot + 1 + Hex; i++)
            if (!char.IsAsciiHexDigitLower(name[i])) return false;
        return true;
    }

    /// <summary>Removes a leftover file if it is there; a file that cannot be removed is left, harmlessly.</summary>
    public static void DeleteQuietly(string file)
    {
        try
        {
            if (File.Exists(file)) File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Makes a rename in the folder durable. Only POSIX needs (and allows) this; failures are harmless.</summary>
    public static void SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            var fd = open(folder, 0 /* O_RDONLY */);
            if (fd < 0) return;
            // Best effort: a folder that cannot be synced still holds the renamed file.
            _ = fsync(fd);
            _ = close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
