/*
 * Follows one EraseEnemy component through its timeline, from being enabled to the removal of its
 * car. The single test advances the host's clock in steps that end just before and just after each
 * event, so the order of the calls and their durations carry the meaning.
 */
using System.Numerics;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Physics;
using SirenCity.Engine.Scenes;
using SirenCity.Game;
using SirenCity.Game.Pursuit;
using Xunit;

namespace SirenCity.Tests.Game.Pursuit;

public class EraseEnemyTests
{
    [Fact]
    public void Wreck_is_heavy_at_once_releases_particles_at_2_s_and_is_gone_at_3_s()
    {
        var host = new TestHost();
        GameObject car = null!;
        Rigidbody body = null!;
        EraseEnemy wreck = null!;
        host.Engine.Scenes.Register(1, "GamePlay", s =>
        {
            car = s.Create("EnemyAICarNew");
            // No ground in this scene: without gravity the car stays where the test puts it.
            body = car.AddComponent(new Rigidbody { Mass = 3f, UseGravity = false });
            // Starts disabled; the second that runs before it is enabled shows that the mass stays
            // at 3 until then.
            wreck = car.AddComponent(new EraseEnemy { Particles = new Template("Sparks", _ => { }), Enabled = false });
        });
        host.Engine.Scenes.LoadNow(1);
        host.Seconds(1);
        Assert.Equal(3f, body.Mass);

        // time 0: enabled; its set-up runs in the next frame
        wreck.Enabled = true;
        host.Frames(1);
        Assert.Equal(100f, body.Mass);

        host.Seconds(1);
        // The car is moved and turned after the wreck has started, so the sparks can match this
        // position only if it is read at release. Their rotation must ignore the turn.
        car.Transform.LocalPosition = new Vector3(10, 0, 20);
        car.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        host.Seconds(0.9);
        Assert.Null(host.Engine.Find("Sparks"));

        host.Seconds(0.1);
        var sparks = host.Engine.Find("Sparks");
        Assert.NotNull(sparks);
        Assert.Equal(new Vector3(10, 0, 20), sparks.Transform.Position);
        Assert.Equal(Quaternion.Identity, sparks.Transform.Rotation);
        Assert.True(car.IsAlive);

        // The clock now stands just past 2 s, so these two steps bracket the removal at 3 s.
        host.Seconds(0.9);
        Assert.True(car.IsAlive);
        host.Seconds(0.1);
        Assert.False(car.IsAlive, "the wreck is removed 3 s after it starts");
        Assert.True(sparks.IsAlive, "the particles belong to the scene");
    }
}
