using System.Numerics;

namespace SirenCity.Engine.Rendering;

/// <summary>
/// Triangle mesh data made in code: positions, normals, optional per-vertex colours, and indices
/// (three per triangle, counter-clockwise seen from outside). Shared by every renderer that uses it;
/// the backend uploads it once.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] positions, Vector3[] normals, int[] indices, Rgba[]? colors = null)
    {
        if (normals.Length != positions.Length) throw new ArgumentException("One normal per vertex.");
        if (colors != null && colors.Length != positions.Length) throw new ArgumentException("One colour per vertex.");
        if (indices.Length % 3 != 0) throw new ArgumentException("Three indices per triangle.");
        Name = name;
        Positions = positions;
        Normals = normals;
        Indices = indices;
        Colors = colors;
        Bounds = BoundsOf(positions);
    }

    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Rgba[]? Colors { get; }
    public int[] Indices { get; }
    public (Vector3 Min, Vector3 Max) Bounds { get; }
    public int TriangleCount => Indices.Length / 3;

    private static (Vector3, Vector3) BoundsOf(Vector3[] p)
    {
        if (p.Length == 0) return (Vector3.Zero, Vector3.Zero);
        Vector3 min = p[0], max = p[0];
        foreach (var v in p) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        return (min, max);
    }

    public override string ToString() => $"Mesh({Name}, {TriangleCount} tris)";
}
