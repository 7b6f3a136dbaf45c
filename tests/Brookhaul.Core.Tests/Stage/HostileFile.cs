using System.Runtime.InteropServices;

namespace Brookhaul.Core.Tests.Stage;

/// <summary>
/// Files that are not regular files, made under a name a reader looks for: a link to a device that never
/// ends, and a named pipe nobody writes to. Both exist only on Unix-like systems.
/// </summary>
public static class HostileFile
{
    public static bool Supported => !OperatingSystem.IsWindows();

    public static string Make(string path, string kind)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (kind == "device") File.CreateSymbolicLink(path, "/dev/zero");
        else if (mkfifo(path, 0x180 /* rw for the owner */) != 0) throw new IOException($"mkfifo failed ({Marshal.GetLastPInvokeError()})");
        return path;
    }

    /// <summary>Runs a read that must come back: a read that hangs fails the test instead of hanging the run.</summary>
    public static T Promptly<T>(Func<T> read)
    {
        var task = Task.Run(read);
        Assert.True(task.Wait(TimeSpan.FromSeconds(10)), "the read did not come back");
        return task.Result;
    }

    public static void Promptly(Action read) => Promptly(() => { read(); return true; });

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}
