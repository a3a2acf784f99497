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
    // Font atlases being rasterised on worker threads since Prepare, taken by the next graphics made.
    private static Task<FontAtlas?>? preparedRegular;
    private static Task<FontAtlas?>? preparedBold;

    private static string FontsFolder => Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts");
    private static string RegularFontPath => Path.Combine(FontsFolder, "DejaVuSans.ttf");
    private static string BoldFontPath => Path.Combine(FontsFolder, "DejaVuSans-Bold.ttf");

    private readonly FontFace regular;
    private readonly FontFace bold;
    private bool disposed;

    private DesktopGraphics(FontFace regular, FontFace bold)
    {
        this.regular = regular;
        this.bold = bold;
        try
        {
            Scene = new SceneRenderer();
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
    /// Starts the CPU-only part of loading (rasterising the font atlases) on worker threads, so it runs
    /// while the window opens; <see cref="Load"/> then only uploads the results. Optional: without it
    /// <see cref="Load"/> does the same work itself. Touches neither the window nor GL.
    /// </summary>
    public static void Prepare()
    {
        preparedRegular ??= Task.Run(() => FontFace.Bake(RegularFontPath));
        preparedBold ??= Task.Run(() => FontFace.Bake(BoldFontPath));
    }

    /// <summary>Uploads the fonts and compiles the shaders; main thread, with the window open.</summary>
    public static DesktopGraphics Load()
    {
        var regular = LoadFont(ref preparedRegular, RegularFontPath) ?? throw new FileNotFoundException("The game font is missing.", RegularFontPath);
        FontFace? bold;
        try { bold = LoadFont(ref preparedBold, BoldFontPath); }
        catch
        {
            regular.Dispose();
            throw;
        }
        return new DesktopGraphics(regular, bold ?? regular);
    }

    /// <summary>The face from its prepared atlas when <see cref="Prepare"/> made one, else loaded here.</summary>
    private static FontFace? LoadFont(ref Task<FontAtlas?>? prepared, string path)
    {
        var task = Interlocked.Exchange(ref prepared, null);
        var atlas = task != null ? task.GetAwaiter().GetResult() : FontFace.Bake(path);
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
