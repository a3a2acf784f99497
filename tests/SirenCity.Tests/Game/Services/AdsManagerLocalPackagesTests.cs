/*
 * Runs the ad manager and the menu hooks against the house ad, house video and modal dialog
 * packages. Each test builds a Fixture, which sets the three services, loads a menu scene holding
 * the manager and the hooks, and then freezes game time. The tests act through the manager, the
 * hooks, clicks and key presses, and read the outcome from scene objects, label text and debug
 * lines.
 */
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Input;
using SirenCity.Engine.Packages.Ads;
using SirenCity.Engine.Packages.Dialogs;
using SirenCity.Engine.Ui;
using SirenCity.Game;
using SirenCity.Game.Services;
using Xunit;

namespace SirenCity.Tests.Game.Services;

/// <summary>The ad manager and screen hooks on the real local ad and dialog packages, with game time frozen.</summary>
public class AdsManagerLocalPackagesTests
{
    private sealed class Fixture
    {
        public readonly TestHost Host = new();
        public readonly HouseAdsSdk Ads;
        public readonly HouseVideoSdk Video;
        public CustomDemoScriptHandler Hooks = null!;

        public Fixture()
        {
            Ads = new HouseAdsSdk(Host.Engine);
            Video = new HouseVideoSdk(Host.Engine);
            // Set before the menu loads, so the components created in it start with these
            // packages.
            Host.Engine.Services.Set<IBannerInterstitialSdk>(Ads);
            Host.Engine.Services.Set<IRewardedVideoSdk>(Video);
            Host.Engine.Services.Set<IDialogService>(new ModalDialogService(Host.Engine));
            Host.Engine.Scenes.Register(0, "Menu", s =>
            {
                var ads = new AdsManager();
                new AdsSettings { CountryOverride = "" }.ApplyTo(ads);
                s.Create("AdsManager").AddComponent(ads);
                var canvas = s.Create("Canvas");
                canvas.AddComponent(new Canvas());
                Hooks = canvas.CreateChild("Hooks").AddComponent(new CustomDemoScriptHandler
                {
                    rewardAds = canvas.CreateChild("RewardText").AddComponent(new TextWidget()),
                });
            });
            Host.Engine.Scenes.LoadNow(0);
            // Scaled time stands still from here, so whatever still advances in the tests has to
            // run on unscaled time.
            Host.Engine.Time.TimeScale = 0f;
            Host.Seconds(1.2);
        }
    }

    [Fact]
    public void Banner_interstitial_and_rewarded_video_work_while_game_time_is_frozen()
    {
        var f = new Fixture();
        Assert.NotNull(f.Host.Engine.Find(BannerStrip.ObjectName));

        AdsManager.adsManager!.showAd();
        // The close button has a delay before it can be used, so the click comes after a wait.
        f.Host.Seconds(2.1).Click(InterstitialOverlay.CloseButtonName);
        Assert.Null(f.Host.Engine.Find(InterstitialOverlay.ObjectName));

        f.Hooks.showRewardedAd();
        f.Host.Seconds(5.2);
        Assert.Equal("User Rewarded: 1", f.Hooks.rewardAds!.Text);
        Assert.Contains("AdsManger : Video completed - Offer a reward to the player", f.Host.DebugLines);
    }

    [Fact]
    public void The_back_key_opens_the_exit_dialog_and_a_second_press_only_closes_it()
    {
        var f = new Fixture();
        f.Host.Press(Key.Escape);
        Assert.NotNull(f.Host.Engine.Find(DialogOverlay.ObjectName));

        // This press belongs to the open dialog: it must close it without the hooks opening
        // another one from the same key.
        f.Host.Press(Key.Escape).Frames(1);
        Assert.Null(f.Host.Engine.Find(DialogOverlay.ObjectName));
        Assert.Contains("dismiss listener", f.Host.DebugLines);

        // A third press shows that the dismissal left the back key working.
        f.Host.Press(Key.Escape).Click(DialogOverlay.ButtonName("Yes"));
        f.Host.Frames(1);
        Assert.True(f.Host.Engine.HasQuit);
    }
}
