using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Brookhaul.Engine.Backend;

/// <summary>
/// On Linux the sound library under raylib prints a screenful of errors to the terminal when it finds no sound
/// card. Those errors tell a player nothing the one line "sound is off" does not, so while the device is opened
/// its error printer is replaced by one that drops them.
/// </summary>
internal static unsafe class NativeAudioQuiet
{
    // Setting the same handler again is harmless, so a second device opened in a run just repeats it.
    public static void Apply()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var setHandler)) return;
        try
        {
            // The handler is variadic in C; one that reads none of its arguments is safe to call that way.
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>, int>)setHandler)(&Drop);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or MarshalDirectiveException)
        {
            // The library stays as loud as it was; nothing else depends on this.
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(IntPtr file, int line, IntPtr function, int err, IntPtr fmt) { }
}
