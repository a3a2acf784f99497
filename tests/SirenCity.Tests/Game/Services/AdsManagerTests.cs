/*
 * Checks which ads the manager sets up at start, what it shows on request, when a video gives a
 * reward and which analytics events are sent. Each test builds an AdsWorld, which loads the menu
 * and runs one frame, so start-up is over when the test's own steps begin. The test then switches
 * Loaded, Ready or Online on the fakes, calls the manager and reads the recorded counts. Rewards
 * arrive through the static rewardedCompleted event, so handlers are attached to the class and not
 * to one manager.
 */
using SirenCity.Engine.Packages;
using SirenCity.Engine.Packages.Ads;
using SirenCity.Game.Progress;
using SirenCity.Game.Services;
using Xunit;

namespace SirenCity.Tests.Game.Services;

public class AdsManagerTests
{
    [Fact]
    public void A_second_ad_manager_removes_its_own_object_and_the_first_keeps_serving()
    {
        var w = new AdsWorld();
        // Scene 1 creates a manager of its own, so this load brings up a second one while the
        // first is alive.
        w.Host.Engine.Scenes.LoadScene(1);
        w.Host.Frames(3);

        Assert.Same(w.First, AdsManager.adsManager);
        Assert.True(w.First.GameObject.IsAlive, "the first ad manager survives the scene load");
        Assert.DoesNotContain(w.Host.Scene.Roots, o => o.Name == "AdsManager" && o.IsAlive);
        // One interstitial, one banner and one initialization show that the second manager went
        // away without running its own setup.
        Assert.Single(w.AdsSdk.Interstitials);
        Assert.Single(w.AdsSdk.Banners);
        Assert.Equal(1, w.Video.Initializations);

        w.Interstitial.Loaded = true;
        w.Ads.showAd();
        Assert.Equal(1, w.Interstitial.Shows);
    }

    [Fact]
    public void Creation_keeps_the_screen_awake()
    {
        var w = new AdsWorld();
        Assert.Equal(-1, w.App.SleepTimeout);
    }

    /// <summary>
    /// Test mode changes the interstitial id, the video id and the video package's flag. The
    /// banner's id and position, the single load of each ad and the rate link are the same in both
    /// cases.
    /// </summary>
    [Theory]
    [InlineData(false, "house-interstitial-main", "house-video-siren-city")]
    [InlineData(true, "", "")]
    public void Start_picks_the_ids_and_test_mode_leaves_them_empty(bool testing, string interstitialId, string videoId)
    {
        var w = new AdsWorld(configure: a => a.testingMode = testing);

        Assert.Equal(interstitialId, w.Interstitial.UnitId);
        Assert.Equal(videoId, w.Video.GameId);
        Assert.Equal(testing, w.Video.TestMode);
        var banner = Assert.Single(w.AdsSdk.Banners);
        Assert.Equal("house-banner-top", banner.UnitId);
        Assert.Equal(AdPosition.Top, banner.Position);
        Assert.Equal(1, banner.Loads);
        Assert.Equal(1, w.Interstitial.Loads);
        Assert.Equal("https://www.sirencity.example/store/app?id=example.sirencity.pursuit", w.Ads.rateLink());
    }

    /// <summary>
    /// The check is for equality with 1, not for any non-zero value: a stored 2 still gives one
    /// banner and one interstitial.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(0, false)]
    public void Stored_ads_removed_only_counts_when_it_is_exactly_1(int stored, bool removed)
    {
        // Stored before the menu loads, because the manager decides at start whether to create the
        // banner.
        var w = new AdsWorld(beforeLoad: h => h.Prefs.SetInt(PrefKeys.AdsRemoved, stored));
        w.Interstitial.Loaded = true;
        w.Ads.showAd();

        Assert.Equal(removed, w.Ads.areAdsRemoved());
        Assert.Equal(removed ? 0 : 1, w.AdsSdk.Banners.Count);
        Assert.Equal(removed ? 0 : 1, w.Interstitial.Shows);

        // Rewarded videos stay available after ads were removed.
        int rewards = 0;
        AdsManager.rewardedCompleted += () => rewards++;
        w.Ads.showVantaRewardedAd();
        w.Video.Complete(ShowResult.Finished);
        Assert.Equal(1, rewards);
    }

