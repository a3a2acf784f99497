/*
 * Register hands Build to the engine as the maker of scene 0, and Build fills the scene with
 * cameras, ground, buildings, cars and text in turn. Positions, heights and colours are worked out
 * from loop indices, with no randomness, so every load gives the same scene. Buildings share one
 * mesh and three materials, while each car has a material of its own.
 */
using System.Numerics;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Rendering;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Ui;

namespace SirenCity.Bench;

/// <summary>
/// A city-sized scene for the render benchmark: 600 static buildings on a street grid, a ground plane,
/// 30 cars, a foggy sky, 40 lines of text and a 256x256 top-down minimap.
/// </summary>
public static class RenderCityScene
{
    public const int Buildings = 600;
    public const int Cars = 30;
    public const int TextLines = 40;
    public static readonly UiRect Minimap = new(1000, 440, 256, 256);

    public static SkyboxMaterial Sky => new("Dusk", new Rgba(60, 90, 160), new Rgba(210, 170, 150), new Rgba(70, 70, 70),
        new Rgba(255, 210, 170), new Vector3(0.5f, -0.45f, 0.6f), 0.9f, new Rgba(100, 100, 120), new Rgba(190, 165, 155), 0.006f, 0.4f, false);

    public static void Register(GameEngine engine) => engine.Scenes.Register(0, "RenderCity", Build);

    /// <summary>
    /// Builds a rotation that turns +Z to the given direction and keeps the X axis level. The rows
    /// of the matrix are the turned axes, as System.Numerics multiplies row vectors: for forward =
    /// +Z they come out as X, Y and Z, the identity. A zero or vertical direction leaves nothing to
    /// normalise and gives NaN.
    /// </summary>
    private static Quaternion Look(Vector3 forward)
    {
        var f = Vector3.Normalize(forward);
        var x = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, f));
        var y = Vector3.Cross(f, x);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1)));
    }

    private static void Build(Scene scene)
    {
        scene.Render.Skybox = Sky;
        var cam = scene.Create("Main Camera");
        // x = 12 is midway between the building columns centred at 0 and 24, so the camera stands
        // over a street.
        cam.Transform.LocalPosition = new Vector3(12, 9, -20);
        cam.Transform.LocalRotation = Look(new Vector3(0.25f, -0.12f, 1f));
        cam.AddComponent(new CameraComponent { Far = 700 });

        var map = scene.Create("Minimap Camera");
        map.Transform.LocalPosition = new Vector3(12, 120, 60);
        map.AddComponent(new CameraComponent { OrthographicSize = 90, Depth = 1, Viewport = Minimap, Near = 1, Far = 300, DrawSky = false });

        var ground = scene.Create("Ground");
        ground.AddComponent(new MeshFilter { Mesh = new MeshBuilder().QuadUp(new Vector3(300, 0, 300), new Vector2(700, 700), new Rgba(80, 82, 86)).Build("Ground") });
        ground.AddComponent(new MeshRenderer { IsStatic = true });

        var box = MeshBuilder.UnitBox();
        var materials = new[]
        {
            new Material("Concrete", new Rgba(190, 180, 170)),
            new Material("Brick", new Rgba(170, 100, 80)),
            new Material("Glass", new Rgba(120, 160, 200)) { Emission = 0.4f, EmissiveAtNight = true },
        };
        for (int i = 0; i < Buildings; i++)
        {
            // 25 columns by 24 rows, 24 units apart; with 14-unit footprints that leaves streets
            // 10 wide. Building 26 is column 1, row 1, at x 24, z 36.
            int gx = i % 25, gz = i / 25;
            var b = scene.Create($"Building{i}");
            // Heights run from 8 to 38 in steps of 3: building 1 gives 37 % 11 = 4, so 20.
            float h = 8 + (i * 37 % 11) * 3;
            b.Transform.LocalPosition = new Vector3(gx * 24, h / 2, gz * 24 + 12);
            b.Transform.LocalScale = new Vector3(14, h, 14);
            b.AddComponent(new MeshFilter { Mesh = box });
            b.AddComponent(new MeshRenderer { IsStatic = true, Material = materials[i % 3] });
        }

        var carMesh = new MeshBuilder()
            .Box(new Vector3(0, 0.55f, 0), new Vector3(1.9f, 0.7f, 4.2f), Rgba.White)
            .Box(new Vector3(0, 1.15f, -0.2f), new Vector3(1.6f, 0.55f, 2.2f), new Rgba(30, 40, 60))
            .Build("Car");
        for (int i = 0; i < Cars; i++)
        {
            var car = scene.Create($"Car{i}");
            car.Transform.LocalPosition = new Vector3(12 + (i % 3) * 4, 0, i * 8f);
            car.AddComponent(new MeshFilter { Mesh = carMesh });
            // The casts to byte hold for 30 cars: the last has red 234 and blue 75. From index 33
            // on, red would pass 255 and wrap.
            car.AddComponent(new MeshRenderer { Material = new Material($"Paint{i}", new Rgba((byte)(60 + i * 6), 80, (byte)(220 - i * 5))) });
        }

        var canvas = scene.Create("Canvas");
        canvas.AddComponent(new Canvas());
        for (int i = 0; i < TextLines; i++)
        {
            var t = canvas.CreateChild($"Line{i}");
            t.AddComponent(new TextWidget { Rect = new UiRect(20 + (i / 20) * 520, 20 + (i % 20) * 34, 500, 30), Text = Line(i), FontSize = 22 });
        }
    }

    /// <summary>
    /// Two digits for the index keep the lines equally long: 7 is written as 07.
    /// </summary>
    public static string Line(int i) => $"Pursuit log {i:00}: suspect heading north on 5th";
}
