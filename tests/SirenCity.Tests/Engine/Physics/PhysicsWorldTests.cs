/*
 * Tests the physics world through a running host: stepping with game time, the life of bodies, the
 * exchange of poses with transforms, forces, ray queries and memory use. Each test builds its own
 * scene with PhysicsScene, so no state is shared between them. Changes to components are often
 * checked without running a frame, because the world must follow them at once; motion needs
 * frames, and the expected numbers rest on a default frame of one step, 1/60 s.
 */
using System.Numerics;
using SirenCity.Engine.Physics;
using SirenCity.Engine.Scenes;
using Xunit;

namespace SirenCity.Tests.Engine.Physics;

public class PhysicsWorldTests
{
    [Fact]
    public void Steps_follow_game_time_and_stop_while_the_time_scale_is_zero()
    {
        var host = PhysicsScene.Host(s => PhysicsScene.Ground(s));
        var physics = host.Engine.Physics;
        host.Frames(60);
        // One step per frame at normal speed; the count is a running total, so the later checks
        // build on this 60.
        Assert.Equal(60, physics.Steps);

        host.Engine.Time.TimeScale = 0f;
        host.Frames(30);
        Assert.Equal(60, physics.Steps);

        // Half speed: one step every other frame.
        host.Engine.Time.TimeScale = 0.5f;
        host.Frames(60);
        // 60 frames at half speed add 30 steps to the 60 before. One step either way is allowed
        // for rounding in the time that is carried over between frames.
        Assert.InRange(physics.Steps, 89, 91);
    }

    [Fact]
    public void Bodies_exist_while_enabled_on_active_objects_and_go_at_once_on_disable_destroy_and_unload()
    {
        Rigidbody car = null!;
        BoxCollider building = null!;
        var host = PhysicsScene.Host(s =>
        {
            PhysicsScene.Ground(s);
            building = PhysicsScene.StaticBox(s, "Building", new Vector3(20f, 5f, 0f), new Vector3(8f, 10f, 8f)).GetComponent<BoxCollider>()!;
            car = PhysicsScene.Body(s, "Car", new Vector3(0f, 0.5f, 0f), Vector3.One);
        });
        var physics = host.Engine.Physics;
        // Ground, building and car make three bodies, and only the car moves. No frame has run
        // yet: loading the scene is enough to create them.
        Assert.Equal(3, physics.BodyCount);
        Assert.Equal(1, physics.MovingBodyCount);

        building.Enabled = false;
        // No frame runs between a change and its count anywhere in this test, so a body that was
        // only removed at the next step would fail here.
        Assert.Equal(2, physics.BodyCount);
        building.Enabled = true;
        Assert.Equal(3, physics.BodyCount);

        car.GameObject.SetActive(false);
        Assert.False(car.IsSimulated);
        Assert.Equal(2, physics.BodyCount);
        car.GameObject.SetActive(true);
        Assert.Equal(3, physics.BodyCount);

        // Without its rigid body the car's box stays behind as static geometry.
        car.Enabled = false;
        Assert.Equal(3, physics.BodyCount);
        Assert.Equal(0, physics.MovingBodyCount);
        car.Enabled = true;

        host.Engine.DestroyNow(car.GameObject);
        Assert.Equal(2, physics.BodyCount);

        // Loading scene 0 again runs the builder once more: the destroyed car is back, and the
        // captured variables now refer to the new objects.
        host.Engine.Scenes.LoadNow(0);
        Assert.Equal(3, physics.BodyCount);
        host.Engine.Scenes.Register(1, "Empty", _ => { });
        host.Engine.Scenes.LoadNow(1);
        Assert.Equal(0, physics.BodyCount);
    }

    [Fact]
    public void Dynamic_bodies_write_their_pose_back_and_a_transform_moved_by_game_code_teleports_the_body()
    {
        Rigidbody box = null!;
        var host = PhysicsScene.Host(s =>
        {
            PhysicsScene.Ground(s);
            box = PhysicsScene.Body(s, "Box", new Vector3(0f, 5f, 0f), Vector3.One);
        });
        host.Seconds(2);
        // The box is 1 high and the ground's top is at 0, so it comes to rest with its centre at
        // 0.5.
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);

