/*
 * Assembles particle emitters and lights into ready-made effects, in two forms. Blast and
 * WreckParticles wrap a build callback in a Template, for effects that are spawned when needed and
 * carry a SelfDestruct timer. WreckSmoke and Rain create their objects at once, under a car or in
 * the scene, and hand them back inactive, so whoever holds the returned object has to switch it
 * on. The level scene builder makes one of each template, shares them among the cars it builds,
 * and gives the rain to the game manager.
 */
using System.Numerics;
using SirenCity.Engine.Rendering;
using SirenCity.Engine.Scenes;
using SirenCity.Game.Effects;

namespace SirenCity.Game.Content.Looks;

/// <summary>The effect objects of the level: explosion and wreck templates, the wreck smoke on each target, the rain.</summary>
public static class EffectObjects
{
    /// <summary>An explosion with a fireball, sparks and a short flash.</summary>
    public static Template Blast() => new("Blast", root =>
    {
        // The end colour has alpha 0, so the fireball fades out as it grows, and the positive y
        // gravity makes it drift upward.
        root.AddComponent(new ParticleEmitter
        {
            Kind = ParticleKind.Explosion, Burst = 70, Lifetime = 0.9f, StartSize = 1.2f, EndSize = 4.5f, Speed = 9f, Spread = 1f,
            StartColor = new Rgba(255, 220, 120, 255), EndColor = new Rgba(120, 30, 10, 0), Gravity = new Vector3(0, 2f, 0), Duration = 0.2f,
        });
        // Gravity is negative here, so the sparks fall while the fireball on the root rises.
        root.CreateChild("Sparks").AddComponent(new ParticleEmitter
        {
            Kind = ParticleKind.Sparks, Burst = 60, Lifetime = 1.1f, StartSize = 0.12f, EndSize = 0.05f, Speed = 16f, Spread = 1f,
            StartColor = new Rgba(255, 236, 160), EndColor = new Rgba(255, 120, 20, 0), Gravity = new Vector3(0, -9f, 0), Duration = 0.15f,
        });
        root.CreateChild("Flash").AddComponent(new LightComponent { Color = new Rgba(255, 170, 80), Intensity = 4f, Range = 25f, LampRadius = 0f });
        // The timer must outlast the longest particles. Sparks are emitted for 0.15 s and live 1.1
        // s, so they are gone by 1.25 s, well inside the 3 s. Raise it if a lifetime above grows
        // past it.
        root.AddComponent(new SelfDestruct { Seconds = 3f });
    });

    /// <summary>Smoke and fire rising from a wreck for a while.</summary>
    public static Template WreckParticles() => new("Particles", root =>
    {
        // At 26 puffs a second living 3.2 s each, about 83 are in the air at once; raising either
        // number raises the particle load.
        root.AddComponent(new ParticleEmitter
        {
            Kind = ParticleKind.Smoke, RatePerSecond = 26f, Lifetime = 3.2f, StartSize = 1f, EndSize = 4.5f, Speed = 2.5f, Spread = 0.5f,
            StartColor = new Rgba(60, 60, 60, 210), EndColor = new Rgba(30, 30, 30, 0), Gravity = new Vector3(0, 1.6f, 0), Duration = 7f,
        });
        // Flames stop being emitted at 5 s and the last are gone by 5.8 s, so the wreck goes on
        // smoking after the fire has died.
        root.CreateChild("Fire").AddComponent(new ParticleEmitter
        {
            Kind = ParticleKind.Fire, RatePerSecond = 40f, Lifetime = 0.8f, StartSize = 0.9f, EndSize = 0.2f, Speed = 2f, Spread = 0.6f,
            StartColor = new Rgba(255, 190, 60, 230), EndColor = new Rgba(200, 40, 10, 0), Gravity = new Vector3(0, 3f, 0), Duration = 5f,
        });
        root.CreateChild("Glow").AddComponent(new LightComponent { Color = new Rgba(255, 130, 40), Intensity = 1.5f, Range = 12f, LampRadius = 0f });
        // Has to stay above the 7 s for which the smoke is emitted, or the column would be cut off
        // while still rising.
        root.AddComponent(new SelfDestruct { Seconds = 10f });
    });

