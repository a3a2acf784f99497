using SirenCity.Engine.Rendering;

namespace SirenCity.Engine.Ui;

/// <summary>
/// An image made in code: a pixel grid (row-major, top row first). The backend uploads it once and
/// keeps the texture for as long as the sprite lives.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, Rgba[] pixels)
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height)
            throw new ArgumentException("Pixel count must be width x height.");
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public Rgba[] Pixels { get; }

    public override string ToString() => $"Sprite({Name})";
}
