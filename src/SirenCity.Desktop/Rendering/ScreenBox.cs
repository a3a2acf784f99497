using System.Numerics;

namespace SirenCity.Desktop.Rendering;

/// <summary>A box of window pixels, top-left origin, right and bottom edges excluded; empty when either side is 0.</summary>
internal readonly record struct ScreenBox(int Left, int Top, int Right, int Bottom)
{
    public static readonly ScreenBox Empty = new(0, 0, 0, 0);

    public int Width => Right - Left;
    public int Height => Bottom - Top;
    public bool IsEmpty => Right <= Left || Bottom <= Top;
    public long Area => IsEmpty ? 0 : (long)Width * Height;

    public ScreenBox Union(ScreenBox other) =>
        IsEmpty ? other
        : other.IsEmpty ? this
        : new(Math.Min(Left, other.Left), Math.Min(Top, other.Top), Math.Max(Right, other.Right), Math.Max(Bottom, other.Bottom));

    /// <summary>Grown by <paramref name="pixels"/> on every side and cut to a window of this size.</summary>
    public ScreenBox Padded(int pixels, int windowWidth, int windowHeight) =>
        IsEmpty ? Empty
        : new(Math.Max(0, Left - pixels), Math.Max(0, Top - pixels), Math.Min(windowWidth, Right + pixels), Math.Min(windowHeight, Bottom + pixels));

    /// <summary>
    /// The window pixels a box in an object's space may cover, placed by <paramref name="world"/> and seen
    /// through <paramref name="viewProjection"/> (row vectors, GL clip space). False when part of it lies
    /// behind the eye: it may then cover any part of the window.
    /// </summary>
    public static bool OfWorldBox(Vector3 min, Vector3 max, in Matrix4x4 world, in Matrix4x4 viewProjection, int windowWidth, int windowHeight, out ScreenBox box)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            corners[i] = Vector3.Transform(new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z), world);
        return OfPoints(corners, viewProjection, windowWidth, windowHeight, out box);
    }

    /// <summary>The window pixels the hull of these points in the world may cover (see <see cref="OfWorldBox"/>).</summary>
    public static bool OfPoints(ReadOnlySpan<Vector3> points, in Matrix4x4 viewProjection, int windowWidth, int windowHeight, out ScreenBox box)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < points.Length; i++)
        {
            var clip = Vector4.Transform(new Vector4(points[i], 1f), viewProjection);
            // Closer than a near plane could be: the projection of this point says nothing.
            if (clip.W < 1e-3f)
            {
                box = new ScreenBox(0, 0, windowWidth, windowHeight);
                return false;
            }
            float x = (clip.X / clip.W * 0.5f + 0.5f) * windowWidth;
            float y = (0.5f - clip.Y / clip.W * 0.5f) * windowHeight;
            x0 = MathF.Min(x0, x); x1 = MathF.Max(x1, x);
            y0 = MathF.Min(y0, y); y1 = MathF.Max(y1, y);
        }
        // Whole pixels that hold any part of it, cut to the window.
        int left = (int)Math.Clamp(MathF.Floor(x0), 0, windowWidth), right = (int)Math.Clamp(MathF.Ceiling(x1), 0, windowWidth);
        int top = (int)Math.Clamp(MathF.Floor(y0), 0, windowHeight), bottom = (int)Math.Clamp(MathF.Ceiling(y1), 0, windowHeight);
        box = right > left && bottom > top ? new ScreenBox(left, top, right, bottom) : Empty;
        return true;
    }
}
