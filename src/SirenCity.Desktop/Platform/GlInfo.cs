using System.Runtime.InteropServices;

namespace SirenCity.Desktop.Platform;

/// <summary>Asks the current OpenGL context for its version string.</summary>
internal static unsafe class GlInfo
{
    private const uint GlVersion = 0x1F02;

    /// <summary>The version string ("4.5 (Core Profile) Mesa ..."), or null when it cannot be read.</summary>
    public static string? Version()
    {
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(lib, out var handle)) return null;
        if (!NativeLibrary.TryGetExport(handle, "glGetString", out var fn)) return null;
        var glGetString = (delegate* unmanaged<uint, byte*>)fn;
        var text = glGetString(GlVersion);
        return text == null ? null : Marshal.PtrToStringUTF8((nint)text);
    }

    /// <summary>Major and minor version at the start of a GL version string.</summary>
    public static (int Major, int Minor)? Parse(string? version)
    {
        if (string.IsNullOrEmpty(version)) return null;
        var s = version.AsSpan();
        int at = s.IndexOfAnyInRange('0', '9');
        if (at < 0) return null;
        s = s[at..];
        int dot = s.IndexOf('.');
        if (dot <= 0 || !int.TryParse(s[..dot], out int major)) return null;
        var rest = s[(dot + 1)..];
        int len = 0;
        while (len < rest.Length && char.IsAsciiDigit(rest[len])) len++;
        if (len == 0 || !int.TryParse(rest[..len], out int minor)) return null;
        return (major, minor);
    }
}
