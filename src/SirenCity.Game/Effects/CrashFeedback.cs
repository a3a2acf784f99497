using System.Numerics;
using SirenCity.Engine.Audio;
using SirenCity.Engine.Physics;
using SirenCity.Engine.Rendering;
using SirenCity.Engine.Scenes;
using SirenCity.Game.Progress;

namespace SirenCity.Game.Effects;

/// <summary>
/// On the police car: what a hit on a wall, a car or an obstacle feels like, by how hard it was. Sparks
/// fly where the car met it, the crunch of metal plays louder and deeper for a harder hit, the chase
/// view jolts and the gamepad rumbles. A touch slower than <see cref="LightestHit"/> makes none of it.
/// Nothing here changes play.
/// </summary>
public sealed class CrashFeedback : Component
{
    /// <summary>Impact speed (m/s) below which a touch is not felt: a scrape along a kerb, a nudge.</summary>
    public const float LightestHit = 2.5f;
    /// <summary>Impact speed (m/s) at which every effect is at full strength.</summary>
    public const float HardestHit = 28f;
    /// <summary>The crunch plays at most this often, so a scrape along a wall does not stutter.</summary>
    public const double SoundSpacing = 0.3;

    public AudioSource? Source;
    public ParticleEmitter? Sparks;
    public CameraShake? Shake;

    private double lastSound = double.NegativeInfinity;
    private float lastSoundStrength;

    /// <summary>How hard the last felt hit was (0..1) and when.</summary>
    public float LastStrength { get; private set; }
    public double LastHitAt { get; private set; } = double.NegativeInfinity;

    /// <summary>0 at <see cref="LightestHit"/> (and below), 1 at <see cref="HardestHit"/> and above.</summary>
    public static float StrengthOf(float impactSpeed) =>
        float.IsFinite(impactSpeed) ? Math.Clamp((impactSpeed - LightestHit) / (HardestHit - LightestHit), 0f, 1f) : 0f;

    public override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.Name == GameCatalogue.GroundObject) return;
        float speed = collision.ImpactSpeed;
        if (!(speed >= LightestHit)) return;
        float strength = StrengthOf(speed);
        double now = Engine.Time.Time;
        LastStrength = strength;
        LastHitAt = now;
        PlayCrunch(strength, now);
        ThrowSparks(collision.ImpactVelocity, strength);
        Shake?.Kick(0.25f + 0.75f * strength);
        Engine.Input.Rumble.Request(0.3f + 0.7f * strength, 0.15f + 0.35f * strength, Engine.Time.UnscaledTime);
    }

    private void PlayCrunch(float strength, double now)
    {
        if (Source == null) return;
        // A harder hit right after a light one is still heard.
        if (now - lastSound < SoundSpacing && strength <= lastSoundStrength) return;
        lastSound = now;
        lastSoundStrength = strength;
        Source.Volume = 0.2f + 0.8f * strength;
        Source.Pitch = 1.2f - 0.4f * strength;
        Source.Play();
    }

    // Where the car's box meets the way it was going into the other: its front for a head-on hit, a
    // flank for a side swipe.
    private void ThrowSparks(Vector3 impact, float strength)
    {
        if (Sparks == null) return;
        var box = GetComponent<BoxCollider>();
        var half = box != null ? box.Size / 2f : new Vector3(1f, 0.6f, 2.2f);
        var centre = Transform.Position + Vector3.Transform(box?.Center ?? Vector3.Zero, Transform.Rotation);
        var flat = new Vector3(impact.X, 0f, impact.Z);
        var point = centre;
        if (flat.LengthSquared() > 1e-6f)
        {
            var dir = Vector3.Normalize(flat);
            float across = MathF.Abs(Vector3.Dot(dir, Transform.Right));
            float along = MathF.Abs(Vector3.Dot(dir, Transform.Forward));
            float reach = MathF.Min(across > 1e-4f ? half.X / across : float.MaxValue, along > 1e-4f ? half.Z / along : float.MaxValue);
            point += dir * reach;
        }
        Sparks.Transform.Position = point;
        Sparks.Burst = 12 + (int)(48f * strength);
        Sparks.Speed = 6f + 8f * strength;
        // Switching it on again starts a new burst.
        Sparks.Enabled = false;
        Sparks.Enabled = true;
    }
}
