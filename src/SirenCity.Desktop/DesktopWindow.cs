using Raylib_cs;
using SirenCity.Desktop.Platform;

namespace SirenCity.Desktop;

/// <summary>
/// Opens and closes the one game window. Fails fast with a readable reason when there is no display
/// or no OpenGL 3.3, before anything else of the game is touched.
/// </summary>
public static class DesktopWindow
{
    private static volatile bool closeRequested;

    /// <summary>Asks the game to end as if its window were closed (safe from any thread, e.g. a signal handler).</summary>
    public static void RequestClose() => closeRequested = true;

    /// <summary>True once <see cref="RequestClose"/> was called.</summary>
    public static bool CloseRequested => closeRequested;

    /// <summary>Why the window cannot open on this machine (no display), or null when it may.</summary>
    public static string? CheckDisplay(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        bool x11 = !string.IsNullOrEmpty(environment("DISPLAY"));
        bool wayland = !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
        return x11 || wayland ? null : "No display found (neither DISPLAY nor WAYLAND_DISPLAY is set); Siren City needs a desktop session.";
    }

    /// <summary>Opens the window; on failure returns the reason and leaves no window behind.</summary>
    /// <param name="probe">The display's answer asked for ahead (see <see cref="DisplayProbe"/>); without one it is asked here.</param>
    public static string? Open(WindowSettings settings, DisplayProbe? probe = null)
    {
        var display = CheckDisplay(Environment.GetEnvironmentVariable);
        if (display != null) return display;
        // Asked first: the window library crashes instead of failing when the context cannot be made.
        // The probe keeps the GL driver it loaded until the window has its own context.
        using (var answer = probe?.Take() ?? GlxProbe.Ask(holdDriver: true))
        {
            if (answer.Core33 == false)
                return "This display offers no OpenGL 3.3 core context; Siren City needs OpenGL 3.3 or newer.";
            if (answer.Core33 == null && answer.DisplayUnreachable)
                return $"Cannot connect to the display {Environment.GetEnvironmentVariable("DISPLAY")}; Siren City needs a running desktop session.";

            WindowLibraryLog.Capture();
            var flags = (ConfigFlags)0;
            if (settings.Resizable) flags |= ConfigFlags.ResizableWindow;
            if (settings.VSync) flags |= ConfigFlags.VSyncHint;
            // Four samples a pixel more than double the cost of every frame on a CPU rasteriser: weak machines get smooth frames instead.
            if (settings.Msaa && !SoftwareGl.Likely(Environment.GetEnvironmentVariable, p => Directory.Exists(p) || File.Exists(p))) flags |= ConfigFlags.Msaa4xHint;
            Raylib.SetConfigFlags(flags);
            WindowIdentity.PrepareClass(settings.WindowClass);
            Raylib.InitWindow(settings.Width, settings.Height, settings.Title);
        }
        if (!Raylib.IsWindowReady()) return "Could not open a window with OpenGL 3.3 on this display.";

        var version = GlInfo.Parse(GlInfo.Version());
        if (version is { } v && (v.Major < 3 || (v.Major == 3 && v.Minor < 3)))
        {
            Raylib.CloseWindow();
            return $"OpenGL {v.Major}.{v.Minor} found; Siren City needs OpenGL 3.3 or newer.";
        }

        WindowIdentity.SetIcons(settings.Icons);
        // Escape is the game's back key, not a way to close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        if (settings.Fullscreen)
        {
            int monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleBorderlessWindowed();
        }
        return null;
    }

    public static void Close()
    {
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}
