using Raylib_cs;

namespace SirenCity.Desktop.Platform;

/// <summary>Clears the depth buffer alone (inside the scissor box, if one is set); raylib clears colour with it.</summary>
internal static unsafe class GlClearDepth
{
    private const uint DepthBufferBit = 0x00000100;
    private static delegate* unmanaged<uint, void> clear;
    private static bool resolved;

    /// <summary>Flushes raylib's batch, then clears depth. Call only with the window open.</summary>
    public static void Now()
    {
        Rlgl.DrawRenderBatchActive();
        if (!resolved) { clear = (delegate* unmanaged<uint, void>)RaylibGl.Function("glClear"); resolved = true; }
        if (clear != null) clear(DepthBufferBit);
        else Rlgl.ClearScreenBuffers();
    }
}
