using System.Runtime.InteropServices;
using Raylib_cs;
using SirenCity.Engine.Ui;

namespace SirenCity.Desktop.Platform;

/// <summary>
/// What the desktop knows the game window by: its icon, and on X11 its WM_CLASS, which task bars and
/// docks match against the installed desktop entry (StartupWMClass) to show the entry's name and icon.
/// </summary>
internal static unsafe class WindowIdentity
{
    /// <summary>
    /// The window library takes WM_CLASS's instance part from the RESOURCE_NAME variable of the process
    /// (its class part is the window title), and raylib offers no hint for it; so the variable is set
    /// in the native environment before the window is made. A name the player set is left alone.
    /// </summary>
    public static void PrepareClass(string instanceName)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        if (!NativeLibrary.TryLoad("libc.so.6", out var libc) && !NativeLibrary.TryLoad("libc.so.7", out libc)) return;
        if (!NativeLibrary.TryGetExport(libc, "setenv", out var fn)) return;
        var setenv = (delegate* unmanaged<byte*, byte*, int, int>)fn;
        fixed (byte* name = "RESOURCE_NAME\0"u8)
        {
            var value = System.Text.Encoding.UTF8.GetBytes(instanceName + "\0");
            fixed (byte* v = value) setenv(name, v, 0);
        }
    }

    /// <summary>Gives the open window its icon, offered in each size drawn (the window manager picks one).</summary>
    public static void SetIcons(IReadOnlyList<Sprite> icons)
    {
        if (icons.Count == 0) return;
        var images = stackalloc Image[icons.Count];
        for (int i = 0; i < icons.Count; i++) images[i] = SpriteImages.Copy(icons[i]);
        Raylib.SetWindowIcons(images, icons.Count);
        for (int i = 0; i < icons.Count; i++) Raylib.UnloadImage(images[i]);
    }
}
