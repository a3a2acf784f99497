/*
 * Tests how a body is drawn when frames and physics steps do not line up. The first tests take
 * StepPose alone: the share of a step that has passed, and the pose that this share picks between
 * two steps. The others run a pushed box in a real scene and compare TryGetDrawPose with the two
 * step poses and the alpha that the physics world reports, then check what happens when game code
 * moves the box itself.
 */
using System.Numerics;
using SirenCity.Engine.Physics;
using Xunit;

namespace SirenCity.Tests.Engine.Physics;

public class StepPoseTests
{
    private const float Step = PhysicsWorld.FixedStep;

    /// <summary>
    /// The results are compared to four decimals, which is fine enough to tell 0.999 from 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(Step / 4f, 0.25f)]
    [InlineData(Step / 2f, 0.5f)]
    [InlineData(Step * 0.999f, 0.999f)]
    [InlineData(Step * 3f, 1f)]     // never past the last step
    [InlineData(-1e-6f, 0f)]        // the step tolerance leaves a hair below zero
    public void Alpha_is_the_waiting_time_over_the_step_kept_between_0_and_1(float pending, float expected) =>
        Assert.Equal(expected, StepPose.Alpha(pending, Step), 4);

    [Fact]
    public void A_pose_between_two_steps_lerps_the_position_and_turns_the_rotation_evenly()
    {
        var previous = new StepPose(new Vector3(0f, 1f, 0f), Quaternion.Identity);
        var current = new StepPose(new Vector3(2f, 1f, -1f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f));

        // Both ends must be returned exactly, without rounding from the blend.
        Assert.Equal(previous, StepPose.Between(previous, current, 0f));
        Assert.Equal(current, StepPose.Between(previous, current, 1f));
        var half = StepPose.Between(previous, current, 0.5f);
        Assert.Equal(new Vector3(1f, 1f, -0.5f), half.Position);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        // A quaternion and its negative are the same rotation, so the size of the dot product is
        // tested and not the components.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, half.Rotation)) > 0.99999f, $"half-way rotation {half.Rotation}");
    }

    [Fact]
    public void A_jump_further_than_a_step_can_go_is_drawn_where_it_landed()
    {
        var previous = new StepPose(Vector3.Zero, Quaternion.Identity);
        var landed = new StepPose(new Vector3(StepPose.JumpDistance + 0.1f, 0f, 0f), Quaternion.Identity);
        // A blend at 0.3 would show the body less than a third of the way along the gap, in a
        // place it never was; past JumpDistance the newer pose is taken whole, whatever the alpha.
        Assert.Equal(landed, StepPose.Between(previous, landed, 0.3f));
    }

    /// <summary>
    /// The three rates cover 2.4 frames per step, two steps per frame, and one step per frame.
    /// </summary>
    [Theory]
    [InlineData(144f)]
    [InlineData(30f)]
    [InlineData(60f)]
    public void A_moving_body_is_drawn_between_its_last_two_steps_as_far_as_the_frame_has_got(float fps)
    {
        Rigidbody box = null!;
        var host = PhysicsScene.Host(s =>
        {
            PhysicsScene.Ground(s);
            box = PhysicsScene.Body(s, "Box", new Vector3(0f, 0.5f, 0f), Vector3.One);
            box.GameObject.AddComponent(new Pusher { SpeedX = 6f });
        });
        host.FrameSeconds = 1f / fps;
        // Gets a few steps done first, so that a previous and a last pose exist: 10 frames at 144
        // a second are about 4 steps.
        host.Frames(10);
        var physics = host.Engine.Physics;
        float lastDrawnX = float.NegativeInfinity;
        for (int frame = 0; frame < 60; frame++)
        {
            host.Frames(1);
            var poses = physics.StepPosesOf(box.GameObject)!.Value;
            // The transform holds the newest simulated pose; interpolation must not write to it.
            Assert.Equal(poses.Last.Position, box.Transform.Position);
            Assert.True(box.TryGetDrawPose(out var drawn));
            float alpha = physics.StepAlpha;
            var expected = Vector3.Lerp(poses.Previous.Position, poses.Last.Position, alpha);
            Assert.True(Vector3.Distance(expected, drawn.Position) < 1e-4f, $"frame {frame}: drawn {drawn.Position}, expected {expected}");
            // Never ahead of the simulation, never more than one step behind it.
            Assert.InRange(drawn.Position.X, poses.Previous.Position.X - 1e-4f, poses.Last.Position.X + 1e-4f);
            // Smooth: the drawn box moves on in every frame, also the frames that ran no step.
            Assert.True(drawn.Position.X > lastDrawnX, $"frame {frame}: drawn x {drawn.Position.X} after {lastDrawnX}");
            lastDrawnX = drawn.Position.X;
        }
    }

    [Fact]
    public void A_body_placed_by_game_code_since_the_last_step_is_drawn_where_it_was_put()
    {
        Rigidbody box = null!;
        var host = PhysicsScene.Host(s =>
        {
            PhysicsScene.Ground(s);
            box = PhysicsScene.Body(s, "Box", new Vector3(0f, 0.5f, 0f), Vector3.One);
            box.GameObject.AddComponent(new Pusher { SpeedX = 6f });
        });
        host.FrameSeconds = 1f / 144f;
        host.Frames(20);
        Assert.True(box.TryGetDrawPose(out _));

        box.Transform.Position = new Vector3(50f, 0.5f, 0f);
        // The stored step poses no longer match the transform, so no interpolated pose is handed
        // out until a step has run.
        Assert.False(box.TryGetDrawPose(out _));

        // The next step starts from the placement: no sweep across the gap.
        host.Frames(3);
        Assert.True(box.TryGetDrawPose(out var drawn));
        // The box was near x = 0.8 before the move. A blend from there would now, a little over
        // half-way into a step, show it around 29.
        Assert.True(drawn.Position.X > 49f, $"drawn at {drawn.Position}");
    }
}
