using SirenCity.Engine.Rendering;
using Xunit;

namespace SirenCity.Tests.Desktop;

public sealed class FlashAreaTests
{
    [Theory]
    [InlineData(20, 20, 30, 200, 40, 36, true, true)]     // a dark street lit red: both kinds
    [InlineData(20, 20, 30, 40, 40, 200, false, false)]   // lit blue: a small change of luminance
    [InlineData(20, 20, 30, 22, 21, 32, false, false)]    // noise
    [InlineData(240, 240, 240, 250, 250, 250, false, false)] // both bright: no general flash
    [InlineData(30, 30, 30, 200, 200, 200, true, false)]  // white light, not red
    [InlineData(90, 10, 10, 130, 12, 12, false, true)]     // a deep red getting redder, too dim for a general flash
    public void Each_kind_of_flash_is_told_apart(byte r1, byte g1, byte b1, byte r2, byte g2, byte b2, bool general, bool red)
    {
        var (g, r) = FlashArea.Flashes(new Rgba(r1, g1, b1), new Rgba(r2, g2, b2));
        Assert.Equal(general, g);
        Assert.Equal(red, r);
    }
}
