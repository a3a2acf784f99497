using SirenCity.Desktop;
using SirenCity.Engine.Ui;
using Xunit;

namespace SirenCity.Tests.Desktop;

public sealed class FrameRateReadoutTests
{
    [Fact]
    public void The_frame_rate_readout_keeps_clear_of_the_level_hud()
    {
        // The house ads draw their banner across the top middle; it must stay clear of that too.
        var run = new SirenCity.Testing.GameRun(1f / 30f, null,
            e => e.Services.Set<SirenCity.Engine.Packages.Ads.IBannerInterstitialSdk>(new SirenCity.Engine.Packages.Ads.HouseAdsSdk(e)));
        run.StartLevel(1, weather: 2, car: 1);
        while (run.Shown("HouseInterstitial")) { run.Seconds(2.1); run.Click("AdCloseButton"); }
        run.Click("ObjectiveStartButton");
        run.Seconds(0.5);
        Assert.True(run.Shown("HouseBanner"), "the banner is up");
        run.Engine.CollectUi();
        var area = DesktopFrontend.FrameRateArea;
        int checkedWidgets = 0;
        foreach (var (widget, r) in run.Engine.Ui.Items)
        {
            if (widget is not (PanelWidget or ButtonWidget) || !widget.BlocksPointer && widget is PanelWidget { Color.A: 0 }) continue;
            if (r.Width >= UiSystem.ReferenceWidth * 0.99f) continue; // full-screen groups
            checkedWidgets++;
            bool overlaps = r.X < area.X + area.Width && r.X + r.Width > area.X && r.Y < area.Y + area.Height && r.Y + r.Height > area.Y;
            Assert.False(overlaps, $"{widget.GameObject.Name} {r} lies under the F3 readout {area}");
        }
        Assert.True(checkedWidgets > 5);
    }
}
