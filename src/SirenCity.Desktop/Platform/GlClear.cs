using Raylib_cs;
using SirenCity.Engine.Rendering;

namespace SirenCity.Desktop.Platform;

/// <summary>
/// Clears through GL itself, always depth and stencil together. The game never uses the stencil, but
/// raylib clears depth without it, and a software driver then keeps every pixel's stencil bits one
/// pixel at a time: a slow loop over the whole depth buffer. Clearing both lets it fill the buffer
/// in one go.
/// </summary>
internal static unsafe class GlClear
{
    private const uint DepthBufferBit = 0x00000100, StencilBufferBit = 0x00000400, ColorBufferBit = 0x00004000;
    private static delegate* unmanaged<uint, void> clear;
    private static bool resolved;

    /// <summary>Flushes raylib's batch, then clears depth (inside the scissor box, if one is set). Call only with the window open.</summary>
    public static void Depth() => Clear(DepthBufferBit | StencilBufferBit);

    /// <summary>Flushes raylib's batch, then clears colour and depth (inside the scissor box, if one is set).</summary>
    public static void ColorAndDepth(Rgba color)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        Clear(ColorBufferBit | DepthBufferBit | StencilBufferBit);
    }

    private static void Clear(uint bits)
    {
        Rlgl.DrawRenderBatchActive();
        if (!resolved) { clear = (delegate* unmanaged<uint, void>)RaylibGl.Function("glClear"); resolved = true; }
        if (clear != null) clear(bits);
        else Rlgl.ClearScreenBuffers();
    }
}
