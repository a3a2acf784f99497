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
        if (!File.Exists(path)) return null;
        var codepoints = Codepoints();
        var font = Raylib.LoadFontEx(path, LoadSize, codepoints, codepoints.Length);
        if (font.GlyphCount == 0 || font.Texture.Id == 0) return null;
        var texture = font.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        font.Texture = texture;
        return new FontFace(font);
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
