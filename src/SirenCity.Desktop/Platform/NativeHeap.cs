using System.Runtime.InteropServices;

namespace SirenCity.Desktop.Platform;

/// <summary>
/// Keeps the C heap (where the GL driver holds the city's buffers and textures) from growing past what
/// it uses, on Linux with glibc. By default glibc gives each thread that contends for the heap an arena
/// of its own, and memory freed in one arena is never reused by another; a level's driver storage then
/// spreads over several arenas. And once a large block that had pages of its own is freed (the held
/// picture, a texture), glibc raises the size from which it maps blocks apart to that block's, and the
/// free room it keeps at the heap's top to twice that: such blocks are then carved from the heap, where
/// each one freed leaves a hole that smaller blocks fragment, and level after level the heap keeps more
/// free room resident. <see cref="Tune"/> keeps the arenas few, fixes that size at
/// <see cref="OwnPagesFrom"/> (blocks that large are made when a scene opens, none per frame) and the
/// room kept at the top at <see cref="KeptAtTop"/>, and <see cref="Trim"/> hands the pages a finished
/// scene freed back to the system. Elsewhere (another C library, another
/// system) both do nothing: they only save memory and the game never depends on them.
/// </summary>
public static unsafe class NativeHeap
{
    /// <summary>glibc's mallopt parameter for the most arenas the heap may make.</summary>
    private const int ArenaMaxOption = -8;

    /// <summary>Two arenas: the game thread and the driver's threads seldom allocate at once.</summary>
    internal const int Arenas = 2;

    /// <summary>glibc's mallopt parameter for the size from which a block gets pages of its own (fixed, not raised by glibc).</summary>
    private const int MapThresholdOption = -3;

    /// <summary>
    /// Blocks this large or larger get pages of their own and give them back when freed. Interleaved
    /// 10-level sessions: about 3 MB less at the peak; a drawn frame maps no more blocks than before.
    /// </summary>
    internal const int OwnPagesFrom = 1 << 20;

    /// <summary>glibc's mallopt parameter for the free room the heap keeps at its top before giving it back.</summary>
    private const int TrimThresholdOption = -1;

    /// <summary>
    /// The free room kept at the heap's top. Fixing the size above leaves this at glibc's first 128 KB,
    /// which a frame's driver work crosses: the heap then gave its top back and took it again every
    /// frame (14 times as many brk calls, the game thread's frame +0.6 ms).
    /// </summary>
    internal const int KeptAtTop = 4 << 20;

    private static readonly object Gate = new();
    private static bool resolved;
    private static delegate* unmanaged<int, int, int> mallopt;
    private static delegate* unmanaged<nuint, int> mallocTrim;

    /// <summary>True where the C library is glibc and its heap can be tuned.</summary>
    public static bool Available => Resolve();

    /// <summary>
    /// Limits the arenas and fixes the size from which blocks get pages of their own and the room kept at the heap's top. Call first thing
    /// at start-up, before the worker threads, the window and the audio device start (arenas already
    /// made stay). Returns whether both were set.
    /// </summary>
    public static bool Tune() =>
        Resolve() && mallopt(ArenaMaxOption, Arenas) == 1 && mallopt(MapThresholdOption, OwnPagesFrom) == 1 && mallopt(TrimThresholdOption, KeptAtTop) == 1;

    /// <summary>
    /// Returns the heap's free pages to the system. It walks the whole heap (a few milliseconds), so it
    /// is called once a scene has opened, never per frame. Returns whether anything was released.
    /// </summary>
    public static bool Trim() => Resolve() && mallocTrim(0) == 1;

    private static bool Resolve()
    {
        lock (Gate)
        {
            if (resolved) return mallopt != null && mallocTrim != null;
            resolved = true;
            if (!OperatingSystem.IsLinux()) return false;
            // gnu_get_libc_version is glibc's own: another C library (musl) with the same names behaves otherwise.
            if (!NativeLibrary.TryLoad("libc.so.6", out var libc)
                || !NativeLibrary.TryGetExport(libc, "gnu_get_libc_version", out _)
                || !NativeLibrary.TryGetExport(libc, "mallopt", out var setOption)
                || !NativeLibrary.TryGetExport(libc, "malloc_trim", out var trim))
                return false;
            mallopt = (delegate* unmanaged<int, int, int>)setOption;
            mallocTrim = (delegate* unmanaged<nuint, int>)trim;
            return true;
        }
    }
}
