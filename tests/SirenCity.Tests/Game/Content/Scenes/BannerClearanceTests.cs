using SirenCity.Engine.Packages.Ads;
using Xunit;

namespace SirenCity.Tests.Game.Content.Scenes;

/// <summary>The banner strip across the top covers none of the game's own panels, texts or buttons, on any screen.</summary>
public sealed class BannerClearanceTests
{
    [Fact]
    public void No_screen_puts_anything_of_its_own_under_the_banner()
    {
        foreach (var (screen, items) in ScreensWithTheBanner.Walk())
        {
            var banner = items.Single(i => i.Widget.GameObject.Name == "BannerPanel").Rect;
            foreach (var (widget, r) in items)
                if (!ScreensWithTheBanner.InBanner(widget.GameObject))
                    Assert.False(ScreensWithTheBanner.Overlap(r, banner), $"{screen}: {widget.GameObject.Name} {r} lies under the banner {banner}");
        }
    }
}
