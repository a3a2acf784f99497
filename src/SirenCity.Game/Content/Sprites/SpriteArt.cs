/*
 * Hands out ready-made pictures through properties that read Lazy fields. The first read of a
 * property, or PaintAll, runs a build method that opens a PixelCanvas of a fixed size, layers
 * shapes on it from back to front and ends with ToSprite. The order of the drawing calls is
 * therefore part of each picture, and random details use fixed seeds so that they come out alike
 * each time. Two helpers are open to other code: StarShape, which the app icon draws with too, and
 * CarSilhouette.
 */
using System.Numerics;
using SirenCity.Engine.Rendering;
using SirenCity.Engine.Ui;
using SirenCity.Game.Content.Cars;

namespace SirenCity.Game.Content.Sprites;

/// <summary>
/// Every picture of the menus and the HUD, painted in code once per run and shared (a sprite is never
/// changed after it is made, and the backend keeps one texture per sprite).
/// </summary>
public static class SpriteArt
{
    private static readonly Rgba Ink = new(250, 250, 250);
    private static readonly Rgba Shade = new(0, 0, 0, 90);

    /// <summary>
    /// A Lazy made this way lets one thread paint while others wait for its result, so a screen may
    /// ask for a sprite while the warm-up is still running. These fields must stay above Singles:
    /// static fields are set in the order they are written, and the array would otherwise pick up
    /// nulls.
    /// </summary>
    private static readonly Lazy<Sprite> SoundOnArt = new(() => Speaker("SoundOn", on: true));
    private static readonly Lazy<Sprite> SoundOffArt = new(() => Speaker("SoundOff", on: false));
    private static readonly Lazy<Sprite> LockArt = new(BuildLock);
    private static readonly Lazy<Sprite> CoinArt = new(BuildCoin);
    private static readonly Lazy<Sprite> WeatherRainArt = new(() => Weather("WeatherRain", 0));
    private static readonly Lazy<Sprite> WeatherDayArt = new(() => Weather("WeatherDay", 1));
    private static readonly Lazy<Sprite> WeatherNightArt = new(() => Weather("WeatherNight", 2));
    private static readonly Lazy<Sprite> WeatherSunnyArt = new(() => Weather("WeatherSunny", 3));
    private static readonly Lazy<Sprite> ArrowLeftArt = new(() => Arrow("ArrowLeft", -1));
    private static readonly Lazy<Sprite> ArrowRightArt = new(() => Arrow("ArrowRight", 1));
    private static readonly Lazy<Sprite> PauseArt = new(BuildPause);
    private static readonly Lazy<Sprite> SteeringWheelArt = new(BuildWheel);
    private static readonly Lazy<Sprite> SirenArt = new(BuildSiren);
    private static readonly Lazy<Sprite> GasPedalArt = new(() => Pedal("Gas", new Rgba(60, 190, 90), up: true));
    private static readonly Lazy<Sprite> BrakePedalArt = new(() => Pedal("Brake", new Rgba(220, 60, 60), up: false));
    private static readonly Lazy<Sprite> PlayArt = new(BuildPlay);
    private static readonly Lazy<Sprite> GearArt = new(BuildGear);
    private static readonly Lazy<Sprite> StarArt = new(BuildStar);
    private static readonly Lazy<Sprite> ExitArt = new(BuildExit);
    private static readonly Lazy<Sprite> HomeArt = new(BuildHome);
    private static readonly Lazy<Sprite> RestartArt = new(BuildRestart);
    private static readonly Lazy<Sprite> VideoArt = new(BuildVideo);
    private static readonly Lazy<Sprite[]> LinksArt = new(BuildLinks);
    /// <summary>
    /// Follows the order of CarLooks.Police, so index 0 is named Car1.
    /// </summary>
    private static readonly Lazy<Sprite[]> CarSilhouettesArt = new(() => CarLooks.Police.Select((l, i) => CarSilhouette($"Car{i + 1}", l)).ToArray());

    // Every single sprite above, for PaintAll.
    private static readonly Lazy<Sprite>[] Singles =
    [
        SoundOnArt, SoundOffArt, LockArt, CoinArt, WeatherRainArt, WeatherDayArt, WeatherNightArt, WeatherSunnyArt,
        ArrowLeftArt, ArrowRightArt, PauseArt, SteeringWheelArt, SirenArt, GasPedalArt, BrakePedalArt, PlayArt,
        GearArt, StarArt, ExitArt, HomeArt, RestartArt, VideoArt,
    ];