        // A spawn placement: the body is moved with its transform, not dragged back.
        box.Transform.Position = new Vector3(30f, 0.5f, -12f);
        box.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        host.Frames(10);
        // Ten frames give the body every chance to write an old pose back. That would put the box
        // near the origin again, some 32 m away.
        Assert.InRange(Vector3.Distance(box.Transform.Position, new Vector3(30f, 0.5f, -12f)), 0f, 0.05f);
        Assert.InRange(box.Transform.EulerAngles.Y, 89.5f, 90.5f);
    }

    [Fact]
    public void Kinematic_bodies_follow_their_transform_and_push_dynamic_ones_aside()
    {
        Rigidbody pusher = null!, crate = null!;
        var host = PhysicsScene.Host(s =>
        {
            PhysicsScene.Ground(s);
            pusher = PhysicsScene.Body(s, "Pusher", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f), kinematic: true);
            crate = PhysicsScene.Body(s, "Crate", new Vector3(4f, 0.5f, 0f), Vector3.One);
        });
        host.Frames(10);
        // The pusher's front is 1 ahead of its centre and the crate's near face is at 3.5, so they
        // meet once the pusher has gone 2.5, after about 25 of the 60 moves.
        for (int i = 0; i < 60; i++)
        {
            pusher.Transform.Position += new Vector3(0.1f, 0f, 0f);
            host.Frames(1);
        }
        Assert.InRange(pusher.Transform.Position.X, 5.99f, 6.01f);
        // The pusher ends at 6 with its front at 7, which would put a cleanly pushed crate at 7.5
        // or beyond. The limit of 6.9 leaves room for some overlap between the boxes.
        Assert.True(crate.Transform.Position.X > 6.9f, $"the crate is shoved ahead of the kinematic box (x = {crate.Transform.Position.X})");
        Assert.InRange(pusher.Transform.Position.Y, 0.99f, 1.01f);
    }

    [Fact]
    public void Mass_velocity_and_kinematic_changes_apply_to_the_body_at_once()
    {
        Rigidbody body = null!;
        var host = PhysicsScene.Host(s =>
        {
            body = PhysicsScene.Body(s, "Probe", new Vector3(0f, 10f, 0f), Vector3.One);
            // With no gravity, no damping and no ground in the scene, the velocity depends on the
            // forces alone and can be compared with a tight range.
            body.UseGravity = false;
            body.LinearDamping = 0f;
        });
        // Force over one step: dv = F / m * dt.
        body.AddForce(new Vector3(60f, 0f, 0f));
        host.Frames(1);
        // 60 / 1 * 1/60 = 1.
        Assert.InRange(body.Velocity.X, 0.999f, 1.001f);

        body.Mass = 4f;
        body.AddForce(new Vector3(60f, 0f, 0f));
        host.Frames(1);
        // Four times the mass gives 60 / 4 * 1/60 = 0.25 on top of the 1 from before. It also
        // shows that a force lasts for one step: had the first still been acting, the gain would
        // be larger.
        Assert.InRange(body.Velocity.X, 1.249f, 1.251f);

        body.Velocity = new Vector3(0f, 0f, 3f);
        Assert.Equal(new Vector3(0f, 0f, 3f), body.Velocity);
        host.Frames(60);
        Assert.InRange(body.Transform.Position.Z, 2.9f, 3.1f);

        body.IsKinematic = true;
        // Turning kinematic drops the velocity of 3 straight away, and the force added below has
        // no effect, so the position must stay exactly equal.
        Assert.Equal(Vector3.Zero, body.Velocity);
        var held = body.Transform.Position;
        body.AddForce(new Vector3(1000f, 0f, 0f));
        host.Frames(30);
        Assert.Equal(held, body.Transform.Position);
    }

    [Fact]
    public void Raycasts_find_the_nearest_box_of_the_kinds_asked_for()
    {
        GameObject car = null!;
        var host = PhysicsScene.Host(s =>
        {
            PhysicsScene.Ground(s);
            PhysicsScene.StaticBox(s, "Building", new Vector3(0f, 5f, 20f), new Vector3(10f, 10f, 10f));
            car = PhysicsScene.Body(s, "Car", new Vector3(0f, 1f, 8f), new Vector3(2f, 2f, 2f)).GameObject;
        });
        var physics = host.Engine.Physics;
        var from = new Vector3(0f, 1f, 0f);

        Assert.True(physics.Raycast(from, Vector3.UnitZ, 100f, out var hit));
        Assert.Equal("Car", hit.GameObject.Name);
        // The car's centre is at 8 and its near face at 7. The query works although no frame has
        // run since the scene was loaded.
        Assert.InRange(hit.Distance, 6.95f, 7.05f);

        // The direction is three units long on purpose: the distance must still come out in world
        // units, 20 - 5 = 15 to the building's near face, and not as a third of that. The car is
        // skipped because it is not static.
        Assert.True(physics.Raycast(from, Vector3.UnitZ * 3f, 100f, out hit, QueryBodies.Static));
        Assert.Equal("Building", hit.GameObject.Name);
        Assert.InRange(hit.Distance, 14.95f, 15.05f);
        Assert.InRange(Vector3.Distance(hit.Normal, -Vector3.UnitZ), 0f, 0.01f);

        Assert.True(physics.Raycast(from, Vector3.UnitZ, 100f, out hit, ignore: car));
        Assert.Equal("Building", hit.GameObject.Name);

        Assert.False(physics.SegmentCast(from, new Vector3(0f, 1f, 6f), out _), "a segment that ends before the car meets nothing");
        Assert.True(physics.SegmentCast(new Vector3(0f, 3f, 0f), new Vector3(0f, -3f, 0f), out hit));
        Assert.Equal("Ground", hit.GameObject.Name);
        // A zero vector cannot be normalised, so it has to be answered with a miss.
        Assert.False(physics.Raycast(from, Vector3.Zero, 100f, out _), "no direction, no hit");
    }
    /// <summary>
    /// Contacts that form mid-game make no garbage: forty boxes dropped from staggered heights land on
    /// the ground one after another, on each other and a few against a short wall, the ground carrying
    /// ever more at once, each box touching boxes it never touched before. Only the first box's landing is let
    /// through unmeasured (the collision callbacks' first run).
    /// </summary>
    [Fact]
    public void New_contacts_after_the_first_make_no_garbage()
    {
        var bodies = new List<Rigidbody>();
        var host = PhysicsScene.Host(s =>
        {
            PhysicsScene.Ground(s);
            PhysicsScene.StaticBox(s, "Wall", new Vector3(6f, 2f, 1f), new Vector3(1f, 4f, 3f));
            for (int i = 0; i < 40; i++)
                bodies.Add(PhysicsScene.Body(s, $"Box{i}", new Vector3(i % 4 * 1.5f, 1f + i * 0.9f, i / 4 * 1.5f), Vector3.One));
        });
        // Pushed towards the wall, so the boxes slide into it and into each other as they land.
        foreach (var b in bodies) b.Velocity = new Vector3(2f, 0f, 0f);
        host.Frames(30);

        // The counter covers this thread only, so tests running on other threads do not disturb
        // it. Nothing but the frames may stand between the two readings; the assertions allocate
        // and therefore come after.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Frames(300);
        long garbage = GC.GetAllocatedBytesForCurrentThread() - before;

        // Without this the zero could come from boxes still in the air that had made no contacts.
        Assert.All(bodies, b => Assert.True(b.Transform.Position.Y < 6f, $"{b.GameObject.Name} has landed"));
        Assert.Equal(0, garbage);
    }
}
