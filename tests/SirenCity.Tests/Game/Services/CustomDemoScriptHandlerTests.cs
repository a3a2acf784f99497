/*
 * Tests the menu hooks: the button operations they pass to the ad manager, the counts they write
 * to two labels, and the back key. The nested Screen adds a canvas with the hooks to the menu of
 * an AdsWorld, so a test acts through Hooks and reads the fakes through World. Rewards travel the
 * other way, through the manager's static event, which the hooks listen to only while enabled.
 */
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Input;
using SirenCity.Engine.Packages.Ads;
using SirenCity.Engine.Ui;
using SirenCity.Game;
using SirenCity.Game.Services;
using SirenCity.Tests.Engine.Packages.App;
using Xunit;

namespace SirenCity.Tests.Game.Services;

public class CustomDemoScriptHandlerTests
{
    private sealed class Screen
    {
        public Screen(bool online = true)
        {
            // The callback runs inside the AdsWorld constructor, while the menu loads and after
            // the manager was added, so Hooks is already set when World is assigned.
            World = new AdsWorld(online: online, menuExtras: s =>
            {
                var canvas = s.Create("Canvas");
                canvas.AddComponent(new Canvas());
                Hooks = canvas.CreateChild("Hooks").AddComponent(new CustomDemoScriptHandler
                {
                    rewardAds = canvas.CreateChild("RewardText").AddComponent(new TextWidget()),
                    logsRecorded = canvas.CreateChild("LogsText").AddComponent(new TextWidget()),
                });
            });
        }

        public AdsWorld World { get; }
        public CustomDemoScriptHandler Hooks { get; private set; } = null!;

        public void WatchVideo(ShowResult result = ShowResult.Finished)
        {
            // Asks the manager directly and bypasses the hooks, so their count can change only
            // through the reward event.
            World.Ads.showVantaRewardedAd();
            World.Video.Complete(result);
        }
    }

    [Fact]
    public void Every_recordLogs_press_is_counted_but_sent_only_while_online()
    {
        var s = new Screen();
        s.Hooks.recordLogs();
        // The event name carries the number before the press, 0, while the label shows the count
        // after it, 1.
        Assert.Contains("Logs Recorded Number + 0", s.World.Analytics.Names);
        Assert.Equal("Logs Recorded: 1", s.Hooks.logsRecorded!.Text);

        s.World.Online = false;
        // The offline press still moves the label from 1 to 2, but the number of sent events stays
        // as taken here.
        int events = s.World.Analytics.Events.Count;
        s.Hooks.recordLogs();
        Assert.Equal(events, s.World.Analytics.Events.Count);
        Assert.Equal("Logs Recorded: 2", s.Hooks.logsRecorded.Text);
        Assert.Equal(2, s.Hooks.LogNumber);
    }

    [Fact]
    public void Finished_videos_are_counted_only_while_enabled_with_one_subscription()
    {
        var s = new Screen();
        s.WatchVideo();
        Assert.Equal("User Rewarded: 1", s.Hooks.rewardAds!.Text);
        s.WatchVideo(ShowResult.Skipped);
        Assert.Equal(1, s.Hooks.reward);

        // Disabling drops the subscription. A video finished meanwhile is not made up for later:
        // the count stays at 1 and reaches 2 only with the next video after enabling.
        s.Hooks.Enabled = false;
        s.WatchVideo();
        Assert.Equal(1, s.Hooks.reward);
        Assert.Equal(0, AdsManager.RewardedHandlerCount);

        // Switching on, off and on again would leave two handlers if disabling did not
        // unsubscribe, and the next video would then count twice.
        s.Hooks.Enabled = true;
        s.Hooks.Enabled = false;
        s.Hooks.Enabled = true;
        Assert.Equal(1, AdsManager.RewardedHandlerCount);
        s.WatchVideo();
        Assert.Equal("User Rewarded: 2", s.Hooks.rewardAds.Text);
    }

