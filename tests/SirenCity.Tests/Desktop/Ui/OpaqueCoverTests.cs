/*
 * Checks which item, if any, hides everything beneath it. Find returns the index of the topmost
 * opaque, square-cornered panel that covers the whole screen, or -1 when there is none.
 */
using System.Numerics;
using SirenCity.Desktop.Ui;
using SirenCity.Engine.Rendering;
using SirenCity.Engine.Ui;
using Xunit;

namespace SirenCity.Tests.Desktop.Ui;

public sealed class OpaqueCoverTests
{
    private static readonly Vector2 Screen = new(1280, 720);
    private static readonly UiRect Whole = new(0, 0, 1280, 720);

    private static UiItem Panel(UiRect rect, byte alpha = 255, float corner = 0f) =>
        new(new PanelWidget { Color = new Rgba(30, 10, 12, alpha), CornerRadius = corner }, rect);

    public static TheoryData<string, int> Cases => new()
    {
        { "opaque square panel over the screen", 1 },
        { "topmost of two covers", 2 },
        { "rounded corners", -1 },
        { "nearly opaque", -1 },
        { "a pixel short", -1 },
        { "window wider than the panel", -1 },
        { "full-screen text or image", -1 },
    };

    /// <summary>
    /// Item 0 is the text beneath in each case, so the items a case adds start at index 1.
    /// </summary>
    [Theory, MemberData(nameof(Cases))]
    public void Only_a_panel_that_hides_every_pixel_covers_what_lies_beneath(string screen, int expected)
    {
        var items = new List<UiItem> { new(new TextWidget { Text = "beneath" }, new UiRect(10, 10, 100, 40)) };
        var size = Screen;
        switch (screen)
        {
            // The text above the panel does not stop the search: the answer is the panel's index,
            // 1.
            case "opaque square panel over the screen": items.Add(Panel(Whole)); items.Add(new(new TextWidget { Text = "Ad" }, new UiRect(24, 20, 200, 32))); break;
            // The upper panel overhangs the screen by 10 pixels on each side and still counts as a
            // cover.
            case "topmost of two covers": items.Add(Panel(Whole)); items.Add(Panel(new UiRect(-10, -10, 1300, 740))); break;
            case "rounded corners": items.Add(Panel(Whole, corner: 12f)); break;
            case "nearly opaque": items.Add(Panel(Whole, alpha: 254)); break;
            case "a pixel short": items.Add(Panel(new UiRect(0, 0, 1280, 719))); break;
            // The panel spans x 160 to 1440 of 1600, leaving 160 pixels bare at either side.
            case "window wider than the panel": size = new Vector2(1600, 720); items.Add(Panel(new UiRect(160, 0, 1280, 720))); break;
            // Filling the screen is not enough: only a panel counts.
            case "full-screen text or image":
                items.Add(new(new TextWidget { Text = "LOADING" }, Whole));
                items.Add(new(new ImageWidget(), Whole));
                break;
            default: throw new ArgumentException(screen);
        }
        Assert.Equal(expected, OpaqueCover.Find(items, size));
    }
}
