using SirenCity.Desktop.Platform;

namespace SirenCity.Desktop;

/// <summary>
/// The display's answer to "can an OpenGL 3.3 core context be made here?", asked on a worker thread
/// (window-system calls on a connection of its own: no window, no GL state) while the host does other
/// start-up work. The host owns it: <see cref="DesktopWindow.Open"/> takes the answer, and disposing it
/// waits for a probe still running and lets go of a display connection nobody took.
/// </summary>
public sealed class DisplayProbe : IDisposable
{
    private Task<GlxProbe>? asking;

    private DisplayProbe(Task<GlxProbe>? asking) => this.asking = asking;

    /// <summary>Starts asking; with no display at all there is nothing to ask and <see cref="DesktopWindow.Open"/> reports that.</summary>
    public static DisplayProbe Start() =>
        new(DesktopWindow.CheckDisplay(Environment.GetEnvironmentVariable) == null ? Task.Run(() => GlxProbe.Ask(holdDriver: true)) : null);

    /// <summary>The answer (waited for), which the caller then owns; asked here when the probe was taken already.</summary>
    internal GlxProbe Take()
    {
        var started = Interlocked.Exchange(ref asking, null);
        return started != null ? started.GetAwaiter().GetResult() : GlxProbe.Ask(holdDriver: true);
    }

    public void Dispose()
    {
        var started = Interlocked.Exchange(ref asking, null);
        if (started == null) return;
        try { started.GetAwaiter().GetResult().Dispose(); }
        catch (Exception) { }
    }
}
