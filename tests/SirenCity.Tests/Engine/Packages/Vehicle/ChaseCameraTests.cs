/*
 * Checks where the chase camera sits and how it moves, with a bare transform as the car so that
 * only the test moves it. The shared helper loads the scene, gives the camera its target and runs
 * one frame, after which the camera is already in its resting place. Tests then turn the car, hold
 * the look-back key or put a building in the way, and run further frames to see whether the camera
 * cuts or eases to its new place.
 */
using System.Numerics;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Input;
using SirenCity.Engine.Packages.Vehicle;
using SirenCity.Engine.Physics;
using SirenCity.Engine.Rendering;
using SirenCity.Engine.Scenes;
using SirenCity.Tests.Engine.Physics;
using Xunit;

namespace SirenCity.Tests.Engine.Packages.Vehicle;

public class ChaseCameraTests
{
    /// <summary>
    /// The target is set after loading, because the car and camera exist only once the scene
    /// callback has run. The frame length can be chosen so that the same motion can be compared at
    /// several rates.
    /// </summary>
    private static (TestHost Host, Transform Car, ChaseCamera Rig) CarAndCamera(float frameSeconds = 1f / 60f, Action<Scene>? more = null)
    {
        Transform car = null!;
        ChaseCamera rig = null!;
        var host = new TestHost(frameSeconds: frameSeconds);
        host.Engine.Scenes.Register(0, "Chase", s =>
        {
            PhysicsScene.Ground(s);
            car = s.Create("Car").Transform;
            var cam = s.Create("MainCamera");
            cam.AddComponent(new CameraComponent());
            rig = cam.AddComponent(new ChaseCamera());
            more?.Invoke(s);
        });
        host.Engine.Scenes.LoadNow(0);
        rig.Target = car;
        host.Frames(1);
        return (host, car, rig);
    }

    private static float Heading(Vector3 forward) => MathF.Atan2(forward.X, forward.Z);

    [Fact]
    public void Sits_behind_and_above_the_car_looking_at_it()
    {
        var (_, _, rig) = CarAndCamera();
        var at = rig.Transform.Position;
        // The car stands at the origin facing +Z, so the resting place is 9 units behind it and
        // 3.6 above.
        Assert.InRange(Vector3.Distance(at, new Vector3(0f, 3.6f, -9f)), 0f, 0.01f);
        var forward = rig.Transform.Forward;
        Assert.True(forward.Z > 0.9f && forward.Y < -0.1f, $"looks ahead and down at the car ({forward})");
    }

    [Fact]
    public void Swings_after_a_turn_smoothly_and_alike_at_any_frame_rate()
    {
        // Builds a fresh scene for each rate, turns the car a quarter turn to face +X and returns
        // the camera position after the same stretch of time.
        Vector3 After(float frameSeconds)
        {
            var (host, car, rig) = CarAndCamera(frameSeconds);
            car.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
            host.Seconds(0.25);
            return rig.Transform.Position;
        }
        var at60 = After(1f / 60f);
        var at30 = After(1f / 30f);
        var at144 = After(1f / 144f);
        // A quarter second is 15 frames at 60 a second and 36 at 144, but 7.5 at 30. The tolerance
        // leaves room for runs that do not end at quite the same moment.
        Assert.InRange(Vector3.Distance(at60, at30), 0f, 0.6f);
        Assert.InRange(Vector3.Distance(at60, at144), 0f, 0.6f);
        // Part of the way round: no longer straight south of the car, not yet west of it.
        float swung = Heading(-new Vector3(at60.X, 0f, at60.Z));
        // The heading from camera to car starts at 0 and ends at pi / 2, about 1.57, so this range
        // means it is clearly on its way.
        Assert.InRange(swung, 0.4f, 1.3f);

        var (later, _, rig2) = CarAndCamera();
        later.Engine.Find("Car")!.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        later.Seconds(3);
        // The car now faces +X, so behind it is x = -9.
        Assert.InRange(Vector3.Distance(rig2.Transform.Position, new Vector3(-9f, 3.6f, 0f)), 0f, 0.05f);
    }

    [Fact]
    public void Holding_c_looks_backwards_and_letting_go_looks_ahead_again()
    {
        var (host, _, rig) = CarAndCamera();
        host.Hold(Key.C).Frames(1);
        Assert.True(rig.IsLookingBack);
        // One frame is enough to reach the other side: looking back is a cut, not a swing.
        Assert.InRange(rig.Transform.Position.Z, 8.9f, 9.1f);
        Assert.True(rig.Transform.Forward.Z < -0.9f, "faces back along the car towards its rear");

        host.Hold(Key.C, false).Frames(1);
        Assert.False(rig.IsLookingBack);
        Assert.InRange(rig.Transform.Position.Z, -9.1f, -8.9f);
    }

    [Fact]
    public void A_building_behind_the_car_pulls_the_camera_in_and_it_eases_back_out_after()
    {
        BoxCollider wall = null!;
        // The building is 6 deep around z = -10 and so fills z = -13 to -7, which includes the
        // camera's usual place at -9.
        var (host, car, rig) = CarAndCamera(more: s =>
            wall = PhysicsScene.StaticBox(s, "Building", new Vector3(0f, 5f, -10f), new Vector3(20f, 10f, 6f)).GetComponent<BoxCollider>()!);
        host.Frames(1);
        Assert.True(rig.IsPulledIn);
        // The building's near face is at z = -7: the camera stays in front of it.
        Assert.InRange(rig.Transform.Position.Z, -7f, -5f);
        // The cast runs from 1.2 above the car's origin to the camera and looks at static bodies
        // only; false means that it hit nothing.
        Assert.False(host.Engine.Physics.SegmentCast(car.Position + Vector3.UnitY * 1.2f, rig.Transform.Position, out _, QueryBodies.Static),
            "nothing stands between camera and car");

        wall.Enabled = false;
        host.Frames(1);
        // With the obstacle gone the camera may ease out, but reaching -8.5 within one frame would
        // be a visible jump.
        Assert.True(rig.Transform.Position.Z > -8.5f, "moves back out gradually, not in one jump");
        host.Seconds(1);
        Assert.False(rig.IsPulledIn);
        Assert.InRange(rig.Transform.Position.Z, -9.01f, -8.99f);
    }
}
