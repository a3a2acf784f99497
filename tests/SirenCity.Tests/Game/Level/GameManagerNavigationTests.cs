/*
 * Tests how the level manager's Next, Home and Restart, and quitting the game, change the saved
 * progress, the time scale and the loaded scene. The button tests build a LevelScene with chosen
 * preferences, call the button's method directly and then step a frame, because the requested
 * scene load happens there and not in the call. Progress is kept in preferences as a flag and an
 * unlock counter per level, the Level number and a Next marker. Time scale is often set to 0
 * first, as on an end screen, so that its return to 1 shows.
 */
using SirenCity.Game.Level;
using SirenCity.Game.Progress;
using Xunit;

namespace SirenCity.Tests.Game.Level;

public class GameManagerNavigationTests
{
    /// <summary>
    /// Starts the flags at true, so that a test can tell which ones a button lowered and which it
    /// left alone.
    /// </summary>
    private static void RaiseAllFlags(SirenCity.Engine.Storage.MemoryPreferences p)
    {
        foreach (var flag in PrefKeys.LevelFlags) p.SetString(flag, PrefKeys.True);
    }

    /// <summary>
    /// Level n stores n + 1 in its own counter, so level 3 writes 4 to "third"; level 10 has no
    /// successor and stores 10.
    /// </summary>
    [Theory]
    [InlineData(1, "ist", 2)]
    [InlineData(2, "scnd", 3)]
    [InlineData(3, "third", 4)]
    [InlineData(4, "fourth", 5)]
    [InlineData(5, "fifth", 6)]
    [InlineData(6, "six", 7)]
    [InlineData(7, "seven", 8)]
    [InlineData(8, "eight", 9)]
    [InlineData(9, "nine", 10)]
    [InlineData(10, "ten", 10)]
    public void Next_records_the_level_as_finished_and_returns_to_the_level_selection(int level, string counter, int value)
    {
        // Targets are placed before a frame runs, since a raised flag without targets can complete
        // its level and be lowered before the button is called.
        var s = LevelScene.Load(p => { p.SetInt(PrefKeys.Level, level); RaiseAllFlags(p); }, withAds: true).WithTargets();
        s.Host.Frames(1);
        s.Host.Engine.Time.TimeScale = 0;

        s.Manager.NextButton();
        // The call only requests the menu; the level scene stays loaded until the frame below.
        Assert.Equal(GameCatalogue.LevelScene, s.Host.Scene.BuildIndex);
        s.Host.Frames(1);

        Assert.Equal(GameCatalogue.MenuScene, s.Host.Scene.BuildIndex);
        Assert.Equal(value, s.Prefs.GetInt(counter));
        Assert.Equal(PrefKeys.True, s.Prefs.GetString(PrefKeys.Next));
        // Next lowers only the played level's flag: after level 3, flag 3 is false and the other
        // nine are still true.
        for (int other = 1; other <= 10; other++)
            Assert.Equal(other == level ? PrefKeys.False : PrefKeys.True, s.Flag(other));
        // The completion screen froze the game; the menu must not open frozen (its turntable and its
        // timed notices run on game time).
        Assert.Equal(1f, s.Host.Engine.Time.TimeScale);
        Assert.Equal(1, PrefKeys.UnlockCounters.Count(c => s.Prefs.HasKey(c)));
        Assert.Equal(0, s.InterstitialsShown);
        Assert.Empty(s.RewardedVideos);
    }

    [Theory]
    [InlineData(1, "ist", 2)]
    [InlineData(6, "six", 7)]
    [InlineData(10, "ten", 10)]
    public void Home_unlocks_like_next_and_lowers_every_flag(int level, string counter, int value)
    {
        var s = LevelScene.Load(p => { p.SetInt(PrefKeys.Level, level); RaiseAllFlags(p); }, withAds: true).WithTargets();
        s.Host.Frames(1);
        s.Host.Engine.Time.TimeScale = 0;

        s.Manager.Home();
        Assert.Equal(1f, s.Host.Engine.Time.TimeScale);
        Assert.Equal(1, s.InterstitialsShown);
        s.Host.Frames(1);

        Assert.Equal(GameCatalogue.MenuScene, s.Host.Scene.BuildIndex);
        Assert.Equal(value, s.Prefs.GetInt(counter));
        Assert.Equal(PrefKeys.True, s.Prefs.GetString(PrefKeys.Next));
        Assert.All(Enumerable.Range(1, 10), l => Assert.Equal(PrefKeys.False, s.Flag(l)));
    }

    [Fact]
    public void Home_after_a_time_out_still_unlocks_the_next_level()
    {
        var s = LevelScene.Playing(3).WithTargets();
        s.Host.Frames(1);
        // Leaves so little time that the next single frame runs it out.
        s.SetTimeLeft(3, 0.01f);
        s.Host.Frames(1);
        Assert.True(s.GameFail.ActiveSelf);

        s.Manager.Home();
        s.Host.Frames(1);
        Assert.Equal(4, s.Prefs.GetInt("third"));
        Assert.Equal(GameCatalogue.MenuScene, s.Host.Scene.BuildIndex);
    }

