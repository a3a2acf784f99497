using System.Runtime.InteropServices;

namespace SirenCity.Desktop.Platform;

/// <summary>
/// A connection of the game's own to the X display, made before the window. It tells whether the display
/// can be reached at all, and held open until the window has its own connection it keeps a virtual X
/// server from resetting in between (such a server resets when its last client leaves and refuses
/// connections while it does). Only the X library is loaded here, never the GL driver.
/// </summary>
internal sealed unsafe class X11Connection : IDisposable
{
    private nint display;
    private delegate* unmanaged<nint, int> close;

    private X11Connection() { }

    /// <summary>
    /// The X library is there but the display could not be connected to. The window library crashes
    /// then instead of failing, so the window must not be asked for.
    /// </summary>
    public bool Unreachable { get; private set; }

    /// <summary>Connects, retrying for a moment; without an X library (another platform) there is nothing to ask.</summary>
    public static X11Connection Open()
    {
        var connection = new X11Connection();
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return connection;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)
            || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var openAddress)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var closeAddress)) return connection;
        var open = (delegate* unmanaged<byte*, nint>)openAddress;
        nint made = open(null);
        // A virtual X server refuses connections for a moment while it resets after its last client left.
        for (int retry = 0; made == 0 && retry < 10; retry++)
        {
            Thread.Sleep(50);
            made = open(null);
        }
        connection.Unreachable = made == 0;
        connection.display = made;
        connection.close = (delegate* unmanaged<nint, int>)closeAddress;
        return connection;
    }

    /// <summary>Closes the connection, if one was made.</summary>
    public void Dispose()
    {
        if (display == 0) return;
        close(display);
        display = 0;
    }
}
