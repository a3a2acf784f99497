using Raylib_cs;
using SirenCity.Engine.Hosting;

namespace SirenCity.Desktop.Rendering;

/// <summary>
/// The 3D picture of a world whose time is held (the pause, a dialog or an ad over a level): nothing in
/// it moves, so it is drawn once, read back, and shown as a picture under the UI until the hold ends, the
/// scene or the graphics quality changes or the window is resized. A still screen then costs the UI alone instead of the whole
/// city every frame.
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
        var image = Raylib.LoadImageFromScreen();
        if (image.Width != width || image.Height != height)
        {
            // A window whose framebuffer is not its size (a scaled display): no picture to keep.
            Raylib.UnloadImage(image);
            Forget();
            return false;
        }
        if (picture.Id != 0 && picture.Width == width && picture.Height == height) Raylib.UpdateTexture(picture, image.Data);
        else
        {
            if (picture.Id != 0) Raylib.UnloadTexture(picture);
            picture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.UnloadImage(image);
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
        Raylib.DrawTexture(picture, 0, 0, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>The world moves again (or another one is shown): the next held frame is drawn afresh.</summary>
    public void Forget()
    {
        valid = false;
        scene = null;
    }

    public void Dispose()
    {
        if (picture.Id != 0) Raylib.UnloadTexture(picture);
        picture = default;
        valid = false;
    }
}
