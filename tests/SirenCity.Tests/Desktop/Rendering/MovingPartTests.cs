/*
 * Checks the two answers MovingPart can give: a pixel box that is enough to redraw, or false when
 * the whole window is due. A test records a frame with Drawn, then asks Box about the next one,
 * keeping scene, camera, sky, quality and window size the same unless one of them is what it
 * tries. Item and Frame build the moving meshes, and Projected works out separately where a mesh
 * lands on the screen, so the expected box does not come from MovingPart itself.
 */
using System.Numerics;
using SirenCity.Desktop.Rendering;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Rendering;
using SirenCity.Engine.Scenes;
using Xunit;

namespace SirenCity.Tests.Desktop.Rendering;

/// <summary>
/// The part of the window a frame must draw when only a few meshes moved under a still camera, and
/// every change that makes the whole window due instead.
/// </summary>
public sealed class MovingPartTests
{
    private const int W = 1280, H = 720;
    /// <summary>
    /// A bare object equals only itself, so the new object made in the "scene" case counts as
    /// another scene.
    /// </summary>
    private static readonly object Scene = new();
    private static readonly SkyboxMaterial Sky = new("Sky", new(10, 20, 40), new(100, 80, 110), new(20, 20, 26),
        new(255, 200, 170), new Vector3(-0.5f, -0.6f, -0.6f), 0.7f, new(80, 80, 100), new(60, 44, 70), 0.004f, 0.3f, true);

    // A camera 10 m back from the origin looking at it; a 1 m box is about 90 px across in the middle.
    private static CameraView View(Vector3? eye = null) =>
        CameraView.Create(eye ?? new Vector3(0, 1, 10), -Vector3.UnitZ, Vector3.UnitY, CameraView.Perspective(42f * MathF.PI / 180f, W / (float)H, 0.1f, 200f), 200f);

    private static readonly Mesh Cube = Box("Cube", 0.5f);

    /// <summary>
    /// Sides are twice half, centred on the mesh's own origin: 0.5 gives the 1 m cube, 3 the 6 m
    /// table.
    /// </summary>
    private static Mesh Box(string name, float half)
    {
        var mb = new MeshBuilder();
        mb.Box(Vector3.Zero, new Vector3(half * 2), new Rgba(200, 200, 200));
        return mb.Build(name);
    }

    /// <summary>
    /// The turn stands before the move in the product, so a mesh spins about its own centre and is
    /// then put at its place; the other way round it would swing about the world's origin.
    /// </summary>
    private static DrawItem Item(MeshRenderer renderer, Vector3 at, float turned = 0f, Mesh? mesh = null) =>
        new(renderer, mesh ?? Cube, Matrix4x4.CreateRotationY(turned) * Matrix4x4.CreateTranslation(at), 0);

    /// <summary>
    /// Fills only the moving meshes; a test that needs lights or emitters adds them to the frame it
    /// gets back.
    /// </summary>
    private static FrameScene Frame(params DrawItem[] items)
    {
        var frame = new FrameScene();
        frame.Dynamic.AddRange(items);
        return frame;
    }

    /// <summary>
    /// Holds only for the default View(), and leaves out the margin, which the caller adds after
    /// joining boxes.
    /// </summary>
    private static ScreenBox Projected(DrawItem item)
    {
        ScreenBox.OfWorldBox(item.Mesh.Bounds.Min, item.Mesh.Bounds.Max, item.World, View().ViewProjection, W, H, out var box);
        return box;
    }

    [Fact]
    public void A_moved_mesh_is_drawn_where_it_is_and_where_it_was_and_nothing_else()
    {
        var part = new MovingPart();
        var car = new MeshRenderer();
        var before = Item(car, new Vector3(-1, 0.5f, 0));
        // No frame has been recorded yet, so there is no earlier place to join to the new one and
        // the whole window is due.
        Assert.False(part.Box(Scene, View(), Sky, GraphicsQuality.High, Frame(before), W, H, out _));

        part.Drawn(Scene, View(), Sky, GraphicsQuality.High, Frame(before), W, H);
        var after = Item(car, new Vector3(1, 0.5f, 0), turned: 0.3f);
        Assert.True(part.Box(Scene, View(), Sky, GraphicsQuality.High, Frame(after), W, H, out var box));
        // The cube reaches from -1.5 m to about 1.6 m (turned by 0.3 its half-width is 0.5 · (cos
        // 0.3 + sin 0.3), about 0.63). At some 94 px a metre that is about 300 px before the
        // margin, inside the 200 to 400 asked for below.
        var expected = Projected(before).Union(Projected(after)).Padded(MovingPart.Margin, W, H);
        Assert.Equal(expected, box);
        Assert.InRange(box.Width, 200, 400);
        Assert.InRange(box.Area, 1, (long)(0.1 * W * H));
    }

