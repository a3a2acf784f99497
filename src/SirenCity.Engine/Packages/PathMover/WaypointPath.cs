using System.Numerics;

namespace SirenCity.Engine.Packages.PathMover;

/// <summary>A looping route through world points.</summary>
public sealed class WaypointPath(string name, IReadOnlyList<Vector3> points)
{
    public string Name { get; } = name;
    public IReadOnlyList<Vector3> Points { get; } = points;
}
