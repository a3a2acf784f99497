/*
 * Calls the menu's methods with an ad manager in the scene and reads the result from the fake ad
 * and video SDKs, the preferences and the debug log. Interstitials are counted after each call.
 * Rewarded videos are asked for by the menu, then ended by the test through Complete, whose result
 * decides whether the pending car is unlocked.
 */
using SirenCity.Engine.Packages;
using SirenCity.Engine.Packages.Ads;
using SirenCity.Game.Progress;
using SirenCity.Tests.Engine.Packages.App;
using Xunit;

namespace SirenCity.Tests.Game.Menu;

/// <summary>The menu's requests to the ad manager: interstitials between panels and the rewarded video.</summary>
public class MenuManagerAdsTests
{
    /// <summary>
    /// Goes through Play first because that is the way to the weather panel, and Play has already
    /// shown one interstitial by the time this returns.
    /// </summary>
    private static MenuFixture InShowroom(Action<MenuFixture>? prepare = null)
    {
        var f = MenuFixture.Loaded(prepare, withAds: true);
        f.Menu.Play();
        f.Menu.WeatherSelection(1);
        return f;
    }

    [Fact]
    public void Play_back_settings_and_continue_each_end_with_an_interstitial()
    {
        var f = MenuFixture.Loaded(withAds: true);
        Assert.Equal(0, f.InterstitialsShown);
        f.Menu.Play();
        Assert.Equal(1, f.InterstitialsShown);
        f.Menu.BackButton();
        Assert.Equal(2, f.InterstitialsShown);
        f.Menu.SettingButton();
        Assert.Equal(3, f.InterstitialsShown);
        f.Menu.CarNext();
        Assert.Equal(4, f.InterstitialsShown);

        // These four calls must leave the count at 4, so choosing weather, a car, sound or a level
        // brings no interstitial.
        f.Menu.WeatherSelection(1);
        f.Menu.NextBtn();
        f.Menu.SoundButtonClick();
        f.Menu.LevelsButton(2);
        Assert.Equal(4, f.InterstitialsShown);
    }

    [Fact]
    public void Video_with_internet_asks_for_the_rewarded_video()
    {
        var f = InShowroom();
        f.Host.App.Reachability = NetworkReachability.ViaCarrierDataNetwork;
        f.Menu.RewardedVideo();
        Assert.Equal(["rewardedVideo"], f.Host.VideoSdk().PlacementShows);
        Assert.False(f.Menu.Nointernet.ActiveSelf);
    }

    [Fact]
    public void Video_without_internet_asks_for_nothing()
    {
        var f = InShowroom();
        f.Host.App.Reachability = NetworkReachability.NotReachable;
        f.Menu.RewardedVideo();
        // Four seconds go by so that a request made with a delay would be caught too.
        f.Host.Seconds(4);
        Assert.Empty(f.Host.VideoSdk().PlacementShows);
        Assert.Contains("Net Not Availabale", f.Log);
    }

    [Fact]
    public void Video_watched_to_the_end_unlocks_the_pending_car()
    {
        var f = InShowroom();
        // Two steps leave car 2 in the Car preference, and that is the car the reward then unlocks
        // and selects.
        f.Menu.NextBtn();
        f.Menu.NextBtn();
        Assert.Equal(2, f.Prefs.GetInt(PrefKeys.Car));

        f.Menu.RewardedVideo();
        f.Host.Frames(30);
        f.Host.VideoSdk().Complete(ShowResult.Finished);

        Assert.Equal("true", f.Prefs.GetString(PrefKeys.Buy2));
        Assert.Equal(2, f.Prefs.GetInt(PrefKeys.SelectCar));
        Assert.True(f.Menu.NextButton.ActiveSelf);
        Assert.False(f.Menu.VideoBtn.ActiveSelf);
        Assert.Equal(1, f.Log.Count(l => l == "Unlock 2"));
    }

    [Fact]
    public void Skipped_video_or_a_menu_that_is_gone_unlocks_nothing()
    {
        var f = InShowroom();
        f.Menu.NextBtn();
        f.Menu.NextBtn();
        f.Menu.RewardedVideo();
        f.Host.VideoSdk().Complete(ShowResult.Skipped);
        Assert.Equal("", f.Prefs.GetString(PrefKeys.Buy2));

        // The level scene replaces the menu while the video is still playing, so its finished
        // result must find no menu to reward.
        f.Menu.RewardedVideo();
        f.Host.Engine.Scenes.LoadNow(1);
        f.Host.VideoSdk().Complete(ShowResult.Finished);
        Assert.Equal("", f.Prefs.GetString(PrefKeys.Buy2));
        Assert.DoesNotContain("watch video reward here ", f.Log);
    }
}
