/*
 * Paints shapes into a float buffer and turns it into a Sprite at the end. Each public shape
 * describes itself as a signed distance function and a colour function and passes both to Shape,
 * which visits the pixels in the shape's bounds and calls Blend with how much of each is covered.
 * Later calls paint over earlier ones, so callers draw from back to front. The drawing methods
 * return the canvas for chaining, and ToSprite comes last because it copies the pixels as they
 * stand.
 */
using System.Numerics;
using SirenCity.Engine.Rendering;
using SirenCity.Engine.Ui;

namespace SirenCity.Game.Content.Sprites;

/// <summary>
/// A small painter for sprites made in code: shapes with soft (anti-aliased) edges, blended over what
/// is already there. Coordinates are pixels, origin top left, y down.
/// </summary>
public sealed class PixelCanvas
{
    /// <summary>
    /// Red, green, blue and alpha from 0 to 1, row by row from the top. Colour is not multiplied by
    /// alpha, and a new canvas is fully transparent.
    /// </summary>
    private readonly Vector4[] px;

    public PixelCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        px = new Vector4[width * height];
    }

    public int Width { get; }
    public int Height { get; }

    public Sprite ToSprite(string name)
    {
        // A fresh array, so drawing on the canvas afterwards doesn't alter this sprite.
        var pixels = new Rgba[px.Length];
        for (int i = 0; i < px.Length; i++)
        {
            var p = px[i];
            pixels[i] = new Rgba(ToByte(p.X), ToByte(p.Y), ToByte(p.Z), ToByte(p.W));
        }
        return new Sprite(name, Width, Height, pixels);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// Lays one colour over a pixel, with its alpha scaled by coverage. Alpha can only grow here,
    /// so no shape can cut a hole in what is already painted.
    /// </summary>
    private void Blend(int x, int y, Rgba c, float coverage)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height || coverage <= 0f) return;
        float a = c.A / 255f * MathF.Min(1f, coverage);
        ref var d = ref px[y * Width + x];
        var src = new Vector3(c.R, c.G, c.B) / 255f;
        // Half-opaque over half-opaque gives 0.5 + 0.5 * 0.5 = 0.75.
        float outA = a + d.W * (1f - a);
        // Nothing painted over nothing would divide by zero below.
        if (outA <= 0f) return;
        // Both colours are weighted by their alpha, then divided by the total to get back to the
        // unmultiplied form the buffer keeps.
        var rgb = (src * a + new Vector3(d.X, d.Y, d.Z) * d.W * (1f - a)) / outA;
        d = new Vector4(rgb, outA);
    }

    /// <summary>Paints every pixel where <paramref name="distance"/> (negative inside, in pixels) is below 0.5, with a soft edge.</summary>
    private void Shape(float x0, float y0, float x1, float y1, Func<Vector2, float> distance, Func<Vector2, Rgba> color)
    {
        // The bounds grow by a pixel for the soft edge and are cut to the canvas, so shapes may
        // hang over its sides.
        int ix0 = Math.Max(0, (int)MathF.Floor(x0) - 1), iy0 = Math.Max(0, (int)MathF.Floor(y0) - 1);
        int ix1 = Math.Min(Width - 1, (int)MathF.Ceiling(x1) + 1), iy1 = Math.Min(Height - 1, (int)MathF.Ceiling(y1) + 1);
        for (int y = iy0; y <= iy1; y++)
            for (int x = ix0; x <= ix1; x++)
            {
                // Distance is measured from the pixel's centre, hence the half.
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = distance(p);
                // Coverage falls from 1 at half a pixel inside the edge, through 0.5 on it, to 0
                // at half a pixel outside.
                if (d < 0.5f) Blend(x, y, color(p), 0.5f - d);
            }
    }

    public PixelCanvas Fill(Rgba c) => Rect(0, 0, Width, Height, c);

    public PixelCanvas Rect(float x, float y, float w, float h, Rgba c, float radius = 0f) =>
        RoundRect(x, y, w, h, radius, _ => c);

    /// <summary>A rectangle filled with a vertical gradient from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public PixelCanvas Gradient(float x, float y, float w, float h, Rgba top, Rgba bottom, float radius = 0f) =>
        RoundRect(x, y, w, h, radius, p => Rgba.Lerp(top, bottom, Math.Clamp((p.Y - y) / MathF.Max(1f, h), 0f, 1f)));

    private PixelCanvas RoundRect(float x, float y, float w, float h, float radius, Func<Vector2, Rgba> color)
    {
        var c = new Vector2(x + w / 2f, y + h / 2f);
        var half = new Vector2(w / 2f, h / 2f);
        // A radius over half the shorter side would turn the shape inside out; at the limit the
        // short ends become half circles.
        float r = MathF.Min(radius, MathF.Min(half.X, half.Y));
        Shape(x, y, x + w, y + h, p =>
        {
            // Folding the point into one quarter lets one corner stand for all four. For a 20 by
            // 10 box with radius 2, the centre gives q = (-8, -3) and a distance of -3 - 2 = -5,
            // five pixels inside.
            var q = Vector2.Abs(p - c) - half + new Vector2(r);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
        }, color);
        return this;
    }

    public PixelCanvas Circle(float cx, float cy, float r, Rgba c)
    {
        var centre = new Vector2(cx, cy);
        Shape(cx - r, cy - r, cx + r, cy + r, p => Vector2.Distance(p, centre) - r, _ => c);
        return this;
    }

    /// <summary>A circle filled with a radial gradient from the centre colour to the edge colour.</summary>
    public PixelCanvas Glow(float cx, float cy, float r, Rgba inner, Rgba outer)
    {
        var centre = new Vector2(cx, cy);
        Shape(cx - r, cy - r, cx + r, cy + r, p => Vector2.Distance(p, centre) - r,
            p => Rgba.Lerp(inner, outer, Math.Clamp(Vector2.Distance(p, centre) / r, 0f, 1f)));
        return this;
    }

    /// <summary>
    /// The radius runs to the middle of the band: r = 17 with thickness 9 paints from 12.5 to 21.5.
    /// </summary>
    public PixelCanvas Ring(float cx, float cy, float r, float thickness, Rgba c)
    {
        var centre = new Vector2(cx, cy);
        Shape(cx - r - thickness, cy - r - thickness, cx + r + thickness, cy + r + thickness,
            p => MathF.Abs(Vector2.Distance(p, centre) - r) - thickness / 2f, _ => c);
        return this;
    }

    /// <summary>A thick line with round ends.</summary>
    public PixelCanvas Line(float ax, float ay, float bx, float by, float thickness, Rgba c)
    {
        var a = new Vector2(ax, ay);
        var b = new Vector2(bx, by);
        float t = thickness / 2f;
        Shape(MathF.Min(ax, bx) - t, MathF.Min(ay, by) - t, MathF.Max(ax, bx) + t, MathF.Max(ay, by) + t, p =>
        {
            var ab = b - a;
            // How far along the line the nearest point lies, from 0 to 1; the clamp makes the
            // round ends, and a line of no length becomes a dot.
            float h = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            return Vector2.Distance(p, a + ab * h) - t;
        }, _ => c);
        return this;
    }

    /// <summary>A filled polygon (points in order, either winding).</summary>
    public PixelCanvas Polygon(Rgba c, params Vector2[] points)
    {
        // Needs at least one point, as Min and Max throw on an empty array.
        float x0 = points.Min(p => p.X), x1 = points.Max(p => p.X), y0 = points.Min(p => p.Y), y1 = points.Max(p => p.Y);
        Shape(x0, y0, x1, y1, p =>
        {
            float d = float.MaxValue;
            bool inside = false;
            // Starting j at the last point adds the edge that closes the shape.
            for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
            {
                var a = points[j];
                var b = points[i];
                var ab = b - a;
                float h = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
                d = MathF.Min(d, Vector2.Distance(p, a + ab * h));
                // Counts the edges crossed by a ray going right from the pixel; an odd count means
                // inside. The first test also rules out level edges, so the division never meets a
                // zero.
                if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) / (b.Y - a.Y) * (b.X - a.X)) inside = !inside;
            }
            return inside ? -d : d;
        }, _ => c);
        return this;
    }

    /// <summary>An arc of a ring between two angles (degrees, 0 = up, clockwise).</summary>
    public PixelCanvas Arc(float cx, float cy, float r, float thickness, float fromDeg, float toDeg, Rgba c)
    {
        var centre = new Vector2(cx, cy);
        Shape(cx - r - thickness, cy - r - thickness, cx + r + thickness, cy + r + thickness, p =>
        {
            var o = p - centre;
            float ang = MathF.Atan2(o.X, -o.Y) * 180f / MathF.PI;
            // Moves the angle into the 360 degrees that start at fromDeg. For an arc from -60 to
            // 250, a pixel at -170 becomes 190 and counts as within. An arc across the top
            // therefore needs a negative start, and toDeg must not be less than fromDeg.
            ang = fromDeg + ((ang - fromDeg) % 360f + 360f) % 360f;
            bool within = ang <= toDeg;
            float ring = MathF.Abs(o.Length() - r) - thickness / 2f;
            // A distance of 1 is past Shape's 0.5 limit, so nothing is painted outside the angles
            // and the arc's ends are cut straight.
            return within ? ring : MathF.Max(ring, 1f);
        }, _ => c);
        return this;
    }
}