    [Fact]
    public void A_screen_that_goes_away_leaves_no_handler_behind()
    {
        var s = new Screen();
        Assert.Equal(1, AdsManager.RewardedHandlerCount);
        // Scene 1 has no hooks, and the first manager survives the load, so the count can reach 0
        // only because the hooks unsubscribe as they go away.
        s.World.Host.Engine.Scenes.LoadScene(1);
        s.World.Host.Frames(1);
        Assert.Equal(0, AdsManager.RewardedHandlerCount);
    }

    [Fact]
    public void The_back_key_opens_the_exit_dialog_on_every_press()
    {
        var s = new Screen();
        s.World.Host.Press(Key.Escape);
        Assert.Equal("Exit Game", Assert.Single(s.World.Dialogs.Dialogs).Title);
        // With the fake service no modal dialog takes the second press, so the hooks ask for
        // another dialog.
        s.World.Host.Press(Key.Escape);
        Assert.Equal(2, s.World.Dialogs.Dialogs.Count);

        s.Hooks.Enabled = false;
        s.World.Host.Press(Key.Escape);
        Assert.Equal(2, s.World.Dialogs.Dialogs.Count);
    }

    [Fact]
    public void Without_the_component_the_back_key_does_nothing()
    {
        var w = new AdsWorld();
        w.Host.Press(Key.Escape);
        Assert.Empty(w.Dialogs.Dialogs);
    }

    [Theory]
    [InlineData(nameof(CustomDemoScriptHandler.showBackToMMAd))]
    [InlineData(nameof(CustomDemoScriptHandler.showSettingsAd))]
    [InlineData(nameof(CustomDemoScriptHandler.showBackButtonAd))]
    [InlineData(nameof(CustomDemoScriptHandler.showPauseMenuAd))]
    [InlineData(nameof(CustomDemoScriptHandler.showLevelFailCompleteAd))]
    public void The_interstitial_buttons_show_an_ad(string operation)
    {
        var s = new Screen();
        s.World.Interstitial.Loaded = true;
        // Reflection lets one theory cover the five operations. Each must stay public and free of
        // parameters, or the lookup or the call fails.
        typeof(CustomDemoScriptHandler).GetMethod(operation)!.Invoke(s.Hooks, null);
        Assert.Equal(1, s.World.Interstitial.Shows);
    }

    [Fact]
    public void The_rate_and_rewarded_buttons_reach_the_ad_manager()
    {
        var s = new Screen();
        s.Hooks.rateUSMenu();
        Assert.Equal("Rate Us", Assert.Single(s.World.Dialogs.Dialogs).Title);
        s.Hooks.showRewardedAd();
        Assert.Equal(["rewardedVideo"], s.World.Video.PlacementShows);
        // The list still holds only the banner made at start, so this call adds no second one.
        s.Hooks.showAdMobBanner();
        Assert.Single(s.World.AdsSdk.Banners);
    }

    [Fact]
    public void Without_an_ad_manager_every_operation_does_nothing()
    {
        var host = new TestHost();
        CustomDemoScriptHandler hooks = null!;
        // Only the hooks and a label exist here. Unlike an offline press, which is counted, a
        // press without a manager leaves the number at 0 and the label untouched.
        host.Engine.Scenes.Register(0, "Menu", s => hooks = s.Create("Hooks").AddComponent(new CustomDemoScriptHandler
        {
            logsRecorded = s.Create("LogsText").AddComponent(new TextWidget { Text = "Logs Recorded: 0" }),
        }));
        host.Engine.Scenes.LoadNow(0);
        host.Frames(1);

        hooks.recordLogs();
        hooks.showBackToMMAd();
        hooks.showRewardedAd();
        hooks.rateUSMenu();
        host.Press(Key.Escape);

        Assert.Equal(0, hooks.LogNumber);
        Assert.Equal("Logs Recorded: 0", hooks.logsRecorded!.Text);
        Assert.Empty(host.Analytics().Events);
        Assert.Empty(host.Dialogs().Dialogs);
    }
}
