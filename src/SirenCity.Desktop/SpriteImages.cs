using Raylib_cs;
using SirenCity.Engine.Ui;

namespace SirenCity.Desktop;

/// <summary>Sprites as raylib images: for the window icon and for writing them out as PNG files.</summary>
public static unsafe class SpriteImages
{
    /// <summary>Writes the sprite as a PNG file; false when the file could not be written.</summary>
    public static bool ExportPng(Sprite sprite, string path)
    {
        var image = Copy(sprite);
        try { return Raylib.ExportImage(image, path); }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>A raylib-owned RGBA copy of the sprite's pixels; the caller unloads it.</summary>
    internal static Image Copy(Sprite sprite)
    {
        var data = (byte*)Raylib.MemAlloc((uint)(sprite.Pixels.Length * 4));
        CopyPixels(sprite, data);
        return new Image { Data = data, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>Writes the sprite's pixels as RGBA bytes, top row first, at <paramref name="data"/>.</summary>
    internal static void CopyPixels(Sprite sprite, byte* data)
    {
        var pixels = sprite.Pixels;
        for (int i = 0; i < pixels.Length; i++)
        {
            data[i * 4] = pixels[i].R;
            data[i * 4 + 1] = pixels[i].G;
            data[i * 4 + 2] = pixels[i].B;
            data[i * 4 + 3] = pixels[i].A;
        }
    }
}