    /// <summary>Paints every sprite now (the start-up warm-up does so on a worker); each is painted once either way.</summary>
    public static void PaintAll()
    {
        // Reading Value is what paints the sprite. One missing from Singles would still work, but
        // would be painted on its first use instead of here.
        foreach (var sprite in Singles) _ = sprite.Value;
        _ = LinksArt.Value;
        _ = CarSilhouettesArt.Value;
    }

    public static Sprite SoundOn => SoundOnArt.Value;
    public static Sprite SoundOff => SoundOffArt.Value;
    public static Sprite Lock => LockArt.Value;
    public static Sprite Coin => CoinArt.Value;
    public static Sprite WeatherRain => WeatherRainArt.Value;
    public static Sprite WeatherDay => WeatherDayArt.Value;
    public static Sprite WeatherNight => WeatherNightArt.Value;
    public static Sprite WeatherSunny => WeatherSunnyArt.Value;
    public static Sprite ArrowLeft => ArrowLeftArt.Value;
    public static Sprite ArrowRight => ArrowRightArt.Value;
    public static Sprite Pause => PauseArt.Value;
    public static Sprite SteeringWheel => SteeringWheelArt.Value;
    public static Sprite Siren => SirenArt.Value;
    public static Sprite GasPedal => GasPedalArt.Value;
    public static Sprite BrakePedal => BrakePedalArt.Value;
    public static Sprite Play => PlayArt.Value;
    public static Sprite Gear => GearArt.Value;
    public static Sprite Star => StarArt.Value;
    public static Sprite Exit => ExitArt.Value;
    public static Sprite Home => HomeArt.Value;
    public static Sprite Restart => RestartArt.Value;
    public static Sprite Video => VideoArt.Value;
    /// <summary>Icons of the six link buttons: store page, more games, two community pages, news, privacy.</summary>
    public static IReadOnlyList<Sprite> Links => LinksArt.Value;
    /// <summary>Side views of police cars 1 to 4, by number − 1.</summary>
    public static IReadOnlyList<Sprite> CarSilhouettes => CarSilhouettesArt.Value;

    private static Sprite Speaker(string name, bool on)
    {
        var c = new PixelCanvas(96, 96);
        // The box and the cone are one outline, clockwise from the box's top left corner.
        c.Polygon(Ink, new(18, 38), new(34, 38), new(54, 20), new(54, 76), new(34, 58), new(18, 58));
        if (on)
        {
            // With 0 pointing up and angles going clockwise, 90 is to the right, so both waves
            // open away from the speaker's cone.
            c.Arc(54, 48, 14, 6, 30, 150, Ink);
            c.Arc(54, 48, 27, 6, 35, 145, Ink);
        }
        else
        {
            var red = new Rgba(236, 70, 60);
            // Two crossed strokes in the space where the sound waves would be.
            c.Line(64, 34, 86, 62, 8, red).Line(86, 34, 64, 62, 8, red);
        }
        return c.ToSprite(name);
    }

    private static Sprite BuildLock()
    {
        var c = new PixelCanvas(96, 96);
        var gold = new Rgba(250, 200, 60);
        // The shackle is a full ring; the body, drawn next from y = 40, hides its lower half.
        c.Ring(48, 38, 17, 9, new Rgba(200, 204, 212));
        c.Rect(22, 40, 52, 42, gold, 8);
        c.Rect(22, 40, 52, 8, new Rgba(255, 226, 120), 4);
        // A disc and a slot below it make the keyhole.
        c.Circle(48, 58, 6, new Rgba(90, 60, 10));
        c.Rect(45, 58, 6, 14, new Rgba(90, 60, 10), 2);
        return c.ToSprite("Lock");
    }

    private static Sprite BuildCoin()
    {
        var c = new PixelCanvas(64, 64);
        // The dark disc sits 2 pixels lower than the bright one of the same size, so only a thin
        // crescent shows as the coin's lower edge.
        c.Circle(32, 33, 28, new Rgba(170, 110, 10));
        c.Circle(32, 31, 28, new Rgba(250, 196, 40));
        c.Circle(32, 31, 21, new Rgba(255, 216, 90));
        StarShape(c, 32, 31, 13, 6, new Rgba(220, 150, 20));
        return c.ToSprite("Coin");
    }

