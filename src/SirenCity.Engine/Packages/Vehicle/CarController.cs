using System.Numerics;
using SirenCity.Engine.Mathx;
using SirenCity.Engine.Physics;
using SirenCity.Engine.Scenes;

namespace SirenCity.Engine.Packages.Vehicle;

/// <summary>
/// The player's car: arcade driving on the object's rigid body from an <see cref="IDriveInput"/>.
/// The game finds it as the first object of this type in the scene; stopping the car means setting
/// the body's velocity to zero, and a kinematic body is not driven at all. Each physics step it reads
/// a command, then sets the body's velocity: throttle up to <see cref="TopSpeed"/>, brake then reverse,
/// steering that narrows with speed, and sideways grip that the handbrake loosens into a slide.
/// The body only turns about the vertical, so the car stays upright.
/// </summary>
public sealed class CarController : Component
{
    /// <summary>Where the commands come from; null = no input (the car rolls to a stop).</summary>
    public IDriveInput? Input { get; set; }

    /// <summary>Top speed in world units per second.</summary>
    public float TopSpeed { get; set; } = 38f;
    /// <summary>Fastest speed backwards, units per second.</summary>
    public float ReverseSpeed { get; set; } = 12f;
    /// <summary>Acceleration from standstill at full throttle, units per second squared (it fades towards top speed).</summary>
    public float Acceleration { get; set; } = 15f;
    public float ReverseAcceleration { get; set; } = 8f;
    public float BrakeDeceleration { get; set; } = 32f;
    /// <summary>Slowing with no pedal pressed.</summary>
    public float CoastDeceleration { get; set; } = 3f;
    public float HandbrakeDeceleration { get; set; } = 9f;

    /// <summary>Front-wheel angle at walking pace and at top speed, degrees.</summary>
    public float MaxSteerAngle { get; set; } = 34f;
    public float HighSpeedSteerAngle { get; set; } = 9f;
    /// <summary>How fast the front wheels turn, degrees per second.</summary>
    public float SteerSpeed { get; set; } = 170f;
    public float Wheelbase { get; set; } = 2.7f;
    /// <summary>Turning-rate ceiling, radians per second (the handbrake allows more).</summary>
    public float MaxYawRate { get; set; } = 2.3f;

    /// <summary>How quickly sideways sliding dies out, per second; lower with the handbrake on.</summary>
    public float Grip { get; set; } = 11f;
    public float HandbrakeGrip { get; set; } = 1.1f;
    /// <summary>Sideways speed above which the tyres count as skidding.</summary>
    public float SkidSlip { get; set; } = 3.5f;
    public float WheelRadius { get; set; } = 0.36f;

    public Rigidbody? Body { get; private set; }

    /// <summary>Signed speed along the car's forward axis, in units per second.</summary>
    public float ForwardSpeed => Body == null ? 0f : Vector3.Dot(Body.Velocity, Transform.Forward);

    /// <summary>The command applied in the last step.</summary>
    public DriveCommand LastCommand { get; private set; }

    /// <summary>Front-wheel angle in degrees; positive steers right.</summary>
    public float SteerAngle { get; private set; }

    /// <summary>Wheel roll angle in degrees, 0..360 (for the wheel meshes).</summary>
    public float WheelSpin { get; private set; }

    /// <summary>The tyres slide sideways (drift, handbrake turn): skid marks and sound.</summary>
    public bool IsSkidding { get; private set; }

    /// <summary>The wheels touched the ground in the last step (no driving in the air).</summary>
    public bool IsGrounded { get; private set; }

    private float probeHeight = 0.5f;
    private float probeLength = 0.8f;

    public override void Awake() => FindBody();

    public override void Start()
    {
        if (Body == null) FindBody();
    }

    private void FindBody()
    {
        Body = GetComponent<Rigidbody>();
        if (Body == null) return;
        // Driving is done here, so the body needs no ground friction and must not tip over or tunnel.
        Body.FreezeTilt = true;
        Body.ContinuousCollision = true;
        Body.Friction = 0f;
        Body.LinearDamping = 0f;
        var box = GetComponent<BoxCollider>();
        if (box != null)
        {
            float scaleY = MathF.Abs(Transform.LossyScale.Y);
            probeHeight = box.Center.Y * scaleY;
            probeLength = box.Size.Y * scaleY / 2f + 0.3f;
        }
    }

