using System.Runtime.InteropServices;
using Raylib_cs;

namespace SirenCity.Desktop.Platform;

/// <summary>
/// GL entry points raylib does not wrap. raylib loads GL through its own loader and exports each
/// loaded entry point as a variable ("glad_glFlush" and so on); the variable holds the function.
/// </summary>
internal static class RaylibGl
{
    /// <summary>The loaded function of a GL entry point, or 0. Call only with the window open.</summary>
    public static unsafe nint Function(string name)
    {
        foreach (var library in new[] { "raylib", "libraylib.so", "libraylib" })
        {
            if (!NativeLibrary.TryLoad(library, typeof(Raylib).Assembly, null, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glad_" + name, out var slot) && slot != 0)
                return *(nint*)slot;
        }
        return 0;
    }
}
