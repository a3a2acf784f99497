using System.Numerics;
using SirenCity.Engine.Rendering;

namespace SirenCity.Game.Content.City;

/// <summary>
/// How a piece of merged city geometry is shaded. Details (lamp posts, awnings, pillars) are plain
/// surfaces that are only drawn near the camera (<see cref="CityModel.DetailDistance"/>).
/// </summary>
public enum CitySurface { Plain, LitWindows, LampHeads, Details }

/// <summary>One merged, never-moving mesh of the city (a block's walls, its lit windows, a road's markings).</summary>
public sealed record CityMesh(string Name, Mesh Mesh, CitySurface Surface);

/// <summary>A solid box of the city for collisions: centre and size in world units.</summary>
public readonly record struct CityBox(string Name, Vector3 Center, Vector3 Size);

/// <summary>A cone or barrier by the kerb, at a position and yaw.</summary>
public readonly record struct CityObstacle(bool IsBarrier, Vector3 Position, float Yaw);

/// <summary>A city block: its merged meshes and its solid boxes.</summary>
/// <summary>A block of the city: its meshes, its solid boxes and the ground under its street lamps.</summary>
public sealed record CityBlock(string Name, IReadOnlyList<CityMesh> Meshes, IReadOnlyList<CityBox> Solids, IReadOnlyList<System.Numerics.Vector3> LampPools);
