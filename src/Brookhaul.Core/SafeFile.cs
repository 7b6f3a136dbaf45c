using System.Runtime.InteropServices;
using System.Text;

namespace Brookhaul.Core;

/// <summary>A file that was not read: it is not a regular file, or it holds more than the reader accepts.</summary>
public sealed class RefusedFileException(string message) : IOException(message);

/// <summary>
/// The one way files from the data folder or the command line are read. Only regular files are opened (a
/// link counts as its target), so a named pipe cannot block the game and a device cannot feed it for ever;
/// and a read stops at the bytes actually read, never trusting the reported length (0 for devices).
/// </summary>
public static class SafeFile
{
    /// <summary>
    /// Why the file at <paramref name="path"/> must not be opened ("a named pipe", "a directory"...), or null
    /// when it is a regular file or cannot be looked at (opening it then reports the real error).
    /// Asked before opening: a named pipe blocks in the open itself.
    /// </summary>
    public static string? NotRegularKind(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                var buffer = new byte[256];
                if (statx(AtFdCwd, path, 0, StatxType, buffer) == 0)
                    return KindName(MemoryMarshal.Read<ushort>(buffer.AsSpan(StatxModeOffset)) & 0xF000);
                return null;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
        // Elsewhere only folders can be told apart without opening; the bounded read still stops devices.
        return Directory.Exists(path) ? "a directory" : null;
    }

    /// <summary>Throws <see cref="RefusedFileException"/> when the file exists and is not a regular file.</summary>
    public static void RequireRegular(string path)
    {
        if (NotRegularKind(path) is { } kind) throw new RefusedFileException($"it is not a regular file but {kind}");
    }

    /// <summary>
    /// The file's bytes, refusing (with <see cref="RefusedFileException"/>) anything but a regular file and any
    /// file holding more than <paramref name="maxBytes"/>. Other failures are the usual IO exceptions.
    /// </summary>
    public static byte[] ReadAllBytes(string path, int maxBytes)
    {
        RequireRegular(path);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        var buffer = new byte[Math.Min(maxBytes + 1L, 64 * 1024)];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (total > maxBytes) throw new RefusedFileException($"the file is too large (more than {maxBytes} bytes)");
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
            }
            int read = stream.Read(buffer, total, buffer.Length - total);
            if (read == 0) break;
            total += read;
        }
        if (total > maxBytes) throw new RefusedFileException($"the file is too large (more than {maxBytes} bytes)");
        return total == buffer.Length ? buffer : buffer[..total];
    }

    /// <summary>The file's text, decoded as UTF-8 unless a byte order mark says otherwise; refused as <see cref="ReadAllBytes"/>.</summary>
    public static string ReadAllText(string path, int maxBytes)
    {
        using var reader = new StreamReader(new MemoryStream(ReadAllBytes(path, maxBytes)), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private static string? KindName(int type) => type switch
    {
        0x8000 => null,
        0x4000 => "a directory",
        0x1000 => "a named pipe",
        0x2000 => "a character device",
        0x6000 => "a block device",
        0xC000 => "a socket",
        _ => "an unknown kind of file",
    };

    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    // The statx record has one layout on every architecture; the mode is a 16-bit field at byte 28.
    private const int StatxModeOffset = 28;

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);
}
