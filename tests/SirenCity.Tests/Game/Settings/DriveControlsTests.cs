/*
 * Checks that changed settings reach the car and the camera during play. CarWithControls builds a
 * car on the ground with in-memory settings, a chase camera and DriveControls, which carries the
 * settings over to them. Each test changes settings, runs a frame so that they take effect, and
 * then checks the bindings or feeds in keys or pad axes and reads the car's speed or last command.
 */
using SirenCity.Engine.Input;
using SirenCity.Engine.Packages.Vehicle;
using SirenCity.Game;
using SirenCity.Game.Settings;
using SirenCity.Tests.Engine.Packages.Vehicle;
using Xunit;

namespace SirenCity.Tests.Game.Settings;

public sealed class DriveControlsTests
{
    private static (SirenCity.Engine.Hosting.TestHost Host, CarController Car, GameSettings Settings) CarWithControls()
    {
        GameSettings settings = null!;
        var (host, car, _) = CarControllerTests.CarOnGround(s =>
        {
            settings = GameSettings.InMemory(s.Engine.Log);
            // Registered before DriveControls is created, so the component can find these
            // settings.
            settings.Register(s.Engine);
            var camera = s.Create("Camera");
            camera.AddComponent(new ChaseCamera());
            s.Create("DriveControls").AddComponent(new DriveControls());
        });
        // Clearing the input before Apply makes sure that the tests drive through what
        // DriveControls supplies.
        car.Input = null;
        host.Engine.FindObjectOfType<DriveControls>()!.Apply();
        return (host, car, settings);
    }

    [Fact]
    public void A_rebound_key_drives_the_car_and_the_old_key_no_longer_does()
    {
        var (host, car, settings) = CarWithControls();
        settings.Rebind(ControlAction.Accelerate, 0, Key.I, out _);
        host.Frames(1);

        // The old key is tried first, from a standstill, so movement beyond the small tolerance
        // would have to come from it.
        host.Hold(Key.W).Seconds(1);
        Assert.InRange(car.ForwardSpeed, -0.5f, 0.5f);
        host.Hold(Key.W, false).Hold(Key.I).Seconds(1.5);
        Assert.True(car.ForwardSpeed > 5f, $"I accelerates the car (at {car.ForwardSpeed})");
        Assert.Equal(1f, car.LastCommand.Throttle);
    }

    [Fact]
    public void A_swapped_key_brakes_where_it_used_to_accelerate()
    {
        var (host, car, settings) = CarWithControls();
        settings.Rebind(ControlAction.BrakeReverse, 0, Key.W, out _);
        host.Frames(1);
        host.Hold(Key.S).Seconds(1.5);
        Assert.True(car.ForwardSpeed > 5f, "S took over accelerate in the swap");
        // The car is still rolling forward after two frames, so the command is checked and not the
        // speed.
        host.Hold(Key.S, false).Hold(Key.W).Frames(2);
        Assert.True(car.LastCommand.Throttle < 0f, "W now brakes");
    }

    [Fact]
    public void A_gamepad_plugged_in_mid_game_drives_with_the_chosen_dead_zone_and_sensitivity()
    {
        var (host, car, settings) = CarWithControls();
        settings.DeadZone = 0.3f;
        settings.SteeringSensitivity = 2f;
        host.Frames(1);
        var input = host.Engine.Input;
        input.SetPadConnected(true);
        input.SetAxis(PadAxis.RightTrigger, 1f);
        // A deflection of 0.25 lies inside the dead zone of 0.3, so it gives no steering.
        input.SetAxis(PadAxis.LeftX, 0.25f);
        host.Frames(3);
        Assert.Equal(1f, car.LastCommand.Throttle);
        Assert.Equal(0f, car.LastCommand.Steer);

        // The range beyond the dead zone is rescaled, then multiplied by the sensitivity: (0.65 -
        // 0.3) / 0.7 = 0.5, times 2 is full steer.
        input.SetAxis(PadAxis.LeftX, 0.65f);
        host.Frames(2);
        Assert.Equal(1f, car.LastCommand.Steer, 3);
        // Here (0.44 - 0.3) / 0.7 = 0.2, times 2 is 0.4.
        input.SetAxis(PadAxis.LeftX, 0.44f);
        host.Frames(2);
        Assert.Equal(0.4f, car.LastCommand.Steer, 2);
    }

    [Fact]
    public void Look_back_and_the_handbrake_button_follow_their_bindings()
    {
        var (host, car, settings) = CarWithControls();
        settings.Rebind(ControlAction.LookBack, 0, Key.V, out _);
        settings.Rebind(PadAction.Handbrake, PadButton.West, out _);
        host.Frames(1);
        var camera = host.Engine.FindObjectOfType<ChaseCamera>()!;
        Assert.Equal(Key.V, camera.LookBackKey);
        // Single also requires that the combined input holds exactly one gamepad source.
        var pad = ((CombinedDriveInput)car.Input!).Sources.OfType<GamepadDriveInput>().Single();
        Assert.Equal(PadButton.West, pad.HandbrakeButton);
    }
}
