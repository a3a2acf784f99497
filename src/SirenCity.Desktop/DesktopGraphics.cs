using SirenCity.Desktop.Rendering;
using SirenCity.Desktop.Ui;

namespace SirenCity.Desktop;

/// <summary>
/// What the frontend draws with on the GPU: the two font faces, the scene renderer (its shaders) and
/// the UI renderer. Made on the main thread once the window is open and needing nothing of the game, so
/// start-up can make it while the game itself is set up on another core; a <see cref="DesktopFrontend"/>
/// made with it owns it from then on.
/// </summary>
public sealed class DesktopGraphics : IDisposable
{
    /// <summary>The two font atlases and the sky's cloud texels being made on worker threads, handed to <see cref="Load"/>.</summary>
    public sealed class Prepared
    {
        internal Prepared(Task<FontAtlas?> regular, Task<FontAtlas?> bold, Task<byte[]> clouds)
        {
            Regular = regular;
            Bold = bold;
            Clouds = clouds;
        }

        internal Task<FontAtlas?> Regular { get; }
        internal Task<FontAtlas?> Bold { get; }
        internal Task<byte[]> Clouds { get; }
    }

    private static string FontsFolder => Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts");
    private static string RegularFontPath => Path.Combine(FontsFolder, "DejaVuSans.ttf");
    private static string BoldFontPath => Path.Combine(FontsFolder, "DejaVuSans-Bold.ttf");

    private readonly FontFace regular;
    private readonly FontFace bold;
    private bool disposed;

    private DesktopGraphics(FontFace regular, FontFace bold, RenderOptions render, byte[]? clouds)
    {
        this.regular = regular;
        this.bold = bold;
        try
        {
            Scene = new SceneRenderer(render, clouds);
            Ui = new UiRenderer(regular, bold);
        }
        catch
        {
            Scene?.Dispose();
            DisposeFonts();
            throw;
        }
    }

    internal SceneRenderer Scene { get; }
    internal UiRenderer Ui { get; }

    /// <summary>
    /// Starts the CPU-only part of loading (rasterising the font atlases, making the cloud noise) on
    /// worker threads, so it runs while the window opens; <see cref="Load"/> then only uploads the
    /// results. Touches neither the window nor GL.
    /// </summary>
    public static Prepared Prepare() =>
        new(Task.Run(() => FontFace.Bake(RegularFontPath)), Task.Run(() => FontFace.Bake(BoldFontPath)), Task.Run(() => CloudNoise.Texels()));

    /// <summary>Uploads the fonts and the cloud texture and compiles the shaders; main thread, with the window open.</summary>
    /// <param name="prepared">What <see cref="Prepare"/> made; without it everything is made here.</param>
    public static DesktopGraphics Load(RenderOptions render, Prepared? prepared = null)
    {
        // Waited for first: nothing is made on the GL side yet if it failed.
        var clouds = prepared?.Clouds.GetAwaiter().GetResult();
        var regular = LoadFont(prepared?.Regular, RegularFontPath) ?? throw new FileNotFoundException("The game font is missing.", RegularFontPath);
        FontFace? bold;
        try { bold = LoadFont(prepared?.Bold, BoldFontPath); }
        catch
        {
            regular.Dispose();
            throw;
        }
        return new DesktopGraphics(regular, bold ?? regular, render, clouds);
    }

    private static FontFace? LoadFont(Task<FontAtlas?>? prepared, string path)
    {
        var atlas = prepared != null ? prepared.GetAwaiter().GetResult() : FontFace.Bake(path);
        return atlas != null ? FontFace.Upload(atlas) : null;
    }

    private void DisposeFonts()
    {
        if (!ReferenceEquals(bold, regular)) bold.Dispose();
        regular.Dispose();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Ui.Dispose();
        Scene.Dispose();
        DisposeFonts();
    }
}
