namespace SirenCity.Desktop.Platform;

/// <summary>
/// GL's multi-draw calls, which raylib does not wrap: several ranges of the bound vertex array's
/// triangles in one call. A software driver validates its whole state and sets up its vertex pipeline
/// at every draw call; a multi-draw does that once for all its ranges.
/// </summary>
internal static unsafe class MultiDraw
{
    private const int GlTriangles = 0x0004, GlUnsignedShort = 0x1403;
    private const int MaxRanges = 64;

    private static delegate* unmanaged<int, int*, int, nint*, int, void> elements;
    private static delegate* unmanaged<int, int*, int*, int, void> arrays;
    private static bool resolved;
    // What a call hands the driver: the byte offset of each range's first index.
    private static readonly nint[] Offsets = new nint[MaxRanges];

    /// <summary>Whether the driver has both calls. Call only with the window open.</summary>
    public static bool Available
    {
        get
        {
            if (!resolved)
            {
                elements = (delegate* unmanaged<int, int*, int, nint*, int, void>)RaylibGl.Function("glMultiDrawElements");
                arrays = (delegate* unmanaged<int, int*, int*, int, void>)RaylibGl.Function("glMultiDrawArrays");
                resolved = true;
            }
            return elements != null && arrays != null;
        }
    }

    /// <summary>Ranges of the bound 16-bit index buffer: counts[i] indices from firsts[i] on.</summary>
    public static void Elements(ReadOnlySpan<int> firsts, ReadOnlySpan<int> counts)
    {
        for (int start = 0; start < firsts.Length; start += MaxRanges)
        {
            int n = Math.Min(MaxRanges, firsts.Length - start);
            for (int i = 0; i < n; i++) Offsets[i] = firsts[start + i] * sizeof(ushort);
            fixed (int* c = counts.Slice(start, n))
            fixed (nint* o = Offsets)
                elements(GlTriangles, c, GlUnsignedShort, o, n);
        }
    }

    /// <summary>Ranges of the bound vertices, for a mesh without indices: counts[i] vertices from firsts[i] on.</summary>
    public static void Arrays(ReadOnlySpan<int> firsts, ReadOnlySpan<int> counts)
    {
        fixed (int* f = firsts)
        fixed (int* c = counts)
            arrays(GlTriangles, f, c, firsts.Length);
    }
}
