/*
 * Drives a simulated car into a wall and checks what the crash feedback gives out: crunch sound,
 * sparks, rumble and camera shake. Each test makes its own WallRun, whose constructor registers
 * and loads the scene; the component fields are filled in while that scene is built, so they are
 * ready once the constructor returns. A test then runs a fixed five seconds or calls ToTheWall to
 * stop at the first hit, which it needs when it looks at the jolt or the rumble, as these depend
 * on the time since the hit.
 */
using System.Numerics;
using SirenCity.Engine.Audio;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Packages.Vehicle;
using SirenCity.Engine.Physics;
using SirenCity.Engine.Rendering;
using SirenCity.Engine.Scenes;
using SirenCity.Game.Effects;
using SirenCity.Game.Progress;
using SirenCity.Game.Settings;
using SirenCity.Tests.Engine.Physics;
using Xunit;

namespace SirenCity.Tests.Game.Effects;

public class CrashFeedbackTests
{
    /// <summary>A car driven at a wall at a set speed, with the police car's feedback and a chase camera with its shake.</summary>
    private sealed class WallRun
    {
        public readonly TestHost Host = new();
        public readonly GameSettings Settings;
        public CrashFeedback Feedback = null!;
        public AudioSource Crunch = null!;
        public ParticleEmitter Sparks = null!;
        public CameraShake Shake = null!;
        public ChaseCamera Chase = null!;
        public Rigidbody Car = null!;

        public WallRun(float speed, bool shakeOn = true)
        {
            Settings = GameSettings.InMemory(Host.Log);
            Settings.CameraShake = shakeOn;
            Settings.Register(Host.Engine);
            Host.Engine.Scenes.Register(0, "Wall", s =>
            {
                var ground = s.Create(GameCatalogue.GroundObject);
                // The box is 1 high, so its centre at -0.5 puts its top at y = 0, and the car, 1.3
                // high and centred at 0.65, starts just resting on it.
                ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
                ground.AddComponent(new BoxCollider { Size = new Vector3(400f, 1f, 400f) });
                // The near face is at x = 19.5. The car is 4.4 long and turned towards it, so they
                // meet with the car's centre near 17.3; at a speed of 6 that takes about 2.9 s.
                PhysicsScene.StaticBox(s, "Wall", new Vector3(20f, 2f, 0f), new Vector3(1f, 4f, 20f));
                Car = PhysicsScene.Body(s, "PoliceCar", new Vector3(0f, 0.65f, 0f), new Vector3(2f, 1.3f, 4.4f), mass: 1400f);
                // Facing the wall: its hits land on the front.
                Car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
                Car.GameObject.AddComponent(new Pusher { SpeedX = speed });
                Crunch = Car.GameObject.CreateChild("CrashSound").AddComponent(new AudioSource());
                Sparks = Car.GameObject.CreateChild("ImpactSparks").AddComponent(new ParticleEmitter { Kind = ParticleKind.Sparks, Enabled = false });
                var eye = s.Create("MainCamera");
                eye.AddComponent(new CameraComponent());
                // The chase camera, the shake and the feedback are made in the order they refer to
                // each other: creating one before the one it needs would hand it a null field.
                Chase = eye.AddComponent(new ChaseCamera { Target = Car.Transform });
                Shake = eye.AddComponent(new CameraShake { Camera = Chase });
                Feedback = Car.GameObject.AddComponent(new CrashFeedback { Source = Crunch, Sparks = Sparks, Shake = Shake });
            });
            Host.Engine.Scenes.LoadNow(0);
        }

        /// <summary>Runs until the car meets the wall (at most 5 s).</summary>
        public void ToTheWall()
        {
            // LastHitAt is negative until the first hit. Going one frame at a time stops the run
            // before the jolt fades. Nothing is thrown when the limit runs out, so the caller's
            // asserts have to show that the car never arrived.
            for (int f = 0; f < 300 && Feedback.LastHitAt < 0; f++) Host.Frames(1);
        }
    }

