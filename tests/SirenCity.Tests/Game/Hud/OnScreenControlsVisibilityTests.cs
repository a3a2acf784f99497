/*
 * Checks when the on-screen driving controls are drawn: by the setting and, on Auto, by the input
 * device used last. Started brings level 1 to driving, the Use helpers make the keyboard, pad or
 * pointer the latest device, and Drawn tells whether a control is on screen. Hiding affects only
 * the drawing and the pointer: the mode chosen and the keyboard go on working underneath.
 */
using System.Numerics;
using SirenCity.Engine.Input;
using SirenCity.Engine.Ui;
using SirenCity.Game.Hud;
using SirenCity.Game.Level;
using SirenCity.Game.Settings;
using SirenCity.Testing;
using Xunit;

namespace SirenCity.Tests.Game.Hud;

public sealed class OnScreenControlsVisibilityTests
{
    // The START button clicked with the pointer: the pointer is the last input used.
    private static GameRun Started(OnScreenControls setting)
    {
        var run = new GameRun(1f / 60f, GameRun.PrefsWithLevelsOpen(1));
        run.Settings.OnScreenControls = setting;
        run.StartLevel(1, weather: 2, car: 1);
        run.Click("ObjectiveStartButton");
        run.Frames(1);
        return run;
    }

    /// <summary>
    /// Looks for the control among the widgets the UI has collected, not at whether its object is
    /// active. A hidden control keeps its active object, so run.Shown can be true while this is
    /// false.
    /// </summary>
    private static bool Drawn(GameRun run, string name)
    {
        // Collecting first brings Items up to the present state, so the answer does not depend on
        // when the UI was last drawn.
        run.Engine.CollectUi();
        foreach (var (w, _) in run.Engine.Ui.Items)
            if (w.GameObject.Name == name) return true;
        return false;
    }

    private static void UseKeyboard(GameRun run) => run.Host.Press(Key.W);

    /// <summary>
    /// The stick goes back to the middle so that the car is not left steering; the pad still counts
    /// as the last device used.
    /// </summary>
    private static void UseStick(GameRun run)
    {
        run.Engine.Input.SetPadConnected(true);
        run.Engine.Input.SetAxis(PadAxis.LeftX, 0.8f);
        run.Frames(2);
        run.Engine.Input.SetAxis(PadAxis.LeftX, 0f);
        run.Frames(1);
    }

    // A tap on the road, clear of every control.
    private static void UsePointer(GameRun run)
    {
        run.Engine.Input.TapPointer(new Vector2(640, 420));
        run.Frames(2);
    }

    /// <summary>
    /// On Auto only the pointer brings the controls up, and None, no input yet, leaves them hidden.
    /// Always and Never give the same answer whatever the device.
    /// </summary>
    [Theory]
    [InlineData(OnScreenControls.Auto, InputDevice.None, false)]
    [InlineData(OnScreenControls.Auto, InputDevice.Pointer, true)]
    [InlineData(OnScreenControls.Auto, InputDevice.Keyboard, false)]
    [InlineData(OnScreenControls.Auto, InputDevice.Pad, false)]
    [InlineData(OnScreenControls.Always, InputDevice.Keyboard, true)]
    [InlineData(OnScreenControls.Always, InputDevice.Pad, true)]
    [InlineData(OnScreenControls.Never, InputDevice.Pointer, false)]
    public void The_setting_and_the_last_input_decide(OnScreenControls setting, InputDevice last, bool shown) =>
        Assert.Equal(shown, OnScreenControlsVisibility.ShouldShow(setting, last));

    [Fact]
    public void On_auto_they_follow_the_last_input_and_the_keyboard_still_drives()
    {
        var run = Started(OnScreenControls.Auto);
        Assert.True(Drawn(run, "GasButton"), "START was clicked: the pointer is in use");
        Assert.True(Drawn(run, "SteerModeButton"));

        var start = run.PoliceCar.Transform.Position;
        // W is held for 1.5 s with the controls hidden, and the car must still get more than 3 m
        // from where it stood.
        run.Host.Hold(Key.W);
        run.Host.Seconds(1.5);
        run.Host.Hold(Key.W, false);
        Assert.False(Drawn(run, "GasButton"), "hidden while the keyboard drives");
        Assert.False(Drawn(run, "SteerModeButton"));
        Assert.False(Drawn(run, "HandbrakeButton"));
        Assert.True(Vector3.Distance(start, run.PoliceCar.Transform.Position) > 3f, "hidden controls do not stop the keyboard");

        UsePointer(run);
        Assert.True(Drawn(run, "GasButton"));
        // The stick hides them as the keyboard did, and another tap brings them back, so Auto
        // follows each change of device and not just the first.
        UseStick(run);
        Assert.False(Drawn(run, "LeftButton"), "hidden while the pad drives");
        UsePointer(run);
        Assert.True(Drawn(run, "LeftButton"));
    }

    [Fact]
    public void The_wheel_and_buttons_modes_work_while_hidden_and_show_as_chosen()
    {
        var run = Started(OnScreenControls.Auto);
        var manager = run.Engine.FindObjectOfType<GameManager>()!;
        // Using the keyboard first hides the controls, so the change to the wheel below happens
        // while nothing is drawn.
        UseKeyboard(run);
        manager.Steer();
        run.Frames(1);
        Assert.True(run.Shown("SteeringWheel"), "the mode changed the objects as it always did");
        Assert.False(Drawn(run, "SteeringWheel"));
        // The tap only makes the controls visible again. The wheel appears and the arrow buttons
        // do not, because the mode was kept while hidden.
        UsePointer(run);
        Assert.True(Drawn(run, "SteeringWheel"));
        Assert.False(Drawn(run, "LeftButton"));
        // Goes back from the wheel to the buttons, this time with the controls on screen, so the
        // swap is seen in the next frame.
        manager.UIControls();
        run.Frames(1);
        Assert.True(Drawn(run, "LeftButton"));
        Assert.False(Drawn(run, "SteeringWheel"));
    }

    [Fact]
    public void Always_and_never_hold_whatever_is_used()
    {
        var always = Started(OnScreenControls.Always);
        // Keyboard and pad are the two devices that would hide the controls on Auto.
        UseKeyboard(always);
        UseStick(always);
        Assert.True(Drawn(always, "GasButton"));

        var never = Started(OnScreenControls.Never);
        Assert.False(Drawn(never, "GasButton"), "START was clicked, yet they stay hidden");
        UsePointer(never);
        Assert.False(Drawn(never, "GasButton"));
        // What is not drawn must not catch the pointer either: a click here finds no widget.
        Assert.Null(never.Engine.Ui.HitTest(new Vector2(1205, 605)));

        // The setting changed in the pause panel takes effect at once.
        never.Settings.OnScreenControls = OnScreenControls.Auto;
        // The pointer was the last device used, so going from Never to Auto shows the controls
        // after one frame, with no new input.
        never.Frames(1);
        Assert.True(Drawn(never, "GasButton"));
    }
}
