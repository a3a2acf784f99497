using SirenCity.Engine.Hosting;
using SirenCity.Engine.Packages.Ads;
using SirenCity.Engine.Packages.Dialogs;
using SirenCity.Engine.Packages.Minimap;
using SirenCity.Engine.Ui;
using SirenCity.Testing;
using Xunit;

namespace SirenCity.Tests.Game.Services;

/// <summary>The ad manager's interstitial over a level, on the real local ad and dialog packages.</summary>
public class AdsManagerInLevelTests
{
    private static void RealOverlays(GameEngine engine)
    {
        engine.Services.Set<IBannerInterstitialSdk>(new HouseAdsSdk(engine));
        engine.Services.Set<IRewardedVideoSdk>(new HouseVideoSdk(engine));
        engine.Services.Set<IDialogService>(new ModalDialogService(engine));
    }

    public enum Beneath { PausePanel, RunningHud }

    // The ad's close button sits over the minimap's corner. Under it lies the pause panel, or, when the
    // window came back while the pause's ad was up (the level resumes behind it), the live HUD.
    [Theory]
    [InlineData(Beneath.PausePanel, false)]
    [InlineData(Beneath.PausePanel, true)]
    [InlineData(Beneath.RunningHud, false)]
    [InlineData(Beneath.RunningHud, true)]
    public void Closing_the_pause_ad_over_the_minimap_reaches_nothing_beneath(Beneath beneath, bool tap)
    {
        var run = new GameRun(1f / 60f, GameRun.PrefsWithLevelsOpen(3), RealOverlays);
        run.StartLevel(3, weather: 2, car: 1);
        run.Click("ObjectiveStartButton");
        // Past the map's own preview after the objective.
        run.Seconds(5);
        var map = run.Engine.FindObjectOfType<Minimap>()!;
        Assert.False(map.IsFullScreen);

        if (beneath == Beneath.PausePanel) run.Click("PauseButton");
        else { run.Engine.Input.SetFocus(gained: false); run.Frame(); }
        run.Seconds(0.5);
        Assert.True(run.Shown(InterstitialOverlay.ObjectName), "the pause asked for its interstitial");
        if (beneath == Beneath.RunningHud) { run.Engine.Input.SetFocus(gained: true); run.Frame(); }
        run.Seconds(InterstitialOverlay.CloseDelaySeconds + 0.1);

        var (close, spot) = run.Host.Reach(InterstitialOverlay.CloseButtonName);
        Assert.True(Minimap.SmallRect.Contains(spot), "the close button lies over the minimap");
        var clicks = new Dictionary<ButtonWidget, int>();
        foreach (var item in run.Engine.Ui.Items)
            if (item.Widget is ButtonWidget b && b != close) clicks[b] = b.Clicks;

        if (tap) { run.Engine.Input.TapPointer(spot); run.Frame(); }
        else
        {
            run.Engine.Input.SetPointer(spot, true);
            run.Frame();
            run.Engine.Input.SetPointer(spot, false);
            run.Frame();
        }
        Assert.Equal(1, close.Clicks);
        for (int i = 0; i < 60; i++)
        {
            run.Frame();
            Assert.False(map.IsFullScreen, "closing the ad opened the big map");
        }
        Assert.False(run.Shown(InterstitialOverlay.ObjectName));
        foreach (var (b, before) in clicks) Assert.True(b.Clicks == before, $"{b.GameObject.Name} was clicked through the ad");
        Assert.Equal(beneath == Beneath.PausePanel, run.Shown("PausePanel"));
    }
}
