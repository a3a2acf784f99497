using SirenCity.Desktop;
using SirenCity.Tests.Game.Content.Scenes;
using Xunit;

namespace SirenCity.Tests.Desktop;

public sealed class FrameRateReadoutTests
{
    [Fact]
    public void The_frame_rate_readout_lies_over_nothing_on_any_screen()
    {
        // The readout is placed in the reference frame, so it keeps the same place among the widgets at any window size.
        var area = DesktopFrontend.FrameRateArea;
        foreach (var (screen, items) in ScreensWithTheBanner.Walk())
            foreach (var (widget, r) in items)
                Assert.False(ScreensWithTheBanner.Overlap(r, area), $"{screen}: {widget.GameObject.Name} {r} lies under the F3 readout {area}");
    }
}
