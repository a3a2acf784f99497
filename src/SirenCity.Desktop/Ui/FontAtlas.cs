using Raylib_cs;

namespace SirenCity.Desktop.Ui;

/// <summary>
/// The CPU half of loading a face: its glyphs rasterised and packed into an atlas exactly as raylib's
/// font loader packs them (cut to the rows they fill, see <see cref="UsedHeight"/>), kept as its alpha channel alone (the grey of raylib's grey-and-alpha atlas is
/// always white) with all its mipmaps. Needs no window and touches no GL, so it is made on a worker
/// thread while the window opens; only the texture upload is left for the main thread
/// (<see cref="FontFace.Upload"/>). Owns native memory until uploaded or disposed.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    /// <summary>Pixels of padding around each glyph in the atlas (raylib's default for TrueType faces).</summary>
    public const int GlyphPadding = 4;

    private GlyphInfo* glyphs;
    private Rectangle* recs;
    private Image image;

    private FontAtlas(GlyphInfo* glyphs, Rectangle* recs, Image image, int glyphCount, int baseSize)
    {
        this.glyphs = glyphs;
        this.recs = recs;
        this.image = image;
        GlyphCount = glyphCount;
        BaseSize = baseSize;
    }

    public int GlyphCount { get; }
    public int BaseSize { get; }
    public int Width => image.Width;
    public int Height => image.Height;
    public int Mipmaps => image.Mipmaps;

    /// <summary>Rasterises the face in a TTF file at <paramref name="size"/> pixels; null when the file cannot be read or holds no face.</summary>
    public static FontAtlas? Bake(string path, int size, int[] codepoints)
    {
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }

        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, size, points, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;

        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        // Text is drawn from the atlas texture and the glyph rectangles alone: the glyphs' own images (a
        // second copy of every glyph, megabytes a face at this size) are freed, not kept for the game's life.
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        int height = UsedHeight(atlas.Height, recs, codepoints.Length);
        return new FontAtlas(glyphs, recs, AlphaWithMipmaps(atlas, height), codepoints.Length, size);
    }

    /// <summary>
    /// The atlas height the glyphs need: raylib sizes its atlas from the glyphs' area with room to spare
    /// and fills it row by row from the top, so the bold face's 2048x2048 holds all its rows in the top
    /// 1024. The atlas is cut to the smallest power of two that holds every glyph with its padding,
    /// never taller than raylib's: the rows keep their places, so the glyph rectangles are raylib's, and
    /// each mip level is the top of raylib's level (a power of two halves evenly down to one texel).
    /// </summary>
    internal static int UsedHeight(int atlasHeight, Rectangle* recs, int glyphCount)
    {
        int bottom = 1;
        for (int i = 0; i < glyphCount; i++) bottom = Math.Max(bottom, (int)MathF.Ceiling(recs[i].Y + recs[i].Height) + GlyphPadding);
        return Math.Min(atlasHeight, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)bottom));
    }

    /// <summary>
    /// The top <paramref name="height"/> rows of the grey-and-alpha atlas as their alpha channel with the
    /// mip levels appended, in a new block of raylib memory (the old one is freed).
    /// </summary>
    private static Image AlphaWithMipmaps(Image atlas, int height)
    {
        int texels = atlas.Width * height;
        int total = MipChain.TotalBytes(atlas.Width, height, 1);
        var data = (byte*)Raylib.MemAlloc((uint)total);
        var greyAlpha = (byte*)atlas.Data;
        for (int i = 0; i < texels; i++) data[i] = greyAlpha[i * 2 + 1];
        MipChain.Fill(new Span<byte>(data, total), atlas.Width, height, 1);
        Raylib.UnloadImage(atlas);
        atlas.Data = data;
        atlas.Height = height;
        atlas.Format = PixelFormat.UncompressedGrayscale;
        atlas.Mipmaps = MipChain.Levels(atlas.Width, atlas.Height);
        return atlas;
    }

    /// <summary>
    /// The alpha atlas (all levels) as raylib's grey-and-alpha pixels, white grey, for a GL without
    /// channel swizzles; a new block of raylib memory, the old one is freed.
    /// </summary>
    internal static Image ToGreyAndAlpha(Image alpha)
    {
        int bytes = MipChain.TotalBytes(alpha.Width, alpha.Height, 1);
        var data = (byte*)Raylib.MemAlloc((uint)(bytes * 2));
        var source = (byte*)alpha.Data;
        for (int i = 0; i < bytes; i++)
        {
            data[i * 2] = 255;
            data[i * 2 + 1] = source[i];
        }
        Raylib.UnloadImage(alpha);
        alpha.Data = data;
        alpha.Format = PixelFormat.UncompressedGrayAlpha;
        return alpha;
    }

    /// <summary>
    /// Hands the glyph data and the atlas image over (to <see cref="FontFace.Upload"/>); the atlas no
    /// longer owns them. Call once.
    /// </summary>
    internal void Release(out GlyphInfo* glyphData, out Rectangle* glyphRecs, out Image atlasImage)
    {
        if (glyphs == null) throw new InvalidOperationException("The atlas was handed over already.");
        glyphData = glyphs;
        glyphRecs = recs;
        atlasImage = image;
        glyphs = null;
        recs = null;
        image = default;
    }

    public void Dispose()
    {
        if (glyphs == null) return;
        Raylib.UnloadFontData(glyphs, GlyphCount);
        Raylib.MemFree(recs);
        Raylib.UnloadImage(image);
        glyphs = null;
    }
}
