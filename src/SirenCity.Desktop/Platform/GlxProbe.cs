using System.Runtime.InteropServices;

namespace SirenCity.Desktop.Platform;

/// <summary>
/// Asks the X server for an OpenGL 3.3 core context before the game window is made. The window library
/// crashes the process (instead of reporting) when it cannot get such a context, so a machine with an
/// older OpenGL must be told so before it is asked. The answer is an object of its own; asked to hold
/// the driver, it keeps the display connection open until it is disposed.
/// </summary>
internal sealed unsafe class GlxProbe : IDisposable
{
    private const int GlxXRenderable = 0x8012;
    private const int GlxDrawableType = 0x8010;
    private const int GlxWindowBit = 0x1;
    private const int GlxRenderType = 0x8011;
    private const int GlxRgbaBit = 0x1;
    private const int GlxDoubleBuffer = 5;
    private const int ContextMajorVersion = 0x2091;
    private const int ContextMinorVersion = 0x2092;
    private const int ContextProfileMask = 0x9126;
    private const int ContextCoreProfileBit = 0x1;

    // Counted by the X error handler, which X calls on the thread that made the failing request.
    [ThreadStatic] private static int errors;

    private nint heldDisplay;
    private delegate* unmanaged<nint, int> heldClose;

    private GlxProbe() { }

    /// <summary>True or false when the probe could ask; null when it could not (no X11 or GLX libraries, no X display).</summary>
    public bool? Core33 { get; private set; }

    /// <summary>
    /// The X libraries are there but the display could not be connected to at all. The window library
    /// crashes then too, so the window must not be asked for.
    /// </summary>
    public bool DisplayUnreachable { get; private set; }

    /// <summary>
    /// Asks once. With <paramref name="holdDriver"/> the display connection stays open until the answer
    /// is disposed, so the GL driver it loaded stays loaded for the window made next instead of being
    /// unloaded and loaded again (about 60 ms with a software driver).
    /// </summary>
    public static GlxProbe Ask(bool holdDriver)
    {
        var answer = new GlxProbe();
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return answer;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryLoad("libGL.so.1", out var gl)) return answer;
        try
        {
            answer.Core33 = answer.Probe(x11, gl, holdDriver);
        }
        catch (EntryPointNotFoundException)
        {
            answer.Core33 = null;
        }
        return answer;
    }

    /// <summary>Closes the display connection held open, if any.</summary>
    public void Dispose()
    {
        if (heldDisplay == 0) return;
        heldClose(heldDisplay);
        heldDisplay = 0;
    }

    private bool? Probe(nint x11, nint gl, bool holdDriver)
    {
        var openDisplay = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var closeDisplay = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var defaultScreen = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XDefaultScreen");
        var sync = (delegate* unmanaged<nint, int, int>)NativeLibrary.GetExport(x11, "XSync");
        var free = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XFree");
        var setErrorHandler = (delegate* unmanaged<delegate* unmanaged<nint, nint, int>, nint>)NativeLibrary.GetExport(x11, "XSetErrorHandler");
        var chooseConfig = (delegate* unmanaged<nint, int, int*, int*, nint*>)NativeLibrary.GetExport(gl, "glXChooseFBConfig");
        var getProc = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(gl, "glXGetProcAddressARB");
        var destroyContext = (delegate* unmanaged<nint, nint, void>)NativeLibrary.GetExport(gl, "glXDestroyContext");

        nint display = openDisplay(null);
        // A virtual X server refuses connections for a moment while it resets after its last client left.
        for (int retry = 0; display == 0 && retry < 10; retry++)
        {
            Thread.Sleep(50);
            display = openDisplay(null);
        }
        if (display == 0)
        {
            DisplayUnreachable = true;
            return null;
        }
        var previous = setErrorHandler(&OnError);
        try
        {
            int* attributes = stackalloc int[]
            {
                GlxXRenderable, 1, GlxDrawableType, GlxWindowBit, GlxRenderType, GlxRgbaBit, GlxDoubleBuffer, 1, 0,
            };
            int count = 0;
            nint* configs = chooseConfig(display, defaultScreen(display), attributes, &count);
            if (configs == null || count == 0) return false;
            try
            {
                nint createAddress;
                fixed (byte* name = "glXCreateContextAttribsARB"u8) createAddress = getProc(name);
                if (createAddress == 0) return false;
                var create = (delegate* unmanaged<nint, nint, nint, int, int*, nint>)createAddress;
                int* context = stackalloc int[]
                {
                    ContextMajorVersion, 3, ContextMinorVersion, 3, ContextProfileMask, ContextCoreProfileBit, 0,
                };
                errors = 0;
                nint made = create(display, configs[0], 0, 1, context);
                sync(display, 0);
                bool ok = made != 0 && errors == 0;
                if (made != 0) destroyContext(display, made);
                return ok;
            }
            finally
            {
                free((nint)configs);
            }
        }
        finally
        {
            setErrorHandler((delegate* unmanaged<nint, nint, int>)previous);
            if (holdDriver)
            {
                heldDisplay = display;
                heldClose = closeDisplay;
            }
            else closeDisplay(display);
        }
    }

    // An X error during the probe (GLXBadFBConfig, BadMatch) means "no such context"; it must not end the process.
    [UnmanagedCallersOnly]
    private static int OnError(nint display, nint errorEvent)
    {
        errors++;
        return 0;
    }
}
