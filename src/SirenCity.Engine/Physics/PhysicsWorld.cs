using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Replay;
using SirenCity.Engine.Scenes;

namespace SirenCity.Engine.Physics;

/// <summary>
/// Steps the simulation at fixed 1/60 s steps of game time (none while the time scale is 0), calls
/// FixedUpdate before each step and delivers collision-begin callbacks after it. Each step: fixed
/// updates → transforms moved by game code reach their bodies, kinematic bodies head for their
/// transforms → solver step (single-threaded, deterministic order) → dynamic bodies write their pose
/// back → contacts that began are delivered once per pair of objects.
/// </summary>
public sealed class PhysicsWorld
{
    public const float FixedStep = 1f / 60f;
    /// <summary>At most this many steps per frame, so a slow frame never runs a long catch-up.</summary>
    public const int MaxStepsPerFrame = 6;

    private readonly GameEngine engine;
    private readonly ContactTracker contacts = new();
    private readonly Dictionary<GameObject, PhysicsBody> bodies = new(1024);
    private readonly List<PhysicsBody> moving = new(64);
    private readonly DynamicTree.RayCastFilterPre rayFilter;
    private World? world;
    private float accumulator;
    private int nextBodyId;
    private QueryBodies queryBodies;
    private GameObject? queryIgnore;

    internal PhysicsWorld(GameEngine engine)
    {
        this.engine = engine;
        rayFilter = AcceptsRay;
    }

    // The solver's unmanaged buffers have finalizers of their own that give the memory back once the
    // engine is gone; disposing the solver from a finalizer here as well could free them twice.

    public long Steps { get; private set; }

    /// <summary>Game time waiting for the next fixed step.</summary>
    internal float Accumulator => accumulator;

    /// <summary>Puts the step state where a recording started (a re-run of it).</summary>
    internal void Restore(float pendingTime, long steps)
    {
        accumulator = pendingTime;
        Steps = steps;
    }

    /// <summary>
    /// Adds the pose and motion of every moving body, in the world's own order, to a hash of the state.
    /// </summary>
    public void AddPoses(ref StateHash hash)
    {
        for (int i = 0; i < moving.Count; i++)
        {
            var b = moving[i];
            var t = b.Obj.Transform;
            hash.Add(b.Obj.Name);
            hash.Add(t.Position);
            hash.Add(t.Rotation);
            if (b.J is { } j)
            {
                hash.Add(j.Velocity);
                hash.Add(j.AngularVelocity);
            }
        }
    }

    /// <summary>Objects with a body in the world (static geometry included).</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Bodies that move: dynamic and kinematic.</summary>
    public int MovingBodyCount => moving.Count;

    internal void Simulate(float deltaTime)
    {
        if (deltaTime <= 0f) return;
        accumulator += deltaTime;
        int steps = 0;
        while (accumulator >= FixedStep - 1e-6f && steps < MaxStepsPerFrame)
        {
            accumulator -= FixedStep;
            steps++;
            engine.RunFixedUpdates();
            Step();
        }
        if (steps == MaxStepsPerFrame) accumulator = 0f;
    }

    /// <summary>One solver step with its syncs and collision callbacks (without the fixed updates).</summary>
    internal void Step()
    {
        Steps++;
        if (world == null) return;
        for (int i = 0; i < moving.Count; i++) moving[i].PreStep(FixedStep);
        world.Step(FixedStep, multiThread: false);
        for (int i = 0; i < moving.Count; i++) moving[i].PostStep();
        // Before the contacts: what their handlers move is a placement, drawn where it is put.
        for (int i = 0; i < moving.Count; i++) moving[i].RecordStepPose();
        contacts.Deliver(engine);
    }

    /// <summary>
    /// How far the frame is between the last step and the next (0 to 1): moving bodies are drawn that
    /// far between their last two step poses. Reading it changes nothing in the simulation.
    /// </summary>
    public float StepAlpha => StepPose.Alpha(accumulator, FixedStep);

    /// <summary>Where the window draws a moving body this frame; false = draw its transform as it is.</summary>
    public bool TryGetDrawPose(GameObject obj, out StepPose pose)
    {
        pose = default;
        return bodies.TryGetValue(obj, out var body) && body.MovingIndex >= 0 && body.TryGetDrawPose(StepAlpha, out pose);
    }

