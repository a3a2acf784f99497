using System.Numerics;
using SirenCity.Desktop;
using SirenCity.Engine.Ui;
using Xunit;

namespace SirenCity.Tests.Desktop;

public sealed class ReferenceFrameTests
{
    [Theory]
    [InlineData(1280, 720, 1f, 0f, 0f)]
    [InlineData(1920, 1080, 1.5f, 0f, 0f)]
    [InlineData(1000, 800, 0.78125f, 0f, 118.75f)]
    [InlineData(2560, 1080, 1.5f, 320f, 0f)]
    public void Reference_frame_is_letterboxed_and_round_trips(int w, int h, float scale, float ox, float oy)
    {
        var f = ReferenceFrame.For(w, h);
        Assert.Equal(scale, f.Scale, 4);
        Assert.Equal(new Vector2(ox, oy), f.Offset);
        var p = new Vector2(1000, 600);
        Assert.True(Vector2.Distance(p, f.ToReference(f.ToWindow(p))) < 1e-3f);
        var whole = f.ToWindow(new UiRect(0, 0, UiSystem.ReferenceWidth, UiSystem.ReferenceHeight));
        Assert.True(whole.Width <= w + 0.01f && whole.Height <= h + 0.01f, "the reference frame fits inside the window");
    }
}
