using SirenCity.Engine.Rendering;

namespace SirenCity.Tests.Desktop;

/// <summary>
/// How much of the screen flashes between two pictures, by the accessibility guidelines' measures: a
/// pixel counts when its relative luminance changes by 0.1 or more with the darker of the two below 0.8
/// (a general flash), or when either picture has it a saturated red (red at least 80 % of the light) and
/// its red excess (R - G - B, linear, times 320) changes by more than 20 (a red flash).
/// </summary>
public static class FlashArea
{
    /// <summary>Shares of the screen: general flash, red flash, either, and any visible change of colour (for comparison).</summary>
    public readonly record struct Result(double General, double Red, double Either, double Changed);

    /// <summary>A channel that moves this much (of 255) is a change anyone sees.</summary>
    public const int VisibleChange = 24;

    public static Result Between(PngPixels a, PngPixels b)
    {
        if (a.Width != b.Width || a.Height != b.Height) throw new ArgumentException("The pictures differ in size.");
        long general = 0, red = 0, either = 0, changed = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                var (g, r) = Flashes(a[x, y], b[x, y]);
                if (g) general++;
                if (r) red++;
                if (g || r) either++;
                var (p, q) = (a[x, y], b[x, y]);
                if (Math.Abs(p.R - q.R) >= VisibleChange || Math.Abs(p.G - q.G) >= VisibleChange || Math.Abs(p.B - q.B) >= VisibleChange) changed++;
            }
        double n = (double)a.Width * a.Height;
        return new Result(general / n, red / n, either / n, changed / n);
    }

    /// <summary>Whether the change from one colour to the other is a general flash, a red flash.</summary>
    public static (bool General, bool Red) Flashes(Rgba a, Rgba b)
    {
        var (la, ra) = Measure(a);
        var (lb, rb) = Measure(b);
        bool general = MathF.Abs(la - lb) >= 0.1f && MathF.Min(la, lb) < 0.8f;
        bool red = (IsSaturatedRed(a) || IsSaturatedRed(b)) && MathF.Abs(ra - rb) * 320f > 20f;
        return (general, red);
    }

    private static (float Luminance, float RedExcess) Measure(Rgba c)
    {
        float r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        return (0.2126f * r + 0.7152f * g + 0.0722f * b, MathF.Max(0f, r - g - b));
    }

    private static bool IsSaturatedRed(Rgba c)
    {
        float r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        return r + g + b > 0f && r / (r + g + b) >= 0.8f;
    }

    private static float Linear(byte v)
    {
        float s = v / 255f;
        return s <= 0.04045f ? s / 12.92f : MathF.Pow((s + 0.055f) / 1.055f, 2.4f);
    }
}
