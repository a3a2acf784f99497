using System.Numerics;

namespace SirenCity.Engine.Scenes;

/// <summary>
/// What a component learns of a contact that began: the object on the other side and the velocity
/// its own object hit it with (its velocity less the other's, just before the contact).
/// </summary>
public readonly record struct Collision(GameObject GameObject, Vector3 ImpactVelocity = default)
{
    public string Tag => GameObject.Tag;
    public string Name => GameObject.Name;

    /// <summary>How hard the two met, metres per second.</summary>
    public float ImpactSpeed => ImpactVelocity.Length();
}
