using System.Numerics;
using System.Runtime.CompilerServices;

namespace SirenCity.Desktop.Rendering;

/// <summary>
/// Indices First..First+Count of a chunk's mesh whose vertices all lie in the box Min..Max. A point light
/// whose reach ends short of the box adds exactly nothing to any of its pixels, so the span is drawn with
/// the program for the lights that do reach it.
/// </summary>
internal readonly record struct LitSpan(int First, int Count, Vector3 Min, Vector3 Max);

/// <summary>
/// Groups the triangles of one run of a chunk piece by square cells of the ground, so the lights of a
/// car (a few tens of metres of reach) are paid only on the cells around it and not on the whole chunk.
/// Each cell's triangles keep the order they had (nearest first, see <see cref="NearestFirst"/>), and for
/// the walls the cells come in slabs nearest first along the way they look, so the order still hides most
/// of what lies behind before it is shaded. Cells are counted from the run's own corner, so a run a few
/// metres across stays one cell.
/// </summary>
internal sealed class LightCells
{
    /// <summary>Metres across a cell: a quarter of a chunk, about a car light's reach.</summary>
    public const float CellSize = 25f;

    /// <summary>
    /// Cells along an axis at most (a run the width of the whole city, such as a road grid built as one
    /// mesh, still gets cells about a light's reach across); a run wider than this many cells has wider cells.
    /// </summary>
    public const int MaxCellsAcross = 64;

    private int[] cellOf = new int[4096];
    private int[] scratch = new int[3 * 4096];
    private readonly int[] starts = new int[MaxCellsAcross * MaxCellsAcross + 1];

    /// <summary>
    /// Orders a run of triangles by cell in place and adds a span per cell that holds any to spans.
    /// </summary>
    /// <param name="triangles">Three vertex indices a triangle.</param>
    /// <param name="firstIndex">Where the run starts in the mesh's indices (the spans' First is counted from the mesh's start).</param>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Order(Facing facing, ReadOnlySpan<Vector3> positions, Span<int> triangles, int firstIndex, List<LitSpan> spans)
    {
        int count = triangles.Length / 3;
        if (count == 0) return;
        if (cellOf.Length < count) { cellOf = new int[count * 2]; scratch = new int[count * 6]; }
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int t = 0; t < count; t++)
        {
            var c = Centre(positions, triangles, t);
            minX = MathF.Min(minX, c.X); maxX = MathF.Max(maxX, c.X);
            minZ = MathF.Min(minZ, c.Y); maxZ = MathF.Max(maxZ, c.Y);
        }
        int across = CellsAlong(maxX - minX), deep = CellsAlong(maxZ - minZ);
        float cellX = CellWidth(maxX - minX), cellZ = CellWidth(maxZ - minZ);
        for (int t = 0; t < count; t++)
        {
            var c = Centre(positions, triangles, t);
            int x = Math.Min(across - 1, (int)((c.X - minX) / cellX));
            int z = Math.Min(deep - 1, (int)((c.Y - minZ) / cellZ));
            cellOf[t] = Rank(facing, x, z, across, deep);
        }
        int cells = across * deep;
        Array.Clear(starts, 0, cells + 1);
        for (int t = 0; t < count; t++) starts[cellOf[t] + 1]++;
        for (int k = 1; k <= cells; k++) starts[k] += starts[k - 1];
        triangles.CopyTo(scratch);
        for (int t = 0; t < count; t++)
        {
            int to = 3 * starts[cellOf[t]]++;
            triangles[to] = scratch[3 * t];
            triangles[to + 1] = scratch[3 * t + 1];
            triangles[to + 2] = scratch[3 * t + 2];
        }
        // starts[k] is now where cell k + 1 begins.
        int begin = 0;
        for (int k = 0; k < cells; k++)
        {
            int end = starts[k];
            if (end == begin) continue;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int i = 3 * begin; i < 3 * end; i++)
            {
                var p = positions[triangles[i]];
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            spans.Add(new LitSpan(firstIndex + 3 * begin, 3 * (end - begin), min, max));
            begin = end;
        }
    }

    private static int CellsAlong(float extent) => Math.Clamp((int)(extent / CellSize) + 1, 1, MaxCellsAcross);

    private static float CellWidth(float extent) => MathF.Max(CellSize, extent / (MaxCellsAcross - 0.5f));

    /// <summary>The triangle's centre on the ground (x, z).</summary>
    private static Vector2 Centre(ReadOnlySpan<Vector3> positions, Span<int> triangles, int t)
    {
        var c = positions[triangles[3 * t]] + positions[triangles[3 * t + 1]] + positions[triangles[3 * t + 2]];
        return new Vector2(c.X, c.Z) / 3f;
    }

    /// <summary>
    /// Where cell (x, z) comes in the run. Walls: slab by slab along the way they look, the slab a viewer
    /// meets first first; the rest row by row. Each slab or row goes back the way the last one came, so
    /// neighbouring cells (which a light reaches together) mostly lie next to each other.
    /// </summary>
    private static int Rank(Facing facing, int x, int z, int across, int deep) => facing switch
    {
        Facing.PlusX => Snake(across - 1 - x, z, deep),
        Facing.MinusX => Snake(x, z, deep),
        Facing.PlusZ => Snake(deep - 1 - z, x, across),
        Facing.MinusZ => Snake(z, x, across),
        _ => Snake(z, x, across),
    };

    private static int Snake(int row, int along, int length) => row * length + (row % 2 == 0 ? along : length - 1 - along);
}