    [Fact]
    public void After_removeAds_the_flag_is_stored_the_banner_stays_and_interstitials_stop()
    {
        var w = new AdsWorld();
        // Removing ads in mid-session only blocks later interstitials. With the flag already
        // stored at start, no banner is created at all.
        w.Ads.removeAds();
        w.Interstitial.Loaded = true;
        w.Ads.showAd();

        Assert.Equal(1, w.Host.Prefs.GetInt(PrefKeys.AdsRemoved));
        Assert.True(w.Ads.areAdsRemoved());
        Assert.False(Assert.Single(w.AdsSdk.Banners).Destroyed, "a banner on screen stays until the application ends");
        Assert.Equal(0, w.Interstitial.Shows);
    }

    [Fact]
    public void With_a_loaded_interstitial_showAd_shows_it_and_requests_the_next_into_the_same_object()
    {
        var w = new AdsWorld();
        w.Interstitial.Loaded = true;
        w.Ads.showAd();

        Assert.Equal(1, w.Interstitial.Shows);
        // The first load came from start and the second from showAd. Both went to one object, so
        // the list of interstitials does not grow.
        Assert.Equal(2, w.Interstitial.Loads);
        Assert.Single(w.AdsSdk.Interstitials);
        Assert.Equal(0, w.Video.DefaultShows);
    }

    [Fact]
    public void Without_an_interstitial_showAd_plays_the_default_video_which_never_rewards()
    {
        var w = new AdsWorld();
        int rewards = 0;
        AdsManager.rewardedCompleted += () => rewards++;
        w.Ads.showAd();

        Assert.Equal(1, w.Video.DefaultShows);
        // The fallback goes through the default show and not through a named placement, which sets
        // it apart from a rewarded video.
        Assert.Empty(w.Video.PlacementShows);
        Assert.Equal(2, w.Interstitial.Loads);
        Assert.Equal(0, rewards);

        // With neither ad available nothing is shown, yet the interstitial is requested again:
        // start gave load 1 and the two showAd calls gave loads 2 and 3.
        w.Video.Ready = false;
        w.Ads.showAd();
        Assert.Equal(1, w.Video.DefaultShows);
        Assert.Equal(3, w.Interstitial.Loads);
    }

    [Fact]
    public void An_offline_start_sets_nothing_up_and_never_recovers()
    {
        var w = new AdsWorld(online: false);
        // The connection returns only after start has run. The 120 frames leave room for a retry,
        // and the empty lists below show there is none.
        w.Online = true;
        w.Host.Frames(120);
        w.Ads.showAd();
        w.Ads.showVantaRewardedAd();

        Assert.Empty(w.AdsSdk.Interstitials);
        Assert.Empty(w.AdsSdk.Banners);
        Assert.Equal(0, w.Video.Initializations);
        Assert.Empty(w.Video.PlacementShows);
        Assert.Equal("https://www.sirencity.example/store/app?id=example.sirencity.pursuit", w.Ads.rateLink());

        // Storing the purchase flag needs none of the ad objects, so it works even after an
        // offline start.
        w.Ads.removeAds();
        Assert.True(w.Ads.areAdsRemoved());
    }

    [Theory]
    [InlineData(ShowResult.Failed, "AdsManger : Video failed to show", 0)]
    [InlineData(ShowResult.Skipped, "AdsManger : Video was skipped - Do NOT reward the player", 0)]
    [InlineData(ShowResult.Finished, "AdsManger : Video completed - Offer a reward to the player", 1)]
    public void A_video_result_logs_its_line_and_only_a_finished_one_rewards(ShowResult result, string line, int expectedRewards)
    {
        var w = new AdsWorld();
        var order = new List<string>();
        // Two handlers are attached, so a finished video adds two entries, in order of
        // subscription, and the other results add none. The analytics event is sent once however
        // many handlers there are.
        AdsManager.rewardedCompleted += () => order.Add("first");
        AdsManager.rewardedCompleted += () => order.Add("second");
        w.Ads.showVantaRewardedAd();
        Assert.Equal(["rewardedVideo"], w.Video.PlacementShows);

        w.Video.Complete(result);

        Assert.Contains(line, w.Host.DebugLines);
        Assert.Equal(expectedRewards * 2, order.Count);
        if (expectedRewards > 0) Assert.Equal(["first", "second"], order);
        var reward = w.Analytics.Events.Where(e => e.Name == "AdManager: Vanta").ToList();
        Assert.Equal(expectedRewards, reward.Count);
    }

