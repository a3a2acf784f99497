using System.Numerics;
using SirenCity.Engine.Mathx;
using SirenCity.Engine.Packages.Vehicle;
using SirenCity.Engine.Scenes;

namespace SirenCity.Game.Effects;

/// <summary>
/// Turns a car's wheel objects: they roll with the distance the car covers and the front ones steer.
/// A driven car reports its wheel angle and roll itself; a car on a path has them worked out from how
/// it moves.
/// </summary>
public sealed class WheelVisuals : Component
{
    public Transform[] FrontWheels = [];
    public Transform[] RearWheels = [];
    public float Radius = 0.36f;
    public float WheelBase = 2.8f;
    public float MaxSteer = 32f;

    private CarController? car;
    private Vector3 lastPosition;
    private float lastHeading;
    private float spin;
    private float steer;

    public override void Start()
    {
        car = GetComponent<CarController>();
        lastPosition = Transform.Position;
        lastHeading = Heading();
    }

    public override void LateUpdate()
    {
        float dt = Engine.Time.DeltaTime;
        if (dt <= 0f) return;
        float wheelSteer;
        if (car != null)
        {
            spin = car.WheelSpin;
            wheelSteer = car.SteerAngle;
        }
        else
        {
            var pos = Transform.Position;
            float along = Vector3.Dot(pos - lastPosition, Transform.Forward);
            float heading = Heading();
            float turn = WrapRadians(heading - lastHeading);
            lastPosition = pos;
            lastHeading = heading;
            spin = (spin + along / Radius * Euler.Rad2Deg) % 360f;
            // A positive heading change turns left; the wheel angle counts right as positive.
            float target = MathF.Abs(along) > 1e-3f ? -MathF.Atan(WheelBase * turn / along) * Euler.Rad2Deg : 0f;
            steer += (Math.Clamp(target, -MaxSteer, MaxSteer) - steer) * MathF.Min(1f, dt * 10f);
            wheelSteer = steer;
        }
        var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitX, spin * Euler.Deg2Rad);
        var turnFront = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -wheelSteer * Euler.Deg2Rad);
        foreach (var w in FrontWheels) w.LocalRotation = turnFront * roll;
        foreach (var w in RearWheels) w.LocalRotation = roll;
    }

    private float Heading()
    {
        var f = Transform.Forward;
        return MathF.Atan2(f.X, f.Z);
    }

    private static float WrapRadians(float a)
    {
        while (a > MathF.PI) a -= MathF.Tau;
        while (a < -MathF.PI) a += MathF.Tau;
        return a;
    }
}
