using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Physics;
using SirenCity.Engine.Scenes;

namespace SirenCity.Bench.Harness;

/// <summary>
/// A bare solver world holding the same bodies as a running game: one body per object with simulated
/// box colliders, the same kind, pose, mass, friction, damping, gravity and sweep settings. Every step
/// the moving bodies are given the velocities they had in the game, so they keep moving through the
/// same city as the game's cars do; nothing else runs.
/// </summary>
public sealed class BarePhysics : IDisposable
{
    private readonly record struct Mover(RigidBody Body, Vector3 Position, Quaternion Rotation, Vector3 Velocity, Vector3 Spin);

    private readonly World world;
    private readonly List<Mover> movers = new();

    public BarePhysics(GameEngine engine)
    {
        world = new World { SolveMode = SolveMode.Deterministic, Gravity = new JVector(0f, -9.81f, 0f) };
        Add(engine.Scenes.Active);
        Add(engine.Scenes.KeepAlive);
        Reset();
    }

    public int BodyCount { get; private set; }
    public int MovingCount => movers.Count;

    private void Add(Scene scene)
    {
        var colliders = new List<BoxCollider>(4);
        foreach (var o in scene.AllObjects())
        {
            colliders.Clear();
            o.GetComponents(colliders);
            colliders.RemoveAll(static c => !c.IsSimulated);
            if (colliders.Count == 0) continue;
            var rb = o.GetComponent<Rigidbody>();
            if (rb is { IsSimulated: false }) rb = null;

            var body = world.CreateRigidBody();
            body.Position = o.Transform.Position;
            body.Orientation = o.Transform.Rotation;
            var scale = Vector3.Abs(o.Transform.LossyScale);
            foreach (var c in colliders)
            {
                var box = new BoxShape(Vector3.Max(c.Size * scale, new Vector3(0.01f)));
                var center = c.Center * scale;
                body.AddShape(center == Vector3.Zero ? box : new TransformedShape(box, center, JMatrix.Identity), MassInertiaUpdateMode.Preserve);
            }
            body.Friction = 0f;
            BodyCount++;
            if (rb == null) { body.MotionType = MotionType.Static; continue; }

            body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            body.AffectedByGravity = rb.UseGravity;
            body.Friction = rb.Friction;
            body.EnableCcd = rb.ContinuousCollision;
            body.AllowedMotion = rb.FreezeTilt ? MotionAxes.Linear | MotionAxes.AngularY : MotionAxes.All;
            body.Damping = (PerStep(rb.LinearDamping), PerStep(rb.AngularDamping));
            body.SetMassInertia(rb.Mass);
            movers.Add(new Mover(body, o.Transform.Position, o.Transform.Rotation, rb.Velocity, rb.AngularVelocity));
        }
    }

    private static float PerStep(float perSecond)
    {
        if (!(perSecond > 0f)) return 0f;
        float x = perSecond * PhysicsWorld.FixedStep;
        return Math.Clamp(x / (1f + x), 0f, 1f);
    }

    /// <summary>Puts every moving body back where the game had it.</summary>
    public void Reset()
    {
        foreach (var m in movers)
        {
            m.Body.Position = m.Position;
            m.Body.Orientation = m.Rotation;
            m.Body.Velocity = m.Velocity;
            m.Body.AngularVelocity = m.Spin;
        }
    }

    public void Step()
    {
        for (int i = 0; i < movers.Count; i++)
        {
            var m = movers[i];
            var v = m.Body.Velocity;
            m.Body.Velocity = new JVector(m.Velocity.X, v.Y, m.Velocity.Z);
            m.Body.AngularVelocity = m.Spin;
        }
        world.Step(PhysicsWorld.FixedStep, multiThread: false);
    }

    public void Dispose() => world.Dispose();
}
