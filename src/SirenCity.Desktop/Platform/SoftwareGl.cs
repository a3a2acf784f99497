namespace SirenCity.Desktop.Platform;

/// <summary>
/// Whether OpenGL will be drawn by the CPU (Mesa's llvmpipe or softpipe): asked for by the environment,
/// or a Linux machine with no GPU device at all. Known before the window opens, when the
/// multisampling choice is made.
/// </summary>
internal static class SoftwareGl
{
    public static bool Likely(Func<string, string?> environment, Func<string, bool> pathExists)
    {
        if (environment("LIBGL_ALWAYS_SOFTWARE") is "1" or "true") return true;
        if (environment("GALLIUM_DRIVER") is "llvmpipe" or "softpipe") return true;
        if (!OperatingSystem.IsLinux()) return false;
        return !pathExists("/dev/dri") && !pathExists("/dev/nvidia0") && !pathExists("/dev/dxg");
    }
}
