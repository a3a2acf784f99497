using System.Numerics;
using SirenCity.Engine.Physics;
using SirenCity.Engine.Scenes;

namespace SirenCity.Engine.Packages.PathMover;

/// <summary>
/// Moves its object along a looping waypoint path at <see cref="Speed"/> world units per second of game
/// time, turning smoothly to face its direction of travel and keeping to the height of the path (the
/// ground). With a rigid body on the object it makes that body kinematic and drives it in the physics
/// steps (so it pushes the police car and reports contacts); a box collider without a rigid body gets a
/// kinematic one. Without either it moves the transform every frame.
/// It joins the path at the nearest point when it starts. Pause for N seconds (0 = until resumed),
/// resume, stop; disabling the component also holds it still.
/// </summary>
public sealed class PathMover : Component
{
    private WaypointPath? path;
    private Rigidbody? body;
    private bool begun;
    private float pauseLeft;
    private float heading;

    public WaypointPath? Path
    {
        get => path;
        set
        {
            if (path == value) return;
            path = value;
            // A new route starts afresh, even after a stop.
            IsStopped = false;
            if (begun) JoinPath();
        }
    }

    /// <summary>Current speed, units per second.</summary>
    public float Speed { get; private set; }

    /// <summary>The speed the object starts with (set in the scene).</summary>
    public float StartSpeed { get; set; } = 8f;

    /// <summary>How quickly the object turns towards its direction of travel, per second.</summary>
    public float TurnSharpness { get; set; } = 7f;

    /// <summary>Added to the path's height (for objects whose origin is not at the wheels).</summary>
    public float HeightOffset { get; set; }

    public bool IsPaused { get; private set; }
    public bool IsStopped { get; private set; }

    /// <summary>Seconds of game time left in a timed pause; 0 when paused until resumed or not paused.</summary>
    public float PauseTimeLeft => IsPaused ? pauseLeft : 0f;

    /// <summary>The segment being driven: from waypoint <see cref="SegmentIndex"/> to <see cref="TargetIndex"/>.</summary>
    public int SegmentIndex { get; private set; }
    public int TargetIndex { get; private set; }

    /// <summary>Distance covered along the path since it started, units.</summary>
    public float DistanceTravelled { get; private set; }

    /// <summary>Times the first waypoint was passed again.</summary>
    public int Laps { get; private set; }

    /// <summary>Flat direction of travel (unit length), or zero before the first move.</summary>
    public Vector3 Direction { get; private set; }

    public override void Awake()
    {
        Speed = StartSpeed;
        body = GetComponent<Rigidbody>();
        // A moving collider needs a body of its own, or it would stay behind as a static box.
        if (body == null && GetComponent<BoxCollider>() != null)
            body = GameObject.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
    }

    // The body stays kinematic once the mover has had it, also when the mover is disabled: a stopped
    // target whose box collider goes away must not drop through the ground as a plain dynamic body.
    public override void OnEnable()
    {
        if (body != null) body.IsKinematic = true;
    }

    public override void Start()
    {
        begun = true;
        JoinPath();
    }

    public override void FixedUpdate()
    {
        if (body != null) Advance(PhysicsWorld.FixedStep);
    }

    public override void Update()
    {
        if (body == null) Advance(Engine.Time.DeltaTime);
    }

    /// <summary>Sets the current speed (units per second; negative counts as 0).</summary>
    public void ChangeSpeed(float speed)
    {
        if (float.IsFinite(speed)) Speed = Math.Max(0f, speed);
    }

    /// <summary>Pauses for this many seconds of game time; 0 = until <see cref="Resume"/>.</summary>
    public void Pause(float seconds)
    {
        IsPaused = true;
        pauseLeft = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
    }

    public void Resume()
    {
        IsPaused = false;
        pauseLeft = 0f;
    }

    /// <summary>Stops moving for good (until given a new path).</summary>
    public void Stop() => IsStopped = true;

    private void JoinPath()
    {
        if (path == null || path.Count == 0) return;
        var (segment, point) = path.Nearest(Transform.Position);
        SegmentIndex = segment;
        TargetIndex = path.Count == 1 ? 0 : (segment + 1) % path.Count;
        var position = Transform.Position;
        position.Y = point.Y + HeightOffset;
        Transform.Position = position;
        var along = Flat(path.Points[TargetIndex] - position);
        heading = along == Vector3.Zero ? HeadingOf(Transform.Forward) : HeadingOf(along);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading);
    }

    private void Advance(float dt)
    {
        if (path == null || path.Count == 0 || IsStopped || dt <= 0f) return;
        if (IsPaused)
        {
            if (pauseLeft <= 0f) return;
            pauseLeft -= dt;
            if (pauseLeft > 0f) return;
            Resume();
        }

        var position = Transform.Position;
        float left = Speed * dt;
        int n = path.Count;
        // Each pass either ends inside a segment or reaches a waypoint; a route of points all in one
        // place can not loop for ever.
        for (int guard = 0; left > 0f && guard <= n; guard++)
        {
            var target = path.Points[TargetIndex] + new Vector3(0f, HeightOffset, 0f);
            var toTarget = target - position;
            float distance = toTarget.Length();
            if (distance > left)
            {
                position += toTarget * (left / distance);
                DistanceTravelled += left;
                Direction = Flat(toTarget);
                left = 0f;
                break;
            }
            position = target;
            DistanceTravelled += distance;
            left -= distance;
            if (n == 1) break;
            SegmentIndex = TargetIndex;
            TargetIndex = (TargetIndex + 1) % n;
            if (SegmentIndex == 0) Laps++;
            var next = Flat(path.Points[TargetIndex] - position);
            if (next != Vector3.Zero) Direction = next;
        }
        Transform.Position = position;

        if (Direction != Vector3.Zero)
        {
            float wanted = HeadingOf(Direction);
            heading += WrapRadians(wanted - heading) * (1f - MathF.Exp(-TurnSharpness * dt));
            heading = WrapRadians(heading);
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading);
        }
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        float length = v.Length();
        return length > 1e-5f ? v / length : Vector3.Zero;
    }

    private static float HeadingOf(Vector3 forward) => MathF.Atan2(forward.X, forward.Z);

    private static float WrapRadians(float a)
    {
        a %= MathF.Tau;
        if (a > MathF.PI) a -= MathF.Tau;
        if (a < -MathF.PI) a += MathF.Tau;
        return a;
    }
}
