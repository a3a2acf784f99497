namespace SirenCity.Desktop.Ui;

/// <summary>
/// Mipmaps made on the CPU, laid out the way raylib uploads them: level 0 first, then each level half
/// the size (rounded down, at least 1), packed tight, to 1x1. Each texel is the bilinear sample at its
/// centre from the level above, with 8-bit weights, rounded, rows blended before columns: the same
/// numbers the software GL driver writes for glGenerateMipmap (exactly, for every size the game uses),
/// so textures look the same as before. Asking the driver instead costs the first texture of each pixel
/// format a shader compile of 70-100 ms on the main thread; these run anywhere, on worker threads too.
/// </summary>
internal static class MipChain
{
    /// <summary>Levels down to 1x1 on the longer side, as glGenerateMipmap makes them.</summary>
    public static int Levels(int width, int height) => 1 + (int)Math.Floor(Math.Log2(Math.Max(width, height)));

    public static int LevelWidth(int width, int level) => Math.Max(1, width >> level);

    /// <summary>Bytes of all levels together with <paramref name="channels"/> bytes a texel.</summary>
    public static int TotalBytes(int width, int height, int channels)
    {
        int total = 0;
        for (int level = 0, levels = Levels(width, height); level < levels; level++)
            total += LevelWidth(width, level) * LevelWidth(height, level) * channels;
        return total;
    }

    /// <summary>
    /// Fills levels 1 and on in <paramref name="data"/>, which holds level 0 at its start and has room
    /// for <see cref="TotalBytes"/> bytes.
    /// </summary>
    public static void Fill(Span<byte> data, int width, int height, int channels)
    {
        int source = 0, sw = width, sh = height;
        for (int level = 1, levels = Levels(width, height); level < levels; level++)
        {
            int dw = LevelWidth(width, level), dh = LevelWidth(height, level);
            int target = source + sw * sh * channels;
            Downsample(data.Slice(source, sw * sh * channels), sw, sh, data.Slice(target, dw * dh * channels), dw, dh, channels);
            source = target;
            sw = dw;
            sh = dh;
        }
    }

    private static void Downsample(ReadOnlySpan<byte> src, int sw, int sh, Span<byte> dst, int dw, int dh, int channels)
    {
        Span<int> x0 = dw <= 256 ? stackalloc int[dw] : new int[dw];
        Span<int> x1 = dw <= 256 ? stackalloc int[dw] : new int[dw];
        Span<int> xw = dw <= 256 ? stackalloc int[dw] : new int[dw];
        for (int x = 0; x < dw; x++) Tap(x, sw, dw, out x0[x], out x1[x], out xw[x]);
        for (int y = 0; y < dh; y++)
        {
            Tap(y, sh, dh, out int y0, out int y1, out int yw);
            var top = src.Slice(y0 * sw * channels, sw * channels);
            var bottom = src.Slice(y1 * sw * channels, sw * channels);
            var row = dst.Slice(y * dw * channels, dw * channels);
            for (int x = 0; x < dw; x++)
            {
                int a = x0[x] * channels, b = x1[x] * channels, w = xw[x];
                for (int c = 0; c < channels; c++)
                {
                    int upper = Lerp(top[a + c], top[b + c], w);
                    int lower = Lerp(bottom[a + c], bottom[b + c], w);
                    row[x * channels + c] = (byte)Lerp(upper, lower, yw);
                }
            }
        }
    }

    /// <summary>The two source texels either side of a target texel's centre and the weight (0-255) of the second.</summary>
    private static void Tap(int i, int sourceSize, int targetSize, out int first, out int second, out int weight)
    {
        float u = (i + 0.5f) * sourceSize / targetSize - 0.5f;
        int whole = (int)MathF.Floor(u);
        weight = (int)((u - whole) * 256);
        first = Math.Clamp(whole, 0, sourceSize - 1);
        second = Math.Clamp(whole + 1, 0, sourceSize - 1);
    }

    private static int Lerp(int a, int b, int weight) => a + (((b - a) * weight + 128) >> 8);
}
