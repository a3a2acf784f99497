using System.Numerics;

namespace SirenCity.Engine.Rendering;

/// <summary>
/// Triangle mesh data made in code: positions, normals, optional per-vertex colours, and indices
/// (three per triangle, counter-clockwise seen from outside). Shared by every renderer that uses it;
/// the backend uploads it once.
/// </summary>
/// <remarks>
/// Content that never changes and is drawn in scene after scene (the city) can let the backend drop
/// the vertex data here once it holds its own copy on the GPU (<see cref="AllowRelease"/>): the data is
/// then made again, the same, only if something asks for it after all.
/// </remarks>
public sealed class Mesh
{
    private Vector3[]? positions;
    private Vector3[]? normals;
    private Rgba[]? colors;
    private int[]? indices;
    private Func<Mesh>? remake;
    private readonly Lock restoring = new();

    public Mesh(string name, Vector3[] positions, Vector3[] normals, int[] indices, Rgba[]? colors = null)
    {
        if (normals.Length != positions.Length) throw new ArgumentException("One normal per vertex.");
        if (colors != null && colors.Length != positions.Length) throw new ArgumentException("One colour per vertex.");
        if (indices.Length % 3 != 0) throw new ArgumentException("Three indices per triangle.");
        Name = name;
        this.positions = positions;
        this.normals = normals;
        this.indices = indices;
        this.colors = colors;
        VertexCount = positions.Length;
        TriangleCount = indices.Length / 3;
        HasColors = colors != null;
        Bounds = BoundsOf(positions);
    }

    public string Name { get; }
    public Vector3[] Positions => positions ?? Restore().positions!;
    public Vector3[] Normals => normals ?? Restore().normals!;
    public Rgba[]? Colors => positions != null ? colors : Restore().colors;
    public int[] Indices => indices ?? Restore().indices!;
    public (Vector3 Min, Vector3 Max) Bounds { get; }
    public int VertexCount { get; }
    public int TriangleCount { get; }
    public bool HasColors { get; }

    /// <summary>Whether the backend may drop the vertex data once uploaded (<see cref="AllowRelease"/>).</summary>
    public bool Releasable => remake != null;

    /// <summary>True while the vertex data is dropped (<see cref="Release"/>) and not asked for since.</summary>
    public bool Released => Volatile.Read(ref positions) == null;

    /// <summary>
    /// Lets the backend drop the vertex data once it has it on the GPU (<see cref="Release"/>).
    /// </summary>
    /// <param name="remake">Makes this very mesh again (the same vertices, colours and indices), should its data be asked for once dropped.</param>
    public void AllowRelease(Func<Mesh> remake) => this.remake = remake;

    /// <summary>Drops the vertex data (counts, bounds and name stay). Only for a mesh that allows it.</summary>
    public void Release()
    {
        if (remake == null) throw new InvalidOperationException($"{this} does not allow its data to be released.");
        lock (restoring)
        {
            positions = null;
            normals = null;
            colors = null;
            indices = null;
        }
    }

    private Mesh Restore()
    {
        lock (restoring)
        {
            if (positions != null) return this;
            var again = remake!();
            if (again.VertexCount != VertexCount || again.TriangleCount != TriangleCount || again.HasColors != HasColors || again.Bounds != Bounds)
                throw new InvalidOperationException($"{this} was made again differently ({again}).");
            normals = again.Normals;
            colors = again.Colors;
            indices = again.Indices;
            Volatile.Write(ref positions, again.Positions);
            return this;
        }
    }

    /// <summary>
    /// A simpler mesh of the same thing, drawn instead where this one would be under
    /// <see cref="CoarseBelowPixels"/> across on screen: there its finer detail is under a pixel, and
    /// every triangle costs a software driver its vertex work and set-up all the same.
    /// </summary>
    public Mesh? Coarse { get; private set; }

    /// <summary>The size on screen, in pixels across its bounds, under which <see cref="Coarse"/> is drawn.</summary>
    public float CoarseBelowPixels { get; private set; }

    /// <summary>Gives the mesh its simpler look for small sizes on screen (see <see cref="Coarse"/>); returns this mesh.</summary>
    public Mesh WithCoarse(Mesh coarse, float belowPixels)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(belowPixels);
        Coarse = coarse;
        CoarseBelowPixels = belowPixels;
        return this;
    }

    private static (Vector3, Vector3) BoundsOf(Vector3[] p)
    {
        if (p.Length == 0) return (Vector3.Zero, Vector3.Zero);
        Vector3 min = p[0], max = p[0];
        foreach (var v in p) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        return (min, max);
    }

    public override string ToString() => $"Mesh({Name}, {TriangleCount} tris)";
}
