/*
 * Tests the level manager's frame step and its pause, control and weather handling in a
 * LevelScene. In a frame, a level whose flag is up counts its time down, fails when the time runs
 * out and completes when its targets are gone; either end hides the HUD, stops the car, sets
 * isPaused and raises count. The tests set preferences and targets, step frames, and read the
 * panels, flags and log afterwards. Interstitials follow an end or a pause after a delay of 0.35
 * s, so waits are chosen on either side of it.
 */
using System.Numerics;
using SirenCity.Game.Level;
using SirenCity.Game.Progress;
using Xunit;

namespace SirenCity.Tests.Game.Level;

public class GameManagerTests
{
    /// <summary>
    /// Fractions of a second are cut off, so one frame is enough to lose a whole displayed second:
    /// level 2 starts at 160 s, which is 02 : 40, and shows 02 : 39 after the first frame. The
    /// trailing space is part of the text.
    /// </summary>
    [Theory]
    [InlineData(1, "01 : 59 ")]
    [InlineData(2, "02 : 39 ")]
    [InlineData(3, "02 : 39 ")]
    [InlineData(4, "02 : 29 ")]
    [InlineData(5, "02 : 49 ")]
    [InlineData(6, "03 : 19 ")]
    [InlineData(7, "04 : 09 ")]
    [InlineData(8, "04 : 09 ")]
    [InlineData(9, "03 : 09 ")]
    [InlineData(10, "03 : 44 ")]
    public void First_frame_already_takes_its_time_off_the_full_limit(int level, string shown)
    {
        var s = LevelScene.Playing(level).WithTargets();
        s.Host.Frames(1);
        Assert.Equal(shown, s.TimeText.Text);
        s.Host.Seconds(1);
        Assert.NotEqual(shown, s.TimeText.Text);
    }

    [Theory]
    [InlineData(3, "Level 3")]
    [InlineData(4, "Level 4")]
    [InlineData(10, "level 10")]
    public void Some_levels_log_every_counted_frame(int level, string line)
    {
        // The targets keep the level running for all three frames, so three frames give three
        // lines. The comparison is exact, including the small letter in level 10's line.
        var s = LevelScene.Playing(level).WithTargets();
        s.Host.Frames(3);
        Assert.Equal(3, s.DebugLines.Count(l => l == line));
    }

    // Levels 1 to 5 leave their flag up after a time-out; levels 6 to 10 lower it in the same frame and
    // start a second delayed interstitial, because their completion block sees the end count at 1.
    // Each interstitial comes 0.35 s after the time-out.
    [Theory]
    [InlineData(1, "true", 1)]
    [InlineData(2, "true", 1)]
    [InlineData(3, "true", 1)]
    [InlineData(4, "true", 1)]
    [InlineData(5, "true", 1)]
    [InlineData(6, "false", 2)]
    [InlineData(7, "false", 2)]
    [InlineData(8, "false", 2)]
    [InlineData(9, "false", 2)]
    [InlineData(10, "false", 2)]
    public void Running_out_of_time_fails_the_level(int level, string flagAfter, int interstitials)
    {
        var s = LevelScene.Playing(level, withAds: true).WithTargets();
        s.Host.Frames(1);
        // Less time than one frame takes, so the next step is the one that fails the level.
        s.SetTimeLeft(level, 0.01f);
        s.Host.Frames(1);

        Assert.True(s.GameFail.ActiveSelf, "the failure panel shows");
        Assert.False(s.TimeText.Enabled, "the countdown is hidden");
        Assert.All(s.Overitems, o => Assert.False(o.ActiveSelf));
        Assert.All(s.MiniMaps, o => Assert.False(o.ActiveSelf));
        // The car is stopped by setting its velocity to zero, not by freezing time.
        Assert.Equal(Vector3.Zero, s.CarBody.Velocity);
        Assert.Equal(1f, s.Manager.count);
        Assert.True(s.Manager.isPaused);
        Assert.Equal(flagAfter, s.Flag(level));
        Assert.False(s.Complete.ActiveSelf);

        float left = s.TimeLeft(level);
        // The waits straddle the delay: at 0.3 s nothing has shown yet, at 0.4 s the expected
        // number has. Two more seconds prove that no further one follows and that the countdown
        // stays where it ended.
        s.Host.Seconds(0.3);
        Assert.Equal(0, s.InterstitialsShown);
        s.Host.Seconds(0.1);
        Assert.Equal(interstitials, s.InterstitialsShown);
        s.Host.Seconds(2);
        Assert.Equal(interstitials, s.InterstitialsShown);
        Assert.Equal(left, s.TimeLeft(level));
    }

