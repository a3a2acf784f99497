using System.Numerics;
using System.Runtime.CompilerServices;

namespace SirenCity.Desktop.Rendering;

/// <summary>
/// Orders triangles that all look one way along an axis so that those a viewer meets first come first.
/// Every eye that sees a +X face stands on its +X side, so of two +X faces the one further along +X is
/// the nearer along any ray that meets both, whatever the eye (and so for every axis facing). Opaque
/// faces drawn nearest first hide what lies behind them before it is shaded, the larger part of a
/// frame on a software rasteriser. Faces less than a <see cref="Layer"/> apart keep the order they had:
/// a window strip laid a few centimetres in front of its wall stays after the wall, so far away, where
/// their depths round alike, the strip still wins as it did.
/// </summary>
internal sealed class NearestFirst
{
    /// <summary>Metres along the axis within which faces count as one layer.</summary>
    public const float Layer = 0.5f;

    /// <summary>More layers than this between a run's nearest and furthest face are sorted by comparison instead of counted.</summary>
    private const int MaxCountedLayers = 1 << 16;

    private int[] layers = new int[4096];
    private int[] starts = new int[1024];
    private ulong[] keys = [];
    private int[] scratch = new int[3 * 4096];

    /// <param name="triangles">Three vertex indices a triangle, reordered in place; each triangle's first vertex lies in its face's plane.</param>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Order(Facing facing, ReadOnlySpan<Vector3> positions, Span<int> triangles)
    {
        int count = triangles.Length / 3;
        if (facing == Facing.Mixed || count < 2) return;
        if (layers.Length < count) { layers = new int[count * 2]; scratch = new int[count * 6]; }
        // Layers numbered nearest first: the positive facings' furthest along is the nearest.
        int sign = ChunkPiece.LooksPositive(facing) ? -1 : 1;
        int least = int.MaxValue, most = int.MinValue;
        for (int t = 0; t < count; t++)
        {
            // Rounded rather than floored: a wall on a whole or half metre has the strips on either side of it in its layer.
            int layer = sign * (int)MathF.Round(ChunkPiece.Along(facing, positions[triangles[3 * t]]) / Layer);
            layers[t] = layer;
            least = Math.Min(least, layer);
            most = Math.Max(most, layer);
        }
        triangles.CopyTo(scratch);
        if ((long)most - least < MaxCountedLayers) Count(triangles, count, least, most - least + 1);
        else Compare(triangles, count);
    }

    /// <summary>A counting sort by layer: one pass to count, one to place; a layer's faces keep their order.</summary>
    private void Count(Span<int> triangles, int count, int least, int layerCount)
    {
        if (starts.Length < layerCount + 1) starts = new int[layerCount * 2 + 1];
        Array.Clear(starts, 0, layerCount + 1);
        for (int t = 0; t < count; t++) starts[layers[t] - least + 1]++;
        for (int l = 1; l <= layerCount; l++) starts[l] += starts[l - 1];
        for (int t = 0; t < count; t++) Place(triangles, starts[layers[t] - least]++, t);
    }

    /// <summary>The layer, then the old place, sorted as one number: a layer's faces keep their order.</summary>
    private void Compare(Span<int> triangles, int count)
    {
        if (keys.Length < count) keys = new ulong[count * 2];
        for (int t = 0; t < count; t++) keys[t] = ((ulong)(uint)(layers[t] ^ int.MinValue) << 32) | (uint)t;
        Array.Sort(keys, 0, count);
        for (int t = 0; t < count; t++) Place(triangles, t, (int)(uint)keys[t]);
    }

    private void Place(Span<int> triangles, int to, int from)
    {
        triangles[3 * to] = scratch[3 * from];
        triangles[3 * to + 1] = scratch[3 * from + 1];
        triangles[3 * to + 2] = scratch[3 * from + 2];
    }
}
