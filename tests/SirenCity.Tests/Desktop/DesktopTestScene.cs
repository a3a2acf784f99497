/*
 * Builds a fixed scene in code, so the desktop backend can be exercised without loading assets.
 * Register hands the engine a callback that runs Build, which fills the empty scene in turn with
 * sky, main camera, ground, buildings, car, particles, minimap camera and canvas. The public
 * colours, rectangles and button name are the very values Build gives its widgets, so a caller can
 * find the drawn result from them. Coordinates for the interface assume a 1280x720 window.
 */
using Xunit;
using System.Numerics;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Rendering;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Ui;

namespace SirenCity.Tests.Desktop;

/// <summary>
/// A small street with one of everything the backend draws: a sky, a static ground and buildings, a
/// lit moving car with a blob shadow, red and blue lamps, an explosion and smoke, rain, a minimap
/// inset, and a canvas with a panel, text, an image and a button.
/// </summary>
public static class DesktopTestScene
{
    /// <summary>
    /// The panel is drawn with rounded corners, a white outline and a label on top, so a pixel
    /// compared with this colour should be taken away from all three.
    /// </summary>
    public static readonly Rgba PanelColor = new(200, 40, 160);
    public static readonly UiRect PanelRect = new(40, 40, 200, 120);
    public static readonly Rgba ButtonColor = new(30, 200, 90);
    public static readonly UiRect ButtonRect = new(980, 560, 240, 90);
    /// <summary>Where the framed top-down map sits on a 1280x720 window.</summary>
    public static readonly UiRect MinimapRect = new(1040, 24, 216, 216);
    /// <summary>
    /// Build names the button's scene object with this constant, so a lookup by name keeps working
    /// if the text changes.
    /// </summary>
    public const string ButtonName = "TestButton";

    /// <summary>
    /// Creates a new material on each read, so two reads give separate instances.
    /// </summary>
    public static SkyboxMaterial Day => new("Day", new Rgba(70, 130, 220), new Rgba(190, 215, 240), new Rgba(90, 90, 85),
        new Rgba(255, 245, 225), new Vector3(-0.4f, -1f, 0.5f), 1.1f, new Rgba(110, 120, 140), new Rgba(190, 210, 235), 0.004f, 0.35f, false);

    /// <summary>A clear night: a dark sky with stars.</summary>
    public static SkyboxMaterial Night => new("Night", new(6, 10, 28), new(24, 34, 66), new(12, 12, 16), new(190, 200, 255), new Vector3(-0.3f, -0.6f, 0.7f), 0.15f, new(30, 36, 60), new(20, 26, 48), 0.006f, 0.1f, true);

    /// <summary>
    /// Nothing is built here: the scene is made when the engine invokes the callback for index 0.
    /// The fallback to Day is also evaluated then, once per build.
    /// </summary>
    public static void Register(GameEngine engine, SkyboxMaterial? sky = null) =>
        engine.Scenes.Register(0, "DesktopTest", scene => Build(scene, sky ?? Day));

