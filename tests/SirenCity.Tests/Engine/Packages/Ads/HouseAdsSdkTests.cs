/*
 * Runs the house ads against a test host and follows interstitials and banners from request to
 * load, display and removal. The fixture builds a menu with one game button, creates the SDK and
 * freezes game time, so whatever still advances does so on real time. Tests then step the host
 * past the load and close-button delays and look for the overlay or strip objects by name. The
 * game button's click count tells whether input got through to the game beneath an ad.
 */
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Packages;
using SirenCity.Engine.Packages.Ads;
using SirenCity.Engine.Ui;
using Xunit;

namespace SirenCity.Tests.Engine.Packages.Ads;

public class HouseAdsSdkTests
{
    private sealed class Fixture
    {
        public readonly TestHost Host = new();
        public readonly HouseAdsSdk Sdk;
        public ButtonWidget GameButton = null!;

        public Fixture()
        {
            Host.Engine.Scenes.Register(0, "Menu", s =>
            {
                var canvas = s.Create("Canvas");
                canvas.AddComponent(new Canvas());
                // Spans 540 to 740 by 310 to 410, so its centre is (640, 360), the point a later
                // test clicks through the ad.
                GameButton = canvas.CreateChild("GameButton").AddComponent(new ButtonWidget { Rect = new UiRect(540, 310, 200, 100) });
            });
            Host.Engine.Scenes.LoadNow(0);
            Sdk = new HouseAdsSdk(Host.Engine);
            // Completion and failure screens freeze game time; ads run on real time.
            Host.Engine.Time.TimeScale = 0f;
            Host.Frames(1);
        }

        /// <summary>
        /// Takes effect at once, so a test can change the network between starting a load and its
        /// end.
        /// </summary>
        public bool Online { set => Host.App.Reachability = value ? NetworkReachability.ViaLocalAreaNetwork : NetworkReachability.NotReachable; }

        /// <summary>
        /// Returns an ad that is ready to show: 1.1 s is just over the load time of about a second.
        /// The assert makes a failed load show up here and not as a puzzling failure later in the
        /// test.
        /// </summary>
        public HouseInterstitial LoadedInterstitial()
        {
            var ad = (HouseInterstitial)Sdk.CreateInterstitial("house-interstitial-main");
            ad.LoadAd(Sdk.BuildRequest());
            Host.Seconds(1.1);
            Assert.True(ad.IsLoaded());
            return ad;
        }
    }

    [Fact]
    public void A_load_completes_about_a_second_later_in_real_time_even_with_game_time_frozen()
    {
        var f = new Fixture();
        var ad = f.Sdk.CreateInterstitial("house-interstitial-main");
        ad.LoadAd(f.Sdk.BuildRequest());
        f.Host.Seconds(0.9);
        Assert.False(ad.IsLoaded(), "still loading after 0.9 s");
        f.Host.Seconds(0.2);
        Assert.True(ad.IsLoaded(), "loaded after 1.1 s");
    }

    /// <summary>
    /// Either end being offline is enough to stop the load: the first row starts offline and comes
    /// back, the second starts online and drops out before the load is due.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_load_started_or_ending_offline_never_completes(bool onlineAtStart, bool onlineAtEnd)
    {
        var f = new Fixture();
        var ad = f.Sdk.CreateInterstitial("house-interstitial-main");
        f.Online = onlineAtStart;
        ad.LoadAd(f.Sdk.BuildRequest());
        f.Online = onlineAtEnd;
        f.Host.Seconds(1.5);
        Assert.False(ad.IsLoaded());
        // Showing an ad that isn't loaded must put nothing on screen, which the missing overlay
        // object confirms.
        ad.Show();
        Assert.Null(f.Host.Engine.Find(InterstitialOverlay.ObjectName));
    }

