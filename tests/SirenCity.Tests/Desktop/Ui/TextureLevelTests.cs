using System.Runtime.InteropServices;
using Raylib_cs;
using SirenCity.Desktop.Ui;
using Xunit;

namespace SirenCity.Tests.Desktop.Ui;

/// <summary>
/// Textures whose mipmaps are made on the CPU (sprites, font atlases) against the driver's own
/// glGenerateMipmap, which the game used before: every level of every texel within one step of 255
/// (the software driver gives the very same bytes), and faces loaded the old way and the new way alike.
/// </summary>
[Collection(WindowCollection.Name), Trait(TestKinds.Category, TestKinds.RealWindow)]
public sealed unsafe class TextureLevelTests(WindowFixture window)
{
    private const int Texture2D = 0x0DE1, Red = 0x1903, Rg = 0x8227, Rgba = 0x1908, UnsignedByte = 0x1401;

    private static readonly nint Gl = NativeLibrary.Load("libGL.so.1");
    private static readonly delegate* unmanaged<int, uint, void> BindTexture = (delegate* unmanaged<int, uint, void>)NativeLibrary.GetExport(Gl, "glBindTexture");
    private static readonly delegate* unmanaged<int, int, int, int, void*, void> GetTexImage = (delegate* unmanaged<int, int, int, int, void*, void>)NativeLibrary.GetExport(Gl, "glGetTexImage");

    private static byte[] ReadLevel(Texture2D texture, int level, int channels)
    {
        var bytes = new byte[MipChain.LevelWidth(texture.Width, level) * MipChain.LevelWidth(texture.Height, level) * channels];
        BindTexture(Texture2D, texture.Id);
        fixed (byte* p = bytes) GetTexImage(Texture2D, level, channels switch { 1 => Red, 2 => Rg, _ => Rgba }, UnsignedByte, p);
        BindTexture(Texture2D, 0);
        return bytes;
    }

    private static int MaxDifference(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b)
    {
        Assert.Equal(a.Length, b.Length);
        int max = 0;
        for (int i = 0; i < a.Length; i++) max = Math.Max(max, Math.Abs(a[i] - b[i]));
        return max;
    }

    // The sprite sizes of the game's art and the two atlas shapes of its fonts.
    [XvfbFact]
    public void Cpu_mipmaps_match_the_drivers_at_every_level()
    {
        Assert.Null(window.OpenError);
        foreach (var (w, h, c) in new[] { (96, 96, 4), (64, 64, 4), (96, 128, 4), (256, 160, 4), (256, 112, 4), (256, 256, 4), (2048, 1024, 2), (2048, 2048, 2) })
            CompareWithDriver(w, h, c);
    }

