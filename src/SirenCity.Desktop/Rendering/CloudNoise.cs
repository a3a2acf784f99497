using Raylib_cs;

namespace SirenCity.Desktop.Rendering;

/// <summary>
/// The clouds' noise as a tiling greyscale texture: four octaves of smooth value noise (8, 16, 32 and
/// 64 cells across, weights 1/2 to 1/16, scaled to the full byte range), made once from a fixed seed.
/// The sky reads it instead of computing the noise for every pixel of open sky.
/// </summary>
internal static unsafe class CloudNoise
{
    public const int Size = 256;

    /// <summary>The noise in 0..1 (multiply by 0.9375 for the sum of the weights).</summary>
    public static byte[] Pixels(int seed = 1877)
    {
        var rng = new Random(seed);
        var sum = new float[Size * Size];
        float weight = 0.5f;
        for (int cells = 8; cells <= 64; cells *= 2, weight *= 0.5f)
        {
            var lattice = new float[cells * cells];
            for (int i = 0; i < lattice.Length; i++) lattice[i] = (float)rng.NextDouble();
            float step = cells / (float)Size;
            for (int y = 0; y < Size; y++)
                for (int x = 0; x < Size; x++)
                    sum[y * Size + x] += weight * Sample(lattice, cells, x * step, y * step);
        }
        var bytes = new byte[Size * Size];
        for (int i = 0; i < bytes.Length; i++) bytes[i] = (byte)Math.Clamp(MathF.Round(sum[i] / 0.9375f * 255f), 0, 255);
        return bytes;
    }

    // Value noise that wraps at the lattice edge, eased like smoothstep between lattice points.
    private static float Sample(float[] lattice, int cells, float u, float v)
    {
        int x0 = (int)MathF.Floor(u), y0 = (int)MathF.Floor(v);
        float fx = u - x0, fy = v - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float At(int x, int y) => lattice[((y % cells + cells) % cells) * cells + (x % cells + cells) % cells];
        float top = At(x0, y0) + (At(x0 + 1, y0) - At(x0, y0)) * fx;
        float bottom = At(x0, y0 + 1) + (At(x0 + 1, y0 + 1) - At(x0, y0 + 1)) * fx;
        return top + (bottom - top) * fy;
    }

    /// <summary>
    /// The texture's texels: the noise with its mip levels appended (see MipChain). Plain CPU work, safe
    /// on any thread, so it is made while the window opens.
    /// </summary>
    public static byte[] Texels()
    {
        var texels = new byte[Ui.MipChain.TotalBytes(Size, Size, 1)];
        Pixels().CopyTo(texels, 0);
        Ui.MipChain.Fill(texels, Size, Size, 1);
        return texels;
    }

    /// <summary>Uploads the texels of <see cref="Texels"/> as a repeating, trilinear-filtered texture.</summary>
    public static Texture2D Upload(byte[] texels)
    {
        var data = (byte*)Raylib.MemAlloc((uint)texels.Length);
        texels.CopyTo(new Span<byte>(data, texels.Length));
        var image = new Image { Data = data, Width = Size, Height = Size, Mipmaps = Ui.MipChain.Levels(Size, Size), Format = PixelFormat.UncompressedGrayscale };
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        return texture;
    }
}
