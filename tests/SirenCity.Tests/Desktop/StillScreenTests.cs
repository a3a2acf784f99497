/*
 * Checks when a drawn frame may stay on the window and how long to wait when nothing is drawn. The
 * tests of keeping start from Drawn, which records one frame at 10.0 s, and then ask CanKeep about
 * the same or altered state. The input and the item list are passed on as the same objects, so a
 * case can alter them in place between the two calls. Wait is checked separately, as plain
 * arithmetic on times.
 */
using System.Numerics;
using SirenCity.Desktop;
using SirenCity.Engine.Input;
using SirenCity.Engine.Ui;
using Xunit;

namespace SirenCity.Tests.Desktop;

public sealed class StillScreenTests
{
    private const int W = 1280, H = 720;
    private static readonly Vector2 Pointer = new(300, 200);

    /// <summary>
    /// The pointer is set before BeginFrame and the frame is recorded after it, so the pointer's
    /// arrival does not count as fresh input in the later CanKeep calls. A caller must pass the
    /// same overlay to CanKeep to see the frame kept.
    /// </summary>
    private static (StillScreen Still, InputState Input, List<UiItem> Items) Drawn(string overlay = "")
    {
        var input = new InputState();
        input.SetPointer(Pointer, false);
        input.BeginFrame();
        var items = new List<UiItem> { new(new PanelWidget(), new UiRect(440, 160, 400, 470)) };
        var still = new StillScreen();
        still.Drawn(input, items, 0, false, W, H, focused: true, overlay, now: 10.0);
        return (still, input, items);
    }

    [Fact]
    public void An_unchanged_frame_is_kept_until_the_window_is_due_a_redraw()
    {
        var (still, input, items) = Drawn("60 FPS  16.7 ms");
        Assert.True(still.CanKeep(input, items, 0, false, W, H, true, "60 FPS  16.7 ms", 10.1));
        // The limit is exclusive: a millisecond short of RedrawSeconds the frame is kept, at
        // exactly RedrawSeconds it is drawn.
        Assert.True(still.CanKeep(input, items, 0, false, W, H, true, "60 FPS  16.7 ms", 10.0 + StillScreen.RedrawSeconds - 0.001));
        Assert.False(still.CanKeep(input, items, 0, false, W, H, true, "60 FPS  16.7 ms", 10.0 + StillScreen.RedrawSeconds));
        // A clock that went back (another source after a restart) draws rather than trusting it.
        Assert.False(still.CanKeep(input, items, 0, false, W, H, true, "60 FPS  16.7 ms", 9.9));
        // These arguments were accepted at 10.1 above, so the refusal comes from Forget alone. A
        // StillScreen that has recorded no frame refuses in the same way.
        still.Forget();
        Assert.False(still.CanKeep(input, items, 0, false, W, H, true, "60 FPS  16.7 ms", 10.1));
        Assert.False(new StillScreen().CanKeep(input, items, 0, false, W, H, true, "", 10.1));
    }

    public static TheoryData<string> Changes => new()
    {
        "pointer moved", "pointer pressed", "pointer released", "key pressed", "pad pressed", "pad connected",
        "focus gained", "focus lost", "resized", "window size", "window focus", "readout text", "readout on", "widget",
        "cover came", "cover went",
    };

    /// <summary>
    /// Each name needs a case in the switch below, or the test throws. The final question is asked
    /// at 10.05, well inside the time an unchanged frame is kept, so a refusal can only come from
    /// the change.
    /// </summary>
    [Theory, MemberData(nameof(Changes))]
    public void Input_a_window_change_or_a_changed_picture_draws_the_frame(string change)
    {
        var (still, input, items) = Drawn();
        int w = W, h = H;
        bool focused = true, covered = false;
        string overlay = "";
        switch (change)
        {
            case "pointer moved": input.SetPointer(Pointer + new Vector2(1, 0), false); break;
            case "pointer pressed": input.SetPointer(Pointer, true); break;
            // A release needs a press first: the held pointer is recorded as part of a drawn
            // frame, leaving the release as the only difference.
            case "pointer released":
                input.SetPointer(Pointer, true);
                input.BeginFrame();
                still.Drawn(input, items, 0, false, W, H, true, "", 10.0);
                input.SetPointer(Pointer, false);
                break;
            case "key pressed": input.SetKey(Key.Escape, true); break;
            case "pad pressed": input.SetPad(PadButton.South, true); break;
            case "pad connected": input.SetPadConnected(true); break;
            case "focus gained": input.SetFocus(true); break;
            case "focus lost": input.SetFocus(false); break;
            case "resized": input.SetResized(); break;
            // Only the arguments differ here; the input is told of no resize, so the sizes
            // themselves must be compared.
            case "window size": w = 1920; h = 1080; break;
            case "window focus": focused = false; break;
            // Records a frame that already has a readout, so one text replaces another; the next
            // case goes from no text to some.
            case "readout text":
                still.Drawn(input, items, 0, false, W, H, true, "60 FPS  16.7 ms", 10.0);
                overlay = "59 FPS  16.9 ms";
                break;
            case "readout on": overlay = "60 FPS  16.7 ms"; break;
            case "widget": items.Add(new UiItem(new TextWidget { Text = "PAUSED" }, new UiRect(500, 180, 280, 60))); break;
            // The same widgets over nothing (a cover hides the level) or back over the level's picture.
            case "cover came": covered = true; break;
            // The recorded frame is covered while the question is asked with covered still false,
            // the reverse of the case above.
            case "cover went":
                still.Drawn(input, items, 0, true, W, H, true, "", 10.0);
                break;
            default: throw new ArgumentException(change);
        }
        Assert.False(still.CanKeep(input, items, 0, covered, w, h, focused, overlay, 10.05), $"{change}: the frame was kept");
    }

    /// <summary>
    /// The wait is one frame's length less the time since the last frame ended, held between zero
    /// and one whole frame. With a cap of 60 and 4 ms gone, 16.667 - 4 leaves about 12.667 ms.
    /// </summary>
    [Theory]
    [InlineData(60, 10.0, 10.004, 1 / 60.0 - 0.004)]
    [InlineData(30, 10.0, 10.010, 1 / 30.0 - 0.010)]
    [InlineData(60, 10.0, 10.030, 0.0)] // the frame is late already: no wait
    [InlineData(0, 10.0, 10.000, 1 / 60.0)] // no cap: the window is still read 60 times a second
    [InlineData(60, 10.0, 9.000, 1 / 60.0)] // a clock that went back waits one frame at most
    public void A_frame_not_drawn_waits_out_the_cap(int cap, double lastEnd, double now, double expected)
    {
        // Compared to nine decimal places, since subtracting clock times leaves tiny rounding
        // errors.
        Assert.Equal(expected, StillScreen.Wait(cap, lastEnd, now), 9);
    }
}
