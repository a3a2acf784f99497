/*
 * Checks how SpeedHandlerScript governs a target's PathMover from the distance to the police car.
 * Each test builds a Chase, which loads a small scene with the car at a chosen distance,
 * optionally sets a starting speed, then runs frames and reads the mover. A close car raises the
 * speed in steps up to the level's ceiling, a distant one pauses the target, and a middle range
 * lets it move again.
 */
using System.Numerics;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Packages.PathMover;
using SirenCity.Engine.Scenes;
using SirenCity.Game;
using SirenCity.Game.Mission;
using SirenCity.Game.Progress;
using Xunit;

namespace SirenCity.Tests.Game.Mission;

public class SpeedHandlerScriptTests
{
    /// <summary>A target at the origin with its path mover and governor, and a police car on the +Z axis.</summary>
    private sealed class Chase
    {
        public readonly TestHost Host = new();
        public PathMover Mover = null!;
        public SpeedHandlerScript Governor = null!;
        public GameObject Police = null!;

        /// <summary>
        /// The target stays at the origin, so the car's z is the distance itself. A null distance
        /// leaves the governor's player unset, although a police car still exists in the scene.
        /// </summary>
        public Chase(float? distance, int level = 1)
        {
            GameConstants.currentLevelNumber = level;
            Host.Engine.Scenes.Register(1, "GamePlay", scene =>
            {
                var target = scene.Create("EnemyAICarNew");
                Mover = target.AddComponent(new PathMover());
                Governor = target.AddComponent(new SpeedHandlerScript());
                Police = scene.Create("PoliceCar");
                Police.Tag = "Player";
                if (distance is { } d)
                {
                    Police.Transform.Position = new Vector3(0, 0, d);
                    Governor.player = Police;
                }
            });
            Host.Engine.Scenes.LoadNow(1);
        }

        /// <summary>
        /// Call it before running frames, since the governor changes the speed from the first one
        /// on. It returns the chase so that it can follow the constructor.
        /// </summary>
        public Chase WithSpeed(float speed)
        {
            Mover.ChangeSpeed(speed);
            return this;
        }
    }

    [Theory]
    [InlineData(49.99f, 15f)]
    [InlineData(50f, 10f)]
    [InlineData(100f, 10f)]
    [InlineData(150f, 10f)]
    [InlineData(199f, 10f)]
    [InlineData(200f, 10f)]
    [InlineData(250f, 10f)]
    public void Only_a_close_police_car_speeds_the_target_up(float distance, float speedAfter)
    {
        // Level 1 has a ceiling of 12, so a speed of 10 may still rise. At 49.99 one frame makes
        // it 15; at exactly 50 it stays 10.
        var c = new Chase(distance).WithSpeed(10f);
        c.Host.Frames(1);
        Assert.Equal(speedAfter, c.Mover.Speed);
        Assert.Equal(distance, c.Governor.distance, 3);
    }

    [Theory]
    [InlineData(50f, true, true)]
    [InlineData(150f, true, true)]
    [InlineData(150.01f, true, false)]
    [InlineData(199.99f, true, false)]
    [InlineData(200f, true, true)]
    [InlineData(200f, false, false)]
    [InlineData(200.01f, false, true)]
    [InlineData(1000f, false, true)]
    [InlineData(49f, true, true)]
    public void Target_waits_when_left_far_behind_and_moves_on_when_the_car_closes_in(float distance, bool pausedBefore, bool pausedAfter)
    {
        // Above 200 the target pauses, and from 50 to 150 it resumes. Between 150 and 200, with
        // 200 included, it keeps its state. Below 50 a paused target also stays paused, as the row
        // for 49 shows.
        var c = new Chase(distance);
        if (pausedBefore) c.Mover.Pause(0f);
        c.Host.Frames(1);
        Assert.True(pausedAfter == c.Mover.IsPaused,
            $"at distance {distance} a target {(pausedBefore ? "paused" : "moving")} should be {(pausedAfter ? "paused" : "moving")}");
    }

    [Theory]
    [InlineData(12f, 12f)]
    [InlineData(11.9f, 16.9f)]
    [InlineData(10f, 15f)]
    [InlineData(30f, 30f)]
    public void Speed_rises_by_five_per_frame_until_it_reaches_the_ceiling_and_is_never_lowered(float start, float end)
    {
        // The ceiling is tested before the step is added, so a speed may overshoot it: 11.9 is
        // below 12 and becomes 16.9, then stays there. A speed of 12 or 30 gets no step.
        var c = new Chase(10f, level: 1).WithSpeed(start);
        c.Host.Frames(10);
        Assert.Equal(end, c.Mover.Speed, 4);
    }

    [Fact]
    public void Step_is_per_frame_not_per_second()
    {
        // Two frames of 0.001 s give 0, 5, 10. A step scaled by time would leave the speed near
        // 0.01.
        var c = new Chase(10f, level: 10).WithSpeed(0f);
        c.Host.FrameSeconds = 0.001f;
        c.Host.Frames(2);
        Assert.Equal(10f, c.Mover.Speed);
    }

    [Fact]
    public void Target_without_a_police_car_uses_its_stored_distance_and_speeds_up_to_the_ceiling()
    {
        // The stored distance of 0 counts as close. With a ceiling of 25 the speed runs 1, 6, 11,
        // 16, 21, 26 and then holds for the remaining frames.
        var c = new Chase(null, level: 10).WithSpeed(1f);
        c.Host.Frames(10);
        Assert.Equal(0f, c.Governor.distance);
        Assert.Equal(26f, c.Mover.Speed);
    }

    [Fact]
    public void Destroyed_police_car_leaves_the_last_distance()
    {
        // The first frame stores 300 and pauses the target. A distance reset to 0 would leave it
        // paused too, so the distance assertion is what proves the old value was kept.
        var c = new Chase(300f).WithSpeed(10f);
        c.Host.Frames(1);
        c.Host.Engine.DestroyNow(c.Police);
        c.Host.Frames(1);
        Assert.Equal(300f, c.Governor.distance, 3);
        Assert.True(c.Mover.IsPaused);
    }

    [Fact]
    public void Level_number_outside_the_tables_uses_the_nearest_level()
    {
        // Level 42 falls back to level 10 with its ceiling of 25, so 23 still gains a step. Under
        // level 1's ceiling of 12 it would have stayed at 23.
        var c = new Chase(10f, level: 42).WithSpeed(23f);
        c.Host.Frames(1);
        Assert.Equal(28f, c.Mover.Speed);
    }
}