    /// <summary>
    /// Draws a five-pointed star around a centre. Its ten corners lie 36 degrees apart and
    /// alternate between the outer and inner radius; corner 0 is an outer one, straight up, and
    /// corner 5 an inner one, straight down.
    /// </summary>
    internal static void StarShape(PixelCanvas c, float cx, float cy, float outer, float inner, Rgba color)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float a = MathF.PI * i / 5f;
            pts[i] = new Vector2(cx + r * MathF.Sin(a), cy - r * MathF.Cos(a));
        }
        c.Polygon(color, pts);
    }

    /// <summary>A weather card: sky, a skyline and the weather's mark (0 rain, 1 day, 2 night, 3 sunny).</summary>
    private static Sprite Weather(string name, int kind)
    {
        const int w = 256, h = 160;
        var c = new PixelCanvas(w, h);
        // Anything other than 0, 1 or 2 takes the sunny sky.
        var (top, bottom) = kind switch
        {
            0 => (new Rgba(86, 94, 106), new Rgba(150, 156, 164)),
            1 => (new Rgba(60, 130, 220), new Rgba(180, 214, 244)),
            2 => (new Rgba(8, 12, 36), new Rgba(40, 46, 86)),
            _ => (new Rgba(250, 150, 60), new Rgba(255, 226, 150)),
        };
        c.Gradient(0, 0, w, h, top, bottom);
        if (kind == 2)
        {
            // The fixed seed puts the stars in the same places on every run. The skyline is drawn
            // later and covers those that fall behind a building.
            var rng = new Random(7);
            for (int s = 0; s < 40; s++) c.Circle(rng.Next(w), rng.Next(90), rng.Next(1, 3) * 0.6f, new Rgba(255, 255, 230, 220));
            c.Circle(196, 40, 20, new Rgba(246, 240, 210));
            // A disc in the sky's top colour, shifted up and to the right, bites into the moon and
            // leaves a crescent.
            c.Circle(206, 34, 18, top);
        }
        if (kind is 1 or 3)
        {
            // The day card has a small sun high on the right; the sunny card has a larger one,
            // lower and in the middle.
            float sx = kind == 1 ? 200 : 128, sy = kind == 1 ? 40 : 62, sr = kind == 1 ? 20 : 30;
            var sun = kind == 1 ? new Rgba(255, 238, 140) : new Rgba(255, 250, 210);
            c.Glow(sx, sy, sr * 2.2f, sun.WithAlpha(120), sun.WithAlpha(0));
            // Twelve rays, 30 degrees apart, start outside the disc at 1.3 radii and stop at 1.8,
            // inside the glow's 2.2.
            for (int r = 0; r < 12; r++)
            {
                float a = MathF.PI * r / 6f;
                c.Line(sx + MathF.Sin(a) * sr * 1.3f, sy - MathF.Cos(a) * sr * 1.3f, sx + MathF.Sin(a) * sr * 1.8f, sy - MathF.Cos(a) * sr * 1.8f, 4, sun);
            }
            c.Circle(sx, sy, sr, sun);
        }
        if (kind is 0 or 1)
        {
            var cloud = kind == 0 ? new Rgba(110, 116, 126) : new Rgba(250, 250, 252);
            Cloud(c, 70, 44, 1.1f, cloud);
            // Rain gets a second, darker cloud that is larger and further right.
            if (kind == 0) Cloud(c, 170, 34, 1.3f, new Rgba(96, 102, 112));
        }
        // Skyline.
        var rngCity = new Random(kind + 11);
        float x = 0;
        var building = kind == 2 ? new Rgba(22, 26, 44) : kind == 3 ? new Rgba(150, 92, 70) : kind == 0 ? new Rgba(70, 74, 82) : new Rgba(74, 96, 124);
        // Buildings are 18 to 33 wide and 30 to 79 high, as Next leaves out its upper limit. The
        // last one may run past the right side, where the canvas drops the extra pixels.
        while (x < w)
        {
            float bw = rngCity.Next(18, 34), bh = rngCity.Next(30, 80);
            // Drawn 2 narrower than its step, which leaves a strip of sky between neighbours.
            c.Rect(x, h - bh, bw - 2, bh, building);
            // Windows sit in a grid, 9 apart down and 7 across, with a margin to the roof, the
            // sides and the street.
            for (float wy = h - bh + 6; wy < h - 8; wy += 9)
                for (float wx = x + 4; wx < x + bw - 6; wx += 7)
                {
                    // About 55% of the windows are lit at night and 25% otherwise. Each window
                    // takes one number from the same random as the building sizes, so a change to
                    // the window grid also changes the buildings after it.
                    bool lit = kind == 2 ? rngCity.NextDouble() < 0.55 : rngCity.NextDouble() < 0.25;
                    var glass = kind == 2 ? (lit ? new Rgba(250, 220, 130) : new Rgba(40, 46, 70)) : (lit ? new Rgba(220, 230, 240) : building.Scale(0.75f));
                    c.Rect(wx, wy, 3, 4, glass);
                }
            x += bw;
        }
        // The street goes over the buildings' feet, so it must come after them.
        c.Rect(0, h - 10, w, 10, new Rgba(50, 52, 56));
        if (kind == 0)
        {
            var drop = new Rgba(200, 214, 236, 200);
            var rng = new Random(3);
            // Rain is drawn last to fall in front of everything. Each drop leans 4 to the left
            // over 12 down, and parts beyond the card are dropped.
            for (int d = 0; d < 70; d++)
            {
                float dx = rng.Next(w), dy = rng.Next(h);
                c.Line(dx, dy, dx - 4, dy + 12, 1.6f, drop);
            }
        }
        return c.ToSprite(name);
    }

    /// <summary>
    /// Three puffs over a rounded bar that flattens the underside. The point x, y is the middle of
    /// the left puff, and s scales sizes and offsets alike. The colours passed in are opaque, so
    /// the overlaps don't show.
    /// </summary>
    private static void Cloud(PixelCanvas c, float x, float y, float s, Rgba color)
    {
        c.Circle(x, y, 18 * s, color).Circle(x + 20 * s, y - 8 * s, 20 * s, color).Circle(x + 42 * s, y, 16 * s, color);
        c.Rect(x - 4 * s, y, 50 * s, 16 * s, color, 8 * s);
    }

    private static Sprite Arrow(string name, int dir)
    {
        var c = new PixelCanvas(96, 96);
        c.Circle(48, 48, 44, new Rgba(0, 0, 0, 120));
        // For dir 1 the tip is at 68 and the back at 34; for -1 they are at 28 and 62, which turns
        // the arrow round.
        float tip = 48 + dir * 20, back = 48 - dir * 14;
        c.Polygon(Ink, new(tip, 48), new(back, 22), new(back, 74));
        return c.ToSprite(name);
    }

    private static Sprite BuildPause()
    {
        var c = new PixelCanvas(96, 96);
        c.Rect(26, 20, 16, 56, Ink, 4).Rect(54, 20, 16, 56, Ink, 4);
        return c.ToSprite("Pause");
    }

    private static Sprite BuildWheel()
    {
        var c = new PixelCanvas(256, 256);
        var rim = new Rgba(40, 42, 48);
        c.Ring(128, 128, 104, 30, rim);
        // A thin light ring on the middle of the thick one gives the rim a rounded look.
        c.Ring(128, 128, 104, 6, new Rgba(92, 96, 108));
        // Spokes go left, right and down, and end inside the rim, which spans 89 to 119 from the
        // centre, so their round ends don't stick out.
        c.Line(128, 128, 30, 128, 26, rim).Line(128, 128, 226, 128, 26, rim).Line(128, 128, 128, 226, 26, rim);
        c.Circle(128, 128, 34, new Rgba(70, 74, 84));
        c.Circle(128, 128, 16, new Rgba(30, 80, 220));
        // A red mark across the rim's full width at the top, drawn last so that it covers both
        // rings.
        c.Rect(120, 8, 16, 34, new Rgba(230, 60, 50), 4);
        return c.ToSprite("SteeringWheel");
    }

    private static Sprite BuildSiren()
    {
        var c = new PixelCanvas(96, 96);
        c.Rect(18, 66, 60, 12, new Rgba(60, 62, 70), 4);
        // The red and blue lamps meet at x = 48, the middle of the sprite, and reach 2 pixels into
        // the base below.
        c.Rect(26, 30, 22, 38, Rgba.Red, 10).Rect(48, 30, 22, 38, Rgba.Blue, 10);
        c.Line(48, 8, 48, 20, 5, Ink).Line(20, 18, 28, 26, 5, Ink).Line(76, 18, 68, 26, 5, Ink);
        return c.ToSprite("Siren");
    }

    private static Sprite Pedal(string name, Rgba color, bool up)
    {
        var c = new PixelCanvas(96, 128);
        c.Rect(8, 8, 80, 112, new Rgba(40, 42, 48, 230), 16);
        // Five ribs, 18 apart from y = 22 to 94, lie under the coloured arrow.
        for (int r = 0; r < 5; r++) c.Rect(20, 22 + r * 18, 56, 8, new Rgba(90, 94, 104), 4);
        // The two pedals differ in colour and in where the arrow points: up for one, down for the
        // other.
        var pts = up ? new Vector2[] { new(48, 44), new(68, 80), new(28, 80) } : new Vector2[] { new(48, 84), new(68, 48), new(28, 48) };
        c.Polygon(color, pts);
        // The suffix is added here, so "Gas" becomes "GasPedal".
        return c.ToSprite(name + "Pedal");
    }

    private static Sprite BuildPlay()
    {
        var c = new PixelCanvas(96, 96);
        c.Polygon(Ink, new(32, 18), new(78, 48), new(32, 78));
        return c.ToSprite("Play");
    }

    private static Sprite BuildGear()
    {
        var c = new PixelCanvas(96, 96);
        for (int t = 0; t < 8; t++)
        {
            float a = MathF.PI * t / 4f;
            // Eight teeth, 45 degrees apart, are thick lines that begin at 22 from the centre,
            // where the disc of radius 28 hides their inner ends.
            c.Line(48 + MathF.Sin(a) * 22, 48 - MathF.Cos(a) * 22, 48 + MathF.Sin(a) * 38, 48 - MathF.Cos(a) * 38, 14, Ink);
        }
        // The hole is painted in dark blue because the canvas can only add paint, not clear it.
        c.Circle(48, 48, 28, Ink).Circle(48, 48, 11, new Rgba(40, 60, 100));
        return c.ToSprite("Gear");
    }

    private static Sprite BuildStar()
    {
        var c = new PixelCanvas(96, 96);
        StarShape(c, 48, 50, 40, 17, new Rgba(255, 206, 60));
        return c.ToSprite("Star");
    }

    private static Sprite BuildExit()
    {
        var c = new PixelCanvas(96, 96);
        // The arc leaves 80 degrees open at the top, from 320 round to 40, and the upright stroke
        // stands in that gap.
        c.Arc(48, 52, 28, 9, 40, 320, Ink);
        c.Line(48, 14, 48, 48, 9, Ink);
        return c.ToSprite("Exit");
    }

    private static Sprite BuildHome()
    {
        var c = new PixelCanvas(96, 96);
        c.Polygon(Ink, new(48, 14), new(86, 48), new(10, 48));
        // The wall starts 4 pixels above the roof's lower edge, so no seam shows between them.
        c.Rect(22, 44, 52, 38, Ink, 3);
        c.Rect(40, 58, 16, 24, new Rgba(40, 60, 100), 2);
        return c.ToSprite("Home");
    }

    private static Sprite BuildRestart()
    {
        var c = new PixelCanvas(96, 96);
        // The arc covers 310 degrees and leaves a gap on the left; the arrowhead sits at the end
        // that starts at -60.
        c.Arc(48, 50, 28, 9, -60, 250, Ink);
        c.Polygon(Ink, new(20, 14), new(44, 26), new(22, 40));
        return c.ToSprite("Restart");
    }

    private static Sprite BuildVideo()
    {
        var c = new PixelCanvas(96, 96);
        c.Rect(10, 20, 76, 56, Ink, 10);
        // The red triangle has to follow the white panel, or the panel would cover it.
        c.Polygon(new Rgba(220, 50, 50), new(40, 34), new(62, 48), new(40, 62));
        return c.ToSprite("Video");
    }

    private static Sprite[] BuildLinks()
    {
        var blue = new Rgba(40, 60, 100);
        var store = new PixelCanvas(96, 96);
        // The half ring from -90 to 90 is the upper half only, which makes the handle of a bag.
        store.Rect(18, 32, 60, 50, Ink, 8).Arc(48, 34, 14, 6, -90, 90, Ink);
        store.Polygon(new Rgba(60, 170, 90), new(40, 44), new(62, 57), new(40, 70));

        var apps = new PixelCanvas(96, 96);
        for (int r = 0; r < 3; r++)
            for (int k = 0; k < 3; k++) apps.Rect(16 + k * 24, 16 + r * 24, 18, 18, Ink, 5);

        var people = new PixelCanvas(96, 96);
        people.Circle(34, 34, 12, Ink).Circle(62, 34, 12, Ink);
        // Shoulders with a radius of half their height, overlapping in the middle so that the two
        // figures join.
        people.Rect(14, 52, 40, 28, Ink, 14).Rect(44, 52, 40, 28, Ink, 14);

        var camera = new PixelCanvas(96, 96);
        camera.Rect(14, 26, 68, 50, Ink, 14).Ring(48, 51, 14, 7, blue).Circle(70, 36, 4, blue);

        var chat = new PixelCanvas(96, 96);
        // The bubble's tail starts inside the bubble, at y = 60, so the two shapes read as one.
        chat.Rect(12, 18, 72, 48, Ink, 16).Polygon(Ink, new(28, 60), new(44, 60), new(24, 80));
        chat.Circle(32, 42, 5, blue).Circle(48, 42, 5, blue).Circle(64, 42, 5, blue);

        var shield = new PixelCanvas(96, 96);
        shield.Polygon(Ink, new(48, 10), new(82, 22), new(78, 54), new(48, 86), new(18, 54), new(14, 22));
        // Two strokes share the point 44, 60 and form a tick.
        shield.Line(32, 48, 44, 60, 8, blue).Line(44, 60, 66, 36, 8, blue);

        // This order is what an index into Links means, so a new icon placed in the middle would
        // shift those after it.
        return [store.ToSprite("LinkStore"), apps.ToSprite("LinkMoreGames"), people.ToSprite("LinkCommunity"),
            camera.ToSprite("LinkPhotos"), chat.ToSprite("LinkNews"), shield.ToSprite("LinkPrivacy")];
    }

    /// <summary>A side view of a car in its paint, for the level buttons and the HUD.</summary>
    public static Sprite CarSilhouette(string name, CarLook look)
    {
        // Paints a new sprite on each call, unlike the properties above, so a caller that needs it
        // often should keep the result.
        const int w = 256, h = 112;
        var c = new PixelCanvas(w, h);
        // Every car comes out 200 pixels long whatever its real length, and its heights and wheels
        // use the same scale. The length must be above zero.
        float scale = 200f / look.Length;
        float ground = 96;
        // Y grows downwards, so heights are taken away from the ground line. With a length of 4
        // the scale is 50; a ride height of 0.3 and a body height of 0.7 then put the body from y
        // = 46 to 81.
        float bodyTop = ground - (look.RideHeight + look.BodyHeight) * scale;
        float bodyBottom = ground - look.RideHeight * scale;
        float left = 28, right = 228;
        c.Rect(left + 10, ground - 4, right - left - 20, 6, Shade, 3);
        c.Rect(left, bodyTop, right - left, bodyBottom - bodyTop, look.Paint, 10);
        // The cabin takes 90 of the 200 pixels and sits 12 left of the middle, towards the rear,
        // since the car faces right.
        float cabinW = (right - left) * 0.45f, cabinX = (left + right) / 2f - cabinW / 2f - 12;
        float roof = bodyTop - look.CabinHeight * scale;
        // The glass is wider at the bottom than at the roof, which slopes both windscreens, and it
        // dips 1 pixel into the body to close the seam.
        c.Polygon(new Rgba(40, 52, 70), new(cabinX - 14, bodyTop + 1), new(cabinX + 6, roof), new(cabinX + cabinW - 4, roof), new(cabinX + cabinW + 18, bodyTop + 1));
        c.Rect(cabinX + 6, roof - 3, cabinW - 10, 6, look.Paint, 3);
        if (look.DoorPanels) c.Rect(cabinX - 4, bodyTop + 6, cabinW + 16, bodyBottom - bodyTop - 12, look.Accent, 4);
        if (look.Stripe) c.Rect(left + 6, bodyTop + (bodyBottom - bodyTop) * 0.45f, right - left - 12, 6, look.Accent, 3);
        // The light bar's lamps meet over the cabin's middle and are drawn for any look passed in.
        c.Rect(cabinX + cabinW / 2f - 18, roof - 10, 18, 7, Rgba.Red, 3).Rect(cabinX + cabinW / 2f, roof - 10, 18, 7, Rgba.Blue, 3);
        // The pale headlight on the right and the red tail light on the left show which way the
        // car faces.
        c.Rect(right - 8, bodyTop + 6, 8, 8, new Rgba(255, 246, 210), 3).Rect(left, bodyTop + 6, 7, 8, Rgba.Red, 3);
        float wr = look.WheelRadius * scale;
        foreach (float wx in new[] { left + 42, right - 42 })
        {
            // With its centre one radius above the ground line, the tyre touches it at any wheel
            // size. Wheels come last so that they cover the body's lower edge.
            c.Circle(wx, ground - wr, wr, new Rgba(24, 24, 26));
            c.Circle(wx, ground - wr, wr * 0.55f, new Rgba(186, 188, 192));
        }
        return c.ToSprite(name);
    }
}