    /// <summary>
    /// Gives the rotation that turns +Z towards forward while keeping +Y as near to up as it can.
    /// Forward must be non-zero and not parallel to up; otherwise a zero vector is normalised and
    /// the result is NaN.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        // The order of both cross products matters: with up = +Y and f = +Z they give x = +X and y
        // = +Y, the identity. Swapping operands would mirror the basis, which no quaternion can
        // represent.
        var x = Vector3.Normalize(Vector3.Cross(up, f));
        var y = Vector3.Cross(f, x);
        // System.Numerics multiplies row vectors, so the axes go in as rows; placing them as
        // columns would give the inverse rotation.
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    private static void Build(Scene scene, SkyboxMaterial sky)
    {
        scene.Render.Skybox = sky;

        var cam = scene.Create("Main Camera");
        cam.Transform.LocalPosition = new Vector3(0, 7, -18);
        // Reads the position set just above, so that must come first. The direction is (0, -5.5,
        // 28), a downward tilt of about 11 degrees.
        cam.Transform.LocalRotation = LookRotation(new Vector3(0, 1.5f, 10) - cam.Transform.LocalPosition, Vector3.UnitY);
        cam.AddComponent(new CameraComponent { FieldOfView = 60, Far = 600 });

        var ground = scene.Create("Ground");
        ground.AddComponent(new MeshFilter { Mesh = new MeshBuilder().QuadUp(Vector3.Zero, new Vector2(400, 400), new Rgba(90, 92, 96)).Build("Ground") });
        ground.AddComponent(new MeshRenderer { IsStatic = true });

        // One mesh and two materials are shared by all the buildings; only the transforms differ,
        // so editing either material changes several buildings.
        var box = MeshBuilder.UnitBox();
        var wall = new Material("Wall", new Rgba(200, 170, 140));
        var windows = new Material("Windows", new Rgba(255, 230, 150)) { Emission = 0.6f, EmissiveAtNight = true };
        for (int i = 0; i < 8; i++)
        {
            var b = scene.Create($"Building{i}");
            // Even numbers go left and odd right, and the integer division i / 2 puts each pair in
            // one row. For i = 5, x is 14 and z is 8 + 2 * 16 = 40.
            float x = (i % 2 == 0 ? -14f : 14f), z = 8f + i / 2 * 16f;
            // The height of the centre is half the vertical scale below (6, 8, 10 against 12, 16,
            // 20). Change both together, or buildings sink or float.
            b.Transform.LocalPosition = new Vector3(x, 6f + i % 3 * 2f, z);
            b.Transform.LocalScale = new Vector3(10, 12 + i % 3 * 4, 12);
            b.AddComponent(new MeshFilter { Mesh = box });
            b.AddComponent(new MeshRenderer { IsStatic = true, Material = i % 3 == 0 ? windows : wall });
        }

        var car = scene.Create("Car");
        car.Transform.LocalPosition = new Vector3(0, 0, 4);
        var body = new MeshBuilder()
            .Box(new Vector3(0, 0.55f, 0), new Vector3(1.9f, 0.7f, 4.2f), new Rgba(240, 240, 245))
            .Box(new Vector3(0, 1.15f, -0.2f), new Vector3(1.6f, 0.55f, 2.2f), new Rgba(30, 40, 60))
            .Build("Car");
        car.AddComponent(new MeshFilter { Mesh = body });
        car.AddComponent(new MeshRenderer { CastsShadow = true, Material = new Material("Paint", Rgba.White) });
        // The lamps are children of the car, so their positions are offsets from it: with the car
        // at z = 4 they start at z = 3.8.
        var red = car.CreateChild("RedLamp");
        red.Transform.LocalPosition = new Vector3(-0.45f, 1.55f, -0.2f);
        red.AddComponent(new LightComponent { Color = Rgba.Red, Intensity = 2.5f, Range = 14, LampRadius = 0.15f });
        var blue = car.CreateChild("BlueLamp");
        blue.Transform.LocalPosition = new Vector3(0.45f, 1.55f, -0.2f);
        blue.AddComponent(new LightComponent { Color = Rgba.Blue, Intensity = 2.5f, Range = 14, LampRadius = 0.15f });

        var blast = scene.Create("Explosion");
        blast.Transform.LocalPosition = new Vector3(6, 1, 14);
        // A single burst of 60, whose end colour has zero alpha so the particles fade out, unlike
        // the smoke below, which is emitted at a steady rate.
        blast.AddComponent(new ParticleEmitter
        {
            Kind = ParticleKind.Explosion, Burst = 60, Lifetime = 1.6f, StartSize = 1.5f, EndSize = 4.5f, Speed = 6,
            StartColor = new Rgba(255, 200, 80, 255), EndColor = new Rgba(200, 50, 10, 0),
        });
        var smoke = scene.Create("Smoke");
        smoke.Transform.LocalPosition = new Vector3(-5, 0.5f, 12);
        smoke.AddComponent(new ParticleEmitter { Kind = ParticleKind.Smoke, RatePerSecond = 25, Lifetime = 2.5f, Speed = 2, Spread = 0.4f });
        var rain = scene.Create("Rain");
        rain.Transform.LocalPosition = new Vector3(0, 10, 6);
        rain.AddComponent(new ParticleEmitter { Kind = ParticleKind.Rain, Area = new Vector3(25, 10, 25), Speed = 20, StartColor = new Rgba(200, 210, 230, 170) });

        var mapCam = scene.Create("MinimapCamera");
        mapCam.Transform.LocalPosition = new Vector3(0, 80, 10);
        mapCam.AddComponent(new CameraComponent
        {
            OrthographicSize = 40, Depth = 1, Viewport = MinimapRect, FrameRadius = 24, Near = 1, Far = 200, DrawSky = false,
        });

        var canvas = scene.Create("Canvas");
        canvas.AddComponent(new Canvas());
        var panel = canvas.CreateChild("Panel");
        panel.AddComponent(new PanelWidget { Rect = PanelRect, Color = PanelColor, CornerRadius = 16, Outline = Rgba.White });
        var text = panel.CreateChild("Label");
        text.AddComponent(new TextWidget { Rect = new UiRect(10, 10, 180, 40), Text = "Wanted: 3", FontSize = 26, Bold = true, Shadow = true });
        var title = canvas.CreateChild("Title");
        // The rectangle spans the full 1280 width, so centring the text in it centres it in the
        // window.
        title.AddComponent(new TextWidget { Rect = new UiRect(0, 600, 1280, 60), Text = "Siren City - 02 : 30", FontSize = 40, Align = TextAlign.Center, Shadow = true });
        var image = canvas.CreateChild("Badge");
        image.AddComponent(new ImageWidget { Rect = new UiRect(40, 200, 96, 96), Sprite = Badge() });
        var button = canvas.CreateChild(ButtonName);
        button.AddComponent(new ButtonWidget { Rect = ButtonRect, Label = "Chase!", Color = ButtonColor, Icon = Badge(), FontSize = 32 });
    }

    /// <summary>A round police badge: gold disc with a dark star-ish centre.</summary>
    public static Sprite Badge()
    {
        const int n = 32;
        var px = new Rgba[n * n];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // The half shifts the sample to the pixel's centre, so offsets run evenly from
                // -15.5 to 15.5 and the disc is symmetric.
                float dx = x - n / 2f + 0.5f, dy = y - n / 2f + 0.5f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                // Pixels are stored row by row. Along row 16, x = 22 (r about 6.5) is dark, x = 23
                // (about 7.5) is gold and x = 31 (about 15.5) is transparent, so the disc stays
                // clear of the sprite's edge.
                px[y * n + x] = r < 7 ? new Rgba(30, 40, 90) : r < 15 ? new Rgba(240, 190, 40) : Rgba.Transparent;
            }
        return new Sprite("Badge", n, n, px);
    }
}
