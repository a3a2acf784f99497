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

    private ulong[] keys = new ulong[4096];
    private int[] scratch = new int[3 * 4096];

    /// <param name="triangles">Three vertex indices a triangle, reordered in place; each triangle's first vertex lies in its face's plane.</param>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Order(Facing facing, ReadOnlySpan<Vector3> positions, Span<int> triangles)
    {
        int count = triangles.Length / 3;
        if (facing == Facing.Mixed || count < 2) return;
        if (keys.Length < count) { keys = new ulong[count * 2]; scratch = new int[count * 6]; }
        bool positive = ChunkPiece.LooksPositive(facing);
        for (int t = 0; t < count; t++)
        {
            // Rounded rather than floored: a wall on a whole or half metre has the strips on either side of it in its layer.
            float layer = MathF.Round(ChunkPiece.Along(facing, positions[triangles[3 * t]]) / Layer);
            // The layer first, then the old place: a plain sort of the pairs keeps a layer's faces in their order.
            keys[t] = ((ulong)SortableBits(positive ? -layer : layer) << 32) | (uint)t;
        }
        Array.Sort(keys, 0, count);
        triangles.CopyTo(scratch);
        for (int t = 0; t < count; t++)
        {
            int from = 3 * (int)(uint)keys[t];
            triangles[3 * t] = scratch[from];
            triangles[3 * t + 1] = scratch[from + 1];
            triangles[3 * t + 2] = scratch[from + 2];
        }
    }

    /// <summary>A float's bits as an unsigned number that sorts as the floats do.</summary>
    private static uint SortableBits(float value)
    {
        uint bits = (uint)BitConverter.SingleToInt32Bits(value + 0f);
        return (bits & 0x80000000u) != 0 ? ~bits : bits | 0x80000000u;
    }
}
