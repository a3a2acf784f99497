using System.Numerics;
using Raylib_cs;
using SirenCity.Desktop.Platform;
using SirenCity.Engine.Hosting;

namespace SirenCity.Desktop.Rendering;

/// <summary>
/// The 3D picture of a world whose time is held (the pause, a dialog or an ad over a level): nothing in
/// it moves, so it is drawn once, read back, and shown as a picture under the UI until the hold ends, the
/// scene or the graphics quality changes or the window is resized. A still screen then costs the UI alone instead of the whole
/// city every frame. The window's pixels go straight into the picture's texture on the driver's side:
/// reading them back into memory first took two more copies of the window, each time a hold began.
/// </summary>
internal sealed unsafe class HeldFrame : IDisposable
{
    private Texture2D picture;
    private bool valid;
    private object? scene;
    private GraphicsQuality look;

    /// <summary>True when the kept picture is of this scene, drawn at this quality, at this window size.</summary>
    public bool Has(object scene, GraphicsQuality look, int width, int height) =>
        valid && ReferenceEquals(scene, this.scene) && look == this.look && picture.Width == width && picture.Height == height;

    /// <summary>Keeps what has been drawn in the window so far (the 3D views of this frame).</summary>
    /// <returns>False when there was no picture to keep.</returns>
    public bool Keep(object scene, GraphicsQuality look, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        var scale = Raylib.GetWindowScaleDPI();
        int pixelsWide = (int)(Raylib.GetRenderWidth() * scale.X), pixelsHigh = (int)(Raylib.GetRenderHeight() * scale.Y);
        if (pixelsWide != width || pixelsHigh != height || !ScreenCopy.Available)
        {
            // A window whose framebuffer is not its size (a scaled display): no picture to keep.
            Forget();
            return false;
        }
        if (picture.Id == 0 || picture.Width != width || picture.Height != height)
        {
            Release();
            // Storage alone: the window's pixels are copied into it by the driver, never through memory of ours.
            uint id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
            if (id == 0) return false;
            picture = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
        ScreenCopy.Into(picture.Id, width, height);
        this.scene = scene;
        this.look = look;
        valid = true;
        return true;
    }

    /// <summary>
    /// Draws the kept picture over the whole window. It covers every pixel and is opaque (the window's
    /// pixels are read back with full alpha), so it is copied without blending and over no clear: on a
    /// software rasteriser that is about a third cheaper than a blended full-screen quad.
    /// </summary>
    public void Draw()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // Copied rows run from the bottom of the window up, as GL counts them: drawn flipped.
        Raylib.DrawTextureRec(picture, new Rectangle(0, 0, picture.Width, -picture.Height), Vector2.Zero, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// The world moves again (or another one is shown): the next held frame is drawn afresh. The picture's
    /// storage (four bytes a pixel of the window) is given back until then.
    /// </summary>
    public void Forget()
    {
        valid = false;
        scene = null;
        Release();
    }

    private void Release()
    {
        if (picture.Id != 0) Raylib.UnloadTexture(picture);
        picture = default;
    }

    public void Dispose() => Forget();
}