    /// <summary>The wreck smoke of a target, hidden until the target dies: a burst, smoke and flames.</summary>
    public static GameObject WreckSmoke(GameObject car, float roofHeight)
    {
        // A child of the car, so the smoke keeps its place on the car wherever it ends up.
        var smoke = car.CreateChild("WreckSmoke");
        // The height scales with the car: a roof at 1.5 puts the smoke at 1.05. The 0.6 shifts it
        // along the car's own z axis.
        smoke.Transform.LocalPosition = new Vector3(0, roofHeight * 0.7f, 0.6f);
        // No Duration is set, unlike in WreckParticles, so the emitter's default decides how long
        // this smoke runs.
        smoke.AddComponent(new ParticleEmitter
        {
            Kind = ParticleKind.Smoke, RatePerSecond = 30f, Lifetime = 2.5f, StartSize = 0.8f, EndSize = 3.5f, Speed = 3f, Spread = 0.5f,
            StartColor = new Rgba(50, 50, 50, 220), EndColor = new Rgba(40, 40, 40, 0), Gravity = new Vector3(0, 2f, 0),
        });
        smoke.CreateChild("Burst").AddComponent(new ParticleEmitter
        {
            Kind = ParticleKind.Explosion, Burst = 50, Lifetime = 0.7f, StartSize = 1f, EndSize = 3.5f, Speed = 7f, Spread = 1f,
            StartColor = new Rgba(255, 210, 110), EndColor = new Rgba(140, 40, 10, 0), Gravity = new Vector3(0, 2f, 0), Duration = 0.2f,
        });
        smoke.CreateChild("Sparks").AddComponent(new ParticleEmitter
        {
            Kind = ParticleKind.Sparks, Burst = 40, Lifetime = 0.9f, StartSize = 0.1f, EndSize = 0.04f, Speed = 12f, Spread = 1f,
            StartColor = new Rgba(255, 236, 160), EndColor = new Rgba(255, 120, 20, 0), Gravity = new Vector3(0, -9f, 0), Duration = 0.15f,
        });
        smoke.CreateChild("Fire").AddComponent(new ParticleEmitter
        {
            Kind = ParticleKind.Fire, RatePerSecond = 35f, Lifetime = 0.7f, StartSize = 0.8f, EndSize = 0.2f, Speed = 2f, Spread = 0.5f,
            StartColor = new Rgba(255, 190, 60, 230), EndColor = new Rgba(200, 40, 10, 0), Gravity = new Vector3(0, 3f, 0),
        });
        smoke.CreateChild("Flash").AddComponent(new LightComponent { Color = new Rgba(255, 160, 70), Intensity = 3f, Range = 18f, LampRadius = 0f });
        // Switching off the parent covers the burst, sparks, fire and flash below it, so one
        // SetActive(true) on the returned object starts them together.
        smoke.SetActive(false);
        return smoke;
    }

    /// <summary>Rain falling in a box around the camera (shown by the level controller in rainy weather).</summary>
    public static GameObject Rain(Scene scene, CameraComponent camera)
    {
        var rain = scene.Create("Rain");
        // About 2600 × 1.1 = 2860 drops are alive at once. Start and end size are equal, so a drop
        // keeps its size as it falls.
        rain.AddComponent(new ParticleEmitter
        {
            Kind = ParticleKind.Rain, RatePerSecond = 2600f, Lifetime = 1.1f, StartSize = 0.03f, EndSize = 0.03f, Speed = 22f,
            StartColor = new Rgba(190, 200, 215, 150), EndColor = new Rgba(190, 200, 215, 90), Gravity = new Vector3(0, -25f, 0),
            Area = new Vector3(35f, 18f, 35f),
        });
        // Ties the box to the camera, so an area of limited size is enough wherever the player
        // drives.
        rain.AddComponent(new FollowCamera { Camera = camera });
        rain.SetActive(false);
        return rain;
    }
}
