/*
 * Checks what pauses and resumes a level: lost window focus, an unplugged gamepad, and the pause
 * key or button. The tests work on a HudLevel, feed it focus changes or input, and read isPaused
 * and the pause panel of the level controller. The rule behind the focus tests is that only a
 * pause made for lost focus is undone when focus returns; PausedForFocus tells it from the
 * player's own. The last two tests check what a single frame of 30 seconds does to game time and
 * physics.
 */
using SirenCity.Engine.Input;
using SirenCity.Engine.Physics;
using SirenCity.Engine.Timing;
using SirenCity.Game.Settings;
using Xunit;

namespace SirenCity.Tests.Game.Hud;

public sealed class LevelPauseGuardTests
{
    [Fact]
    public void Losing_focus_pauses_a_running_level_and_coming_back_resumes_it()
    {
        var level = new HudLevel().StartDriving();
        level.Focus(gained: false);
        Assert.True(level.Manager.isPaused);
        Assert.True(level.Manager.PausePanel!.ActiveSelf, "the level controller's own pause panel shows");
        // This flag marks the pause as made for focus. Without it, the return of focus could not
        // be told to leave the player's own pauses alone.
        Assert.True(level.Guard.PausedForFocus);

        level.Host.Seconds(2);
        level.Focus(gained: true);
        Assert.False(level.Manager.isPaused);
        Assert.False(level.Manager.PausePanel.ActiveSelf);
        // Hiding the panel is not enough: the clock has to run at full speed again.
        Assert.Equal(1f, level.Host.Engine.Time.TimeScale);
    }

    [Fact]
    public void A_pause_the_player_made_is_not_undone_by_focus()
    {
        var level = new HudLevel().StartDriving();
        level.Manager.PauseBtn();
        // The level is already paused when focus goes, so the guard must not claim this pause as
        // its own, or it would lift it on the next line.
        level.Focus(gained: false);
        level.Focus(gained: true);
        Assert.True(level.Manager.isPaused, "coming back does not resume a pause the player chose");
        Assert.False(level.Guard.PausedForFocus);
    }

    [Fact]
    public void A_player_who_resumes_before_focus_returns_is_not_resumed_twice()
    {
        var level = new HudLevel().StartDriving();
        level.Focus(gained: false);
        level.Manager.ResumeBtn();
        // The level runs for one frame between the two pauses, which gives the guard a chance to
        // drop its claim. If the claim survived, the player's pause that follows would be lifted
        // when focus returns.
        level.Host.Frames(1);
        level.Manager.PauseBtn();
        level.Focus(gained: true);
        Assert.True(level.Manager.isPaused, "the player's later pause stays");
    }

    [Theory]
    [InlineData("objective")]
    [InlineData("complete")]
    [InlineData("frozen")]
    [InlineData("setting off")]
    public void Focus_loss_leaves_a_level_that_is_not_running_alone(string state)
    {
        // Each state is a reason not to pause. For "objective" the dialogue is simply left open;
        // "complete" and "frozen" are set by hand on a level that was already driving.
        var level = new HudLevel(s => s.PauseOnFocusLoss = state != "setting off");
        if (state != "objective") level.StartDriving();
        if (state == "complete") level.Mission.LevelCompleteDialogue.SetActive(true);
        // The clock is stopped here without a pause, as if something else held the level. The
        // guard has to leave that alone.
        if (state == "frozen") level.Host.Engine.Time.TimeScale = 0f;
        level.Focus(gained: false);
        Assert.False(level.Manager.isPaused);
        Assert.False(level.Manager.PausePanel!.ActiveSelf);
        level.Focus(gained: true);
        Assert.False(level.Manager.PausePanel.ActiveSelf);
    }