    [Fact]
    public void A_shadow_widens_the_part_to_the_blob_under_the_mesh()
    {
        var part = new MovingPart();
        var plain = new MeshRenderer();
        var shaded = new MeshRenderer { CastsShadow = true };
        var at = new Vector3(0, 0.5f, 0);
        part.Drawn(Scene, View(), Sky, GraphicsQuality.High, Frame(Item(plain, at)), W, H);
        part.Box(Scene, View(), Sky, GraphicsQuality.High, Frame(Item(plain, at)), W, H, out var without);
        // A second MovingPart keeps the shaded mesh's recorded frame apart from the plain one's,
        // so only the shadow can make the boxes differ.
        var other = new MovingPart();
        other.Drawn(Scene, View(), Sky, GraphicsQuality.High, Frame(Item(shaded, at)), W, H);
        other.Box(Scene, View(), Sky, GraphicsQuality.High, Frame(Item(shaded, at)), W, H, out var with);
        Assert.True(with.Width > without.Width, $"{with} is not wider than {without}");
        // A union that changes nothing shows that the wider box holds the whole of the other, and
        // is not merely wider somewhere else.
        Assert.Equal(with, with.Union(without));
    }

    [Fact]
    public void A_round_mesh_only_turning_is_left_as_drawn_but_one_that_moves_makes_the_whole_window_due()
    {
        var part = new MovingPart();
        var table = new MeshRenderer { RoundAboutUp = true };
        var car = new MeshRenderer();
        var wide = Box("Table", 3f);
        var carAt = new Vector3(0, 0.5f, 0);
        part.Drawn(Scene, View(), Sky, GraphicsQuality.High, Frame(Item(table, Vector3.Zero, 0f, wide), Item(car, carAt)), W, H);
        part.Drawn(Scene, View(), Sky, GraphicsQuality.High, Frame(Item(table, Vector3.Zero, 0.1f, wide), Item(car, carAt, 0.1f)), W, H);

        Assert.True(part.Box(Scene, View(), Sky, GraphicsQuality.High, Frame(Item(table, Vector3.Zero, 0.2f, wide), Item(car, carAt, 0.2f)), W, H, out var box));
        // The 6 m table would span over 500 px from here and the 1 m car about 100, so a box under
        // 200 px has room for the car only.
        Assert.True(box.Width < 200, $"the turning table is not in {box}");
        Assert.False(part.Box(Scene, View(), Sky, GraphicsQuality.High, Frame(Item(table, new Vector3(0.5f, 0, 0), 0.2f, wide), Item(car, carAt, 0.2f)), W, H, out _));
    }

    /// <summary>
    /// Each name needs its case in the switch below: without one nothing changes, Box still returns
    /// true and the last assert fails.
    /// </summary>
    public static TheoryData<string> Changes => new() { "camera", "sky", "quality", "scene", "window", "light", "emitter", "nearly whole window", "behind the eye" };

    [Theory, MemberData(nameof(Changes))]
    public void Any_other_change_makes_the_whole_window_due(string change)
    {
        var part = new MovingPart();
        var car = new MeshRenderer();
        var frame = Frame(Item(car, new Vector3(0, 0.5f, 0)));
        var lamp = new LightComponent { Color = new Rgba(255, 240, 220), Intensity = 1.6f, Range = 20f };
        frame.Lights.Add(lamp);
        frame.LightPositions.Add(new Vector3(-5, 6, 4));
        part.Drawn(Scene, View(), Sky, GraphicsQuality.High, frame, W, H);
        // The same frame asked about again can be drawn in part, so a false at the end comes from
        // the one change made in between.
        Assert.True(part.Box(Scene, View(), Sky, GraphicsQuality.High, frame, W, H, out _));

        var view = View();
        object scene = Scene;
        var sky = Sky;
        var look = GraphicsQuality.High;
        int width = W;
        switch (change)
        {
            case "camera": view = View(new Vector3(0, 1, 9.99f)); break;
            case "sky": sky = Sky with { Horizon = new Rgba(100, 80, 111) }; break;
            case "quality": look = GraphicsQuality.Medium; break;
            case "scene": scene = new object(); break;
            case "window": width = 1279; break;
            // The lamp is the very object the recorded frame held, so the change shows only if
            // Drawn kept the light's values and not just a reference to it.
            case "light": lamp.Color = new Rgba(255, 0, 0); break;
            case "emitter": frame.Emitters.Add(new ParticleEmitter()); break;
            // The 4 m box has its front 2 m from the eye, where the view is only about 2.7 m by
            // 1.5 m, so it fills the window.
            case "nearly whole window": frame.Dynamic.Add(Item(car, new Vector3(0, 1, 6), mesh: Box("Near", 2f))); break;
            // The eye is at z = 10 looking along -Z, so a cube from 10.5 to 11.5 lies wholly
            // behind it.
            case "behind the eye": frame.Dynamic.Add(Item(car, new Vector3(0, 1, 11))); break;
        }
        Assert.False(part.Box(scene, view, sky, look, frame, width, H, out _));
    }
}
