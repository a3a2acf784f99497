using System.Numerics;
using SirenCity.Engine.Scenes;

namespace SirenCity.Engine.Physics;

/// <summary>
/// A moving body simulated by the physics world at fixed steps. A kinematic body is not pushed by
/// forces or contacts: it stays where it is put (it still touches other bodies).
/// </summary>
public sealed class Rigidbody : Component
{
    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }
    public float Mass { get; set; } = 1f;
    public bool IsKinematic { get; set; }
    public bool UseGravity { get; set; } = true;
    public float LinearDamping { get; set; } = 0.05f;
    public float AngularDamping { get; set; } = 0.5f;

    internal Vector3 pendingForce;

    /// <summary>Adds a force (newtons) for the next physics step.</summary>
    public void AddForce(Vector3 force) => pendingForce += force;
}
