namespace SirenCity.Engine.Physics;

/// <summary>How a body takes part in the simulation.</summary>
internal enum BodyKind
{
    /// <summary>City geometry: never moves, holds other bodies up.</summary>
    Static,
    /// <summary>Follows its transform and pushes dynamic bodies; nothing pushes it.</summary>
    Kinematic,
    /// <summary>Moved by velocity, forces, gravity and contacts.</summary>
    Dynamic,
}
