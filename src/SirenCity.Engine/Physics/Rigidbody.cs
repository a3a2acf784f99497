using System.Numerics;
using SirenCity.Engine.Scenes;

namespace SirenCity.Engine.Physics;

/// <summary>
/// A moving body simulated by the physics world at fixed steps. A kinematic body is not pushed by
/// forces or contacts: it follows its transform (and pushes dynamic bodies out of its way). The body
/// exists while the component is enabled on an active object; changes to its settings apply at once.
/// The object's own enabled <see cref="BoxCollider"/>s are its shapes.
/// </summary>
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    private bool isKinematic;
    private bool useGravity = true;
    private float linearDamping = 0.05f;
    private float angularDamping = 0.5f;
    private float friction = 0.4f;
    private bool freezeTilt;
    private bool continuousCollision;

    internal PhysicsBody? body;
    internal Vector3 storedVelocity;
    internal Vector3 storedAngularVelocity;
    internal Vector3 pendingForce;

    /// <summary>World velocity in units per second. Setting it on a dynamic body takes effect at once.</summary>
    public Vector3 Velocity
    {
        get => body?.J is { } j ? j.Velocity : storedVelocity;
        set
        {
            if (!IsFinite(value)) return;
            storedVelocity = value;
            body?.SetVelocity(value);
        }
    }

    /// <summary>World angular velocity in radians per second (a positive Y turns left).</summary>
    public Vector3 AngularVelocity
    {
        get => body?.J is { } j ? j.AngularVelocity : storedAngularVelocity;
        set
        {
            if (!IsFinite(value)) return;
            storedAngularVelocity = value;
            body?.SetAngularVelocity(value);
        }
    }

    /// <summary>Mass in kilograms; values that are not positive are ignored.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) return;
            mass = value;
            body?.ApplyMass();
        }
    }

    /// <summary>Kinematic: stops where it is and from then on only follows its transform.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set { if (isKinematic == value) return; isKinematic = value; body?.ApplySettings(keepVelocity: false); }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; body?.ApplySettings(keepVelocity: true); }
    }

    /// <summary>Share of linear speed lost per second (0 = none).</summary>
    public float LinearDamping
    {
        get => linearDamping;
        set { linearDamping = Math.Max(0f, value); body?.ApplySettings(keepVelocity: true); }
    }

    /// <summary>Share of turning speed lost per second (0 = none).</summary>
    public float AngularDamping
    {
        get => angularDamping;
        set { angularDamping = Math.Max(0f, value); body?.ApplySettings(keepVelocity: true); }
    }

    /// <summary>Grip of this body's contacts (the higher of the two bodies counts; city geometry has none).</summary>
    public float Friction
    {
        get => friction;
        set { friction = Math.Max(0f, value); body?.ApplySettings(keepVelocity: true); }
    }

    /// <summary>Only turns about the vertical: the body never pitches or rolls over (cars).</summary>
    public bool FreezeTilt
    {
        get => freezeTilt;
        set { freezeTilt = value; body?.ApplySettings(keepVelocity: true); }
    }

    /// <summary>Sweeps fast motion so the body cannot pass through thin geometry between steps.</summary>
    public bool ContinuousCollision
    {
        get => continuousCollision;
        set { continuousCollision = value; body?.ApplySettings(keepVelocity: true); }
    }

    /// <summary>True while the body is in the physics world.</summary>
    public bool IsSimulated => body != null;

    /// <summary>
    /// Where the window draws this body this frame: between its last two step poses, as far as the
    /// frame has got towards the next step. False = draw the transform as it is (not moving in steps,
    /// or placed by game code since the last step).
    /// </summary>
    public bool TryGetDrawPose(out StepPose pose)
    {
        pose = default;
        return body != null && body.MovingIndex >= 0 && body.TryGetDrawPose(Engine.Physics.StepAlpha, out pose);
    }

    /// <summary>Adds a force (newtons) for the next physics step.</summary>
    public void AddForce(Vector3 force)
    {
        if (IsFinite(force)) pendingForce += force;
    }

    public override void OnEnable() => Engine.Physics.Attach(this);

    public override void OnDisable() => Engine.Physics.Detach(this);

    /// <summary>Keeps the last simulated velocity when the body leaves the world.</summary>
    internal void CaptureState()
    {
        if (body?.J is not { } j) return;
        storedVelocity = j.Velocity;
        storedAngularVelocity = j.AngularVelocity;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