    [Theory]
    [InlineData(1.5f, false)]
    [InlineData(6f, true)]
    [InlineData(15f, true)]
    [InlineData(35f, true)]
    public void A_hit_is_felt_by_how_hard_it_was(float speed, bool felt)
    {
        var run = new WallRun(speed);
        // The felt cases meet the wall well before the five seconds are up, so a count of exactly
        // one also shows that staying there sets off no second crunch, burst or rumble.
        run.Host.Seconds(5);
        Assert.Equal(felt ? 1 : 0, run.Crunch.PlayCount);
        Assert.Equal(felt ? 1 : 0, run.Sparks.Generation);
        Assert.Equal(felt ? 1 : 0, run.Host.Engine.Input.Rumble.Requests);
        if (!felt) return;
        float strength = CrashFeedback.StrengthOf(speed);
        // The expected strength comes from the set speed and the actual one from the simulated
        // hit, so they are compared to one decimal. A strength of 0.5 would mean volume 0.6, pitch
        // 1.0 and 36 sparks, give or take 3.
        Assert.Equal(strength, run.Feedback.LastStrength, 1);
        Assert.Equal(0.2f + 0.8f * strength, run.Crunch.Volume, 1);
        Assert.Equal(1.2f - 0.4f * strength, run.Crunch.Pitch, 1);
        Assert.InRange(run.Sparks.Burst, 12 + (int)(48f * strength) - 3, 12 + (int)(48f * strength) + 3);
        // The sparks fly from the car's front, where it met the wall.
        Assert.InRange(run.Sparks.Transform.Position.X, 17f, 20f);
    }

    [Fact]
    public void Harder_hits_sound_louder_and_deeper_throw_more_sparks_and_rumble_harder()
    {
        var soft = new WallRun(6f);
        var hard = new WallRun(30f);
        soft.ToTheWall();
        hard.ToTheWall();
        Assert.True(hard.Crunch.Volume > soft.Crunch.Volume);
        Assert.True(hard.Crunch.Pitch < soft.Crunch.Pitch);
        Assert.True(hard.Sparks.Burst > soft.Sparks.Burst);
        // The faster car hits much earlier, so each rumble is asked for its strength at its own
        // host's clock; one shared time would compare different moments after the hit.
        double now = hard.Host.Engine.Time.UnscaledTime;
        Assert.True(hard.Host.Engine.Input.Rumble.StrengthAt(now) > soft.Host.Engine.Input.Rumble.StrengthAt(soft.Host.Engine.Time.UnscaledTime));
        Assert.False(hard.Host.Engine.Input.Rumble.Supported, "no backend is there to play it headless");
    }

    [Fact]
    public void The_view_jolts_for_a_moment_after_a_hit_and_settles()
    {
        var run = new WallRun(25f);
        run.ToTheWall();
        run.Host.Frames(1);
        Assert.True(run.Shake.Strength > 0.5f, $"shake {run.Shake.Strength}");
        Assert.NotEqual(Vector3.Zero, run.Chase.ShakeOffset);
        Assert.InRange(run.Chase.ShakeOffset.Length(), 0.001f, CameraShake.MaxOffset * 1.5f);
        run.Host.Seconds(0.5);
        // Exact zeros are asked for: a shake that only became small would leave the view
        // trembling.
        Assert.Equal(0f, run.Shake.Strength);
        Assert.Equal(Vector3.Zero, run.Chase.ShakeOffset);
    }

    [Fact]
    public void With_camera_shake_off_the_view_holds_still_and_the_rest_is_felt_as_ever()
    {
        var run = new WallRun(25f, shakeOn: false);
        run.ToTheWall();
        run.Host.Frames(1);
        Assert.Equal(0f, run.Shake.Strength);
        Assert.Equal(Vector3.Zero, run.Chase.ShakeOffset);
        Assert.Equal(1, run.Crunch.PlayCount);
        Assert.Equal(1, run.Sparks.Generation);

        // Switched off in the middle of a jolt, it stops at once.
        run.Settings.CameraShake = true;
        // The car has already had its hit, so the jolt is started by hand. Half a second would end
        // it anyway; checking after a single frame shows that the setting ended it.
        run.Shake.Kick(1f);
        run.Host.Frames(1);
        Assert.NotEqual(Vector3.Zero, run.Chase.ShakeOffset);
        run.Settings.CameraShake = false;
        run.Host.Frames(1);
        Assert.Equal(Vector3.Zero, run.Chase.ShakeOffset);
    }
}
