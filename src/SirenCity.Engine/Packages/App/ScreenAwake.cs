using SirenCity.Engine.Diagnostics;

namespace SirenCity.Engine.Packages.App;

/// <summary>
/// Keeps the screen awake while the game asks for it ("never sleep"), through the first of the
/// system's ways that works (on Linux the session bus, then xdg-screensaver; on macOS a power
/// assertion), and lets it sleep again when the game no longer asks and at quit.
/// </summary>
public sealed class ScreenAwake : IDisposable
{
    private readonly IReadOnlyList<IScreenSaverInhibitor> ways;
    private readonly Log log;
    private bool wanted;

    public ScreenAwake(IReadOnlyList<IScreenSaverInhibitor> ways, Log log)
    {
        this.ways = ways;
        this.log = log;
    }

    /// <summary>The way that holds the screen awake now, or null.</summary>
    public IScreenSaverInhibitor? Holding { get; private set; }

    /// <summary>Asks for the screen to stay awake (true) or to sleep as usual (false); a repeat changes nothing.</summary>
    public void Set(bool neverSleep)
    {
        if (neverSleep == wanted) return;
        wanted = neverSleep;
        if (neverSleep) Hold();
        else Release();
    }

    /// <summary>Lets the screen sleep again (at quit).</summary>
    public void Dispose() => Set(false);

    private void Hold()
    {
        foreach (var way in ways)
        {
            bool held;
            try { held = way.Inhibit(); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                log.Debug($"Keeping the screen awake through {way.Name} failed: {e.Message}");
                held = false;
            }
            if (!held) continue;
            Holding = way;
            log.Debug($"The screen is kept awake while the game runs ({way.Name}).");
            return;
        }
        // Only the log file hears of it: many desktops have no screen saver to hold off at all.
        log.Debug(ways.Count == 0
            ? "Nothing here keeps the screen awake; the screen saver may blank it during play."
            : "Could not keep the screen awake (no screen saver service answered); the screen saver may blank it during play.");
    }

    private void Release()
    {
        var way = Holding;
        Holding = null;
        if (way == null) return;
        try { way.Release(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.Warning($"Could not let the screen sleep again through {way.Name}: {e.Message}");
        }
    }
}