    /// <summary>
    /// These numbers name no level, so Next must leave the preferences, the scene and even the
    /// frozen time scale as they were.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(-3)]
    public void Next_with_Level_outside_1_to_10_does_nothing_at_all(int level)
    {
        var s = LevelScene.Load(p => { p.SetInt(PrefKeys.Level, level); RaiseAllFlags(p); }).WithTargets();
        var before = s.Prefs.Snapshot();
        s.Host.Engine.Time.TimeScale = 0;

        s.Manager.NextButton();
        s.Host.Frames(1);

        Assert.Equal(GameCatalogue.LevelScene, s.Host.Scene.BuildIndex);
        Assert.Equal(before, s.Prefs.Snapshot());
        Assert.Equal(0f, s.Host.Engine.Time.TimeScale);
    }

    /// <summary>
    /// Home works in two parts: the interstitial, the time scale and the flags ignore the level
    /// number, while the unlock counter, the Next marker and the menu load need it to be 1 to 10.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    public void Home_with_Level_outside_1_to_10_lowers_the_flags_but_stays_in_the_level(int level)
    {
        var s = LevelScene.Load(p => { p.SetInt(PrefKeys.Level, level); RaiseAllFlags(p); }, withAds: true).WithTargets();
        s.Host.Frames(1);
        s.Host.Engine.Time.TimeScale = 0;

        s.Manager.Home();
        s.Host.Frames(1);

        Assert.Equal(1, s.InterstitialsShown);
        Assert.Equal(GameCatalogue.LevelScene, s.Host.Scene.BuildIndex);
        Assert.Equal(1f, s.Host.Engine.Time.TimeScale);
        Assert.All(Enumerable.Range(1, 10), l => Assert.Equal(PrefKeys.False, s.Flag(l)));
        Assert.DoesNotContain(PrefKeys.UnlockCounters, c => s.Prefs.HasKey(c));
        Assert.False(s.Prefs.HasKey(PrefKeys.Next));
    }

    [Fact]
    public void Restart_after_a_time_out_reloads_the_level_with_full_time_and_keeps_its_keys()
    {
        var s = LevelScene.Playing(2, withAds: true).WithTargets();
        s.Host.Frames(1);
        s.SetTimeLeft(2, 0.01f);
        s.Host.Frames(1);
        s.Host.Engine.Time.TimeScale = 0; // the failure's delayed interstitial is still waiting
        int interstitials = s.InterstitialsShown;
        var before = s.Prefs.Snapshot();
        // Manager gives the new scene's instance after a reload, so the old one is kept here for
        // the comparison.
        var oldManager = s.Manager;

        s.Manager.Restart();
        Assert.Equal(1f, s.Host.Engine.Time.TimeScale);
        Assert.Equal(["rewardedVideo"], s.RewardedVideos);
        s.Host.Frames(1);

        Assert.NotSame(oldManager, s.Manager);
        Assert.True(oldManager.IsDestroyed);
        Assert.Equal(GameCatalogue.LevelScene, s.Host.Scene.BuildIndex);
        Assert.Equal(0f, s.Manager.count);
        Assert.False(s.Manager.isPaused);
        Assert.Equal(160f, s.TimeLeft(2));
        Assert.Equal(before, s.Prefs.Snapshot());

        // The reloaded scene needs its targets again; without them the level could complete and
        // start an interstitial of its own, which would spoil the last check.
        s.WithTargets();
        s.Host.Seconds(1);
        Assert.Equal(0, interstitials);
        Assert.Equal(0, s.InterstitialsShown);
    }

    [Fact]
    public void Without_an_ad_manager_home_and_restart_still_do_everything_else()
    {
        var s = LevelScene.Playing(8).WithTargets();
        s.Host.Engine.Time.TimeScale = 0;
        var old = s.Manager;
        s.Manager.Restart();
        s.Host.Frames(1);
        Assert.Equal(1f, s.Host.Engine.Time.TimeScale);
        Assert.NotSame(old, s.Manager);

        s.Host.Engine.Time.TimeScale = 0;
        s.Manager.Home();
        s.Host.Frames(1);
        Assert.Equal(1f, s.Host.Engine.Time.TimeScale);
        Assert.Equal(9, s.Prefs.GetInt("eight"));
        Assert.Equal(GameCatalogue.MenuScene, s.Host.Scene.BuildIndex);
    }

    [Fact]
    public void Quitting_from_a_level_lowers_every_flag()
    {
        var s = LevelScene.Load(RaiseAllFlags);
        // No button is pressed here: shutting the engine down is what lowers the flags raised at
        // load.
        s.Host.Engine.Shutdown();
        Assert.All(Enumerable.Range(1, 10), l => Assert.Equal(PrefKeys.False, s.Flag(l)));
    }
}
