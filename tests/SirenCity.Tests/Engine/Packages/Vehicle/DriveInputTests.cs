/*
 * Checks how keyboard, gamepad, combined and on-screen controls each turn their state into a drive
 * command. A test sets keys, axes or the pointer on the host's input and then calls Read with the
 * car. Keyboard and gamepad are read without running a frame, while the on-screen widgets need one
 * after a pointer change to notice it. The on-screen tests press at fixed pixel positions, so
 * those must match the rectangles laid out in the helper.
 */
using System.Numerics;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Input;
using SirenCity.Engine.Packages.Vehicle;
using SirenCity.Engine.Ui;
using Xunit;

namespace SirenCity.Tests.Engine.Packages.Vehicle;

public class DriveInputTests
{
    /// <summary>
    /// An input source is created without a reference to the host; the car passed to Read links it
    /// to the engine whose keys and axes the test sets.
    /// </summary>
    private static (TestHost Host, CarController Car) HostWithCar()
    {
        var host = new TestHost();
        CarController car = null!;
        host.Engine.Scenes.Register(0, "Inputs", s => car = s.Create("Car").AddComponent(new CarController()));
        host.Engine.Scenes.LoadNow(0);
        return (host, car);
    }

    /// <summary>
    /// The rows cover both keys of each direction. C is listed as a key that must leave the command
    /// empty.
    /// </summary>
    [Theory]
    [InlineData(Key.W, 1f, 0f, false)]
    [InlineData(Key.Up, 1f, 0f, false)]
    [InlineData(Key.S, -1f, 0f, false)]
    [InlineData(Key.Down, -1f, 0f, false)]
    [InlineData(Key.A, 0f, -1f, false)]
    [InlineData(Key.Left, 0f, -1f, false)]
    [InlineData(Key.D, 0f, 1f, false)]
    [InlineData(Key.Right, 0f, 1f, false)]
    [InlineData(Key.Space, 0f, 0f, true)]
    [InlineData(Key.C, 0f, 0f, false)]
    public void Keyboard_drives_with_wasd_arrows_and_space(Key key, float throttle, float steer, bool handbrake)
    {
        var (host, car) = HostWithCar();
        host.Hold(key);
        // The whole command is compared, so a key that also moved another axis would fail.
        Assert.Equal(new DriveCommand(throttle, steer, 0f, handbrake), new KeyboardDriveInput().Read(car));
    }

    [Fact]
    public void Keyboard_bindings_can_be_changed_and_opposite_keys_cancel()
    {
        var (host, car) = HostWithCar();
        var keyboard = new KeyboardDriveInput();
        // Binding replaces the default key instead of adding to it: W has no effect afterwards and
        // maps to no action.
        keyboard.Bindings.Bind(DriveAction.Accelerate, Key.I);
        host.Hold(Key.W);
        Assert.Equal(0f, keyboard.Read(car).Throttle);
        host.Hold(Key.I);
        Assert.Equal(1f, keyboard.Read(car).Throttle);
        Assert.Equal(DriveAction.Accelerate, keyboard.Bindings.ActionOf(Key.I));
        Assert.Null(keyboard.Bindings.ActionOf(Key.W));

        // Left is -1 and right is 1, so holding both gives 0 and neither takes priority.
        host.Hold(Key.A).Hold(Key.D);
        Assert.Equal(0f, keyboard.Read(car).Steer);

        keyboard.Bindings.ResetToDefaults();
        // The order counts too: W comes before Up.
        Assert.Equal([Key.W, Key.Up], keyboard.Bindings.KeysFor(DriveAction.Accelerate));
    }

