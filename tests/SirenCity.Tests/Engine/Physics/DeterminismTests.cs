/*
 * Checks that the simulation repeats itself exactly: the same town built twice and run the same
 * way must end in equal poses, bit for bit and with no tolerance. BuildTown makes a fresh host
 * each time, and Schedule feeds the car commands that depend only on its own count of physics
 * steps, never on a clock or on chance. One test compares two plain runs, the other a plain run
 * with one whose interpolated poses are read after every frame.
 */
using System.Numerics;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Packages.PathMover;
using SirenCity.Engine.Packages.Vehicle;
using SirenCity.Engine.Physics;
using SirenCity.Engine.Scenes;
using Xunit;

namespace SirenCity.Tests.Engine.Physics;

public class DeterminismTests
{
    /// <summary>Changes the car's command on a fixed schedule of physics steps.</summary>
    private sealed class Schedule : Component
    {
        public ScriptedDriveInput Driver = null!;
        private int step;

        public override void FixedUpdate()
        {
            // Counting comes first, so steps 1 to 89 take case 0, 90 to 179 case 1, 180 to 269
            // case 2 and 270 to 359 the last one; step 360 starts over. Step 200, for example,
            // gives 200 / 90 = 2.
            step++;
            Driver.Command = (step / 90 % 4) switch
            {
                0 => new DriveCommand(1f, 0.2f),
                1 => new DriveCommand(1f, -0.8f, Handbrake: step % 180 < 20),
                2 => new DriveCommand(-1f, 0.5f),
                _ => new DriveCommand(0.7f, 1f),
            };
        }
    }

    /// <summary>A small town: buildings, a stack of crates, a car driven by a schedule and a target on a path.</summary>
    private static TestHost BuildTown()
    {
        return PhysicsScene.Host(s =>
        {
            PhysicsScene.Ground(s);
            for (int i = 0; i < 12; i++)
                PhysicsScene.StaticBox(s, $"Building{i}", new Vector3(-60f + i * 11f, 6f, 40f + (i % 3) * 9f), new Vector3(8f, 12f, 8f));
            // Two columns at x = 0 and 1.5, three crates high at y = 0.5, 1.52 and 2.54. The
            // spacing of 1.02 leaves 0.02 between unit boxes, so they start apart and settle onto
            // each other.
            for (int i = 0; i < 6; i++)
                PhysicsScene.Body(s, $"Crate{i}", new Vector3(1.5f * (i % 2), 0.5f + 1.02f * (i / 2), 25f), Vector3.One, mass: 40f);

            var car = s.Create("PoliceCar");
            car.AddComponent(new Rigidbody { Mass = 1200f });
            car.AddComponent(new BoxCollider { Size = new Vector3(2f, 1.4f, 4.5f), Center = new Vector3(0f, 0.7f, 0f) });
            // The controller and the schedule must share this one instance, since the car reads
            // the commands that the schedule writes.
            var driver = new ScriptedDriveInput();
            car.AddComponent(new CarController { Input = driver });
            car.AddComponent(new Schedule { Driver = driver });

            var target = s.Create("Target");
            target.Transform.Position = new Vector3(10f, 0f, 10f);
            target.AddComponent(new Rigidbody());
            target.AddComponent(new BoxCollider { Size = new Vector3(2f, 1.4f, 4.5f), Center = new Vector3(0f, 0.7f, 0f) });
            target.AddComponent(new PathMover
            {
                StartSpeed = 14f,
                Path = new WaypointPath("Loop", [new(10f, 0f, 10f), new(10f, 0f, 60f), new(-30f, 0f, 60f), new(-30f, 0f, 10f)]),
            });
        });
    }

    [Fact]
    public void Two_separately_built_worlds_given_the_same_inputs_end_in_the_same_poses()
    {
        var first = BuildTown();
        var second = BuildTown();
        first.Seconds(12);
        second.Seconds(12);

        // The lists are compared index by index, so both scenes must also hand out their objects
        // in the same order; the name check shows a mismatch before the poses do.
        var a = first.Scene.AllObjects().ToList();
        var b = second.Scene.AllObjects().ToList();
        Assert.Equal(a.Count, b.Count);
        for (int i = 0; i < a.Count; i++)
        {
            Assert.Equal(a[i].Name, b[i].Name);
            Assert.Equal(a[i].Transform.Position, b[i].Transform.Position);
            Assert.Equal(a[i].Transform.Rotation, b[i].Transform.Rotation);
        }
        // The run did something worth comparing.
        var car = first.Engine.Find("PoliceCar")!.Transform.Position;
        Assert.True(car.Length() > 20f, $"the car drove about (at {car})");
        // At speed 14 the target would cover 168 in 12 s, so 150 proves it kept going nearly all
        // the time.
        Assert.True(first.Engine.Find("Target")!.GetComponent<PathMover>()!.DistanceTravelled > 150f);
    }

    [Fact]
    public void Reading_the_drawn_poses_every_frame_leaves_the_run_as_it_was()
    {
        var plain = BuildTown();
        var drawn = BuildTown();
        // Frames shorter than a physics step leave many frames that fall between two steps, where
        // a drawn pose differs from the simulated one.
        plain.FrameSeconds = drawn.FrameSeconds = 1f / 144f;
        var bodies = drawn.Scene.AllObjects().Select(o => o.GetComponent<Rigidbody>()).OfType<Rigidbody>().ToList();
        int interpolated = 0;
        for (int frame = 0; frame < 144 * 6; frame++)
        {
            plain.Frames(1);
            drawn.Frames(1);
            foreach (var body in bodies)
                if (body.TryGetDrawPose(out _)) interpolated++;
        }
        // Without this count the test would also pass if no pose had ever been read.
        Assert.True(interpolated > 1000, $"drawn poses read {interpolated} times");
        var a = plain.Scene.AllObjects().ToList();
        var b = drawn.Scene.AllObjects().ToList();
        for (int i = 0; i < a.Count; i++)
        {
            Assert.Equal(a[i].Transform.Position, b[i].Transform.Position);
            Assert.Equal(a[i].Transform.Rotation, b[i].Transform.Rotation);
        }
    }
}
