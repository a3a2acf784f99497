using System.Numerics;
using SirenCity.Engine.Packages.Vehicle;
using SirenCity.Engine.Physics;
using SirenCity.Engine.Storage;
using SirenCity.Engine.Timing;
using SirenCity.Game.Content.City;
using Xunit;

namespace SirenCity.Tests.Reliability;

/// <summary>
/// The window stalls for seconds (a debugger, a swapped-out process, a minimised window), then comes
/// back: the frame after gives physics no more than the engine's cap, and the car that was racing down
/// a street is still on the road, above the ground and finite.
/// </summary>
public class StallTests
{
    [Theory]
    [InlineData(2.0, false)]
    [InlineData(8.0, true)]
    [InlineData(120.0, true)]
    public void After_a_stall_the_car_gets_a_capped_step_and_stays_on_the_road(double stallSeconds, bool focusLost)
    {
        var game = new PlayedGame(new MemoryPreferences());
        game.Host.Frames(1);
        game.AnswerDialogs();
        game.StartLevel(3);
        game.EngageAutopilot();
        game.Host.Seconds(6);
        var car = game.PoliceCar!;
        var body = car.GetComponent<Rigidbody>()!;
        Assert.True(body.Velocity.Length() > 3f, "the autopilot has the car moving before the stall");
        float groundY = car.Transform.Position.Y;
        var before = car.Transform.Position;
        long steps = game.Engine.Physics.Steps;

        if (focusLost)
        {
            game.Engine.Input.SetFocus(gained: false);
            game.Engine.Input.ReleaseAll();
            game.Engine.Frame(1.0 / 60.0);
            steps = game.Engine.Physics.Steps;
            before = car.Transform.Position;
            game.Engine.Input.SetFocus(gained: true);
        }
        game.Engine.Frame(stallSeconds);

        Assert.True(game.Engine.Time.DeltaTime <= GameTime.MaxDeltaTime, $"the stalled frame gives {game.Engine.Time.DeltaTime} s of game time");
        if (focusLost)
        {
            // The level was paused while the window was away: the frame that brings it back is still held.
            Assert.Equal(0, game.Engine.Physics.Steps - steps);
            game.Engine.Frame(1.0 / 60.0);
            Assert.InRange(game.Engine.Physics.Steps - steps, 1, PhysicsWorld.MaxStepsPerFrame);
        }
        else Assert.InRange(game.Engine.Physics.Steps - steps, 1, PhysicsWorld.MaxStepsPerFrame);
        float moved = Vector3.Distance(before, car.Transform.Position);
        Assert.True(moved <= (body.Velocity.Length() + 5f) * GameTime.MaxDeltaTime + 0.5f, $"the car jumped {moved:0.0} m in the stalled frame");

        for (int frame = 0; frame < 180; frame++)
        {
            game.Engine.Frame(1.0 / 60.0);
            var p = car.Transform.Position;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z) && float.IsFinite(body.Velocity.Length()),
                $"frame {frame} after the stall: position {p}, velocity {body.Velocity}");
            Assert.True(p.Y > groundY - 0.5f && p.Y < groundY + 3f, $"frame {frame} after the stall: the car is at height {p.Y:0.00}, it drove at {groundY:0.00}");
        }
        Assert.True(RoadGraph.IsOnRoad(car.Transform.Position, margin: 1f), $"the car is on a street at {car.Transform.Position}");
        Assert.True(car.GetComponent<CarController>()!.IsGrounded, "the car has its wheels on the ground");
    }
}
