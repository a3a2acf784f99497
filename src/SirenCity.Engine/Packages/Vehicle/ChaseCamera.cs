using System.Numerics;
using SirenCity.Engine.Input;
using SirenCity.Engine.Physics;
using SirenCity.Engine.Scenes;

namespace SirenCity.Engine.Packages.Vehicle;

/// <summary>
/// A camera rig that follows a car from behind and above. Sits on the object with the camera and moves
/// that object's transform late in every frame. The view swings round after the car's heading with
/// frame-rate independent smoothing, looks backwards while the look-back key (C) is held, and is pulled
/// in towards the car when a building stands between them instead of clipping through it.
/// </summary>
public sealed class ChaseCamera : Component
{
    private Transform? target;
    private bool snap = true;
    private float heading;
    private float height;
    private float pulledDistance;
    private Vector3 lastTargetPosition;

    /// <summary>The followed car (its transform); null = the camera stays where it is. Setting it jumps the view behind the new car.</summary>
    public Transform? Target
    {
        get => target;
        set
        {
            if (target == value) return;
            target = value;
            snap = true;
        }
    }

    public float Distance { get; set; } = 9f;
    public float Height { get; set; } = 3.6f;
    /// <summary>The point looked at sits this high above the car's position.</summary>
    public float LookHeight { get; set; } = 1.2f;
    /// <summary>How quickly the view swings round after the car's heading, per second.</summary>
    public float HeadingSharpness { get; set; } = 4.5f;
    /// <summary>How quickly the camera height follows the car's, per second.</summary>
    public float HeightSharpness { get; set; } = 6f;
    /// <summary>Gap kept to a wall the camera is pulled in by.</summary>
    public float WallMargin { get; set; } = 0.4f;
    /// <summary>Speed at which the camera moves back out once the wall is passed, units per second.</summary>
    public float PullOutSpeed { get; set; } = 12f;

    public Key LookBackKey { get; set; } = Key.C;
    public PadButton LookBackButton { get; set; } = PadButton.RightStick;

    public bool IsLookingBack { get; private set; }

    /// <summary>Added to the camera's place after everything else (a jolt the game sets each frame after a hit).</summary>
    public Vector3 ShakeOffset { get; set; }

    /// <summary>True while a building keeps the camera nearer than <see cref="Distance"/>.</summary>
    public bool IsPulledIn { get; private set; }

    public override void LateUpdate()
    {
        if (target == null || !target.GameObject.IsAlive) return;
        float dt = Math.Min(Engine.Time.UnscaledDeltaTime, 0.1f);
        var carPosition = target.Position;
        float carHeading = HeadingOf(target.Forward);
        // A jump (a new car, a spawn placement) is not something to swing after.
        if (snap || Vector3.DistanceSquared(carPosition, lastTargetPosition) > 40f * 40f)
        {
            heading = carHeading;
            height = carPosition.Y;
            pulledDistance = float.MaxValue;
            snap = false;
        }
        lastTargetPosition = carPosition;
        heading += WrapRadians(carHeading - heading) * (1f - MathF.Exp(-HeadingSharpness * dt));
        height += (carPosition.Y - height) * (1f - MathF.Exp(-HeightSharpness * dt));

        var input = Engine.Input;
        IsLookingBack = input.GetKey(LookBackKey) || input.GetPad(LookBackButton);
        float viewHeading = IsLookingBack ? carHeading + MathF.PI : heading;
        var viewForward = new Vector3(MathF.Sin(viewHeading), 0f, MathF.Cos(viewHeading));

        var pivot = new Vector3(carPosition.X, height + LookHeight, carPosition.Z);
        var wanted = new Vector3(carPosition.X, height + Height, carPosition.Z) - viewForward * Distance;
        var toWanted = wanted - pivot;
        float full = toWanted.Length();
        if (full < 1e-4f) return;
        var direction = toWanted / full;

        float allowed = full;
        if (Engine.Physics.SegmentCast(pivot, wanted, out var hit, QueryBodies.Static))
            allowed = MathF.Max(0.3f, hit.Distance - WallMargin);
        // Straight in when blocked, so the view never shows the inside of a wall; smoothly back out after.
        pulledDistance = allowed < pulledDistance ? allowed : MathF.Min(allowed, pulledDistance + PullOutSpeed * dt);
        IsPulledIn = pulledDistance < full - 0.01f;

        var position = pivot + direction * pulledDistance;
        Transform.Position = position + ShakeOffset;
        Transform.Rotation = LookRotation(pivot - position);
    }

    private static float HeadingOf(Vector3 forward) =>
        MathF.Abs(forward.X) + MathF.Abs(forward.Z) < 1e-5f ? 0f : MathF.Atan2(forward.X, forward.Z);

    private static float WrapRadians(float a)
    {
        a %= MathF.Tau;
        if (a > MathF.PI) a -= MathF.Tau;
        if (a < -MathF.PI) a += MathF.Tau;
        return a;
    }

    /// <summary>The rotation whose forward (+Z) points along <paramref name="direction"/>, with no roll.</summary>
    private static Quaternion LookRotation(Vector3 direction)
    {
        float length = direction.Length();
        if (length < 1e-6f) return Quaternion.Identity;
        direction /= length;
        float yaw = MathF.Atan2(direction.X, direction.Z);
        float pitch = MathF.Asin(Math.Clamp(-direction.Y, -1f, 1f));
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }
}
