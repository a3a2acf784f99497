/*
 * Drives a simulated car with scripted commands and checks its speed, heading, grip on the ground
 * and collisions. Each test takes the car from a shared helper that has already let it settle,
 * sets a command on the driver and then runs the host. A command stays in force until the next one
 * is set, so a test that wants the car to coast must clear it. Time limits and ranges stand in for
 * exact values, as the motion comes from the physics steps.
 */
using System.Numerics;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Packages.Vehicle;
using SirenCity.Engine.Physics;
using SirenCity.Engine.Scenes;
using SirenCity.Tests.Engine.Physics;
using Xunit;

namespace SirenCity.Tests.Engine.Packages.Vehicle;

public class CarControllerTests
{
    /// <summary>A car with its origin at the wheels (box centre 0.7 up) on a big flat ground, facing +Z.</summary>
    internal static (TestHost Host, CarController Car, ScriptedDriveInput Driver) CarOnGround(Action<Scene>? more = null)
    {
        CarController car = null!;
        var driver = new ScriptedDriveInput();
        var host = PhysicsScene.Host(s =>
        {
            PhysicsScene.Ground(s);
            var obj = s.Create("PoliceCar");
            obj.Tag = "Player";
            // The car starts just above the ground, and the half second below lets it settle.
            // Starting at z = -150 leaves a long straight ahead of it.
            obj.Transform.Position = new Vector3(0f, 0.02f, -150f);
            obj.AddComponent(new Rigidbody { Mass = 1200f });
            obj.AddComponent(new BoxCollider { Size = new Vector3(2f, 1.4f, 4.5f), Center = new Vector3(0f, 0.7f, 0f) });
            car = obj.AddComponent(new CarController { Input = driver });
            more?.Invoke(s);
        });
        host.Seconds(0.5);
        return (host, car, driver);
    }

    [Fact]
    public void Full_throttle_reaches_top_speed_on_a_straight_and_stays_there()
    {
        var (host, car, driver) = CarOnGround();
        Assert.Same(car, host.Engine.FindObjectOfType<CarController>());
        driver.Set(1f, 0f);
        Assert.True(host.RunUntil(() => car.ForwardSpeed > 25f, 3.0), "the police car outruns the targets' 25 u/s within 3 s");
        Assert.True(host.RunUntil(() => car.ForwardSpeed >= car.TopSpeed - 0.01f, 10.0), $"top speed within 10 s (at {car.ForwardSpeed})");
        host.Seconds(1);
        // The narrow range is checked a second after top speed was reached, so neither overshoot
        // nor sagging goes unnoticed.
        Assert.InRange(car.ForwardSpeed, 37.9f, 38.01f);
        Assert.InRange(car.Transform.Position.Y, -0.05f, 0.1f);
        Assert.InRange(MathF.Abs(car.Transform.Position.X), 0f, 0.05f);
        Assert.True(car.WheelSpin is >= 0f and < 360f);
        Assert.False(car.IsSkidding);
    }

    [Fact]
    public void Steering_right_turns_right_more_gently_at_speed_and_the_handbrake_slides()
    {
        var (host, car, driver) = CarOnGround();
        driver.Set(0.5f, 1f);
        host.Seconds(2);
        // Right of a car facing +Z is -X, and turning right is a negative yaw.
        Assert.True(car.Transform.Position.X < -3f, $"the car went right (x = {car.Transform.Position.X})");
        Assert.True(car.Body!.AngularVelocity.Y < -0.3f);
        // Full lock at this lower speed gives 25 to 34 degrees; the same steering at top speed
        // must give less than 12.
        Assert.InRange(car.SteerAngle, 25f, 34f);

        driver.Set(1f, 0f);
        // Eight seconds without steering bring the car back up to speed before the second turn.
        host.Seconds(8);
        driver.Set(1f, 1f);
        host.Seconds(0.5);
        Assert.True(car.SteerAngle < 12f, $"at top speed the wheels turn less (angle {car.SteerAngle})");
        Assert.InRange(car.Transform.EulerAngles.X, 0f, 0.01f);

        driver.Set(1f, 1f, handbrake: true);
        Assert.True(host.RunUntil(() => car.IsSkidding, 1.0), "a handbrake turn at speed skids");
        var up = car.Transform.Up;
        // An up vector of almost exactly Y shows that the skid does not tip the car over.
        Assert.InRange(up.Y, 0.999f, 1.001f);
    }