    [Fact]
    public void An_open_interstitial_blocks_the_game_and_its_close_button_appears_after_two_seconds()
    {
        var f = new Fixture();
        var ad = f.LoadedInterstitial();
        ad.Show();
        f.Host.Frames(1);

        Assert.False(ad.IsLoaded(), "a shown ad is used up");
        // Clicking by name throws when something covers the button. The click by position below
        // sends the pointer to the same spot regardless, so the count proves the overlay swallows
        // it.
        Assert.Throws<InvalidOperationException>(() => f.Host.Click("GameButton"));
        f.Host.ClickAt(new System.Numerics.Vector2(640, 360));
        Assert.Equal(0, f.GameButton.Clicks);

        // Just short of two seconds the button must be absent; the further 0.3 s takes it past the
        // limit.
        f.Host.Seconds(1.8);
        Assert.Null(f.Host.Button(InterstitialOverlay.CloseButtonName));
        f.Host.Seconds(0.3);
        f.Host.Click(InterstitialOverlay.CloseButtonName);

        Assert.False(ad.IsShowing);
        Assert.Null(f.Host.Engine.Find(InterstitialOverlay.ObjectName));
        // With the overlay gone the same click that threw before now lands.
        f.Host.Click("GameButton");
        Assert.Equal(1, f.GameButton.Clicks);
    }

    [Fact]
    public void The_next_load_can_run_while_the_ad_is_on_screen()
    {
        var f = new Fixture();
        var ad = f.LoadedInterstitial();
        ad.Show();
        ad.LoadAd(f.Sdk.BuildRequest());
        // Long enough for the second load, but shorter than the two seconds the close button
        // takes, so the first ad is still up.
        f.Host.Seconds(1.1);
        Assert.True(ad.IsShowing);
        Assert.True(ad.IsLoaded());
        // A second show while one ad is open must not stack another overlay. The overlay lives
        // under the keep-alive roots, and the alive check leaves out any destroyed one still
        // listed there.
        ad.Show();
        Assert.Single(f.Host.Engine.Scenes.KeepAlive.Roots, r => r.Name == InterstitialOverlay.ObjectName && r.IsAlive);
    }

    [Fact]
    public void Escape_closes_the_ad_only_once_its_close_button_shows()
    {
        var f = new Fixture();
        var ad = f.LoadedInterstitial();
        ad.Show();
        // The first Escape comes well before the two seconds are up and must be ignored; the
        // second comes after them and closes the ad.
        f.Host.Frames(1).Press(SirenCity.Engine.Input.Key.Escape);
        Assert.True(ad.IsShowing);
        f.Host.Seconds(2.1).Press(SirenCity.Engine.Input.Key.Escape);
        Assert.False(ad.IsShowing);
    }

    [Fact]
    public void The_banner_appears_centred_at_the_top_once_loaded_and_goes_when_destroyed()
    {
        var f = new Fixture();
        var banner = (HouseBanner)f.Sdk.CreateBanner("house-banner-top", AdSize.Banner, AdPosition.Top);
        banner.LoadAd(f.Sdk.BuildRequest());
        f.Host.Seconds(0.5);
        Assert.False(banner.IsShowing);
        // 0.5 s and 0.7 s add up to 1.2 s, past the load time.
        f.Host.Seconds(0.7);

        Assert.True(banner.IsShowing);
        // Centred on a 1280 wide screen: (1280 - 728) / 2 = 276.
        Assert.Equal(new UiRect(276, 0, 728, 90), banner.Strip!.Rect);
        // The item list is gathered here so the headline can be looked for among what is really
        // laid out; the length check keeps an empty headline from passing.
        f.Host.Engine.CollectUi();
        Assert.Contains(f.Host.Engine.Ui.Items, i => i.Widget is TextWidget t && t.Text == banner.Strip.Headline && t.Text.Length > 0);

        banner.Destroy();
        f.Host.Frames(1);
        Assert.False(banner.IsShowing);
        Assert.Null(f.Host.Engine.Find(BannerStrip.ObjectName));
    }

    [Fact]
    public void A_banner_whose_load_ends_offline_is_not_shown()
    {
        var f = new Fixture();
        var banner = (HouseBanner)f.Sdk.CreateBanner("house-banner-top", AdSize.Banner, AdPosition.Top);
        banner.LoadAd(f.Sdk.BuildRequest());
        // The load began online, so it is the state when it ends that keeps the banner away.
        f.Online = false;
        f.Host.Seconds(1.5);
        Assert.False(banner.IsShowing);
        Assert.Null(f.Host.Engine.Find(BannerStrip.ObjectName));
    }
}