    [Fact]
    public void Unplugging_the_gamepad_pauses_and_plugging_it_back_does_not_resume()
    {
        var level = new HudLevel().StartDriving();
        var input = level.Host.Engine.Input;
        input.SetPadConnected(true);
        // The pad has to be seen as connected first, since only the change from connected to
        // unplugged pauses the level.
        level.Host.Frames(2);
        Assert.False(level.Manager.isPaused, "plugging a pad in mid-game changes nothing");

        input.SetPadConnected(false);
        level.Host.Frames(1);
        Assert.True(level.Manager.isPaused);
        Assert.True(level.Manager.PausePanel!.ActiveSelf);

        // Unlike a focus pause, this one is not lifted when its cause goes away.
        input.SetPadConnected(true);
        level.Host.Frames(2);
        Assert.True(level.Manager.isPaused, "the player resumes by hand");
    }

    [Fact]
    public void The_pads_pause_button_pauses_and_resumes()
    {
        var level = new HudLevel().StartDriving();
        var input = level.Host.Engine.Input;
        input.SetPadConnected(true);
        void Tap(PadButton b)
        {
            // Press and release fall in separate frames, so the second Start is a new press and
            // not the first one still held.
            input.SetPad(b, true);
            level.Host.Frames(1);
            input.SetPad(b, false);
            level.Host.Frames(1);
        }
        Tap(PadButton.Start);
        Assert.True(level.Manager.isPaused);
        level.Host.Engine.Time.TimeScale = 0f; // the pause panel may freeze the clock
        Tap(PadButton.Start);
        Assert.False(level.Manager.isPaused);
        // Resuming sets the 0 from above back to 1, which also shows that the button is read while
        // the clock stands still.
        Assert.Equal(1f, level.Host.Engine.Time.TimeScale);
    }

    [Theory]
    [InlineData(Key.None)]
    [InlineData(Key.K)]
    public void The_pause_key_presses_the_pause_button_and_the_same_key_resumes(Key reboundTo)
    {
        var level = new HudLevel().StartDriving();
        var key = Key.P;
        // Key.None is the case without a rebind, which tests the default key P.
        if (reboundTo != Key.None)
        {
            Assert.True(level.Settings.Rebind(ControlAction.Pause, 0, reboundTo, out _));
            level.Host.Press(Key.P);
            Assert.False(level.Manager.isPaused, "P no longer pauses once the pause is on another key");
            key = reboundTo;
        }
        level.Host.Press(key);
        Assert.True(level.Manager.isPaused);
        Assert.True(level.Manager.PausePanel!.ActiveSelf, "the level's own pause panel shows");
        level.Host.Frames(5);
        // The same key has to mean resume now that the panel is up. Five frames lie between the
        // presses, so the level must also stay paused on its own once the key is let go.
        level.Host.Press(key);
        Assert.False(level.Manager.isPaused);
        Assert.False(level.Manager.PausePanel.ActiveSelf);
    }

    [Fact]
    public void A_long_stall_feeds_physics_at_most_one_capped_frame()
    {
        // With the setting off the level keeps running without focus, so the long frame really
        // reaches the game clock and physics.
        var level = new HudLevel(s => s.PauseOnFocusLoss = false).StartDriving();
        var engine = level.Host.Engine;
        level.Focus(gained: false);
        long before = engine.Physics.Steps;
        engine.Frame(30.0); // the window was away for half a minute
        // The 30 seconds are cut to MaxDeltaTime, and physics does not catch up on the rest: with
        // a step of 0.02 s, for example, the whole gap would have been 1500 steps.
        Assert.Equal(GameTime.MaxDeltaTime, engine.Time.DeltaTime, 5);
        Assert.InRange(engine.Physics.Steps - before, 0, PhysicsWorld.MaxStepsPerFrame);
    }

    [Fact]
    public void A_long_stall_while_paused_by_focus_loss_feeds_the_level_nothing()
    {
        var level = new HudLevel().StartDriving();
        var engine = level.Host.Engine;
        level.Focus(gained: false);
        long before = engine.Physics.Steps;
        engine.Frame(30.0);
        // Unscaled time is capped in the same way but still moves on. Scaled time is 0 under the
        // pause, so not one physics step is taken.
        Assert.Equal(GameTime.MaxDeltaTime, engine.Time.UnscaledDeltaTime, 5);
        Assert.Equal(0f, engine.Time.DeltaTime);
        Assert.Equal(before, engine.Physics.Steps);
    }
}
