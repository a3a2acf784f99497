using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using SirenCity.Engine.Rendering;

namespace SirenCity.Desktop.Rendering;

/// <summary>
/// Builds a GPU mesh from plain arrays: positions, normals, colours and a per-vertex glow pair
/// (emission, glows-only-at-night) read by the lit program as its second texture coordinate. Meshes
/// with more vertices than 16-bit indices reach are expanded to unindexed triangles.
/// </summary>
/// <remarks>
/// The driver keeps every vertex of the city for the whole level, so each is stored small: the position
/// as three floats, the normal as four signed bytes (the city's faces look along the axes, which bytes
/// hold exactly; the program normalises what it reads), the colour as four bytes and the glow as two
/// 16-bit fractions (glow runs from 0 to 1): 24 bytes a vertex instead of 36. Every mesh has all four
/// buffers in these formats (a mesh without colours is white, one without glow has none): a software
/// driver compiles its vertex fetching once per layout, so one layout is compiled once, before any level.
/// </remarks>
internal static unsafe class NativeMesh
{
    public const int MaxIndexedVertices = 65535;

    // The program's attribute slots (raylib binds them by name: vertexPosition, vertexNormal, vertexColor, vertexTexCoord2).
    public const uint PositionSlot = 0, NormalSlot = 2, ColorSlot = 3, GlowSlot = 5;

    private const int GlFloat = 0x1406, GlByte = 0x1400, GlUnsignedByte = 0x1401, GlUnsignedShort = 0x1403;

    // Scratch for packing (main thread): grown to the largest mesh once, then reused.
    private static uint[] packedNormals = new uint[4096];
    private static uint[] packedGlow = new uint[4096];
    private static ushort[] shortIndices = new ushort[4096];

    // Runs over every vertex of the city when a level opens, before the code has warmed up: compiled
    // optimised straight away.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static GpuMesh Upload(
        ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Rgba> colors,
        ReadOnlySpan<Vector2> glow, ReadOnlySpan<int> indices)
    {
        if (positions.Length > MaxIndexedVertices) return UploadExpanded(positions, normals, colors, glow, indices);
        int vertexCount = positions.Length;
        var normalBytes = Grown(ref packedNormals, vertexCount);
        for (int v = 0; v < vertexCount; v++) normalBytes[v] = PackNormal(normals[v]);
        var glowShorts = Grown(ref packedGlow, vertexCount);
        if (glow.IsEmpty) glowShorts.Clear();
        else for (int v = 0; v < vertexCount; v++) glowShorts[v] = PackGlow(glow[v]);
        if (colors.IsEmpty) colors = Filled(ref whites, vertexCount, Rgba.White);
        var shorts = Grown(ref shortIndices, indices.Length);
        for (int i = 0; i < indices.Length; i++) shorts[i] = (ushort)indices[i];
        return Load(positions, normalBytes, colors, glowShorts, shorts);
    }

    private static Rgba[] whites = [];

    private static ReadOnlySpan<T> Filled<T>(ref T[] array, int count, T value)
    {
        if (array.Length < count)
        {
            array = new T[Math.Max(count, array.Length * 2)];
            Array.Fill(array, value);
        }
        return array.AsSpan(0, count);
    }

    /// <summary>A unit normal as four signed bytes (x, y, z, 0): 127 is one.</summary>
    internal static uint PackNormal(Vector3 n)
    {
        float length = n.Length();
        if (length > 0f) n /= length;
        uint x = (byte)(sbyte)MathF.Round(n.X * 127f), y = (byte)(sbyte)MathF.Round(n.Y * 127f), z = (byte)(sbyte)MathF.Round(n.Z * 127f);
        return x | y << 8 | z << 16;
    }

    /// <summary>The glow pair as two 16-bit fractions (0 to 1, 65535 is one).</summary>
    internal static uint PackGlow(Vector2 g) =>
        (uint)MathF.Round(Math.Clamp(g.X, 0f, 1f) * 65535f) | (uint)MathF.Round(Math.Clamp(g.Y, 0f, 1f) * 65535f) << 16;

    private static Span<T> Grown<T>(ref T[] array, int count)
    {
        if (array.Length < count) array = new T[Math.Max(count, array.Length * 2)];
        return array.AsSpan(0, count);
    }

    /// <summary>Hands the packed arrays to the driver, which copies them into its own buffers.</summary>
    private static GpuMesh Load(ReadOnlySpan<Vector3> positions, ReadOnlySpan<uint> normals, ReadOnlySpan<Rgba> colors,
        ReadOnlySpan<uint> glow, ReadOnlySpan<ushort> indices)
    {
        uint vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        uint p = Buffer(positions, PositionSlot, 3, GlFloat, normalized: false);
        uint n = Buffer(normals, NormalSlot, 4, GlByte, normalized: true);
        uint c = Buffer(colors, ColorSlot, 4, GlUnsignedByte, normalized: true);
        uint g = Buffer(glow, GlowSlot, 2, GlUnsignedShort, normalized: true);
        uint ix = 0;
        if (!indices.IsEmpty)
            fixed (ushort* data = indices) ix = Rlgl.LoadVertexBufferElement(data, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        int triangles = indices.IsEmpty ? positions.Length / 3 : indices.Length / 3;
        return new GpuMesh(vao, p, n, c, g, ix, positions.Length, triangles);
    }

    private static uint Buffer<T>(ReadOnlySpan<T> data, uint slot, int components, int type, bool normalized) where T : unmanaged
    {
        uint id;
        fixed (T* start = data) id = Rlgl.LoadVertexBuffer(start, data.Length * sizeof(T), false);
        Rlgl.SetVertexAttribute(slot, components, type, normalized, 0, 0);
        Rlgl.EnableVertexAttribute(slot);
        return id;
    }

    /// <summary>A mesh with more vertices than 16-bit indices reach: three vertices of its own per triangle.</summary>
    private static GpuMesh UploadExpanded(
        ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Rgba> colors,
        ReadOnlySpan<Vector2> glow, ReadOnlySpan<int> indices)
    {
        int vertexCount = indices.Length;
        var p = new Vector3[vertexCount];
        var n = new uint[vertexCount];
        var c = new Rgba[vertexCount];
        var g = new uint[vertexCount];
        for (int v = 0; v < vertexCount; v++)
        {
            int src = indices[v];
            p[v] = positions[src];
            n[v] = PackNormal(normals[src]);
            c[v] = colors.IsEmpty ? Rgba.White : colors[src];
            g[v] = glow.IsEmpty ? 0 : PackGlow(glow[src]);
        }
        return Load(p, n, c, g, default);
    }
}
