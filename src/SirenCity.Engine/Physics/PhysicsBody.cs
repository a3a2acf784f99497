using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using SirenCity.Engine.Scenes;

namespace SirenCity.Engine.Physics;

/// <summary>
/// The solver body of one scene object: its enabled <see cref="Rigidbody"/> (if any) and its enabled
/// <see cref="BoxCollider"/>s as shapes. Without an enabled rigid body it is static geometry.
/// </summary>
internal sealed class PhysicsBody
{
    /// <summary>A kinematic body that jumps further than this in one step is teleported, not swept.</summary>
    private const float TeleportDistance = 4f;

    private readonly World world;
    private readonly ContactTracker contacts;

    internal PhysicsBody(World world, ContactTracker contacts, GameObject obj, int id)
    {
        this.world = world;
        this.contacts = contacts;
        Obj = obj;
        Id = id;
        OnBegin = arbiter => contacts.OnBegin(this, arbiter);
        OnEnd = arbiter => contacts.OnEnd(this, arbiter);
    }

    internal GameObject Obj { get; }
    /// <summary>Per-world number, used to key contact pairs.</summary>
    internal int Id { get; }
    internal Rigidbody? Rb { get; set; }
    internal List<BoxCollider> Colliders { get; } = new(1);
    internal RigidBody? J { get; private set; }
    internal BodyKind Kind { get; private set; }
    /// <summary>Slot in the world's list of moving bodies, or -1.</summary>
    internal int MovingIndex { get; set; } = -1;

    internal Action<Arbiter> OnBegin { get; }
    internal Action<Arbiter> OnEnd { get; }

    /// <summary>The transform pose the body had after the last sync; a different one means game code moved it.</summary>
    private Vector3 syncedPosition;
    private Quaternion syncedRotation;

    // The transform pose at the end of the last two steps (for drawing between them).
    private StepPose previousStep;
    private StepPose lastStep;
    private bool hasStepPoses;

    internal bool IsEmpty => Rb == null && Colliders.Count == 0;

    internal QueryBodies QueryKind => Kind switch
    {
        BodyKind.Static => QueryBodies.Static,
        BodyKind.Kinematic => QueryBodies.Kinematic,
        _ => QueryBodies.Dynamic,
    };

    // ---- creation and removal --------------------------------------------------------------

    internal void Create()
    {
        var j = world.CreateRigidBody();
        j.Tag = this;
        j.Position = Obj.Transform.Position;
        j.Orientation = Obj.Transform.Rotation;
        j.MotionType = MotionType.Static;
        j.Friction = 0f;
        j.BeginCollide += OnBegin;
        j.EndCollide += OnEnd;
        J = j;
        Kind = BodyKind.Static;
        MarkSynced();
    }

    internal void Destroy()
    {
        if (J == null) return;
        contacts.ForgetContactsOf(this);
        J.BeginCollide -= OnBegin;
        J.EndCollide -= OnEnd;
        world.Remove(J);
        J = null;
    }

    // ---- shapes ----------------------------------------------------------------------------

    internal void AddShape(BoxCollider collider)
    {
        var j = J!;
        collider.shape = BuildShape(collider);
        j.AddShape(collider.shape, MassInertiaUpdateMode.Preserve);
        ApplyMass();
    }

    internal void RemoveShape(BoxCollider collider)
    {
        var j = J;
        if (j == null || collider.shape == null) return;
        // The solver drops the shape's contacts silently; count the remaining ones again.
        contacts.ForgetContactsOf(this);
        j.RemoveShape(collider.shape, MassInertiaUpdateMode.Preserve);
        collider.shape = null;
        contacts.RecountContactsOf(this);
        ApplyMass();
    }

    internal void RebuildShape(BoxCollider collider)
    {
        RemoveShape(collider);
        AddShape(collider);
    }

    private RigidBodyShape BuildShape(BoxCollider collider)
    {
        var scale = Vector3.Abs(Obj.Transform.LossyScale);
        var size = Vector3.Max(collider.Size * scale, new Vector3(0.01f));
        var center = collider.Center * scale;
        var box = new BoxShape(size);
        SolverRoom.ForBox(J!, size);
        if (center == Vector3.Zero) return box;
        JVector offset = center;
        return new TransformedShape(box, offset, JMatrix.Identity);
    }

    // ---- motion ----------------------------------------------------------------------------

    /// <summary>Brings the solver body in line with the rigid body's settings (kind, mass, gravity ...).</summary>
    internal void ApplySettings(bool keepVelocity)
    {
        var j = J!;
        var rb = Rb != null && Rb.Enabled ? Rb : null;
        var kind = rb == null ? BodyKind.Static : rb.IsKinematic ? BodyKind.Kinematic : BodyKind.Dynamic;
        if (kind != Kind || j.MotionType != ToMotionType(kind))
        {
            j.MotionType = ToMotionType(kind);
            Kind = kind;
            if (kind != BodyKind.Static)
            {
                SolverRoom.ForMoving(j);
                // A body switched to kinematic stops where it is; one switched to dynamic starts at rest
                // unless it is new and was given a velocity before it was simulated.
                j.Velocity = keepVelocity && kind == BodyKind.Dynamic && rb != null ? rb.storedVelocity : JVector.Zero;
                j.AngularVelocity = keepVelocity && kind == BodyKind.Dynamic && rb != null ? rb.storedAngularVelocity : JVector.Zero;
            }
        }
        if (rb == null)
        {
            j.Friction = 0f;
            return;
        }
        j.AffectedByGravity = rb.UseGravity;
        j.Friction = rb.Friction;
        j.EnableCcd = rb.ContinuousCollision;
        j.AllowedMotion = rb.FreezeTilt ? MotionAxes.Linear | MotionAxes.AngularY : MotionAxes.All;
        j.Damping = (PerStep(rb.LinearDamping), PerStep(rb.AngularDamping));
        ApplyMass();
    }