    private static void CompareWithDriver(int width, int height, int channels)
    {
        var pixels = new byte[width * height * channels];
        new Random(width * 7 + height).NextBytes(pixels);
        var chain = new byte[MipChain.TotalBytes(width, height, channels)];
        pixels.CopyTo(chain, 0);
        MipChain.Fill(chain, width, height, channels);

        Texture2D texture;
        fixed (byte* p = pixels)
        {
            var format = channels == 2 ? PixelFormat.UncompressedGrayAlpha : PixelFormat.UncompressedR8G8B8A8;
            texture = Raylib.LoadTextureFromImage(new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = format });
        }
        try
        {
            Raylib.GenTextureMipmaps(ref texture);
            Assert.Equal(MipChain.Levels(width, height), texture.Mipmaps);
            int offset = width * height * channels;
            for (int level = 1; level < texture.Mipmaps; level++)
            {
                var driver = ReadLevel(texture, level, channels);
                int difference = MaxDifference(driver, chain.AsSpan(offset, driver.Length));
                Assert.True(difference <= 1, $"level {level} of {width}x{height} is within one step of the driver's, off by {difference}");
                offset += driver.Length;
            }
            Assert.Equal(chain.Length, offset);
        }
        finally
        {
            Raylib.UnloadTexture(texture);
        }
    }

    [XvfbFact]
    public void A_face_from_its_baked_atlas_equals_the_face_raylib_loads()
    {
        Assert.Null(window.OpenError);
        string path = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "DejaVuSans-Bold.ttf");
        using var face = FontFace.Load(path) ?? throw new InvalidOperationException("the game font loads");
        var ours = face.Font;
        var codepoints = Enumerable.Range(0, ours.GlyphCount).Select(i => ours.Glyphs[i].Value).ToArray();
        var theirs = Raylib.LoadFontEx(path, FontFace.LoadSize, codepoints, codepoints.Length);
        try
        {
            var texture = theirs.Texture;
            Raylib.GenTextureMipmaps(ref texture);
            theirs.Texture = texture;

            Assert.Equal((theirs.BaseSize, theirs.GlyphCount, theirs.GlyphPadding), (ours.BaseSize, ours.GlyphCount, ours.GlyphPadding));
            // Raylib's atlas for this face is twice as tall as its rows need: ours is its top half.
            Assert.Equal((theirs.Texture.Width, theirs.Texture.Height / 2), (ours.Texture.Width, ours.Texture.Height));
            Assert.Equal(MipChain.Levels(ours.Texture.Width, ours.Texture.Height), ours.Texture.Mipmaps);
            for (int i = 0; i < ours.GlyphCount; i++)
            {
                GlyphInfo a = theirs.Glyphs[i], b = ours.Glyphs[i];
                Assert.Equal((a.Value, a.OffsetX, a.OffsetY, a.AdvanceX), (b.Value, b.OffsetX, b.OffsetY, b.AdvanceX));
                Assert.Equal(theirs.Recs[i], ours.Recs[i]);
                // Drawing needs the atlas alone: no glyph keeps a second copy of itself.
                Assert.True(b.Image.Data == null, $"glyph {b.Value} keeps no image of its own");
            }
            // Ours holds the alpha alone (read as white elsewhere); theirs is grey and alpha.
            bool alphaOnly = ours.Texture.Format == PixelFormat.UncompressedGrayscale;
            // The levels that halve our atlas's height; below them (1 texel tall, 2 or 1 wide) ours averages
            // the glyphs' rows alone and raylib's the empty half too: no text is ever drawn that small.
            for (int level = 0; ours.Texture.Height >> level >= 1; level++)
            {
                // The top of raylib's level, as many rows as ours has at that level.
                var reference = ReadLevel(theirs.Texture, level, 2).AsSpan(0, 2 * MipChain.LevelWidth(ours.Texture.Width, level) * MipChain.LevelWidth(ours.Texture.Height, level));
                var alpha = new byte[reference.Length / 2];
                for (int i = 0; i < alpha.Length; i++) alpha[i] = reference[i * 2 + 1];
                var mine = alphaOnly ? ReadLevel(ours.Texture, level, 1) : ReadLevel(ours.Texture, level, 2).Where((_, i) => i % 2 == 1).ToArray();
                int difference = MaxDifference(alpha, mine);
                Assert.True(level == 0 ? difference == 0 : difference <= 1, $"atlas level {level} matches the driver's, off by {difference}");
            }
        }
        finally
        {
            Raylib.UnloadFont(theirs);
        }
    }

    [XvfbFact]
    public void Text_drawn_with_the_baked_face_looks_exactly_as_with_the_face_raylib_loads()
    {
        Assert.Null(window.OpenError);
        string path = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "DejaVuSans.ttf");
        using var face = FontFace.Load(path) ?? throw new InvalidOperationException("the game font loads");
        var codepoints = Enumerable.Range(0, face.Font.GlyphCount).Select(i => face.Font.Glyphs[i].Value).ToArray();
        var theirs = Raylib.LoadFontEx(path, FontFace.LoadSize, codepoints, codepoints.Length);
        var texture = theirs.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        theirs.Texture = texture;
        try
        {
            Assert.Equal(Draw(theirs), Draw(face.Font));
        }
        finally
        {
            Raylib.UnloadFont(theirs);
        }
    }

    /// <summary>A few lines of text from tiny to large, tinted, on a dark ground; the pixels read back.</summary>
    private static byte[] Draw(Font font)
    {
        var target = Raylib.LoadRenderTexture(640, 360);
        try
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Color(24, 28, 36, 255));
            float y = 4;
            foreach (float size in new[] { 7f, 11f, 14.5f, 19f, 26f, 37f, 58f, 96f })
            {
                Raylib.DrawTextEx(font, "Siren City: PLAY ÉTÉ 0123 ★→", new System.Numerics.Vector2(6.5f, y), size, 0f, new Color(255, 206, 60, 230));
                y += size * 1.1f;
            }
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            try { return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray(); }
            finally { Raylib.UnloadImage(image); }
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }
}
