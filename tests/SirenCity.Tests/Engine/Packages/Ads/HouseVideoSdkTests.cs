/*
 * Tests the rewarded video SDK from initialising to the one result a showing reports. The fixture
 * loads an empty scene, freezes game time and, unless told otherwise, initialises the SDK and
 * waits until it is ready. Play starts a video whose result goes into a shared list, so a test can
 * check both which result came and how many times.
 */
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Packages;
using SirenCity.Engine.Packages.Ads;
using Xunit;

namespace SirenCity.Tests.Engine.Packages.Ads;

public class HouseVideoSdkTests
{
    private sealed class Fixture
    {
        public readonly TestHost Host = new();
        public readonly HouseVideoSdk Sdk;
        public readonly List<ShowResult> Results = new();

        public Fixture(bool initialise = true)
        {
            Host.Engine.Scenes.Register(0, "Menu", _ => { });
            Host.Engine.Scenes.LoadNow(0);
            // With game time stopped, the start-up wait and the video can only advance on real
            // time.
            Host.Engine.Time.TimeScale = 0f;
            Sdk = new HouseVideoSdk(Host.Engine);
            if (initialise)
            {
                Sdk.Initialize("house-video-siren-city", testMode: false);
                // Readiness comes a moment after Initialize, so tests that start playing at once
                // need this wait.
                Host.Seconds(0.6);
            }
        }

        public void Play() => Sdk.Show("rewardedVideo", new ShowOptions { ResultCallback = Results.Add });
    }

    [Fact]
    public void It_is_ready_a_moment_after_initialising_while_online()
    {
        var f = new Fixture(initialise: false);
        Assert.False(f.Sdk.IsReady());
        f.Sdk.Initialize("", testMode: true);
        Assert.False(f.Sdk.IsReady());
        f.Host.Seconds(0.6);
        Assert.True(f.Sdk.IsReady());
        // Readiness follows the network as it is now: going offline takes it away again without
        // another Initialize.
        f.Host.App.Reachability = NetworkReachability.NotReachable;
        Assert.False(f.Sdk.IsReady());
    }

    [Fact]
    public void A_video_watched_to_the_end_finishes_once_after_five_real_seconds()
    {
        var f = new Fixture();
        f.Play();
        Assert.False(f.Sdk.IsReady(), "one video at a time");
        f.Host.Seconds(4.8);
        Assert.Empty(f.Results);
        // 4.8 of 5 seconds is about 0.96. The 0.2 s left reads as 1 s, since the countdown rounds
        // up.
        Assert.InRange(f.Sdk.Playing!.Progress, 0.9f, 1f);
        Assert.Equal("Reward in 1 s", f.Sdk.Playing.CountdownText);

        f.Host.Seconds(0.4);
        Assert.Equal([ShowResult.Finished], f.Results);
        // Longer than a whole video, so a result sent twice or a video started again would show in
        // the list.
        f.Host.Seconds(6);
        Assert.Single(f.Results);
        Assert.Null(f.Host.Engine.Find(VideoOverlay.ObjectName));
        Assert.True(f.Sdk.IsReady());
    }

    [Fact]
    public void Skip_ends_the_video_as_skipped()
    {
        var f = new Fixture();
        f.Play();
        f.Host.Frames(1).Click(VideoOverlay.SkipButtonName);
        // Waits past the normal end of the video, to show that a skipped one doesn't also report
        // Finished.
        f.Host.Seconds(6);
        Assert.Equal([ShowResult.Skipped], f.Results);
    }

    /// <summary>
    /// One row lacks the initialising, the other the network. No frame is stepped after Play, so
    /// Failed must be reported within the call itself.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_video_that_cannot_play_fails_at_once(bool initialised, bool online)
    {
        var f = new Fixture(initialise: initialised);
        f.Host.App.Reachability = online ? NetworkReachability.ViaLocalAreaNetwork : NetworkReachability.NotReachable;
        f.Play();
        Assert.Equal([ShowResult.Failed], f.Results);
        Assert.Null(f.Host.Engine.Find(VideoOverlay.ObjectName));
    }

    [Fact]
    public void The_default_placement_plays_without_a_result()
    {
        var f = new Fixture();
        // No options means no callback; the video must still play to its end and close without
        // one.
        f.Sdk.Show();
        f.Host.Frames(1);
        Assert.True(f.Sdk.IsPlaying);
        f.Host.Seconds(5.2);
        Assert.False(f.Sdk.IsPlaying);
        Assert.Empty(f.Results);
    }
}
