using System.Numerics;
using Raylib_cs;

namespace SirenCity.Desktop.Ui;

/// <summary>
/// A TrueType face loaded once at a large size, mipmapped and filtered so it stays crisp at every UI
/// scale. Lays out and draws text itself from the glyph advances, so drawing allocates nothing.
/// </summary>
internal sealed class FontFace : IDisposable
{
    public const int LoadSize = 96;

    private readonly Dictionary<int, int> glyphIndex = new();
    private readonly float[] asciiAdvance = new float[128];
    private readonly float[] advances;
    private readonly int fallback;
    private Font font;

    private FontFace(Font font)
    {
        this.font = font;
        advances = new float[font.GlyphCount];
        unsafe
        {
            for (int i = 0; i < font.GlyphCount; i++)
            {
                var g = font.Glyphs[i];
                glyphIndex[g.Value] = i;
                advances[i] = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width + g.OffsetX;
            }
        }
        fallback = glyphIndex.TryGetValue('?', out var q) ? q : 0;
        for (int c = 0; c < 128; c++) asciiAdvance[c] = advances[IndexOf(c)];
    }

    public Font Font => font;

    /// <summary>Loads a face from a TTF file, or null when the file cannot be read.</summary>
    public static FontFace? Load(string path)
    {
        var atlas = Bake(path);
        return atlas != null ? Upload(atlas) : null;
    }

    /// <summary>The CPU half of <see cref="Load"/>, safe on any thread: the atlas to hand to <see cref="Upload"/>.</summary>
    public static FontAtlas? Bake(string path) => File.Exists(path) ? FontAtlas.Bake(path, LoadSize, Codepoints()) : null;

    /// <summary>
    /// Makes the atlas a mipmapped, trilinear-filtered texture of white with the glyphs as alpha (main
    /// thread, with the window open) and the face around it; takes the atlas over. Null when the atlas
    /// holds no glyphs.
    /// </summary>
    public static unsafe FontFace? Upload(FontAtlas atlas)
    {
        using (atlas)
        {
            if (atlas.GlyphCount == 0 || atlas.Width == 0) return null;
            int count = atlas.GlyphCount, size = atlas.BaseSize;
            atlas.Release(out var glyphs, out var recs, out var image);
            // Alpha alone is half the bytes to upload; it samples as the white grey-and-alpha atlas did.
            bool swizzle = AlphaSwizzle.Available;
            if (!swizzle) image = FontAtlas.ToGreyAndAlpha(image);
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            if (swizzle && texture.Id != 0) AlphaSwizzle.ApplyTo(texture.Id);
            var font = new Font { BaseSize = size, GlyphCount = count, GlyphPadding = FontAtlas.GlyphPadding, Texture = texture, Recs = recs, Glyphs = glyphs };
            if (texture.Id == 0)
            {
                Raylib.UnloadFont(font);
                return null;
            }
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            return new FontFace(font);
        }
    }

    /// <summary>Latin letters with accents, common punctuation, arrows and a few symbols.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x00D7]);
        return list.Distinct().ToArray();
    }

    private int IndexOf(int codepoint) => glyphIndex.TryGetValue(codepoint, out var i) ? i : fallback;

    public float Advance(char c, float size)
    {
        float a = c < 128 ? asciiAdvance[c] : advances[IndexOf(char.IsSurrogate(c) ? '?' : c)];
        return a * size / font.BaseSize;
    }

    public float Measure(ReadOnlySpan<char> text, float size)
    {
        float w = 0;
        for (int i = 0; i < text.Length; i++) w += Advance(text[i], size);
        return w;
    }

    /// <summary>Draws one line with its top left at <paramref name="position"/>.</summary>
    public void DrawLine(ReadOnlySpan<char> text, Vector2 position, float size, Color color)
    {
        float x = position.X;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c != ' ' && c != '\t') Raylib.DrawTextCodepoint(font, char.IsSurrogate(c) ? '?' : c, new Vector2(x, position.Y), size, color);
            x += Advance(c, size);
        }
    }

    public void Dispose() => Raylib.UnloadFont(font);
}
