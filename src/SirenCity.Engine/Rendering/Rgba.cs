/*
 * Holds a colour as four bytes and derives new ones by value; scaling and blending work in float
 * and pass through one rounding clamp.
 */
namespace SirenCity.Engine.Rendering;

/// <summary>An 8-bit-per-channel colour.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba White = new(255, 255, 255);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Transparent = new(0, 0, 0, 0);
    public static readonly Rgba Red = new(230, 30, 40);
    public static readonly Rgba Blue = new(30, 80, 240);

    /// <summary>
    /// Each cast keeps the low eight bits, so 0xFF8000 gives 255, 128, 0 and bits above the lowest
    /// 24 are dropped.
    /// </summary>
    public static Rgba FromHex(uint rgb, byte alpha = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    public Rgba WithAlpha(byte a) => this with { A = a };

    public Rgba Scale(float f) => new(Clamp(R * f), Clamp(G * f), Clamp(B * f), A);

    public static Rgba Lerp(Rgba a, Rgba b, float t) =>
        new(Clamp(a.R + (b.R - a.R) * t), Clamp(a.G + (b.G - a.G) * t), Clamp(a.B + (b.B - a.B) * t), Clamp(a.A + (b.A - a.A) * t));

    /// <summary>
    /// Limits before the byte cast, so a factor outside 0..1 saturates instead of wrapping: 300
    /// becomes 255, not 44.
    /// </summary>
    private static byte Clamp(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);
}
