using System.Numerics;
using SirenCity.Engine.Scenes;

namespace SirenCity.Engine.Physics;

/// <summary>
/// A box for contacts, in the object's frame (scaled by its world scale when it is enabled). It belongs
/// to the <see cref="Rigidbody"/> on the same object; without one it is static city geometry, fixed at
/// the pose it had when enabled (give a moving object a kinematic rigid body). Disabling it removes it
/// from the world at once: no contact with it begins afterwards.
/// </summary>
public sealed class BoxCollider : Component
{
    private Vector3 size = Vector3.One;
    private Vector3 center;

    internal PhysicsBody? body;
    internal Jitter2.Collision.Shapes.RigidBodyShape? shape;

    /// <summary>Full extents of the box.</summary>
    public Vector3 Size
    {
        get => size;
        set { size = value; body?.RebuildShape(this); }
    }

    /// <summary>Centre of the box relative to the object's position.</summary>
    public Vector3 Center
    {
        get => center;
        set { center = value; body?.RebuildShape(this); }
    }

    /// <summary>True while the box is in the physics world.</summary>
    public bool IsSimulated => body != null;

    public override void OnEnable() => Engine.Physics.Attach(this);

    public override void OnDisable() => Engine.Physics.Detach(this);
}
