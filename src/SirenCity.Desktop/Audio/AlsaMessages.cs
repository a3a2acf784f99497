using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace SirenCity.Desktop.Audio;

/// <summary>
/// On Linux the sound system's library prints its own "ALSA lib ..." lines to standard error while the
/// audio device is looked for (some thirty of them on a machine with no sound card). They say nothing the
/// game's one "No audio device" line does not, and standard error is kept for the game's own messages:
/// the library is given a handler that drops them. Nothing happens where the library is not installed.
/// </summary>
internal static unsafe class AlsaMessages
{
    private static int silenced;

    public static void Silence()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref silenced, 1) == 1) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library)) return;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler)) return;
        // snd_lib_error_set_handler(handler): the handler is variadic in C; one that reads none of the
        // variable arguments may be called with any of them on the platforms the game runs on.
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)setHandler)(&Drop);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(byte* file, int line, byte* function, int error, byte* format)
    {
    }
}