    public override void FixedUpdate()
    {
        var body = Body;
        if (body == null || body.IsKinematic || !body.IsSimulated)
        {
            LastCommand = DriveCommand.None;
            IsSkidding = false;
            return;
        }
        var command = Engine.Replay.Drive((Input?.Read(this) ?? DriveCommand.None).Sanitized());
        LastCommand = command;
        Drive(body, command, PhysicsWorld.FixedStep);
    }

    private void Drive(Rigidbody body, DriveCommand command, float dt)
    {
        var forward = Flat(Transform.Forward);
        var right = new Vector3(-forward.Z, 0f, forward.X);
        var velocity = body.Velocity;
        float along = Vector3.Dot(velocity, forward);
        float side = Vector3.Dot(velocity, right);

        float top = MathF.Max(1f, TopSpeed);
        float speedShare = Math.Clamp(MathF.Abs(along) / top, 0f, 1f);
        float steerLimit = MaxSteerAngle + (HighSpeedSteerAngle - MaxSteerAngle) * speedShare;
        SteerAngle = MoveTowards(SteerAngle, command.Steer * steerLimit, SteerSpeed * dt);

        IsGrounded = Engine.Physics.Raycast(Transform.Position + Vector3.UnitY * probeHeight, -Vector3.UnitY,
            probeLength, out _, QueryBodies.All, GameObject);
        if (!IsGrounded)
        {
            IsSkidding = false;
            Spin(along, dt);
            return;
        }

        along = Longitudinal(along, command, top, dt);
        side *= MathF.Exp(-(command.Handbrake ? HandbrakeGrip : Grip) * dt);

        // Bicycle model: turning rate from speed and wheel angle. A positive yaw turns left, so steering
        // right (positive) turns with a negative rate; backwards the car turns the other way, as it should.
        float yawRate = -along * MathF.Tan(SteerAngle * Euler.Deg2Rad) / MathF.Max(0.5f, Wheelbase);
        float yawLimit = MaxYawRate * (command.Handbrake ? 1.5f : 1f);
        yawRate = Math.Clamp(yawRate, -yawLimit, yawLimit);
        float currentYaw = body.AngularVelocity.Y;
        yawRate = currentYaw + (yawRate - currentYaw) * (1f - MathF.Exp(-14f * dt));

        body.Velocity = forward * along + right * side + new Vector3(0f, velocity.Y, 0f);
        body.AngularVelocity = new Vector3(0f, yawRate, 0f);
        IsSkidding = MathF.Abs(side) > SkidSlip || (command.Handbrake && MathF.Abs(along) > 4f);
        Spin(along, dt);
    }

    private float Longitudinal(float along, DriveCommand command, float top, float dt)
    {
        float throttle = command.Throttle;
        if (throttle > 0f)
        {
            if (along < -0.5f) along = MoveTowards(along, 0f, BrakeDeceleration * throttle * dt);
            else
            {
                float limit = top * throttle;
                if (along < limit)
                {
                    float push = Acceleration * throttle * (1f - 0.65f * Math.Clamp(along / top, 0f, 1f));
                    along = MathF.Min(limit, along + push * dt);
                }
            }
        }
        else if (throttle < 0f)
        {
            float amount = -throttle;
            if (along > 0.5f) along = MoveTowards(along, 0f, BrakeDeceleration * amount * dt);
            else
            {
                float limit = -ReverseSpeed * amount;
                if (along > limit) along = MathF.Max(limit, along - ReverseAcceleration * amount * dt);
            }
        }
        else along = MoveTowards(along, 0f, CoastDeceleration * dt);

        if (command.Brake > 0f) along = MoveTowards(along, 0f, BrakeDeceleration * command.Brake * dt);
        if (command.Handbrake) along = MoveTowards(along, 0f, HandbrakeDeceleration * dt);
        return Math.Clamp(along, -MathF.Max(ReverseSpeed, 1f) * 1.5f, top);
    }

    private void Spin(float along, float dt)
    {
        float degrees = WheelSpin + along / MathF.Max(0.05f, WheelRadius) * dt * Euler.Rad2Deg;
        degrees %= 360f;
        WheelSpin = degrees < 0f ? degrees + 360f : degrees;
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        float length = v.Length();
        return length > 1e-5f ? v / length : Vector3.UnitZ;
    }

    private static float MoveTowards(float value, float target, float maxDelta) =>
        MathF.Abs(target - value) <= maxDelta ? target : value + MathF.Sign(target - value) * maxDelta;
}
