using System.Numerics;
using SirenCity.Engine.Packages.Vehicle;
using SirenCity.Engine.Scenes;
using SirenCity.Game.Settings;

namespace SirenCity.Game.Effects;

/// <summary>
/// On the chase camera: a short jolt of the view after a hard hit, fading within half a second, when
/// the player's settings have CAMERA SHAKE on. It moves the view only, never the car.
/// </summary>
public sealed class CameraShake : Component
{
    /// <summary>Widest swing of the view at full strength, metres.</summary>
    public const float MaxOffset = 0.32f;
    /// <summary>Strength lost per second (a full jolt is gone in under half a second).</summary>
    public const float FadePerSecond = 2.4f;

    public ChaseCamera? Camera;

    private GameSettings settings = null!;
    private float strength;

    /// <summary>How strong the jolt is now, 0..1.</summary>
    public float Strength => strength;

    public override void Awake() => settings = Engine.Services.Get<GameSettings>();

    /// <summary>A hit of this strength (0..1); a lighter hit does not weaken a jolt already going.</summary>
    public void Kick(float hit)
    {
        if (!settings.CameraShake || !float.IsFinite(hit)) return;
        strength = Math.Clamp(Math.Max(strength, hit), 0f, 1f);
    }

    public override void Update()
    {
        if (Camera == null) return;
        if (!settings.CameraShake) strength = 0f;
        strength = Math.Max(0f, strength - FadePerSecond * Engine.Time.DeltaTime);
        Camera.ShakeOffset = strength <= 0f ? Vector3.Zero : Offset((float)Engine.Time.Time, strength * strength * MaxOffset);
    }

    // Sums of unrelated sines: a rattle that never repeats within a jolt and needs no random numbers.
    private static Vector3 Offset(float t, float amount) => new Vector3(
        MathF.Sin(t * 47.3f) + 0.5f * MathF.Sin(t * 91.7f + 1.3f),
        MathF.Sin(t * 53.9f + 2.1f) + 0.5f * MathF.Sin(t * 83.1f + 0.4f),
        MathF.Sin(t * 39.7f + 4.2f)) * (amount / 1.5f);
}