    [Fact]
    public void Braking_stops_the_car_then_holding_it_reverses()
    {
        var (host, car, driver) = CarOnGround();
        driver.Set(1f, 0f);
        host.Seconds(3);
        // Negative throttle brakes while the car rolls forward and drives it backwards once it has
        // stopped.
        driver.Set(-1f, 0f);
        Assert.True(host.RunUntil(() => car.ForwardSpeed <= 0.5f, 1.5), "hard braking from speed stops within 1.5 s");
        host.Seconds(4);
        // Forward speed is signed, so full reverse is the negative of ReverseSpeed.
        Assert.InRange(car.ForwardSpeed, -car.ReverseSpeed - 0.01f, -car.ReverseSpeed + 0.5f);

        // The separate brake only slows: held for a second, it must leave the car standing and not
        // push it the other way.
        driver.Set(0f, 0f, brake: 1f);
        host.Seconds(1);
        Assert.InRange(car.ForwardSpeed, -0.01f, 0.01f);
    }

    [Fact]
    public void Making_the_body_kinematic_stops_a_moving_car_where_it_is()
    {
        var (host, car, driver) = CarOnGround();
        driver.Set(1f, 0f);
        host.Seconds(2);
        car.Body!.IsKinematic = true;
        // Taken straight after the switch and compared exactly, so not even one more step of
        // movement is allowed.
        var held = car.Transform.Position;
        host.Seconds(1);
        Assert.Equal(held, car.Transform.Position);
        Assert.Equal(0f, car.ForwardSpeed);
        // The driver still holds full throttle, yet the controller must report no command while
        // its body is kinematic.
        Assert.Equal(DriveCommand.None, car.LastCommand);
    }

    [Fact]
    public void Setting_the_velocity_to_zero_stops_the_car()
    {
        var (host, car, driver) = CarOnGround();
        driver.Set(1f, 0.3f);
        host.Seconds(2);
        // The throttle is released first, or the car would drive off again after its velocity is
        // cleared.
        driver.Set(0f, 0f);
        car.Body!.Velocity = Vector3.Zero;
        // No frame runs in between, so forward speed has to follow the body's velocity directly.
        Assert.Equal(0f, car.ForwardSpeed);
        var held = car.Transform.Position;
        host.Seconds(1);
        Assert.InRange(Vector3.Distance(held, car.Transform.Position), 0f, 0.05f);
        Assert.InRange(car.ForwardSpeed, -0.01f, 0.01f);
    }

    [Fact]
    public void At_top_speed_the_car_does_not_pass_through_a_thin_wall()
    {
        // The wall is 0.3 thick, while at 38 units per second a car covers about 0.63 in a
        // sixtieth of a second, enough to jump over it between two steps.
        var (host, car, driver) = CarOnGround(s =>
            PhysicsScene.StaticBox(s, "Fence", new Vector3(0f, 1.5f, 0f), new Vector3(30f, 3f, 0.3f)).AddComponent(new CollisionRecorder()));
        driver.Set(1f, 0f);
        host.Seconds(12);
        Assert.True(car.Transform.Position.Z < 0f, $"stopped before the fence (z = {car.Transform.Position.Z})");
        // The recorded hit proves that the car reached the fence and did not just stop short of
        // it.
        Assert.Equal(1, host.Engine.Find("Fence")!.GetComponent<CollisionRecorder>()!.With("PoliceCar"));
    }

    [Fact]
    public void A_stall_runs_no_huge_step_and_the_car_stays_on_the_ground()
    {
        var (host, car, driver) = CarOnGround();
        driver.Set(1f, 0.4f);
        host.Seconds(2);
        long before = host.Engine.Physics.Steps;
        var at = car.Transform.Position;
        host.Engine.Frame(5.0);
        // One 5 s frame must run at least one physics step but no more than the cap; the time
        // beyond that is not simulated in this frame.
        Assert.InRange(host.Engine.Physics.Steps - before, 1, PhysicsWorld.MaxStepsPerFrame);
        Assert.True(Vector3.Distance(at, car.Transform.Position) < 3f, "a 5 s stall moves the car at most a few steps' worth");
        host.Seconds(1);
        Assert.InRange(car.Transform.Position.Y, -0.05f, 0.1f);
        Assert.InRange(car.Transform.Up.Y, 0.999f, 1.001f);
    }

    [Fact]
    public void Without_input_the_car_rolls_to_a_stop()
    {
        var (host, car, driver) = CarOnGround();
        driver.Set(1f, 0f);
        host.Seconds(2);
        // A controller without an input source is allowed and lets the car coast.
        car.Input = null;
        Assert.True(host.RunUntil(() => MathF.Abs(car.ForwardSpeed) < 0.01f, 15.0));
    }
}
