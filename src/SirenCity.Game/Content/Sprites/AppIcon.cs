using SirenCity.Engine.Rendering;
using SirenCity.Engine.Ui;

namespace SirenCity.Game.Content.Sprites;

/// <summary>
/// The game's icon: a police light bar, red and blue, glowing over a gold star on a night-blue tile.
/// Painted at any size from one drawing, so the window, the desktop entry and the downloads all show the
/// same picture, sharp at each size.
/// </summary>
public static class AppIcon
{
    /// <summary>The sizes the window offers its window manager (task bar, switcher, title bar).</summary>
    public static readonly int[] WindowSizes = [32, 64];

    /// <summary>The sizes exported for desktop themes and the downloads.</summary>
    public static readonly int[] ExportSizes = [16, 32, 48, 64, 128, 256, 512];

    private static readonly Rgba NightTop = new(34, 52, 110);
    private static readonly Rgba NightBottom = new(10, 14, 38);
    private static readonly Rgba Red = new(238, 44, 52);
    private static readonly Rgba Blue = new(44, 104, 246);
    private static readonly Rgba Gold = new(252, 198, 44);
    private static readonly Rgba GoldShadow = new(150, 94, 8);

    /// <summary>The icon, <paramref name="size"/> pixels square.</summary>
    public static Sprite Draw(int size)
    {
        if (size < 8) throw new ArgumentOutOfRangeException(nameof(size), size, "An icon is at least 8 pixels.");
        // Drawn on a 512-unit grid, scaled to the size asked for.
        float u = size / 512f;
        var c = new PixelCanvas(size, size);
        c.Gradient(16 * u, 16 * u, 480 * u, 480 * u, NightTop, NightBottom, 104 * u);

        // The lamps' light on the tile, under everything else.
        c.Glow(170 * u, 180 * u, 150 * u, Red.WithAlpha(170), Red.WithAlpha(0));
        c.Glow(342 * u, 180 * u, 150 * u, Blue.WithAlpha(170), Blue.WithAlpha(0));

        // The badge: a gold star with a darker rim below it.
        SpriteArt.StarShape(c, 256 * u, 356 * u, 132 * u, 58 * u, GoldShadow);
        SpriteArt.StarShape(c, 256 * u, 346 * u, 132 * u, 58 * u, Gold);
        c.Circle(256 * u, 350 * u, 30 * u, new Rgba(255, 226, 120));

        // The light bar: a dark base, a red and a blue lamp, a glint along the top.
        c.Rect(84 * u, 132 * u, 344 * u, 96 * u, new Rgba(24, 26, 34), 40 * u);
        c.Rect(98 * u, 144 * u, 152 * u, 72 * u, Red, 30 * u);
        c.Rect(262 * u, 144 * u, 152 * u, 72 * u, Blue, 30 * u);
        c.Rect(118 * u, 154 * u, 112 * u, 16 * u, new Rgba(255, 255, 255, 120), 8 * u);
        c.Rect(282 * u, 154 * u, 112 * u, 16 * u, new Rgba(255, 255, 255, 120), 8 * u);
        return c.ToSprite($"AppIcon{size}");
    }
}
