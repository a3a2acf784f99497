using System.Numerics;
using SirenCity.Engine.Scenes;

namespace SirenCity.Engine.Physics;

/// <summary>The nearest thing a ray or segment query met: its object, the world point, the surface normal and the distance.</summary>
/// <remarks>The normal is zero when the ray starts inside the box it hit.</remarks>
public readonly record struct RaycastHit(GameObject GameObject, Vector3 Point, Vector3 Normal, float Distance);
