/*
 * Checks the fit of the 1280x720 design to windows of other shapes, and that LayoutSize covers the
 * whole window in reference units.
 */
using System.Numerics;
using SirenCity.Desktop;
using SirenCity.Engine.Ui;
using Xunit;

namespace SirenCity.Tests.Desktop;

public sealed class ReferenceFrameTests
{
    [Theory]
    [InlineData(1280, 720, 1f, 1280f, 720f)]
    [InlineData(1920, 1080, 1.5f, 1280f, 720f)]
    [InlineData(800, 600, 0.625f, 1280f, 960f)]
    [InlineData(1000, 800, 0.78125f, 1280f, 1024f)]
    [InlineData(2560, 1080, 1.5f, 1706.6667f, 720f)]
    public void The_design_fits_the_window_from_its_corner_and_the_screen_takes_the_window_s_shape(int w, int h, float scale, float lw, float lh)
    {
        // For 800x600 the scale is min(800/1280, 600/720) = 0.625, so the layout is 800/0.625 =
        // 1280 wide and 600/0.625 = 960 high.
        var f = ReferenceFrame.For(w, h);
        Assert.Equal(scale, f.Scale, 4);
        Assert.Equal(Vector2.Zero, f.Offset);
        Assert.Equal(lw, f.LayoutSize.X, 2);
        Assert.Equal(lh, f.LayoutSize.Y, 2);
        var p = new Vector2(1000, 600);
        Assert.True(Vector2.Distance(p, f.ToReference(f.ToWindow(p))) < 1e-3f);
        // The whole screen in reference units is the whole window.
        var whole = f.ToWindow(new UiRect(Vector2.Zero, f.LayoutSize));
        Assert.Equal(w, whole.Width, 1);
        Assert.Equal(h, whole.Height, 1);
    }
}
