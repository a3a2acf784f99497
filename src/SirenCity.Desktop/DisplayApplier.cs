using Raylib_cs;
using SirenCity.Engine.Diagnostics;
using SirenCity.Engine.Hosting;

namespace SirenCity.Desktop;

/// <summary>
/// Puts the game's display request on the window: full screen (borderless, at the desktop's resolution)
/// or a window of the chosen size (times the monitor's DPI scale, so the UI keeps its size on high-DPI
/// screens, and never larger than the monitor), vsync, the frame-rate cap and the mouse cursor. Vsync and the
/// cap are put on the window from the first frame (the window library opens uncapped, whatever the settings
/// say); window changes are made only when the request changed since the window opened (an untouched request
/// matches how the window opens); the cursor is checked every frame.
/// </summary>
public sealed class DisplayApplier
{
    private readonly Log log;
    private int appliedRevision;
    private bool timingApplied;
    private bool? cursorShown;

    public DisplayApplier(Log log) => this.log = log;

    /// <summary>The window size last asked for (window pixels), for diagnostics and tests.</summary>
    public (int Width, int Height) WindowedSize { get; private set; }

    /// <summary>The frame-rate cap last put on the window (0 = none), or null before the first frame.</summary>
    public int? AppliedFrameRateCap { get; private set; }

    public void Apply(DisplayRequest request)
    {
        if (!timingApplied) ApplyTiming(request);
        if (request.Revision != appliedRevision)
        {
            appliedRevision = request.Revision;
            ApplyWindow(request);
        }
        if (cursorShown != request.CursorVisible)
        {
            cursorShown = request.CursorVisible;
            if (request.CursorVisible) Raylib.ShowCursor();
            else Raylib.HideCursor();
        }
    }

    private void ApplyTiming(DisplayRequest request)
    {
        timingApplied = true;
        if (request.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(request.FrameRateCap);
        AppliedFrameRateCap = request.FrameRateCap;
    }

    private void ApplyWindow(DisplayRequest request)
    {
        ApplyTiming(request);

        int monitor = Raylib.GetCurrentMonitor();
        int monitorW = Math.Max(320, Raylib.GetMonitorWidth(monitor));
        int monitorH = Math.Max(180, Raylib.GetMonitorHeight(monitor));
        bool borderless = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (request.Fullscreen)
        {
            if (!borderless) Raylib.ToggleBorderlessWindowed();
            log.Debug($"Display: full screen {monitorW}x{monitorH}");
            return;
        }
        if (borderless) Raylib.ToggleBorderlessWindowed();

        var dpi = Raylib.GetWindowScaleDPI();
        float scale = float.IsFinite(dpi.X) && dpi.X >= 1f ? dpi.X : 1f;
        int width = (int)MathF.Round(request.WindowWidth * scale);
        int height = (int)MathF.Round(request.WindowHeight * scale);
        // A size larger than the screen shrinks to fit it, keeping the 16:9 shape.
        float fit = MathF.Min(1f, MathF.Min(monitorW / (float)width, monitorH / (float)height));
        width = Math.Max(320, (int)(width * fit));
        height = Math.Max(180, (int)(height * fit));
        WindowedSize = (width, height);
        if (width == Raylib.GetScreenWidth() && height == Raylib.GetScreenHeight()) return;
        Raylib.SetWindowSize(width, height);
        Raylib.SetWindowPosition(Math.Max(0, (monitorW - width) / 2), Math.Max(0, (monitorH - height) / 2));
        log.Debug($"Display: window {width}x{height}, vsync {(request.VSync ? "on" : "off")}, cap {(request.FrameRateCap == 0 ? "none" : request.FrameRateCap)}");
    }
}
