namespace SirenCity.Engine.Physics;

/// <summary>Which kinds of bodies a ray or segment query may hit.</summary>
[Flags]
public enum QueryBodies
{
    None = 0,
    /// <summary>Colliders without a rigid body: the city's buildings, walls and ground.</summary>
    Static = 1,
    Kinematic = 2,
    Dynamic = 4,
    All = Static | Kinematic | Dynamic,
}
