using System.Numerics;
using SirenCity.Desktop.Rendering;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Packages.Vehicle;
using SirenCity.Engine.Physics;
using SirenCity.Engine.Rendering;
using SirenCity.Engine.Scenes;
using SirenCity.Tests.Engine.Physics;
using Xunit;

namespace SirenCity.Tests.Desktop.Rendering;

public class FrameSceneTests
{
    /// <summary>A box pushed along x with a lamp and a mesh on a child (as a car carries its light bar), and a chase camera on it.</summary>
    private static (TestHost Host, Rigidbody Car, CameraComponent Camera) ChaseScene()
    {
        Rigidbody car = null!;
        CameraComponent camera = null!;
        var host = PhysicsScene.Host(s =>
        {
            PhysicsScene.Ground(s);
            car = PhysicsScene.Body(s, "Car", new Vector3(0f, 0.5f, 0f), Vector3.One);
            car.GameObject.AddComponent(new Pusher { SpeedX = 12f });
            var bar = car.GameObject.CreateChild("LightBar");
            bar.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            bar.AddComponent(new MeshFilter { Mesh = MeshBuilder.UnitBox() });
            bar.AddComponent(new MeshRenderer());
            bar.AddComponent(new LightComponent { Range = 5f, Intensity = 1f });
            var eye = s.Create("Camera");
            camera = eye.AddComponent(new CameraComponent());
            eye.AddComponent(new ChaseCamera { Target = car.Transform });
        });
        host.FrameSeconds = 1f / 144f;
        return (host, car, camera);
    }

    [Fact]
    public void What_a_moving_body_carries_is_drawn_with_its_drawn_pose_and_the_chase_camera_moves_with_it()
    {
        var (host, car, camera) = ChaseScene();
        var frame = new FrameScene();
        host.Frames(5);
        int between = 0;
        for (int i = 0; i < 40; i++)
        {
            host.Frames(1);
            frame.Collect(host.Engine.Scenes.Active, host.Engine.Scenes.KeepAlive);
            Assert.True(car.TryGetDrawPose(out var drawn));
            var expectedBar = drawn.Position + Vector3.Transform(new Vector3(0f, 1f, 0f), drawn.Rotation);
            var item = Assert.Single(frame.Dynamic);
            Assert.True(Vector3.Distance(expectedBar, item.World.Translation) < 1e-4f, $"bar drawn at {item.World.Translation}, expected {expectedBar}");
            Assert.True(Vector3.Distance(expectedBar, Assert.Single(frame.LightPositions)) < 1e-4f);

            // The camera keeps the offset to the car it has in the simulation, so the car holds still in the view.
            var eye = FrameScene.EyeOf(camera);
            var offset = camera.Transform.Position - car.Transform.Position;
            Assert.True(Vector3.Distance(drawn.Position + offset, eye) < 1e-4f, $"eye {eye}");
            if (Vector3.Distance(drawn.Position, car.Transform.Position) > 1e-3f) between++;
        }
        Assert.True(between > 20, $"only {between} of 40 frames fell between two steps");
    }

    [Fact]
    public void A_camera_without_a_chase_rig_or_without_a_car_is_drawn_from_its_transform()
    {
        var (host, car, camera) = ChaseScene();
        host.Frames(7);
        camera.GetComponent<ChaseCamera>()!.Target = null;
        Assert.Equal(camera.Transform.Position, FrameScene.EyeOf(camera));
        camera.GetComponent<ChaseCamera>()!.Target = car.Transform;
        car.Enabled = false;
        Assert.Equal(camera.Transform.Position, FrameScene.EyeOf(camera));
    }
}