    /// <summary>The body's pose at the end of the step before the last and of the last one, if it has moved in steps.</summary>
    public (StepPose Previous, StepPose Last)? StepPosesOf(GameObject obj) =>
        bodies.TryGetValue(obj, out var body) && body.MovingIndex >= 0 ? body.StepPoses : null;

    /// <summary>Delivers a beginning contact to both objects (used by the solver and by tests).</summary>
    public void ReportContact(GameObject a, GameObject b) => engine.DispatchCollisionEnter(a, b);

    // ---- queries ---------------------------------------------------------------------------

    /// <summary>
    /// The nearest box along a ray within <paramref name="maxDistance"/>, among the kinds of bodies
    /// asked for, skipping <paramref name="ignore"/>'s own body.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit,
        QueryBodies kinds = QueryBodies.All, GameObject? ignore = null)
    {
        hit = default;
        float length = direction.Length();
        if (world == null || kinds == QueryBodies.None || !(maxDistance > 0f) || !(length > 1e-8f)) return false;
        if (!float.IsFinite(origin.X + origin.Y + origin.Z) || !float.IsFinite(length)) return false;
        var dir = direction / length;
        queryBodies = kinds;
        queryIgnore = ignore;
        bool found = world.DynamicTree.RayCast(origin, dir, maxDistance, rayFilter, null,
            out var proxy, out var normal, out float lambda);
        queryIgnore = null;
        if (!found || proxy is not RigidBodyShape { RigidBody.Tag: PhysicsBody body }) return false;
        hit = new RaycastHit(body.Obj, origin + dir * lambda, normal, lambda);
        return true;
    }

    /// <summary>The first box met on the way from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public bool SegmentCast(Vector3 from, Vector3 to, out RaycastHit hit,
        QueryBodies kinds = QueryBodies.All, GameObject? ignore = null) =>
        Raycast(from, to - from, Vector3.Distance(from, to), out hit, kinds, ignore);

    private bool AcceptsRay(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape { RigidBody.Tag: PhysicsBody body }
        && body.Obj != queryIgnore
        && (body.QueryKind & queryBodies) != 0;

    // ---- bodies ----------------------------------------------------------------------------

    internal void Attach(Rigidbody rb)
    {
        if (rb.body != null) return;
        var body = GetOrCreate(rb.GameObject);
        body.Rb = rb;
        rb.body = body;
        body.ApplySettings(keepVelocity: true);
        UpdateMoving(body);
    }

    internal void Detach(Rigidbody rb)
    {
        var body = rb.body;
        if (body == null) return;
        rb.CaptureState();
        rb.body = null;
        body.Rb = null;
        if (body.IsEmpty) Release(body);
        else
        {
            body.ApplySettings(keepVelocity: false);
            UpdateMoving(body);
        }
    }

    internal void Attach(BoxCollider collider)
    {
        if (collider.body != null) return;
        var body = GetOrCreate(collider.GameObject);
        body.Colliders.Add(collider);
        collider.body = body;
        body.AddShape(collider);
    }

    internal void Detach(BoxCollider collider)
    {
        var body = collider.body;
        if (body == null) return;
        body.RemoveShape(collider);
        body.Colliders.Remove(collider);
        collider.body = null;
        if (body.IsEmpty) Release(body);
    }

    private PhysicsBody GetOrCreate(GameObject obj)
    {
        if (bodies.TryGetValue(obj, out var body)) return body;
        world ??= Interlocked.Exchange(ref spare, null) ?? CreateSimulation();
        body = new PhysicsBody(world, contacts, obj, nextBodyId++);
        body.Create();
        bodies.Add(obj, body);
        return body;
    }

    private void Release(PhysicsBody body)
    {
        SetMoving(body, false);
        body.Destroy();
        bodies.Remove(body.Obj);
    }

    private void UpdateMoving(PhysicsBody body) => SetMoving(body, body.Kind != BodyKind.Static);

    private void SetMoving(PhysicsBody body, bool isMoving)
    {
        if (isMoving == body.MovingIndex >= 0) return;
        body.ForgetStepPoses();
        if (isMoving)
        {
            body.MovingIndex = moving.Count;
            moving.Add(body);
            return;
        }
        // Swap-remove keeps the list dense; the order is the same in every run with the same inputs.
        int at = body.MovingIndex;
        var last = moving[^1];
        moving[at] = last;
        last.MovingIndex = at;
        moving.RemoveAt(moving.Count - 1);
        body.MovingIndex = -1;
    }

    private static readonly Lazy<bool> WarmedUp = new(() =>
    {
        using var scratch = CreateWorld();
        var ground = scratch.CreateRigidBody();
        ground.AddShape(new BoxShape(20f, 1f, 20f));
        ground.MotionType = MotionType.Static;
        var box = scratch.CreateRigidBody();
        box.AddShape(new TransformedShape(new BoxShape(2f, 1f, 4f), new JVector(0f, 0.5f, 0f), JMatrix.Identity));
        box.Position = new JVector(0f, 1f, 0f);
        box.BeginCollide += static _ => { };
        for (int i = 0; i < 30; i++) scratch.Step(FixedStep, multiThread: false);
        scratch.DynamicTree.RayCast(new JVector(0f, 10f, 0f), -JVector.UnitY, 20f, null, null, out _, out _, out _);
        Interlocked.CompareExchange(ref spare, CreateSimulation(), null);
        return true;
    });

    // A primed world made ahead by the warm-up (on the menu's worker), taken by the first engine that
    // needs a world: priming takes some milliseconds that a level's opening then does not wait for.
    private static World? spare;

    /// <summary>
    /// Runs the solver once on a scratch world of its own (a box dropped on the ground, a ray cast), so
    /// its code is loaded and ready before the first level creates its bodies, and primes the world the
    /// first level will use; a level then opens without that wait. Touches no engine; safe from any
    /// thread, and only the first call does anything.
    /// </summary>
    public static void WarmUp() => _ = WarmedUp.Value;

    /// <summary>
    /// The world the scenes' bodies live in, with the room its solver grows kept from the start: a
    /// block of overlapping boxes makes some 170 contacts at once (a level-10 chase has about 50), a
    /// field of 128 boxes apart as many islands of touching bodies to solve (one a car), a row of fast
    /// boxes the swept tests; one step, then they go. The solver keeps its pools and tables at the size
    /// they reached, so a chase that reaches a new number of contacts or islands makes no garbage.
    /// Every world is primed alike, so runs with the same inputs still match.
    /// </summary>
    private static World CreateSimulation()
    {
        var w = CreateWorld();
        var slab = w.CreateRigidBody();
        slab.AddShape(new BoxShape(80f, 1f, 80f));
        slab.MotionType = MotionType.Static;
        var boxes = new List<RigidBody>(200);
        // 3 x 3 x 3 boxes 1.2 wide, 1 apart: each overlaps its 26 neighbours; the bottom layer the slab.
        for (int x = 0; x < 3; x++)
            for (int y = 0; y < 3; y++)
                for (int z = 0; z < 3; z++)
                    boxes.Add(PrimingBox(w, new JVector(x, 1f + y, z)));
        // 16 x 8 boxes standing 2 apart on the slab: each an island of its own.
        for (int x = 0; x < 16; x++)
            for (int z = 0; z < 8; z++)
                boxes.Add(PrimingBox(w, new JVector(-38f + 2f * x, 1f, -38f + 2f * z)));
        // Fast boxes with continuous collision dropping onto the slab.
        for (int x = 0; x < 8; x++)
        {
            var b = PrimingBox(w, new JVector(-38f + 2f * x, 2f, 20f));
            b.EnableCcd = true;
            b.Velocity = new JVector(0f, -90f, 0f);
            boxes.Add(b);
        }
        w.Step(FixedStep, multiThread: false);
        foreach (var b in boxes) w.Remove(b);
        w.Remove(slab);
        w.Step(FixedStep, multiThread: false);
        return w;
    }

    private static RigidBody PrimingBox(World w, JVector position)
    {
        var b = w.CreateRigidBody();
        b.AddShape(new BoxShape(1.2f));
        b.Position = position;
        return b;
    }

    private static World CreateWorld()
    {
        var w = new World
        {
            // Same inputs, same results: contacts are solved in a fixed order.
            SolveMode = SolveMode.Deterministic,
            Gravity = new JVector(0f, -9.81f, 0f),
        };
        return w;
    }
}