    internal void ApplyMass()
    {
        if (J == null || Rb == null) return;
        J.SetMassInertia(Rb.Mass);
    }

    internal void SetVelocity(Vector3 v)
    {
        if (J != null && Kind == BodyKind.Dynamic) J.Velocity = v;
    }

    internal void SetAngularVelocity(Vector3 w)
    {
        if (J != null && Kind == BodyKind.Dynamic) J.AngularVelocity = w;
    }

    /// <summary>Before a step: game-code moves of the transform reach the body; queued forces become velocity.</summary>
    internal void PreStep(float dt)
    {
        var j = J!;
        var t = Obj.Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        if (Kind == BodyKind.Kinematic)
        {
            Follow(j, position, rotation, dt);
            return;
        }
        if (position != syncedPosition || rotation != syncedRotation)
        {
            j.Position = position;
            j.Orientation = rotation;
            syncedPosition = position;
            syncedRotation = rotation;
        }
        var rb = Rb!;
        if (rb.pendingForce != Vector3.Zero)
        {
            j.Velocity += (JVector)(rb.pendingForce * (dt / rb.Mass));
            rb.pendingForce = Vector3.Zero;
        }
    }

    /// <summary>After a step: a dynamic body's pose goes back to its transform.</summary>
    internal void PostStep()
    {
        if (Kind != BodyKind.Dynamic) return;
        var j = J!;
        if (!j.IsActive) return;
        var t = Obj.Transform;
        t.Position = j.Position;
        t.Rotation = j.Orientation;
        MarkSynced();
    }

    /// <summary>After a step: the transform's pose becomes the last step pose, the one before it the previous.</summary>
    internal void RecordStepPose()
    {
        var t = Obj.Transform;
        var pose = new StepPose(t.Position, t.Rotation);
        previousStep = hasStepPoses ? lastStep : pose;
        lastStep = pose;
        hasStepPoses = true;
    }

    /// <summary>Forgets the step poses (the body stopped moving; it starts over when it moves again).</summary>
    internal void ForgetStepPoses() => hasStepPoses = false;

    /// <summary>
    /// The pose to draw, <paramref name="alpha"/> of the way between the last two steps; false when there
    /// are no step poses yet or game code moved the transform since the last step (it is drawn as it is).
    /// </summary>
    internal bool TryGetDrawPose(float alpha, out StepPose pose)
    {
        var t = Obj.Transform;
        if (!hasStepPoses || t.Position != lastStep.Position || t.Rotation != lastStep.Rotation)
        {
            pose = default;
            return false;
        }
        pose = StepPose.Between(previousStep, lastStep, alpha);
        return true;
    }

    internal (StepPose Previous, StepPose Last)? StepPoses => hasStepPoses ? (previousStep, lastStep) : null;

    private void MarkSynced()
    {
        syncedPosition = Obj.Transform.Position;
        syncedRotation = Obj.Transform.Rotation;
    }

    /// <summary>A kinematic body moves to its transform's pose during the step, pushing what is in the way.</summary>
    private static void Follow(RigidBody j, Vector3 position, Quaternion rotation, float dt)
    {
        Vector3 current = j.Position;
        var delta = position - current;
        Quaternion currentRotation = j.Orientation;
        if (delta.LengthSquared() > TeleportDistance * TeleportDistance)
        {
            j.Position = position;
            j.Orientation = rotation;
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
            return;
        }
        j.Velocity = delta / dt;
        var turn = rotation * Quaternion.Conjugate(currentRotation);
        if (turn.W < 0f) turn = Quaternion.Negate(turn);
        float sinHalf = MathF.Sqrt(turn.X * turn.X + turn.Y * turn.Y + turn.Z * turn.Z);
        if (sinHalf < 1e-7f)
        {
            j.AngularVelocity = JVector.Zero;
            return;
        }
        float angle = 2f * MathF.Atan2(sinHalf, turn.W);
        var axis = new Vector3(turn.X, turn.Y, turn.Z) / sinHalf;
        j.AngularVelocity = axis * (angle / dt);
    }

    private static MotionType ToMotionType(BodyKind kind) => kind switch
    {
        BodyKind.Static => MotionType.Static,
        BodyKind.Kinematic => MotionType.Kinematic,
        _ => MotionType.Dynamic,
    };

    /// <summary>Damping per second (as set on the component) to the solver's fraction lost per step.</summary>
    private static float PerStep(float perSecond)
    {
        if (!(perSecond > 0f)) return 0f;
        float x = perSecond * PhysicsWorld.FixedStep;
        return Math.Clamp(x / (1f + x), 0f, 1f);
    }
}