    [Fact]
    public void Gamepad_reads_stick_and_triggers_with_dead_zone_and_sensitivity_and_works_once_plugged_in()
    {
        var (host, car) = HostWithCar();
        var pad = new GamepadDriveInput();
        var input = host.Engine.Input;
        // The stick is moved before a pad is connected, so its value must be ignored.
        input.SetAxis(PadAxis.LeftX, 0.8f);
        Assert.Equal(DriveCommand.None, pad.Read(car));

        // Plugged in mid-game: the next read sees it.
        input.SetPadConnected(true);
        // A deflection of 0.1 lies inside the dead zone and reads as 0.
        input.SetAxis(PadAxis.LeftX, 0.1f);
        input.SetAxis(PadAxis.RightTrigger, 1f);
        Assert.Equal(0f, pad.Read(car).Steer);
        Assert.Equal(1f, pad.Read(car).Throttle);

        input.SetAxis(PadAxis.LeftX, -0.575f);
        // The numbers fit a dead zone of 0.15 with the remaining travel stretched to the full
        // range: (0.575 - 0.15) / 0.85 = 0.5, with the sign kept.
        Assert.Equal(-0.5f, pad.Read(car).Steer, 3);
        pad.Sensitivity = 1.5f;
        // Sensitivity multiplies that result: 0.5 x 1.5 = 0.75.
        Assert.Equal(-0.75f, pad.Read(car).Steer, 3);
        // The dead zone is compared with the raw 0.575. Multiplied by the sensitivity first, it
        // would be about 0.86 and get through.
        pad.DeadZone = 0.6f;
        Assert.Equal(0f, pad.Read(car).Steer);

        input.SetAxis(PadAxis.RightTrigger, 0f);
        input.SetAxis(PadAxis.LeftTrigger, 1f);
        input.SetPad(PadButton.South, true);
        var braking = pad.Read(car);
        Assert.Equal(-1f, braking.Throttle);
        Assert.True(braking.Handbrake);

        // Trigger and button are still set, so the empty command comes from the lost connection
        // alone.
        input.SetPadConnected(false);
        Assert.Equal(DriveCommand.None, pad.Read(car));
    }

    [Fact]
    public void Combined_input_takes_the_strongest_value_of_each_axis()
    {
        var (_, car) = HostWithCar();
        // Strongest means the largest size whatever the sign, so -0.9 beats 0.4. The NaN throttle
        // must not spread into the result, and the out-of-range 7 must not displace the full left
        // steer of -1. One source holding the handbrake is enough.
        var combined = new CombinedDriveInput(
            new ScriptedDriveInput(new DriveCommand(0.4f, -1f)),
            new ScriptedDriveInput(new DriveCommand(-0.9f, 0.5f, 0.3f, Handbrake: true)),
            new ScriptedDriveInput(new DriveCommand(float.NaN, 7f)));
        Assert.Equal(new DriveCommand(-0.9f, -1f, 0.3f, true), combined.Read(car));
    }

    /// <summary>The on-screen controls in a canvas: a wheel on the left and four buttons on the right.</summary>
    private static (TestHost Host, CarController Car, SteeringWheelControl Wheel, OnScreenDriveInput Input) OnScreenControls()
    {
        var host = new TestHost();
        CarController car = null!;
        var controls = new OnScreenDriveInput();
        host.Engine.Scenes.Register(0, "Controls", s =>
        {
            car = s.Create("Car").AddComponent(new CarController());
            var canvas = s.Create("Canvas");
            canvas.AddComponent(new Canvas());
            controls.Wheel = canvas.CreateChild("Wheel").AddComponent(new SteeringWheelControl { Rect = new UiRect(40, 440, 240, 240) });
            // The buttons share a row and a size and differ only in x, with gaps of 20 between
            // them, so a press can hit only one.
            ButtonWidget Button(string name, float x) =>
                canvas.CreateChild(name).AddComponent(new ButtonWidget { Rect = new UiRect(x, 560, 100, 100) });
            controls.Left = Button("Left", 700);
            controls.Right = Button("Right", 820);
            controls.Brake = Button("Brake", 940);
            controls.Accelerate = Button("Accelerate", 1060);
        });
        host.Engine.Scenes.LoadNow(0);
        // The widgets get one frame before a test sends pointer input.
        host.Frames(1);
        return (host, car, controls.Wheel!, controls);
    }

