using Raylib_cs;
using SirenCity.Desktop.Platform;
using SirenCity.Engine.Ui;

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

    /// <summary>
    /// Opens the window; on failure returns the reason and leaves no window behind. When the window
    /// library itself reports that it cannot make the window or its OpenGL 3.3 context, it would go on
    /// and crash: the process ends there instead, through <paramref name="cannotOpen"/> with the reason
    /// (by default the reason on standard error and exit code <see cref="ExitCannotOpen"/>).
    /// </summary>
    /// <param name="cannotOpen">Ends the process with the reason the window cannot be made; must not return.</param>
    public static string? Open(WindowSettings settings, Action<string>? cannotOpen = null)
    {
        var display = CheckDisplay(Environment.GetEnvironmentVariable);
        if (display != null) return display;
        // Connected first (a few milliseconds, and the X library loaded here is the one the window
        // library then uses): the window library crashes instead of failing when the display cannot be
        // reached. The connection is held until the window has its own.
        using (var connection = X11Connection.Open())
        {
            if (connection.Unreachable)
                return $"Cannot connect to the display {Environment.GetEnvironmentVariable("DISPLAY")}; Siren City needs a running desktop session.";

            WindowLibraryLog.Capture();
            var flags = (ConfigFlags)0;
            if (settings.Resizable) flags |= ConfigFlags.ResizableWindow;
            if (settings.VSync) flags |= ConfigFlags.VSyncHint;
            // Four samples a pixel more than double the cost of every frame on a CPU rasteriser: weak machines get smooth frames instead.
            if (settings.Msaa && !SoftwareGl.Likely(Environment.GetEnvironmentVariable, p => Directory.Exists(p) || File.Exists(p))) flags |= ConfigFlags.Msaa4xHint;
            Raylib.SetConfigFlags(flags);
            WindowIdentity.PrepareClass(settings.WindowClass);
            // No OpenGL 3.3 is found out by the window library itself as it makes the context: asking the
            // display for a context of our own first would cost a second driver set-up on every start.
            WindowLibraryLog.WatchOpening(cannotOpen ?? EndWithReason, Environment.GetEnvironmentVariable("DISPLAY"));
            try { Raylib.InitWindow(settings.Width, settings.Height, settings.Title); }
            finally { WindowLibraryLog.WatchOpening(null, null); }
        }
        if (!Raylib.IsWindowReady()) return "Could not open a window with OpenGL 3.3 on this display.";

        var version = GlInfo.Parse(GlInfo.Version());
        if (version is { } v && (v.Major < 3 || (v.Major == 3 && v.Minor < 3)))
        {
            Raylib.CloseWindow();
            return $"OpenGL {v.Major}.{v.Minor} found; Siren City needs OpenGL 3.3 or newer.";
        }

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

    /// <summary>Gives the open window its icon, offered in each size drawn (the window manager picks one).</summary>
    public static void SetIcons(IReadOnlyList<Sprite> icons) => WindowIdentity.SetIcons(icons);

    /// <summary>The exit code when the window cannot be made (no display, no OpenGL 3.3).</summary>
    public const int ExitCannotOpen = 2;

    private static void EndWithReason(string reason)
    {
        Console.Error.WriteLine(reason);
        Environment.Exit(ExitCannotOpen);
    }

    public static void Close()
    {
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}