    // Completion: the flag's level test holds once its targets are gone (and its gate holds).
    [Theory]
    [InlineData(1, "Level_1 Complete")]
    [InlineData(2, "Level_2 Complete|count1")]
    [InlineData(3, "count1")]
    [InlineData(4, "count1")]
    [InlineData(5, "")]
    [InlineData(6, "")]
    [InlineData(7, "")]
    [InlineData(8, "")]
    [InlineData(9, "")]
    [InlineData(10, "")]
    public void Level_completes_once_its_targets_are_gone(int level, string logLines)
    {
        var s = LevelScene.Playing(level, withAds: true);
        // Level 10 looks for the tag FifthAI, the other levels for AI, so the target must carry
        // the tag its level tests or the level would complete too early.
        var target = s.AddTarget(level == 10 ? "FifthAI" : "AI");
        s.Host.Frames(5);
        Assert.False(s.Complete.ActiveSelf, "a target is still there");
        // Cleared so that only the lines of the completing frame are compared.
        s.Host.Log.Clear();

        s.Host.Engine.DestroyNow(target);
        s.Host.Frames(1);

        Assert.True(s.Complete.ActiveSelf);
        Assert.True(s.TimeText.Enabled, "the time that was left stays on screen");
        Assert.All(s.Overitems, o => Assert.False(o.ActiveSelf));
        Assert.All(s.MiniMaps, o => Assert.False(o.ActiveSelf));
        Assert.Equal(Vector3.Zero, s.CarBody.Velocity);
        Assert.Equal(1f, s.Manager.count);
        Assert.True(s.Manager.isPaused);
        Assert.Equal(PrefKeys.False, s.Flag(level));
        // Splitting a text without characters gives one empty entry, not none, so a level that
        // logs nothing needs an empty list of its own.
        var expected = logLines.Length == 0 ? [] : logLines.Split('|');
        // The underscore matters: levels 3 and 4 also log "Level 3" and "Level 4" while they run,
        // and those lines must not count as completion lines.
        Assert.Equal(expected, s.DebugLines.Where(l => l.StartsWith("Level_") || l.StartsWith("count")));
        s.Host.Seconds(0.4);
        Assert.Equal(1, s.InterstitialsShown);
    }

    [Fact]
    public void Level_10_completes_although_a_target_tagged_AI_is_still_there()
    {
        var s = LevelScene.Playing(10);
        // Level 10 does not look at this tag, so the level is already without targets in its first
        // frame.
        s.AddTarget("AI");
        s.Host.Frames(1);
        Assert.True(s.Complete.ActiveSelf);
    }

