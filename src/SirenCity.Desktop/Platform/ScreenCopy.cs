namespace SirenCity.Desktop.Platform;

/// <summary>
/// Copies the window's pixels into a texture on the driver's side (glCopyTexSubImage2D): no read-back
/// into memory and no upload after it. The texture's rows run from the bottom of the window up.
/// </summary>
internal static unsafe class ScreenCopy
{
    private const int Texture2D = 0x0DE1;

    private static delegate* unmanaged<int, uint, void> bindTexture;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, void> copyTexSubImage;
    private static bool resolved;

    /// <summary>Whether the driver's entry points were found. Call only with the window open.</summary>
    public static bool Available
    {
        get
        {
            Resolve();
            return copyTexSubImage != null && bindTexture != null;
        }
    }

    /// <summary>Copies the window's bottom-left <paramref name="width"/> by <paramref name="height"/> pixels into level 0 of the texture.</summary>
    public static void Into(uint textureId, int width, int height)
    {
        Resolve();
        bindTexture(Texture2D, textureId);
        copyTexSubImage(Texture2D, 0, 0, 0, 0, 0, width, height);
        bindTexture(Texture2D, 0);
    }

    private static void Resolve()
    {
        if (resolved) return;
        bindTexture = (delegate* unmanaged<int, uint, void>)RaylibGl.Function("glBindTexture");
        copyTexSubImage = (delegate* unmanaged<int, int, int, int, int, int, int, int, void>)RaylibGl.Function("glCopyTexSubImage2D");
        resolved = true;
    }
}
