/*
 * Counts ticks until at least half a second has passed, then rewrites one reused buffer, so the
 * text is empty until the first window ends.
 */
namespace SirenCity.Desktop;

/// <summary>Frames per second and frame time averaged over half a second, formatted without allocating.</summary>
internal sealed class FrameRateCounter
{
    private readonly char[] text = new char[48];
    private int length;
    private double windowStart = -1;
    private int frames;

    /// <summary>
    /// A view of the live buffer: a later tick can overwrite it.
    /// </summary>
    public ReadOnlySpan<char> Text => text.AsSpan(0, length);

    public void Tick(double now)
    {
        // The opening tick isn't counted, so frames equals the intervals in the span: 30 over 0.5
        // s give 60 FPS and 16.7 ms.
        if (windowStart < 0) { windowStart = now; return; }
        frames++;
        double span = now - windowStart;
        if (span < 0.5) return;
        double fps = frames / span;
        double ms = span * 1000.0 / frames;
        frames = 0;
        windowStart = now;
        var s = text.AsSpan();
        int n = 0;
        ((int)Math.Round(fps)).TryFormat(s, out int w); n += w;
        " FPS  ".AsSpan().CopyTo(s[n..]); n += 6;
        ms.TryFormat(s[n..], out w, "0.0", System.Globalization.CultureInfo.InvariantCulture); n += w;
        " ms".AsSpan().CopyTo(s[n..]); n += 3;
        length = n;
    }
}
