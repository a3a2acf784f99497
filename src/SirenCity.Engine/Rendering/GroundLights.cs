using System.Numerics;
using SirenCity.Engine.Scenes;

namespace SirenCity.Engine.Rendering;

/// <summary>
/// Pools of light that lamps throw on the ground once it is dark: a soft disc of <see cref="Color"/>
/// and <see cref="Radius"/> at each of <see cref="Points"/> (world positions on the ground). Plain
/// data for the backend; it lights nothing else, so a street of them costs no per-pixel light.
/// </summary>
public sealed class GroundLights : Component
{
    public IReadOnlyList<Vector3> Points { get; set; } = [];
    public Rgba Color { get; set; } = new(255, 214, 150);
    public float Radius { get; set; } = 6f;

    /// <summary>Middle of the points and the distance from it to the farthest, for culling a whole group.</summary>
    public (Vector3 Centre, float Extent) Bounds
    {
        get
        {
            if (Points.Count == 0) return (Vector3.Zero, 0f);
            var sum = Vector3.Zero;
            for (int i = 0; i < Points.Count; i++) sum += Points[i];
            var centre = sum / Points.Count;
            float extent = 0f;
            for (int i = 0; i < Points.Count; i++) extent = MathF.Max(extent, Vector3.Distance(centre, Points[i]));
            return (centre, extent + Radius);
        }
    }
}
