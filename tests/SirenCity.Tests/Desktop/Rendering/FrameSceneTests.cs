/*
 * Checks what FrameScene collects for drawing a frame. The chase scene shows that a mesh, a lamp
 * and the camera follow the body's drawn pose, which can lie between two physics steps, and not
 * its simulated one. The city scene shows that a large unchanged root is served from kept lists,
 * and that those lists equal a full walk after each kind of change. Scenes are built by the two
 * helper methods, then advanced with host.Frames before each collection.
 */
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
        // Both are filled in by the scene callback, which has to run inside PhysicsScene.Host for
        // the tuple below to hold them.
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
        // Short frames let many of them fall between two physics steps, which the first test
        // relies on and counts.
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
            // The bar sits one unit above the car in the car's own space, so that offset is turned
            // by the drawn rotation before it is added.
            var expectedBar = drawn.Position + Vector3.Transform(new Vector3(0f, 1f, 0f), drawn.Rotation);
            // The bar is the only moving mesh in the scene, so a second entry would mean something
            // was collected twice or wrongly.
            var item = Assert.Single(frame.Dynamic);
            Assert.True(Vector3.Distance(expectedBar, item.World.Translation) < 1e-4f, $"bar drawn at {item.World.Translation}, expected {expectedBar}");
            Assert.True(Vector3.Distance(expectedBar, Assert.Single(frame.LightPositions)) < 1e-4f);

            // The camera keeps the offset to the car it has in the simulation, so the car holds still in the view.
            var eye = FrameScene.EyeOf(camera);
            var offset = camera.Transform.Position - car.Transform.Position;
            Assert.True(Vector3.Distance(drawn.Position + offset, eye) < 1e-4f, $"eye {eye}");
            // Counts the frames whose drawn position is more than a thousandth of a unit away from
            // the simulated one.
            if (Vector3.Distance(drawn.Position, car.Transform.Position) > 1e-3f) between++;
        }
        // If the two poses were the same in every frame, the checks above would pass even with
        // plain transforms. This makes sure that they differed often enough to matter.
        Assert.True(between > 20, $"only {between} of 40 frames fell between two steps");
    }

    /// <summary>
    /// Covers two ways back to the plain transform: the rig has no target, or its target's body is
    /// switched off and gives no drawn pose to follow.
    /// </summary>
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

    /// <summary>A city: a root with a row of static blocks (one lit), a moving sign among them and a camera.</summary>
    private static TestHost CityScene(bool withBody = false)
    {
        var host = PhysicsScene.Host(s =>
        {
            var city = s.Create("City");
            // Sixteen blocks more than KeptRootObjects make the root large enough to be kept. The
            // list of changes below uses blocks up to number 17, so those have to exist.
            for (int i = 0; i < FrameScene.KeptRootObjects + 16; i++)
            {
                var block = city.CreateChild($"Block{i}");
                block.Transform.LocalPosition = new Vector3(i * 4f, 0f, 0f);
                block.AddComponent(new MeshFilter { Mesh = MeshBuilder.UnitBox() });
                // Even blocks cast shadows and odd ones do not, so switching the shadow on for
                // block 11 is a real change.
                block.AddComponent(new MeshRenderer { IsStatic = true, CastsShadow = i % 2 == 0 });
                if (i == 3) block.AddComponent(new LightComponent { Range = 5f, Intensity = 1f });
            }
            // Not static, so the kept root has a moving mesh to give as well as its still ones.
            var sign = city.CreateChild("Sign");
            sign.Transform.LocalPosition = new Vector3(0f, 6f, 0f);
            sign.AddComponent(new MeshFilter { Mesh = MeshBuilder.UnitBox() });
            sign.AddComponent(new MeshRenderer());
            if (withBody)
            {
                // Falling: drawn between its last two steps, which no transform change says.
                sign.AddComponent(new Rigidbody());
                sign.AddComponent(new BoxCollider { Size = Vector3.One });
            }
            s.Create("Camera").AddComponent(new CameraComponent());
        });
        host.FrameSeconds = 1f / 60f;
        return host;
    }

    /// <summary>What a fresh collection (every object walked) and the kept one give must be the same, list by list.</summary>
    private static void AssertSameAsWalked(TestHost host, FrameScene kept, string change)
    {
        // A new FrameScene has nothing kept and must walk every object, which makes it the
        // yardstick. Both collect without a frame in between, so they see the same state.
        // SequenceEqual also compares the order of the entries.
        var walked = new FrameScene();
        walked.Collect(host.Engine.Scenes.Active, host.Engine.Scenes.KeepAlive);
        kept.Collect(host.Engine.Scenes.Active, host.Engine.Scenes.KeepAlive);
        Assert.True(walked.Static.SequenceEqual(kept.Static), $"statics after: {change}");
        Assert.True(walked.Dynamic.SequenceEqual(kept.Dynamic), $"moving meshes after: {change}");
        Assert.True(walked.Shadows.SequenceEqual(kept.Shadows), $"shadows after: {change}");
        Assert.True(walked.Lights.SequenceEqual(kept.Lights) && walked.LightPositions.SequenceEqual(kept.LightPositions), $"lights after: {change}");
        Assert.True(walked.Cameras.SequenceEqual(kept.Cameras), $"cameras after: {change}");
    }

    [Fact]
    public void A_big_still_root_is_given_from_what_was_kept_and_walked_again_whenever_anything_in_it_changes()
    {
        var host = CityScene();
        var engine = host.Engine;
        var kept = new FrameScene();
        host.Frames(1);
        AssertSameAsWalked(host, kept, "the first frame");
        // The first collection filled the kept lists; this one, with nothing changed, must be
        // served from them. The count is 1 because the city is used again, while the small camera
        // root is not counted.
        AssertSameAsWalked(host, kept, "nothing");
        Assert.Equal(1, kept.KeptRootsUsed);

        var city = engine.Find("City")!;
        // Looks the block up under the city at each call, so it cannot find block 16 once that has
        // been taken out; the last change searches the whole engine instead.
        GameObject Block(int i) => city.FindChild($"Block{i}")!;
        // The changes add up in one scene and are not undone, so their order matters: block 3 is
        // hidden before it is shown again, and block 16 leaves the city before it is put under
        // block 17.
        var changes = new (string Name, Action Change)[]
        {
            ("a block moved", () => Block(5).Transform.LocalPosition += new Vector3(0f, 1f, 0f)),
            ("a block turned", () => Block(6).Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0f, 0f)),
            ("a block scaled", () => Block(7).Transform.LocalScale = new Vector3(2f)),
            ("the whole city moved", () => city.Transform.LocalPosition = new Vector3(0f, 0f, 10f)),
            ("a block hidden", () => Block(8).SetActive(false)),
            ("the lit block hidden", () => Block(3).SetActive(false)),
            ("the lit block shown again", () => Block(3).SetActive(true)),
            ("a renderer switched off", () => Block(9).GetComponent<MeshRenderer>()!.Enabled = false),
            ("a block no longer still", () => Block(10).GetComponent<MeshRenderer>()!.IsStatic = false),
            ("a shadow cast", () => Block(11).GetComponent<MeshRenderer>()!.CastsShadow = true),
            ("a block's mesh changed", () => Block(12).GetComponent<MeshFilter>()!.Mesh = MeshBuilder.UnitBox()),
            ("a block on another layer", () => Block(13).Layer = Layers.MinimapOnly),
            ("a block added", () =>
            {
                var b = city.CreateChild("NewBlock");
                b.AddComponent(new MeshFilter { Mesh = MeshBuilder.UnitBox() });
                b.AddComponent(new MeshRenderer { IsStatic = true });
            }),
            ("a light added", () => Block(14).AddComponent(new LightComponent { Range = 3f, Intensity = 1f })),
            ("a block destroyed", () => engine.Destroy(Block(15))),
            ("a block taken out of the city", () => Block(16).SetParent(null)),
            ("a block put back under another", () => engine.Find("Block16")!.SetParent(Block(17))),
        };
        foreach (var (name, change) in changes)
        {
            change();
            host.Frames(1);
            AssertSameAsWalked(host, kept, name);
            // The first comparison after a change must notice it and refresh what was kept. This
            // second one must be served from the refreshed lists, which the count of 1 confirms; a
            // root walked each time would give the right lists but fail there.
            AssertSameAsWalked(host, kept, name + ", a frame on");
            Assert.Equal(1, kept.KeptRootsUsed);
        }
    }

    [Fact]
    public void A_big_root_with_a_moving_body_is_walked_every_frame()
    {
        var host = CityScene(withBody: true);
        // Frames shorter than a physics step: some draw the body between two steps.
        host.FrameSeconds = 1f / 240f;
        var kept = new FrameScene();
        for (int i = 0; i < 8; i++)
        {
            host.Frames(1);
            AssertSameAsWalked(host, kept, $"frame {i}");
            // The falling sign's drawn pose can change while its transform stays the same, so
            // watching transforms would miss it. A root that holds such a body must therefore not
            // be served from kept lists.
            Assert.Equal(0, kept.KeptRootsUsed);
        }
    }
}
