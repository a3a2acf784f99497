using Raylib_cs;

namespace SirenCity.Desktop.Rendering;

/// <summary>
/// A mesh on the GPU: its vertex array and the buffers it reads (see <see cref="NativeMesh"/> for their
/// layout). A mesh without indices (Indices 0) is drawn as plain triangles, three vertices each.
/// Nothing of it is kept in memory on our side.
/// </summary>
internal readonly record struct GpuMesh(
    uint VertexArray, uint Positions, uint Normals, uint Colors, uint Glow, uint Indices, int VertexCount, int TriangleCount)
{
    public bool Indexed => Indices != 0;

    /// <summary>How many indices (or vertices, for a mesh without indices) drawing the whole mesh takes.</summary>
    public int DrawCount => Indexed ? TriangleCount * 3 : VertexCount;

    public void Unload()
    {
        Rlgl.UnloadVertexArray(VertexArray);
        Free(Positions);
        Free(Normals);
        Free(Colors);
        Free(Glow);
        Free(Indices);
    }

    private static void Free(uint buffer)
    {
        if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
    }
}
