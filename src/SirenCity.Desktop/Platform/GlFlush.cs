using System.Runtime.InteropServices;
using Raylib_cs;

namespace SirenCity.Desktop.Platform;

/// <summary>
/// Hands the commands queued so far to the GL driver without waiting for them. A software rasteriser
/// draws a flushed batch on its worker threads while the game goes on preparing the next one, instead
/// of doing all of a frame's preparation first and all of its drawing at the swap.
/// </summary>
internal static unsafe class GlFlush
{
    private static delegate* unmanaged<void> flush;
    private static bool resolved;

    /// <summary>Flushes raylib's batch, then the driver's queue. Call only with the window open.</summary>
    public static void Now()
    {
        Rlgl.DrawRenderBatchActive();
        if (!resolved) { flush = Resolve(); resolved = true; }
        if (flush != null) flush();
    }

    // raylib loads GL through its own loader and exports the loaded entry points as variables.
    private static delegate* unmanaged<void> Resolve()
    {
        foreach (var name in new[] { "raylib", "libraylib.so", "libraylib" })
        {
            if (!NativeLibrary.TryLoad(name, typeof(Raylib).Assembly, null, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glad_glFlush", out var slot) && slot != 0)
                return *(delegate* unmanaged<void>*)slot;
        }
        return null;
    }
}
