using Xunit;
using Raylib_cs;
using SirenCity.Engine.Rendering;

namespace SirenCity.Tests.Desktop;

/// <summary>A PNG read back into pixels for checks (decoded on the CPU; no window needed).</summary>
public sealed class PngPixels
{
    private readonly Rgba[] pixels;

    private PngPixels(int w, int h, Rgba[] pixels) { Width = w; Height = h; this.pixels = pixels; }

    public int Width { get; }
    public int Height { get; }

    public Rgba this[int x, int y] => pixels[y * Width + x];

    public static PngPixels Load(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            if (image.Width == 0) throw new InvalidDataException($"Not a readable image: {path}");
            var px = new Rgba[image.Width * image.Height];
            for (int y = 0; y < image.Height; y++)
                for (int x = 0; x < image.Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    px[y * image.Width + x] = new Rgba(c.R, c.G, c.B, c.A);
                }
            return new PngPixels(image.Width, image.Height, px);
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>Number of distinct colours on a coarse grid: a blank or single-colour image has one or two.</summary>
    public int DistinctColours(int step = 8)
    {
        var set = new HashSet<Rgba>();
        for (int y = 0; y < Height; y += step)
            for (int x = 0; x < Width; x += step) set.Add(this[x, y]);
        return set.Count;
    }

    /// <summary>Bounding box of the pixels within <paramref name="tolerance"/> of a colour, or null.</summary>
    public (int X0, int Y0, int X1, int Y1)? BoundsOf(Rgba colour, int tolerance = 6)
    {
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if (Near(this[x, y], colour, tolerance)) { x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y); }
        return x1 < 0 ? null : (x0, y0, x1, y1);
    }

    public static bool Near(Rgba a, Rgba b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;
}
