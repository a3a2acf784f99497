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
        if (!resolved) { flush = (delegate* unmanaged<void>)RaylibGl.Function("glFlush"); resolved = true; }
        if (flush != null) flush();
    }
}
