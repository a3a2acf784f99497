/*
 * Drives a path mover through simulated time and compares where it ends up with distances worked
 * out by hand. Most tests share one scene, in which the target starts above the first corner of a
 * rectangular loop, with or without a box collider, and has already run one frame when the test
 * gets it. They cover pace, braking for bends, cornering, laps, pausing, stopping and ramming
 * another car. The test for degenerate paths builds its own scene, since it needs paths with no
 * length. Positions are checked within ranges where the frame count can shift them slightly, and
 * exactly where the mover must not move.
 */
using System.Numerics;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Physics;
using SirenCity.Engine.Scenes;
using SirenCity.Tests.Engine.Physics;
using Xunit;
using Mover = SirenCity.Engine.Packages.PathMover.PathMover;
using WaypointPath = SirenCity.Engine.Packages.PathMover.WaypointPath;

namespace SirenCity.Tests.Engine.Packages.PathMover;

public class PathMoverTests
{
    /// <summary>A 100 x 60 rectangle at ground height, driven along +Z first, then towards -X.</summary>
    private static readonly Vector3[] Rectangle = [new(0f, 0f, 0f), new(0f, 0f, 100f), new(-60f, 0f, 100f), new(-60f, 0f, 0f)];

    /// <summary>
    /// The target is created 3 units above the path, so the frame run here is what brings it down
    /// before a test notes its start. The optional callback runs last, which lets a test add
    /// obstacles to the same scene before it is loaded.
    /// </summary>
    private static (TestHost Host, Mover Mover) TargetOnPath(bool withBody, float startSpeed = 10f, Action<Scene>? more = null)
    {
        Mover mover = null!;
        var host = PhysicsScene.Host(s =>
        {
            PhysicsScene.Ground(s);
            var target = s.Create("EnemyAICarNew");
            target.Tag = "AI";
            target.Transform.Position = new Vector3(0f, 3f, 0f);
            if (withBody) target.AddComponent(new BoxCollider { Size = new Vector3(2f, 1.4f, 4.5f), Center = new Vector3(0f, 0.7f, 0f) });
            mover = target.AddComponent(new Mover { StartSpeed = startSpeed, Path = new WaypointPath("Block", Rectangle) });
            more?.Invoke(s);
        });
        host.Frames(1);
        return (host, mover);
    }

