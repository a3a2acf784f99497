/*
 * Runs small physics scenes and checks when OnCollisionEnter fires: once per touch, on both
 * objects, and not for a collider that is off or for a kinematic box against static ones. Each
 * test builds its scene through PhysicsScene.Host, brings boxes up against a wall, and reads the
 * names of the objects hit from CollisionRecorder. Physics only moves on while the host runs
 * frames, so a test changes speeds or colliders between two runs.
 */
using System.Numerics;
using SirenCity.Engine.Physics;
using SirenCity.Engine.Scenes;
using Xunit;

namespace SirenCity.Tests.Engine.Physics;

public class CollisionCallbackTests
{
    /// <summary>Disables the collider of its own object at the first contact.</summary>
    private sealed class DisableOwnColliderOnHit : Component
    {
        public int Hits;

        public override void OnCollisionEnter(Collision collision)
        {
            Hits++;
            // The wall that uses this carries two boxes, so the lookup has to yield the one added
            // first, which is the one the cars hit.
            GetComponent<BoxCollider>()!.Enabled = false;
        }
    }

    private static (SirenCity.Engine.Hosting.TestHost Host, Pusher Car, CollisionRecorder CarHits, CollisionRecorder WallHits, BoxCollider Wall) CarAndWall()
    {
        Pusher car = null!;
        CollisionRecorder carHits = null!, wallHits = null!;
        BoxCollider wall = null!;
        var host = PhysicsScene.Host(s =>
        {
            PhysicsScene.Ground(s);
            var w = PhysicsScene.StaticBox(s, "Wall", new Vector3(10f, 2f, 0f), new Vector3(1f, 4f, 10f));
            wall = w.GetComponent<BoxCollider>()!;
            wallHits = w.AddComponent(new CollisionRecorder());
            var body = PhysicsScene.Body(s, "Car", new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 2f));
            car = body.GameObject.AddComponent(new Pusher { SpeedX = 6f });
            carHits = body.GameObject.AddComponent(new CollisionRecorder());
        });
        return (host, car, carHits, wallHits, wall);
    }

    [Fact]
    public void A_touch_begins_once_however_long_it_lasts_and_again_after_parting()
    {
        var (host, car, carHits, wallHits, _) = CarAndWall();
        // The wall's near face is at 10 - 0.5 = 9.5 and the car reaches 1 ahead of its centre, so
        // they meet with the car at x = 8.5, about 1.4 s in at speed 6. The rest of the 3 s is
        // spent pressing on the wall, which must not count again.
        host.Seconds(3);
        Assert.Equal(1, carHits.With("Wall"));
        Assert.Equal(1, wallHits.With("Car"));
        Assert.Equal(1, carHits.With("Ground"));

        car.SpeedX = -6f;
        // One second back at speed 6 opens a gap of about 6 m and ends the touch; the 2 s forward
        // are enough to close it again. The car stays on the ground meanwhile, so that count
        // remains 1.
        host.Seconds(1);
        car.SpeedX = 6f;
        host.Seconds(2);
        Assert.Equal(2, carHits.With("Wall"));
        Assert.Equal(2, wallHits.With("Car"));
        Assert.Equal(1, carHits.With("Ground"));
    }

    [Fact]
    public void No_contact_begins_with_a_disabled_collider()
    {
        var (host, car, carHits, wallHits, wall) = CarAndWall();
        wall.Enabled = false;
        host.Seconds(3);
        Assert.Empty(wallHits.Others);
        Assert.Equal(0, carHits.With("Wall"));
        // A blocked car would stop near 8.5, so passing 11 shows that the empty lists come from
        // the disabled collider and not from a car that never arrived.
        Assert.True(car.Transform.Position.X > 11f, "with the wall's collider off the car drives through it");
        Assert.False(wall.IsSimulated);
    }

    [Fact]
    public void Disabling_a_collider_mid_touch_ends_it_and_a_callback_can_cancel_contacts_queued_in_the_same_step()
    {
        CollisionRecorder a = null!, b = null!;
        DisableOwnColliderOnHit wall = null!;
        var host = PhysicsScene.Host(s =>
        {
            PhysicsScene.Ground(s);
            var w = PhysicsScene.StaticBox(s, "Wall", new Vector3(10f, 2f, 0f), new Vector3(1f, 4f, 20f));
            wall = w.AddComponent(new DisableOwnColliderOnHit());
            // A second box high up keeps the wall's body alive once the first one is off.
            w.AddComponent(new BoxCollider { Size = new Vector3(1f, 1f, 1f), Center = new Vector3(0f, 10f, 0f) });
            foreach (var (name, z) in new[] { ("A", -4f), ("B", 4f) })
            {
                var body = PhysicsScene.Body(s, name, new Vector3(0f, 0.5f, z), new Vector3(2f, 1f, 2f));
                body.GameObject.AddComponent(new Pusher { SpeedX = 6f });
                var rec = body.GameObject.AddComponent(new CollisionRecorder());
                if (name == "A") a = rec; else b = rec;
            }
        });
        // Both cars start at x = 0 with the same speed and the wall spans z from -10 to 10, so
        // they reach it in the same step with both contacts waiting.
        host.Seconds(3);
        Assert.Equal(1, wall.Hits);
        // Only the sum is fixed: whichever contact is reported first turns the collider off and
        // cancels the other.
        Assert.Equal(1, a.With("Wall") + b.With("Wall"));
        Assert.True(a.Transform.Position.X > 11f && b.Transform.Position.X > 11f, "both cars pass once the wall's collider is off");
    }

    [Fact]
    public void Kinematic_bodies_report_contacts_with_dynamic_ones_but_not_with_static_geometry()
    {
        CollisionRecorder mover = null!;
        var host = PhysicsScene.Host(s =>
        {
            PhysicsScene.Ground(s);
            PhysicsScene.StaticBox(s, "Wall", new Vector3(10f, 2f, 0f), new Vector3(1f, 4f, 10f));
            // Centre 0.6 less half the height of 0.5 leaves a gap of 0.1, so the box slides clear
            // of the ground slab.
            var k = PhysicsScene.Body(s, "Mover", new Vector3(0f, 0.6f, 0f), new Vector3(2f, 1f, 2f), kinematic: true);
            mover = k.GameObject.AddComponent(new CollisionRecorder());
            PhysicsScene.Body(s, "Crate", new Vector3(5f, 0.5f, 0f), new Vector3(1f, 1f, 1f));
        });
        // Slide the kinematic box through the crate and the wall by moving its transform.
        for (int i = 0; i < 120; i++)
        {
            // 120 moves of 0.15 add up to 18 m, which takes the box past both the crate at 5 and
            // the wall at 10.
            mover.Transform.Position += new Vector3(0.15f, 0f, 0f);
            host.Frames(1);
        }
        Assert.Equal(["Crate"], mover.Others);
    }
}
