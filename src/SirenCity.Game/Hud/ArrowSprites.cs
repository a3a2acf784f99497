using SirenCity.Engine.Rendering;
using SirenCity.Engine.Ui;

namespace SirenCity.Game.Hud;

/// <summary>
/// The edge arrow drawn in code at <see cref="Count"/> headings (widgets do not rotate): sprite i points
/// at i × 360 / Count degrees, clockwise from screen right (screen y grows downwards).
/// </summary>
public static class ArrowSprites
{
    public const int Count = 16;
    private const int Size = 64;

    private static Sprite[]? sprites;

    public static IReadOnlyList<Sprite> All => sprites ??= Build();

    /// <summary>The sprite index nearest to a screen direction.</summary>
    public static int IndexFor(float dx, float dy)
    {
        float angle = MathF.Atan2(dy, dx);
        int i = (int)MathF.Round(angle / (MathF.Tau / Count));
        return ((i % Count) + Count) % Count;
    }

    private static Sprite[] Build()
    {
        var list = new Sprite[Count];
        var fill = new Rgba(255, 210, 70);
        var edge = new Rgba(20, 16, 8, 230);
        for (int s = 0; s < Count; s++)
        {
            float angle = s * MathF.Tau / Count;
            float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
            var pixels = new Rgba[Size * Size];
            float r = Size / 2f;
            for (int y = 0; y < Size; y++)
                for (int x = 0; x < Size; x++)
                {
                    float px = x + 0.5f - r, py = y + 0.5f - r;
                    // Into the arrow's frame: u along the heading, v across it.
                    float u = px * cos + py * sin;
                    float v = -px * sin + py * cos;
                    float inside = Inside(u / r, v / r);
                    pixels[y * Size + x] = inside > 0.1f ? fill : inside > -0.04f ? edge : Rgba.Transparent;
                }
            list[s] = new Sprite($"HUD arrow {s}", Size, Size, pixels);
        }
        return list;
    }

    // A broad arrowhead with a shallow notch at the back: tip at u = 0.92, back corners at u = -0.6
    // with half-width 0.8 (a deep notch made it read as a mouse pointer).
    private static float Inside(float u, float v)
    {
        float halfWidth = (0.92f - u) * 0.52f;
        float notch = -0.38f - MathF.Abs(v) * 0.28f;
        return MathF.Min(halfWidth - MathF.Abs(v), MathF.Min(u - (-0.6f), u - notch));
    }
}