    /// <summary>The speed unit scales the distance covered; with grip set it brakes for a bend, takes it at what the grip allows and speeds up after.</summary>
    [Fact]
    public void Speed_unit_scales_the_pace_and_grip_slows_it_for_bends()
    {
        var (host, mover) = TargetOnPath(true, startSpeed: 10f);
        // The distance per second is speed times unit length: 10 x 2 = 20 units in one second.
        // Speed itself still reads 10, because it is kept in the mover's own units.
        mover.UnitLength = 2f;
        var start = mover.Transform.Position;
        host.Seconds(1);
        Assert.InRange(mover.Transform.Position.Z - start.Z, 19f, 21f);
        Assert.Equal(10f, mover.Speed);

        // A rounded corner of radius 7 m on a long straight, at 30 units of 1 m/s.
        var bend = new List<Vector3> { new(0f, 0f, -200f) };
        // Seven points 15 degrees apart form a quarter circle around (-7, 100). The first is (0,
        // 100), in line with the straight, and the last is (-7, 107), where the next straight
        // begins.
        for (int k = 0; k <= 6; k++) { float a = k * MathF.PI / 12f; bend.Add(new Vector3(-7f + 7f * MathF.Cos(a), 0f, 100f + 7f * MathF.Sin(a))); }
        bend.Add(new Vector3(-300f, 0f, 107f));
        mover.UnitLength = 1f;
        mover.CornerGrip = 14f;
        mover.Transform.Position = new Vector3(0f, 0f, 0f);
        mover.Path = new WaypointPath("Bend", bend);
        mover.ChangeSpeed(30f);
        float slowest = float.MaxValue, straight = 0f;
        // From the path's first point the bend is 300 units away, or 10 s at speed 30. It is
        // reached within these 9 s only if the mover joins the path near z = 0, where it was just
        // placed.
        for (int f = 0; f < 60 * 9; f++)
        {
            host.Frames(1);
            var p = mover.Transform.Position;
            // This window covers the bend and the last unit before it; on the straight that
            // follows, X is below -7. If the mover never got there, slowest would keep its huge
            // start value and fail the range check.
            if (p.Z > 99f && p.X > -7f) slowest = MathF.Min(slowest, mover.WorldSpeed);
            if (p.Z < 50f) straight = MathF.Max(straight, mover.WorldSpeed);
        }
        Assert.Equal(30f, straight, 1);
        // Sideways acceleration is speed squared over radius, so grip 14 on a 7 m radius allows
        // the root of 98, about 9.9. The extra 1 is tolerance, and the lower bound catches a mover
        // that nearly stops.
        Assert.InRange(slowest, 8f, MathF.Sqrt(14f * 7f) + 1f);
        // By now the bend is behind it, so the world speed must be back at 30. Speed is the
        // requested value and is not lowered by the braking.
        Assert.Equal(30f, mover.WorldSpeed, 1);
        Assert.Equal(30f, mover.Speed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Moves_at_its_speed_along_the_path_on_the_ground_facing_the_way_it_goes(bool withBody)
    {
        var (host, mover) = TargetOnPath(withBody);
        Assert.Equal(10f, mover.Speed);
        var start = mover.Transform.Position;
        // The target was created at y = 3, so an exact 0 shows that it was set down on the path.
        Assert.Equal(0f, start.Y);
        host.Seconds(2);
        var at = mover.Transform.Position;
        Assert.InRange(at.Z - start.Z, 19.5f, 20.5f);
        Assert.Equal(0f, at.Y);
        Assert.InRange(Vector3.Dot(mover.Transform.Forward, Vector3.UnitZ), 0.999f, 1.001f);
        Assert.Equal(0, mover.SegmentIndex);
        Assert.Equal(1, mover.TargetIndex);
        Assert.InRange(mover.DistanceTravelled, 19.5f, 20.5f);

        mover.ChangeSpeed(25f);
        host.Seconds(4);
        // 20 + 100 would pass the corner at z = 100: it is now on the second side, heading -X.
        Assert.Equal(1, mover.SegmentIndex);
        // It has covered about 120 units, 20 of them beyond the corner, so X should be near -20.
        Assert.InRange(mover.Transform.Position.X, -25f, -15f);
        Assert.InRange(mover.Transform.Position.Z, 99.99f, 100.01f);
        Assert.InRange(Vector3.Dot(mover.Transform.Forward, -Vector3.UnitX), 0.99f, 1.001f);
        if (withBody) Assert.True(mover.GetComponent<Rigidbody>()!.IsKinematic, "a mover drives its body as a kinematic one");
    }

    [Fact]
    public void Turns_smoothly_at_a_corner_and_loops_round()
    {
        var (host, mover) = TargetOnPath(false, startSpeed: 20f);
        float last = Heading(mover.Transform.Forward);
        float largestTurn = 0f;
        for (int i = 0; i < 60 * 20; i++)
        {
            host.Frames(1);
            float now = Heading(mover.Transform.Forward);
            // Without the wrap, a heading that passes from just above -pi to just below pi would
            // count as nearly a full turn. The loop does cross that seam, between its second and
            // third sides.
            largestTurn = MathF.Max(largestTurn, MathF.Abs(Wrap(now - last)));
            last = now;
        }
        // A corner is a quarter turn, about 1.57 rad, so a mover that snapped round in one frame
        // would fail by a wide margin.
        Assert.True(largestTurn < 0.2f, $"no frame turns more than about 11 degrees (largest {largestTurn} rad)");
        // 20 s at 20 u/s = 400 u: one lap of 320 u and 80 u more along the first side.
        Assert.Equal(1, mover.Laps);
        Assert.InRange(mover.Transform.Position.Z, 79f, 81f);
    }

    [Fact]
    public void Pause_zero_holds_until_resumed()
    {
        var (host, mover) = TargetOnPath(true);
        host.Seconds(1);
        // Zero means a pause without an end, not one of no length.
        mover.Pause(0f);
        var held = mover.Transform.Position;
        host.Seconds(5);
        Assert.True(mover.IsPaused);
        Assert.Equal(held, mover.Transform.Position);
        // The body must also report no velocity, not just keep its place.
        Assert.Equal(Vector3.Zero, mover.GetComponent<Rigidbody>()!.Velocity);

        mover.Resume();
        host.Seconds(1);
        Assert.False(mover.IsPaused);
        Assert.InRange(mover.Transform.Position.Z - held.Z, 9.5f, 10.5f);
    }

    [Fact]
    public void Pause_for_n_seconds_of_game_time_then_moves_on_by_itself()
    {
        var (host, mover) = TargetOnPath(false);
        mover.Pause(2f);
        var held = mover.Transform.Position;
        host.Seconds(1.9);
        Assert.Equal(held, mover.Transform.Position);
        // About 0.1 s of the pause is left here. Five seconds of frozen time must not use it up,
        // and the 0.2 s after the thaw is then enough to end it.
        host.Engine.Time.TimeScale = 0f;
        host.Seconds(5);
        Assert.True(mover.IsPaused, "a frozen game does not wear the pause down");
        host.Engine.Time.TimeScale = 1f;
        host.Seconds(0.2);
        Assert.False(mover.IsPaused);
        host.Seconds(1);
        Assert.True(mover.Transform.Position.Z - held.Z > 9f);
    }

    [Fact]
    public void Stop_and_disable_hold_it_still_and_a_stopped_mover_ignores_resume()
    {
        var (host, mover) = TargetOnPath(true);
        host.Seconds(1);
        mover.Stop();
        // Resume ends a pause but must not undo a stop.
        mover.Resume();
        var held = mover.Transform.Position;
        host.Seconds(2);
        Assert.True(mover.IsStopped);
        Assert.Equal(held, mover.Transform.Position);

        // Disabling is tried on a second host because the first mover stays stopped. Unlike a
        // stop, it is undone by enabling the component again.
        var (host2, other) = TargetOnPath(false);
        host2.Seconds(1);
        other.Enabled = false;
        held = other.Transform.Position;
        host2.Seconds(2);
        Assert.Equal(held, other.Transform.Position);
        other.Enabled = true;
        host2.Seconds(1);
        Assert.True(other.Transform.Position.Z - held.Z > 9f);
    }

    [Fact]
    public void A_target_on_a_path_rams_into_the_police_car_and_both_hear_of_it()
    {
        CollisionRecorder police = null!;
        var (host, mover) = TargetOnPath(true, startSpeed: 12f, more: s =>
        {
            // Both boxes are 4.5 long, so with centres 30 apart the gap is 25.5 units, closed in a
            // little over 2 s at speed 12. That leaves almost 2 s of the run for pushing.
            var body = PhysicsScene.Body(s, "PoliceCar", new Vector3(0f, 0.7f, 30f), new Vector3(2f, 1.4f, 4.5f), mass: 1200f);
            police = body.GameObject.AddComponent(new CollisionRecorder());
        });
        var targetHits = mover.GameObject.AddComponent(new CollisionRecorder());
        host.Seconds(4);
        // Each side must record one hit, even though the push goes on long after the first touch.
        Assert.Equal(1, police.With("EnemyAICarNew"));
        Assert.Equal(1, targetHits.With("PoliceCar"));
        Assert.True(police.Transform.Position.Z > 35f, "the kinematic target shoves the car along its path");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void A_degenerate_path_holds_the_target_at_its_point_without_hanging(int points)
    {
        Mover mover = null!;
        var spot = new Vector3(5f, 0f, 5f);
        var host = PhysicsScene.Host(s =>
        {
            var target = s.Create("Target");
            target.Transform.Position = new Vector3(5f, 0f, 8f);
            // Repeating one point gives a path of zero length, which a mover could circle
            // endlessly while looking for distance to cover.
            mover = target.AddComponent(new Mover { Path = new WaypointPath("Spot", Enumerable.Repeat(spot, points).ToArray()) });
        });
        host.Seconds(2);
        // With no points there is nowhere to go and the target stays put; otherwise it must move
        // the 3 units to the single spot.
        var expected = points == 0 ? new Vector3(5f, 0f, 8f) : spot;
        Assert.InRange(Vector3.Distance(mover.Transform.Position, expected), 0f, 0.001f);
    }

    /// <summary>
    /// Yaw in radians, 0 along +Z and positive towards +X, so (1, 0, 0) gives pi / 2.
    /// </summary>
    private static float Heading(Vector3 f) => MathF.Atan2(f.X, f.Z);

    /// <summary>
    /// Brings an angle difference into the range -pi to pi. For example 6.2 becomes about -0.08,
    /// the short way round.
    /// </summary>
    private static float Wrap(float a)
    {
        while (a > MathF.PI) a -= MathF.Tau;
        while (a < -MathF.PI) a += MathF.Tau;
        return a;
    }
}
