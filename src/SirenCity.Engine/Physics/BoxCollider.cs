using System.Numerics;
using SirenCity.Engine.Scenes;

namespace SirenCity.Engine.Physics;

/// <summary>
/// A box for contacts, in the object's frame (scaled by its world scale). Without a rigid body on the
/// object it is static city geometry. Disabling it removes it from the world at once.
/// </summary>
public sealed class BoxCollider : Component
{
    public Vector3 Size { get; set; } = Vector3.One;
    public Vector3 Center { get; set; }
}