    [Fact]
    public void A_hidden_target_counts_as_gone()
    {
        var s = LevelScene.Playing(1);
        var target = s.AddTarget("AI");
        s.Host.Frames(2);
        // Hiding is enough because only active objects are found; the target still exists but no
        // longer holds the level open.
        target.SetActive(false);
        s.Host.Frames(1);
        Assert.True(s.Complete.ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(5)]
    public void Level_4_never_completes_unless_Level_holds_4(int storedLevel)
    {
        // There are no targets here, so the stored Level number is the only thing that keeps level
        // 4 from completing.
        var s = LevelScene.Playing(4, p => p.SetInt(PrefKeys.Level, storedLevel));
        s.Host.Frames(3);
        Assert.False(s.Complete.ActiveSelf);
        Assert.Equal(PrefKeys.True, s.Flag(4));

        // Changed while the level runs: the very next frame completes it, so the number must not
        // be cached at load.
        s.Prefs.SetInt(PrefKeys.Level, 4);
        s.Host.Frames(1);
        Assert.True(s.Complete.ActiveSelf, "read afresh every frame");
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    [InlineData(6, false)]
    [InlineData(7, false)]
    [InlineData(8, false)]
    [InlineData(9, false)]
    [InlineData(10, false)]
    public void Only_levels_1_and_4_complete_without_their_level_object(int level, bool completes)
    {
        // Raises the flag and sets the number but asks for no level object. Levels 1 and 4 still
        // complete, while the others need their object in the scene and keep their flag up.
        var s = LevelScene.Load(p =>
        {
            p.SetString(PrefKeys.LevelFlags[level - 1], PrefKeys.True);
            p.SetInt(PrefKeys.Level, level);
        });
        s.Host.Frames(2);
        Assert.Equal(completes, s.Complete.ActiveSelf);
        Assert.Equal(completes ? PrefKeys.False : PrefKeys.True, s.Flag(level));
    }

    [Fact]
    public void With_two_flags_up_both_count_down_and_the_higher_level_shows()
    {
        var s = LevelScene.Load(p =>
        {
            p.SetString("level2", PrefKeys.True);
            p.SetString("level5", PrefKeys.True);
        }, [2, 5]);
        s.AddTarget("AI");
        s.Host.Seconds(1);
        // Level 5 starts at 170 s and shows 02 : 49 after a second; level 2, from 160 s, would
        // show no more than 02 : 39. Both write to the same text, and the higher level's value is
        // what remains.
        Assert.Equal("02 : 49 ", s.TimeText.Text);
        Assert.True(s.TimeLeft(2) < 160f && s.TimeLeft(5) < 170f);
    }

    [Fact]
    public void With_no_flag_up_the_step_does_nothing()
    {
        // All ten level objects are present, so the missing flags alone keep the step from
        // running; the text still holds the scene's own "time".
        var s = LevelScene.Load(null, [1, 2, 3, 4, 5, 6, 7, 8, 9, 10]);
        s.Host.Seconds(2);
        Assert.Equal("time", s.TimeText.Text);
        Assert.Equal(120f, s.TimeLeft(1));
        Assert.False(s.Complete.ActiveSelf);
        Assert.Equal(0f, s.Manager.count);
    }

    [Fact]
    public void Completing_after_a_resume_at_the_end_lowers_the_flag_again_but_starts_no_second_ad()
    {
        // Level 1 after a time-out: the flag stays up, so resuming counts down and tests again.
        var s = LevelScene.Playing(1, withAds: true);
        var target = s.AddTarget("AI");
        s.Host.Frames(1);
        s.SetTimeLeft(1, 0.01f);
        s.Host.Frames(1);
        // Waits past the 0.35 s delay, so the time-out's interstitial has already shown before the
        // level is resumed.
        s.Host.Seconds(0.5);
        s.Host.Engine.DestroyNow(target);
        s.Manager.ResumeBtn();
        s.Host.Frames(1);
        Assert.True(s.Complete.ActiveSelf);
        // The time-out left the count at 1, and the single frame after the resume raises it by two
        // more. With the count past 1 no new interstitial is started, so the total below stays at
        // one.
        Assert.Equal(3f, s.Manager.count);
        Assert.Equal(PrefKeys.False, s.Flag(1));
        s.Host.Seconds(1);
        Assert.Equal(1, s.InterstitialsShown);
    }

    [Fact]
    public void Pause_stops_the_countdown_but_keeps_the_car_and_the_time_scale_and_resume_sets_it_to_1()
    {
        var s = LevelScene.Playing(1, p => p.SetInt(PrefKeys.SelectCar, 2), withAds: true);
        s.AddTarget("AI");
        s.Host.Frames(1);
        // A value other than 0 and 1 tells the two behaviours apart: pausing must leave 0.5 alone,
        // while resuming must write 1.
        s.Host.Engine.Time.TimeScale = 0.5f;
        var velocity = s.CarBody.Velocity = new Vector3(3, 0, 20);

        s.Manager.PauseBtn();
        Assert.Equal(0.5f, s.Host.Engine.Time.TimeScale);
        Assert.True(s.Manager.isPaused);
        Assert.True(s.PausePanel.ActiveSelf);
        Assert.Equal(velocity, s.CarBody.Velocity);
        Assert.All(s.Overitems, o => Assert.False(o.ActiveSelf));
        // Car 2 is selected, so only the second minimap, at index 1, is hidden.
        Assert.Equal([true, false, true, true], s.MiniMaps.Select(m => m.ActiveSelf));

        // Time still runs at half speed here, so an unchanged countdown shows that the paused
        // state stops it and not the time scale.
        float left = s.TimeLeft(1);
        s.Host.Seconds(1);
        Assert.Equal(left, s.TimeLeft(1));
        Assert.Equal(1, s.InterstitialsShown);

        s.Manager.ResumeBtn();
        Assert.Equal(1f, s.Host.Engine.Time.TimeScale);
        Assert.False(s.Manager.isPaused);
        Assert.False(s.PausePanel.ActiveSelf);
        Assert.All(s.Overitems, o => Assert.True(o.ActiveSelf));
        Assert.All(s.MiniMaps, o => Assert.True(o.ActiveSelf));
        s.Host.Seconds(1);
        Assert.True(s.TimeLeft(1) < left);
        // Still the one interstitial that the pause asked for; resuming adds none.
        Assert.Equal(1, s.InterstitialsShown);
    }

    [Fact]
    public void Leaving_the_scene_within_the_delay_drops_the_interstitial()
    {
        var s = LevelScene.Playing(1, withAds: true);
        s.AddTarget("AI");
        s.Host.Frames(1);
        s.Manager.PauseBtn();
        // Shorter than the 0.35 s delay, so the interstitial is still waiting when the scene is
        // left and goes with it.
        s.Host.Seconds(0.2);
        s.Manager.NextButton();
        s.Host.Seconds(1);
        Assert.Equal(GameCatalogue.MenuScene, s.Host.Scene.BuildIndex);
        Assert.Equal(0, s.InterstitialsShown);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(-1)]
    public void Pausing_without_a_car_from_1_to_4_touches_no_minimap(int selectCar)
    {
        var s = LevelScene.Playing(1, p => p.SetInt(PrefKeys.SelectCar, selectCar));
        s.Manager.PauseBtn();
        Assert.All(s.MiniMaps, m => Assert.True(m.ActiveSelf));
        // Hidden by hand, because a resume that switched minimaps on for an invalid car would
        // otherwise go unnoticed.
        s.MiniMaps[0].SetActive(false);
        s.Manager.ResumeBtn();
        Assert.False(s.MiniMaps[0].ActiveSelf);
    }

    [Fact]
    public void Pause_and_resume_reapply_the_chosen_control_mode()
    {
        var s = LevelScene.Load();
        s.Manager.PauseBtn();
        Assert.True(s.SteerWheel.ActiveSelf && s.UIButtons.ActiveSelf, "no mode chosen: the scene decides");

        s.Manager.UIControls();
        // Puts the wheel back against the chosen mode, so the resume has to apply the button mode
        // again to pass. The second half does the same with the buttons and a pause.
        s.SteerWheel.SetActive(true);
        s.Manager.ResumeBtn();
        Assert.Equal((false, true), (s.SteerWheel.ActiveSelf, s.UIButtons.ActiveSelf));
        Assert.Equal((false, true), (s.Manager.steer, s.Manager.btns));

        s.Manager.Steer();
        s.UIButtons.SetActive(true);
        s.Manager.PauseBtn();
        Assert.Equal((true, false), (s.SteerWheel.ActiveSelf, s.UIButtons.ActiveSelf));
        Assert.Equal((true, false), (s.Manager.steer, s.Manager.btns));
    }

    /// <summary>
    /// The skybox element is not the same as the weather's index: Rain has index 0 but uses element
    /// 1, and Day has index 1 but uses element 0.
    /// </summary>
    [Theory]
    [InlineData("Rain", 0, 1, "Ist Rain SkyBox", true)]
    [InlineData("Day", 1, 0, "Ist Day SkyBox", false)]
    [InlineData("Night", 2, 2, "Ist Night SkyBox", false)]
    [InlineData("Suny", 3, 3, "Ist Suny SkyBox", false)]
    public void Weather_picks_the_rain_effect_and_skybox(string weather, int index, int skyElement, string skyLine, bool rain)
    {
        // The scene starts with the rain effect the other way round, so each weather must set it.
        var s = LevelScene.Load(p => p.SetString(PrefKeys.Weather, weather), extraContent: l => l.Rain.SetActive(!rain));
        Assert.Equal(index, GameManager.i);
        Assert.Same(s.Skies[skyElement], s.Host.Scene.Render.Skybox);
        Assert.Equal(rain, s.Rain.ActiveSelf);
        Assert.Contains(skyLine, s.DebugLines);
        Assert.Contains(weather, s.DebugLines);
    }

    /// <summary>
    /// The names are matched exactly, including case and the spelling "Suny", so "rain" and "Sunny"
    /// count as unknown.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("rain")]
    [InlineData("Sunny")]
    public void Unknown_weather_leaves_the_scene_as_built(string weather)
    {
        var s = LevelScene.Load(p => p.SetString(PrefKeys.Weather, weather));
        Assert.Same(s.SceneSky, s.Host.Scene.Render.Skybox);
        Assert.True(s.Rain.ActiveSelf);
        Assert.Empty(s.DebugLines);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(-1)]
    public void Skybox_of_an_unknown_weather_index_changes_nothing(int index)
    {
        var s = LevelScene.Load();
        GameManager.i = index;
        s.Manager.skyboxOn();
        Assert.Same(s.SceneSky, s.Host.Scene.Render.Skybox);
        Assert.Empty(s.DebugLines);
    }

    [Fact]
    public void Weather_index_outlives_the_level_scene()
    {
        var s = LevelScene.Load(p => p.SetString(PrefKeys.Weather, "Night"));
        // Emptied before the next load, so the preferences can no longer supply the 2 that is read
        // afterwards.
        s.Prefs.SetString(PrefKeys.Weather, "");
        s.Host.Engine.Scenes.LoadNow(1);
        Assert.Equal(2, GameManager.i);
    }
}
