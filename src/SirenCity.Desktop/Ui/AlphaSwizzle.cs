using System.Runtime.InteropServices;

namespace SirenCity.Desktop.Ui;

/// <summary>
/// Makes a one-channel texture read as white with that channel as alpha, the way a grey-and-alpha
/// texture with white grey reads: the font atlases are uploaded at half the bytes and sample the same.
/// </summary>
internal static unsafe class AlphaSwizzle
{
    private const int Texture2D = 0x0DE1, SwizzleRgba = 0x8E46, One = 1, Red = 0x1903;

    private static readonly delegate* unmanaged<int, uint, void> BindTexture;
    private static readonly delegate* unmanaged<int, int, int*, void> TexParameteriv;

    static AlphaSwizzle()
    {
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(lib, out var gl)) return;
        if (!NativeLibrary.TryGetExport(gl, "glBindTexture", out var bind) || !NativeLibrary.TryGetExport(gl, "glTexParameteriv", out var parameters)) return;
        BindTexture = (delegate* unmanaged<int, uint, void>)bind;
        TexParameteriv = (delegate* unmanaged<int, int, int*, void>)parameters;
    }

    /// <summary>Whether the GL entry points were found; without them, upload grey and alpha instead.</summary>
    public static bool Available => TexParameteriv != null;

    /// <summary>Reads the texture's red channel as alpha and everything else as one (main thread, current context).</summary>
    public static void ApplyTo(uint textureId)
    {
        int* swizzle = stackalloc int[] { One, One, One, Red };
        BindTexture(Texture2D, textureId);
        TexParameteriv(Texture2D, SwizzleRgba, swizzle);
        BindTexture(Texture2D, 0);
    }
}
