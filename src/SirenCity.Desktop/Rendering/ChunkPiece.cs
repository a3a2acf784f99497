using System.Numerics;

namespace SirenCity.Desktop.Rendering;

/// <summary>
/// The axis direction all the faces of a chunk piece look along (Mixed: any way). Up faces are split by
/// height: the ground's, and the roofs' (RoofHeight and higher), which the street never sees.
/// A chunk's pieces lie in this order, and pieces a view keeps that lie next to each other are drawn in
/// one call: walls first (they hide the ground behind them), a turn's two sides side by side
/// (+X +Z, −X −Z) and the ground beside what looks no one way, which the street sees together. Down is last.
/// </summary>
internal enum Facing : byte { PlusX, PlusZ, MinusX, MinusZ, Up, Mixed, Roof, Down }

/// <summary>
/// The faces of a chunk that look the same way: Count indices of Mesh from First on (vertices, for a
/// mesh without indices), the first CoarseCount of them without the fine detail a far view leaves out
/// (<see cref="StaticChunks.FineDetail"/>). The city is built of boxes on a grid, so almost every
/// face looks along an axis; from any eye, the faces on the far side of a block look away from it. A
/// piece whose faces all look away is skipped whole instead of being handed to the driver to cull one
/// triangle at a time (its vertex work is the larger part of a software rasteriser's frame).
/// Its indices are also cut into SpanCount spans of the chunk's <see cref="StaticChunks.Chunk.Spans"/>
/// from FirstSpan on (see <see cref="LightCells"/>), the first CoarseSpans of them its coarse part.
/// </summary>
internal readonly record struct ChunkPiece(GpuMesh Mesh, Facing Facing, float Plane, int First, int Count, int CoarseCount,
    int FirstSpan = 0, int SpanCount = 0, int CoarseSpans = 0)
{
    public int TriangleCount => Count / 3;

    /// <summary>Slack for faces within a hair of the axis and for rounding.</summary>
    private const float Margin = 0.25f;

    /// <summary>Up faces this high and higher are roofs: one more piece, hidden from a camera below them all.</summary>
    public const float RoofHeight = 2f;

    /// <summary>
    /// Whether some face of the piece can face the eye. Plane is the nearest any face comes along its
    /// facing: a +X face at x = c faces an eye with x &gt; c, so a +X piece keeps the least c, a −X piece
    /// the greatest.
    /// </summary>
    public bool SeenFrom(Vector3 eye) =>
        Facing == Facing.Mixed || (LooksPositive(Facing) ? Along(Facing, eye) > Plane - Margin : Along(Facing, eye) < Plane + Margin);

    /// <summary>
    /// Whether a camera looking straight down sees some face of the piece: the up faces and roofs, and
    /// the faces that look no one way. Walls are edge-on to it and undersides look away.
    /// </summary>
    public bool SeenFromAbove => Facing is Facing.Up or Facing.Roof or Facing.Mixed;

    /// <summary>Faces looking the positive way along their axis (their piece keeps the least plane).</summary>
    public static bool LooksPositive(Facing facing) => facing is Facing.PlusX or Facing.PlusZ or Facing.Up or Facing.Roof;

    /// <summary>
    /// The axis a face normal lies on (to a hair), or Mixed; an up face at or above RoofHeight (height
    /// of a point on it) is a Roof.
    /// </summary>
    public static Facing FacingOf(Vector3 n, float height = 0f)
    {
        float tolerance = n.Length() * 1e-5f;
        if (tolerance <= 0) return Facing.Mixed;
        float ax = MathF.Abs(n.X), ay = MathF.Abs(n.Y), az = MathF.Abs(n.Z);
        if (ay <= tolerance && az <= tolerance) return n.X > 0 ? Facing.PlusX : Facing.MinusX;
        if (ax <= tolerance && az <= tolerance) return n.Y <= 0 ? Facing.Down : height >= RoofHeight ? Facing.Roof : Facing.Up;
        if (ax <= tolerance && ay <= tolerance) return n.Z > 0 ? Facing.PlusZ : Facing.MinusZ;
        return Facing.Mixed;
    }

    /// <summary>The coordinate on the facing's axis.</summary>
    public static float Along(Facing facing, Vector3 p) => facing switch
    {
        Facing.PlusX or Facing.MinusX => p.X,
        Facing.PlusZ or Facing.MinusZ => p.Z,
        _ => p.Y,
    };
}