    [Fact]
    public void On_screen_buttons_drive_while_held_and_let_go_when_hidden()
    {
        var (host, car, _, controls) = OnScreenControls();
        var input = host.Engine.Input;
        // The centre of the Accelerate button: 1060 + 50 across and 560 + 50 down.
        input.SetPointer(new Vector2(1110, 610), true);
        host.Frames(3);
        Assert.True(controls.Accelerate!.IsPressed);
        Assert.Equal(1f, controls.Read(car).Throttle);

        input.SetPointer(new Vector2(1110, 610), false);
        host.Frames(1);
        Assert.Equal(DriveCommand.None, controls.Read(car));

        input.SetPointer(new Vector2(870, 610), true);
        host.Frames(1);
        Assert.Equal(1f, controls.Read(car).Steer);
        // The pointer is still down and no frame follows, so Read itself must treat a hidden
        // button as released.
        controls.Right!.GameObject.SetActive(false);
        Assert.Equal(0f, controls.Read(car).Steer);
    }

    [Fact]
    public void The_steering_wheel_turns_with_a_drag_and_springs_back_when_let_go()
    {
        var (host, car, wheel, controls) = OnScreenControls();
        var input = host.Engine.Input;
        // The centre of the wheel's rectangle: 40 + 120 and 440 + 120.
        var hub = new Vector2(160, 560);
        // Grab the rim at the top and drag a quarter turn clockwise, through a point in between.
        input.SetPointer(hub + new Vector2(0, -100), true);
        host.Frames(1);
        Assert.True(wheel.IsHeld);
        // Halfway, at 45 degrees. Y grows downwards, so top to right is clockwise and counts as
        // positive.
        input.SetPointer(hub + new Vector2(70, -70), true);
        host.Frames(1);
        input.SetPointer(hub + new Vector2(100, 0), true);
        host.Frames(1);
        Assert.Equal(90f, wheel.Angle, 2);
        // Steering is the angle as a share of full lock: 90 degrees giving 0.75 means a lock of
        // 120.
        Assert.Equal(0.75f, controls.Read(car).Steer, 3);

        // Past full lock it stops turning.
        input.SetPointer(hub + new Vector2(0, 100), true);
        host.Frames(1);
        input.SetPointer(hub + new Vector2(-100, 0), true);
        host.Frames(1);
        // The pointer has now gone 270 degrees round, but the angle is held at its limit.
        Assert.Equal(wheel.MaxAngle, wheel.Angle, 2);

        input.SetPointer(hub + new Vector2(-100, 0), false);
        host.Frames(1);
        Assert.False(wheel.IsHeld);
        // The wheel needs time to spring back, and 0.3 s must bring it to exactly 0 even from full
        // lock.
        host.Seconds(0.3);
        Assert.Equal(0f, wheel.Angle);
        Assert.Equal(0f, controls.Read(car).Steer);

        // A press outside the wheel does not grab it.
        input.SetPointer(new Vector2(600, 300), true);
        host.Frames(1);
        Assert.False(wheel.IsHeld);
        input.SetPointer(new Vector2(600, 300), false);
        host.Frames(1);

        // Nor does one on a pause panel lying over it.
        var canvas = host.Engine.Find("Canvas")!;
        canvas.CreateChild("PausePanel").AddComponent(new PanelWidget { Rect = new UiRect(0, 0, 1280, 720), BlocksPointer = true });
        host.Frames(1);
        // The same rim point grabbed the wheel earlier in this test, so only the panel can be what
        // stops it now.
        input.SetPointer(hub + new Vector2(0, -100), true);
        host.Frames(1);
        Assert.False(wheel.IsHeld);
    }
}
