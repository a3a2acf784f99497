using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using SirenCity.Engine.Rendering;

namespace SirenCity.Desktop.Rendering;

/// <summary>
/// Builds a GPU mesh from plain arrays: positions, normals, colours and a per-vertex glow pair
/// (emission, glows-only-at-night) carried in the second texture coordinate. Meshes with more vertices
/// than 16-bit indices reach are expanded to unindexed triangles.
/// </summary>
internal static unsafe class NativeMesh
{
    public const int MaxIndexedVertices = 65535;

    // Runs over every vertex of the city when a level opens, before the code has warmed up: compiled
    // optimised straight away.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Raylib_cs.Mesh Upload(
        ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Rgba> colors,
        ReadOnlySpan<Vector2> glow, ReadOnlySpan<int> indices)
    {
        if (positions.Length > MaxIndexedVertices) return UploadExpanded(positions, normals, colors, glow, indices);
        int vertexCount = positions.Length;
        var mesh = new Raylib_cs.Mesh { VertexCount = vertexCount, TriangleCount = indices.Length / 3 };
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Length * sizeof(ushort)));
        for (int i = 0; i < indices.Length; i++) mesh.Indices[i] = (ushort)indices[i];
        // The driver copies the arrays into its own buffers: it is handed them where they are, with no
        // copy of the whole city in between. A mesh without colours or glow gets the plain values.
        if (colors.IsEmpty) colors = Filled(ref whites, vertexCount, Rgba.White);
        if (glow.IsEmpty) glow = Filled(ref noGlow, vertexCount, Vector2.Zero);
        fixed (Vector3* p = positions)
        fixed (Vector3* n = normals)
        fixed (Rgba* c = colors)
        fixed (Vector2* g = glow)
        {
            mesh.Vertices = (float*)p;
            mesh.Normals = (float*)n;
            mesh.Colors = (byte*)c;
            mesh.TexCoords2 = (float*)g;
            Raylib.UploadMesh(ref mesh, false);
        }
        // Not raylib's to free: unloading the mesh later frees only the indices.
        mesh.Vertices = null; mesh.Normals = null; mesh.Colors = null; mesh.TexCoords2 = null;
        return mesh;
    }

    private static Rgba[] whites = [];
    private static Vector2[] noGlow = [];

    private static ReadOnlySpan<T> Filled<T>(ref T[] array, int count, T value)
    {
        if (array.Length < count)
        {
            array = new T[Math.Max(count, array.Length * 2)];
            Array.Fill(array, value);
        }
        return array.AsSpan(0, count);
    }

    /// <summary>A mesh with more vertices than 16-bit indices reach: three vertices of its own per triangle.</summary>
    private static Raylib_cs.Mesh UploadExpanded(
        ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Rgba> colors,
        ReadOnlySpan<Vector2> glow, ReadOnlySpan<int> indices)
    {
        int vertexCount = indices.Length;
        var mesh = new Raylib_cs.Mesh
        {
            VertexCount = vertexCount,
            TriangleCount = indices.Length / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(vertexCount * 4)),
            TexCoords2 = (float*)Raylib.MemAlloc((uint)(vertexCount * 2 * sizeof(float))),
        };
        for (int v = 0; v < vertexCount; v++)
        {
            int src = indices[v];
            var p = positions[src];
            var n = normals[src];
            var c = colors.IsEmpty ? Rgba.White : colors[src];
            var g = glow.IsEmpty ? Vector2.Zero : glow[src];
            mesh.Vertices[v * 3] = p.X; mesh.Vertices[v * 3 + 1] = p.Y; mesh.Vertices[v * 3 + 2] = p.Z;
            mesh.Normals[v * 3] = n.X; mesh.Normals[v * 3 + 1] = n.Y; mesh.Normals[v * 3 + 2] = n.Z;
            mesh.Colors[v * 4] = c.R; mesh.Colors[v * 4 + 1] = c.G; mesh.Colors[v * 4 + 2] = c.B; mesh.Colors[v * 4 + 3] = c.A;
            mesh.TexCoords2[v * 2] = g.X; mesh.TexCoords2[v * 2 + 1] = g.Y;
        }
        Raylib.UploadMesh(ref mesh, false);
        ReleaseCpuCopy(ref mesh);
        return mesh;
    }

    /// <summary>
    /// Drawing needs only the uploaded buffers: the arrays the upload was made from are freed at once
    /// instead of being kept beside them for the life of the mesh (most of the city's native memory otherwise).
    /// </summary>
    private static void ReleaseCpuCopy(ref Raylib_cs.Mesh mesh)
    {
        Raylib.MemFree(mesh.Vertices); mesh.Vertices = null;
        Raylib.MemFree(mesh.Normals); mesh.Normals = null;
        Raylib.MemFree(mesh.Colors); mesh.Colors = null;
        Raylib.MemFree(mesh.TexCoords2); mesh.TexCoords2 = null;
        // The indices stay: drawing tells indexed meshes from plain ones by them (two bytes an index).
    }
}
