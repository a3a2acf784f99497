using System.Numerics;
using SirenCity.Engine.Physics;
using SirenCity.Engine.Scenes;

namespace SirenCity.Engine.Packages.PathMover;

/// <summary>
/// Moves its object along a looping waypoint path at <see cref="Speed"/> speed units (each
/// <see cref="UnitLength"/> world units per second) of game time, turning smoothly to face its direction of travel and keeping to the height of the path (the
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
    // The highest speed at each waypoint of the route, for the grip and braking it was made with. Made
    // when the route is joined (the level's start), in a buffer kept for the next route, so a target
    // that starts to run mid-chase makes no garbage.
    private float[] bendSpeed = [];
    private WaypointPath? bendPath;
    private float bendGrip, bendBraking;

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

    /// <summary>Current speed, in speed units.</summary>
    public float Speed { get; private set; }

    /// <summary>The speed unit: world units per second covered at a speed of 1 (set in the scene).</summary>
    public float UnitLength { get; set; } = 1f;

    /// <summary>
    /// Sideways acceleration the object can take in a bend, world units per second squared; it slows
    /// down before a bend to take it at that (0 = every bend at full speed).
    /// </summary>
    public float CornerGrip { get; set; }

    /// <summary>How hard it brakes for a bend and speeds up after one, world units per second squared.</summary>
    public float Braking { get; set; } = 14f;
    public float Acceleration { get; set; } = 9f;

    /// <summary>The speed it is moving at, world units per second: the set speed, less in and near bends.</summary>
    public float WorldSpeed { get; private set; }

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

    /// <summary>Sets the current speed (speed units; negative counts as 0).</summary>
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
        UpdateBendSpeeds();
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
        WorldSpeed = NextWorldSpeed(position, dt);
        float left = WorldSpeed * dt;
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

    /// <summary>The set speed, held down to what lets it brake in time for the next bends.</summary>
    private float NextWorldSpeed(Vector3 position, float dt)
    {
        float wanted = Speed * UnitLength;
        if (CornerGrip <= 0f || path == null || path.Count < 3) return wanted;
        UpdateBendSpeeds();
        var ahead = path.Points[TargetIndex] - position;
        float toNext = MathF.Sqrt(ahead.X * ahead.X + ahead.Z * ahead.Z);
        float limit = MathF.Sqrt(bendSpeed[TargetIndex] * bendSpeed[TargetIndex] + 2f * Braking * toNext);
        // Leaving a bend: no faster than the bend just taken allows, then speeding up.
        limit = MathF.Min(limit, MathF.Max(bendSpeed[SegmentIndex], WorldSpeed + Acceleration * dt));
        return MathF.Min(wanted, MathF.Max(limit, 0f));
    }

    /// <summary>
    /// The highest speed at each waypoint: what the bend there allows (its radius from the turn and
    /// the segments beside it), lowered so that the object can brake in time for the bends after it.
    /// </summary>
    private void UpdateBendSpeeds()
    {
        if (path == null || CornerGrip <= 0f || path.Count < 3) return;
        if (bendPath == path && bendGrip == CornerGrip && bendBraking == Braking) return;
        if (bendSpeed.Length < path.Count) bendSpeed = new float[path.Count];
        BendSpeeds(path, CornerGrip, Braking, bendSpeed);
        (bendPath, bendGrip, bendBraking) = (path, CornerGrip, Braking);
    }

    private static void BendSpeeds(WaypointPath path, float grip, float braking, float[] speeds)
    {
        int n = path.Count;
        for (int i = 0; i < n; i++)
        {
            var a = path.Points[(i - 1 + n) % n];
            var b = path.Points[i];
            var c = path.Points[(i + 1) % n];
            var ab = Flat(b - a);
            var bc = Flat(c - b);
            float turn = MathF.Acos(Math.Clamp(Vector3.Dot(ab, bc), -1f, 1f));
            float shorter = MathF.Min(Vector3.Distance(a, b), Vector3.Distance(b, c));
            speeds[i] = turn < 0.05f || ab == Vector3.Zero || bc == Vector3.Zero ? float.MaxValue : MathF.Sqrt(grip * shorter / turn);
        }
        // Twice round the loop carries each bend's braking back past the start.
        for (int pass = 0; pass < 2; pass++)
            for (int k = n - 1; k >= 0; k--)
            {
                int next = (k + 1) % n;
                float reach = MathF.Sqrt(speeds[next] * speeds[next] + 2f * braking * Vector3.Distance(path.Points[k], path.Points[next]));
                if (reach < speeds[k]) speeds[k] = reach;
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
