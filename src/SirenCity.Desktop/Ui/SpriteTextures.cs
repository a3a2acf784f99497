/*
 * Keeps one GPU texture per sprite, uploaded on first request with mipmaps built on the CPU. Get
 * stamps the entry with the current frame number; EndFrame, called after a frame's drawing,
 * advances that number and periodically unloads idle entries. Both must run on the thread holding
 * the GL context.
 */
using Raylib_cs;
using SirenCity.Engine.Ui;

namespace SirenCity.Desktop.Ui;

/// <summary>
/// Sprites uploaded once as textures and kept while they are drawn; a texture no sprite has used for a
/// while is released (and uploaded again if that sprite comes back).
/// </summary>
internal sealed unsafe class SpriteTextures : IDisposable
{
    private const int KeepFrames = 600;

    private sealed class Entry
    {
        public Texture2D Texture;
        public long LastUsed;
    }

    /// <summary>
    /// Keyed by instance, so pixels changed in a sprite after its upload do not show while its
    /// entry lives.
    /// </summary>
    private readonly Dictionary<Sprite, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Sprite> stale = new();
    private long frame;

    public int Count => entries.Count;

    public Texture2D Get(Sprite sprite)
    {
        if (!entries.TryGetValue(sprite, out var e))
        {
            e = new Entry { Texture = Upload(sprite) };
            entries.Add(sprite, e);
        }
        e.LastUsed = frame;
        return e.Texture;
    }

    private static Texture2D Upload(Sprite sprite)
    {
        const int channels = 4;
        int levels = MipChain.Levels(sprite.Width, sprite.Height);
        int total = MipChain.TotalBytes(sprite.Width, sprite.Height, channels);
        // Taken from raylib's allocator because UnloadImage below frees it, once the texture has
        // been created.
        var data = (byte*)Raylib.MemAlloc((uint)total);
        SpriteImages.CopyPixels(sprite, data);
        // Mipmaps made here rather than by the driver: see MipChain.
        MipChain.Fill(new Span<byte>(data, total), sprite.Width, sprite.Height, channels);
        var image = new Image { Data = data, Width = sprite.Width, Height = sprite.Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    public void EndFrame()
    {
        frame++;
        // Idle entries go only on these sweeps: one last used at frame 120 is exactly 600 old at
        // 720 and stays, then goes at 840.
        if (frame % 120 != 0) return;
        stale.Clear();
        foreach (var (sprite, e) in entries) if (frame - e.LastUsed > KeepFrames) stale.Add(sprite);
        foreach (var sprite in stale)
        {
            Raylib.UnloadTexture(entries[sprite].Texture);
            entries.Remove(sprite);
        }
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Raylib.UnloadTexture(e.Texture);
        // Emptied so that a second Dispose unloads nothing twice.
        entries.Clear();
    }
}