    [Fact]
    public void A_finished_video_with_no_subscriber_logs_and_sends_the_reward_event()
    {
        var w = new AdsWorld();
        w.Ads.showVantaRewardedAd();
        // The log line and the analytics event do not depend on a handler, and raising the reward
        // with none attached must not throw.
        w.Video.Complete(ShowResult.Finished);

        Assert.Contains("AdsManger : Video completed - Offer a reward to the player", w.Host.DebugLines);
        var e = Assert.Single(w.Analytics.Events, e => e.Name == "AdManager: Vanta");
        var (key, value) = Assert.Single(e.Parameters);
        // The key is compared exactly, including its trailing space.
        Assert.Equal("Rewareded Event ", key);
        Assert.Equal("Completed", value);
    }

    [Fact]
    public void A_finished_video_whose_result_arrives_offline_gives_nothing()
    {
        var w = new AdsWorld();
        int rewards = 0;
        AdsManager.rewardedCompleted += () => rewards++;
        w.Ads.showVantaRewardedAd();
        // Counted after the request, so the comparison below covers only what the result itself
        // adds.
        int lines = w.Host.DebugLines.Count, events = w.Analytics.Events.Count;

        // The connection drops between request and result. The manager checks it again when the
        // result arrives, so having been online at the request is not enough.
        w.Online = false;
        w.Video.Complete(ShowResult.Finished);

        Assert.Equal(0, rewards);
        Assert.Equal(lines, w.Host.DebugLines.Count);
        Assert.Equal(events, w.Analytics.Events.Count);
    }

    [Fact]
    public void A_rewarded_video_is_not_asked_for_while_offline_or_not_ready()
    {
        var w = new AdsWorld();
        // The two conditions are tried one at a time, first online but not ready, then ready but
        // offline. Either one alone must stop the request.
        w.Video.Ready = false;
        w.Ads.showVantaRewardedAd();
        w.Video.Ready = true;
        w.Online = false;
        w.Ads.showVantaRewardedAd();
        Assert.Empty(w.Video.PlacementShows);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Quitting_sends_the_leave_event_only_while_online(bool online)
    {
        var w = new AdsWorld();
        w.Online = online;
        // Shutdown is what triggers the leave event, so the connection state has to be set before
        // it.
        w.Host.Engine.Shutdown();
        Assert.Equal(online ? 1 : 0, w.Analytics.Names.Count(n => n == "User left the game"));
    }

    [Fact]
    public void Analytics_events_carry_their_parameter_and_are_dropped_offline()
    {
        var w = new AdsWorld();
        w.Ads.recordVantaLogs("Level Started", "Level", 3);
        w.Ads.recordVantaLogs("Menu Opened");
        w.Online = false;
        w.Ads.recordVantaLogs("Dropped");
        w.Ads.recordVantaLogs("Dropped too", "Level", 4);
        // These two calls only have to return without throwing while offline.
        w.Ads.recordFBLogs("ignored", "ignored");
        w.Ads.FaceeBookLogin();

        var level = Assert.Single(w.Analytics.Events, e => e.Name == "Level Started");
        Assert.Equal(3, level.Parameters["Level"]);
        Assert.Contains("Menu Opened", w.Analytics.Names);
        // The prefix covers both overloads, the one with a parameter and the one without.
        Assert.DoesNotContain(w.Analytics.Names, n => n.StartsWith("Dropped", StringComparison.Ordinal));
        Assert.Equal(NetworkReachability.NotReachable, w.App.Reachability);
    }

    [Fact]
    public void Carrier_data_counts_as_reachable()
    {
        // Set before the load, so start itself has to accept carrier data. The interstitial proves
        // that, and the event below proves the same for the check made on each log call.
        var w = new AdsWorld(beforeLoad: h => h.App.Reachability = NetworkReachability.ViaCarrierDataNetwork);
        Assert.Single(w.AdsSdk.Interstitials);
        w.Ads.recordVantaLogs("On the train");
        Assert.Contains("On the train", w.Analytics.Names);
    }
}
