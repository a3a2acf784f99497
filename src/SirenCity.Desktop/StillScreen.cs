using System.Numerics;
using SirenCity.Desktop.Ui;
using SirenCity.Engine.Input;
using SirenCity.Engine.Ui;

namespace SirenCity.Desktop;

/// <summary>
/// Tells when a frame need not be drawn because the window already shows it: the level is held and its
/// kept picture is on screen (or an opaque full-screen panel hides whatever is beneath), the widgets read as they did when the window was last drawn, no key, button
/// or pointer did anything, and the window kept its size and focus. Such a frame presents nothing new
/// (the pause, a dialog or an ad left open costs the game's own work only). The window is drawn again on
/// any of those changes, and at least every <see cref="RedrawSeconds"/> all the same: a window uncovered
/// by another gets its picture back within that time.
/// </summary>
internal sealed class StillScreen
{
    /// <summary>The longest a still window goes without being drawn.</summary>
    public const double RedrawSeconds = 0.25;

    /// <summary>How often a frame that is not drawn still polls the window when the game sets no frame-rate cap.</summary>
    public const int UncappedPollRate = 60;

    private readonly UiSnapshot widgets = new();
    private readonly char[] overlay = new char[64];
    private int overlayLength = -1;
    private bool valid;
    private int width, height;
    private bool focused;
    private bool covered;
    private Vector2 pointer;
    private double drawnAt;

    /// <summary>True when this frame would draw what the window shows since the last drawn frame.</summary>
    /// <param name="from">The first widget drawn; with <paramref name="covered"/>, it hides the 3D and every widget before it.</param>
    /// <param name="covered">False: the widgets lie over the level's kept picture.</param>
    /// <param name="overlay">The desktop's own text over the frame (the F3 readout); empty when it is off.</param>
    public bool CanKeep(InputState input, IReadOnlyList<UiItem> items, int from, bool covered, int width, int height, bool focused, ReadOnlySpan<char> overlay, double now) =>
        !InputArrived(input) && LooksAsDrawn(items, from, covered, width, height, focused, overlay, now, RedrawSeconds);

    /// <summary>
    /// True when the widgets, the overlay and the window read as they did when it was last drawn, less
    /// than <paramref name="within"/> seconds ago, whatever input arrived since (what input changes shows
    /// in the widgets or the world).
    /// </summary>
    public bool LooksAsDrawn(IReadOnlyList<UiItem> items, int from, bool covered, int width, int height, bool focused, ReadOnlySpan<char> overlay, double now, double within)
    {
        if (!valid || now - drawnAt >= within || now < drawnAt) return false;
        if (covered != this.covered || width != this.width || height != this.height || focused != this.focused) return false;
        if (!overlay.SequenceEqual(this.overlay.AsSpan(0, Math.Max(0, overlayLength)))) return false;
        return widgets.Matches(items, from);
    }

    /// <summary>The window has just been drawn with these widgets (the frame to compare the next ones to).</summary>
    public void Drawn(InputState input, IReadOnlyList<UiItem> items, int from, bool covered, int width, int height, bool focused, ReadOnlySpan<char> overlay, double now)
    {
        widgets.Keep(items, from);
        this.covered = covered;
        this.width = width;
        this.height = height;
        this.focused = focused;
        pointer = input.Pointer;
        drawnAt = now;
        int n = Math.Min(overlay.Length, this.overlay.Length);
        overlay[..n].CopyTo(this.overlay);
        overlayLength = overlay.Length <= this.overlay.Length ? n : -1;
        valid = overlayLength >= 0;
    }

    /// <summary>The window was drawn with something this class does not compare (the world moving, a replay): the next frame is drawn.</summary>
    public void Forget()
    {
        valid = false;
        widgets.Forget();
    }

    private bool InputArrived(InputState input) =>
        input.Pointer != pointer || input.PointerPressed || input.PointerReleased
        || input.FirstKeyDown() != Key.None || input.FirstPadDown() != null
        || input.FocusGained || input.FocusLost || input.Resized
        || input.PadConnectedThisFrame || input.PadDisconnectedThisFrame;

    /// <summary>Seconds a frame that is not drawn waits so the loop keeps to <paramref name="cap"/> frames a second (0: no cap).</summary>
    public static double Wait(int cap, double lastFrameEnd, double now)
    {
        double frame = 1.0 / (cap > 0 ? cap : UncappedPollRate);
        return Math.Clamp(lastFrameEnd + frame - now, 0, frame);
    }
}
