using Xunit;
using System.Numerics;
using Raylib_cs;
using SirenCity.Desktop;
using SirenCity.Desktop.Rendering;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Storage;
using SirenCity.Engine.Ui;

namespace SirenCity.Tests.Desktop;

[Collection(WindowCollection.Name), Trait(TestKinds.Category, TestKinds.RealWindow)]
public sealed class DesktopFrontendTests(WindowFixture window) : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("siren-desktop-").FullName;

    public void Dispose()
    {
        if (Raylib.IsWindowReady())
        {
            Raylib.SetWindowSize(1280, 720);
            Raylib.SetTargetFPS(0);
        }
        // SIRENCITY_TEST_SHOTS=/some/dir keeps the screenshots for a look by eye.
        var keep = Environment.GetEnvironmentVariable("SIRENCITY_TEST_SHOTS");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            foreach (var f in Directory.GetFiles(dir, "*.png")) File.Copy(f, Path.Combine(keep, Path.GetFileName(f)), overwrite: true);
        }
        Directory.Delete(dir, recursive: true);
    }

    private (GameEngine Engine, DesktopFrontend Frontend) Start(SirenCity.Engine.Rendering.SkyboxMaterial? sky = null)
    {
        Assert.Null(window.OpenError);
        var engine = new GameEngine(new MemoryPreferences()) { RethrowComponentErrors = true };
        DesktopTestScene.Register(engine, sky);
        engine.Scenes.LoadNow(0);
        return (engine, new DesktopFrontend(engine, dir, engine.Log, RenderOptions.Default));
    }

    private static void Frames(GameEngine engine, DesktopFrontend frontend, int n)
    {
        for (int i = 0; i < n; i++)
        {
            frontend.PollInput(engine.Input);
            engine.Frame(1 / 60.0);
            engine.CollectUi();
            frontend.Present(engine);
        }
    }

    private static PngPixels Shot(GameEngine engine, DesktopFrontend frontend, string path)
    {
        frontend.RequestScreenshot(path);
        Frames(engine, frontend, 1);
        Assert.True(frontend.LastScreenshotSaved, "the screenshot is written");
        return PngPixels.Load(path);
    }

    [XvfbFact]
    public void Test_scene_renders_sky_world_effects_and_every_widget()
    {
        var (engine, frontend) = Start();
        using (frontend)
        {
            Frames(engine, frontend, 20);
            var png = Shot(engine, frontend, Path.Combine(dir, "scene.png"));

            Assert.Equal(1280, png.Width);
            Assert.True(png.DistinctColours() > 200, "a lit scene with sky, effects and UI has many colours");
            var panel = png[(int)DesktopTestScene.PanelRect.Center.X, (int)DesktopTestScene.PanelRect.Y + 100];
            Assert.True(PngPixels.Near(panel, DesktopTestScene.PanelColor, 3), $"the panel is drawn in its colour, got {panel}");
            var sky = png[640, 20];
            Assert.True(sky.B > sky.R && sky.B > 150, $"the day sky is blue at the top, got {sky}");
            Assert.NotNull(png.BoundsOf(DesktopTestScene.ButtonColor));
            Assert.Empty(engine.Log.Texts(SirenCity.Engine.Diagnostics.LogLevel.Error));
            Assert.True(frontend.DrawCalls < 40, $"the city draws in few calls, got {frontend.DrawCalls}");
        }
    }

    [XvfbFact]
    public void The_minimap_is_drawn_inside_its_rounded_frame_over_the_main_view()
    {
        var (engine, frontend) = Start();
        using (frontend)
        {
            foreach (var o in new[] { "Explosion", "Smoke", "Rain" }) engine.Find(o)!.SetActive(false);
            Frames(engine, frontend, 2);
            var with = Shot(engine, frontend, Path.Combine(dir, "map-on.png"));
            engine.Find("MinimapCamera")!.SetActive(false);
            Frames(engine, frontend, 1);
            var without = Shot(engine, frontend, Path.Combine(dir, "map-off.png"));

            // The inset is 216 px square at (1040, 24) with a 24 px corner radius.
            foreach (var (x, y) in new[] { (1041, 25), (1254, 25), (1041, 238), (1254, 238) })
                Assert.True(PngPixels.Near(with[x, y], without[x, y], 6), $"the main view shows through the corner at ({x}, {y}): {with[x, y]} vs {without[x, y]}");
            int changed = 0;
            for (int y = 40; y < 224; y += 4)
                for (int x = 1056; x < 1240; x += 4)
                    if (!PngPixels.Near(with[x, y], without[x, y], 6)) changed++;
            Assert.True(changed > 46 * 46 * 9 / 10, $"the map covers its frame inside the corners ({changed} of {46 * 46} samples differ)");
        }
    }

    [XvfbFact]
    public void The_minimap_copies_its_still_city_from_a_layer_as_drawing_it_live_would()
    {
        var (engine, frontend) = Start();
        using (frontend)
        {
            foreach (var o in new[] { "Explosion", "Smoke", "Rain" }) engine.Find(o)!.SetActive(false);
            var layer = frontend.Scene.MapLayer;
            Frames(engine, frontend, 3);
            Assert.Equal(1, layer.Bakes);
            long copied = frontend.Scene.Triangles;
            var fromLayer = Shot(engine, frontend, Path.Combine(dir, "map-layer.png"));
            frontend.Scene.Options = RenderOptions.Default with { MinimapLayer = false };
            Frames(engine, frontend, 1);
            Assert.True(frontend.Scene.Triangles > copied, "drawn live, the map draws the city's triangles again every frame");
            var live = Shot(engine, frontend, Path.Combine(dir, "map-live.png"));
            Assert.Equal(1, layer.Bakes);

            // The inset is 216 px square at (1040, 24); the car's red and blue lamps light the street under it.
            int differing = 0, lit = 0;
            for (int y = 24; y < 240; y++)
                for (int x = 1040; x < 1256; x++)
                {
                    if (!PngPixels.Near(fromLayer[x, y], live[x, y], 6)) differing++;
                    if (fromLayer[x, y].R > fromLayer[x, y].G + 40 || fromLayer[x, y].B > fromLayer[x, y].G + 40) lit++;
                }
            Assert.True(differing < 216 * 216 / 100, $"the copied map is the live one ({differing} pixels differ)");
            Assert.True(lit > 0, $"the lamps' light shows on the map ({lit} pixels, {differing} differ)");
        }
    }

    [XvfbFact]
    public void The_minimap_layer_is_drawn_again_only_when_the_map_nears_its_edge_changes_size_or_the_city_under_it_changes()
    {
        var (engine, frontend) = Start();
        using (frontend)
        {
            var layer = frontend.Scene.MapLayer;
            var map = engine.Find("MinimapCamera")!;
            var camera = map.GetComponent<SirenCity.Engine.Rendering.CameraComponent>()!;
            Frames(engine, frontend, 2);
            Assert.Equal(1, layer.Bakes);
            // 216 px show 80 m; the layer reaches about 43 m further each way.
            map.Transform.LocalPosition += new Vector3(10, 0, 25);
            Frames(engine, frontend, 2);
            Assert.Equal(1, layer.Bakes);
            map.Transform.LocalPosition += new Vector3(0, 0, 30);
            Frames(engine, frontend, 2);
            Assert.Equal(2, layer.Bakes);
            // Rising and sinking a little (a car on a kerb) keeps it.
            map.Transform.LocalPosition += new Vector3(0, 0.5f, 0);
            Frames(engine, frontend, 2);
            Assert.Equal(2, layer.Bakes);

            // Zoomed out: drawn live while the size changes, then drawn again at the new size once.
            camera.OrthographicSize = 50;
            Frames(engine, frontend, 1);
            Assert.Equal(2, layer.Bakes);
            Frames(engine, frontend, 2);
            Assert.Equal(3, layer.Bakes);

            // A block put down in view, and taken away again.
            var block = engine.Scenes.Active.Create("NewBlock");
            block.Transform.LocalPosition = map.Transform.Position with { Y = 0 };
            block.AddComponent(new SirenCity.Engine.Rendering.MeshFilter { Mesh = new SirenCity.Engine.Rendering.MeshBuilder()
                .Box(new Vector3(0, 2, 0), new Vector3(8, 4, 8), new SirenCity.Engine.Rendering.Rgba(250, 40, 200)).Build("NewBlock") });
            block.AddComponent(new SirenCity.Engine.Rendering.MeshRenderer { IsStatic = true });
            Frames(engine, frontend, 2);
            Assert.Equal(4, layer.Bakes);
            block.SetActive(false);
            Frames(engine, frontend, 2);
            Assert.Equal(5, layer.Bakes);
            Frames(engine, frontend, 3);
            Assert.Equal(5, layer.Bakes);
        }
    }

    [XvfbFact]
    public void A_wide_top_down_map_draws_what_lies_far_to_the_side_of_its_eye()
    {
        var (engine, frontend) = Start();
        using (frontend)
        {
            foreach (var o in new[] { "Explosion", "Smoke", "Rain" }) engine.Find(o)!.SetActive(false);
            // Zoomed out as the full map opens over a long chase: 300 m each side of its eye, which hangs
            // 80 m up with a far plane 200 m below it.
            var map = engine.Find("MinimapCamera")!;
            map.GetComponent<SirenCity.Engine.Rendering.CameraComponent>()!.OrthographicSize = 300;
            var eye = map.Transform.LocalPosition;
            var beacon = new SirenCity.Engine.Rendering.Material("Beacon", new SirenCity.Engine.Rendering.Rgba(255, 0, 255)) { Emission = 1f };
            var pad = new SirenCity.Engine.Rendering.MeshBuilder().Box(Vector3.Zero, new Vector3(30, 2, 30), SirenCity.Engine.Rendering.Rgba.White).Build("Pad");
            // A block of the city and a car, each well over 200 m from the eye, both well inside the view.
            var far = new (string Name, Vector3 At, bool Static)[]
            {
                ("FarBlock", eye + new Vector3(170, -79, 170), true),
                ("FarCar", eye + new Vector3(-170, -79, -170), false),
            };
            foreach (var (name, at, isStatic) in far)
            {
                Assert.True(Vector3.Distance(at, eye) - 30 > 200, $"{name} lies beyond the map's far distance from its eye");
                var o = engine.Scenes.Active.Create(name);
                o.Transform.LocalPosition = at;
                o.AddComponent(new SirenCity.Engine.Rendering.MeshFilter { Mesh = pad });
                o.AddComponent(new SirenCity.Engine.Rendering.MeshRenderer { IsStatic = isStatic, Material = beacon });
            }
            Frames(engine, frontend, 2);
            var png = Shot(engine, frontend, Path.Combine(dir, "wide-map.png"));

            // The inset is 216 px square at (1040, 24), north up; east (+X) is on its left.
            const float centreX = 1040 + 108, centreY = 24 + 108, pixelsPerMetre = 108f / 300f;
            foreach (var (name, at, _) in far)
            {
                int x = (int)MathF.Round(centreX - (at.X - eye.X) * pixelsPerMetre);
                int y = (int)MathF.Round(centreY - (at.Z - eye.Z) * pixelsPerMetre);
                var seen = png[x, y];
                Assert.True(seen.R > 150 && seen.B > 150 && seen.G < 100, $"{name} is drawn on the map at ({x}, {y}), got {seen}");
            }
        }
    }

    [XvfbFact]
    public void Rain_day_night_and_sunny_skies_look_different()
    {
        var skies = new[]
        {
            new SirenCity.Engine.Rendering.SkyboxMaterial("Rain", new(70, 76, 86), new(120, 126, 134), new(60, 62, 64), new(200, 205, 215), new Vector3(0.2f, -1f, 0.3f), 0.45f, new(90, 95, 105), new(110, 116, 124), 0.012f, 0.95f, false),
            DesktopTestScene.Day,
            DesktopTestScene.Night,
            new SirenCity.Engine.Rendering.SkyboxMaterial("Sunny", new(30, 110, 235), new(170, 215, 250), new(100, 95, 80), new(255, 250, 230), new Vector3(0.3f, -0.8f, 0.6f), 1.4f, new(120, 125, 135), new(180, 215, 245), 0.002f, 0.08f, false),
        };
        var tops = new List<SirenCity.Engine.Rendering.Rgba>();
        foreach (var sky in skies)
        {
            var (engine, frontend) = Start(sky);
            using (frontend)
            {
                Frames(engine, frontend, 3);
                tops.Add(Shot(engine, frontend, Path.Combine(dir, $"sky-{sky.Name}.png"))[640, 30]);
            }
        }
        for (int i = 0; i < tops.Count; i++)
            for (int j = i + 1; j < tops.Count; j++)
                Assert.False(PngPixels.Near(tops[i], tops[j], 12), $"{skies[i].Name} and {skies[j].Name} skies differ ({tops[i]} vs {tops[j]})");
        Assert.True(tops[2].R + tops[2].G + tops[2].B < 150, $"the night sky is dark, got {tops[2]}");
    }

    [XvfbFact]
    public void Only_a_starry_sky_shows_stars()
    {
        var night = DesktopTestScene.Night;
        PngPixels Render(SirenCity.Engine.Rendering.SkyboxMaterial sky)
        {
            var (engine, frontend) = Start(sky);
            using (frontend)
            {
                Frames(engine, frontend, 3);
                return Shot(engine, frontend, Path.Combine(dir, $"stars-{sky.Stars}.png"));
            }
        }
        var starry = Render(night);
        var plain = Render(night with { Stars = false });
        // The same frame of the same scene: the stars are all that differs, specks of light added to the open sky.
        int brighter = 0, otherwise = 0;
        for (int y = 0; y < starry.Height; y++)
            for (int x = 0; x < starry.Width; x++)
            {
                var s = starry[x, y];
                var p = plain[x, y];
                if (PngPixels.Near(s, p, 2)) continue;
                if (s.R >= p.R && s.G >= p.G && s.B >= p.B) brighter++;
                else otherwise++;
            }
        Assert.True(brighter > 10, $"the starry sky has stars ({brighter} pixels lit)");
        Assert.Equal(0, otherwise);
    }

    [XvfbFact]
    public void Static_renderers_are_merged_and_meshes_uploaded_once()
    {
        var (engine, frontend) = Start();
        using (frontend)
        {
            Frames(engine, frontend, 5);
            int uploads = frontend.Scene.Meshes.Uploads;
            int rebuilds = frontend.Scene.Chunks.Rebuilds;
            Frames(engine, frontend, 10);
            Assert.Equal(uploads, frontend.Scene.Meshes.Uploads);
            Assert.Equal(rebuilds, frontend.Scene.Chunks.Rebuilds);

            // Hiding a building rebuilds its cell once and only once.
            engine.Find("Building0")!.SetActive(false);
            Frames(engine, frontend, 3);
            Assert.Equal(rebuilds + 1, frontend.Scene.Chunks.Rebuilds);
        }
    }

    [XvfbFact]
    public void A_moving_mesh_out_of_sight_is_uploaded_before_it_first_comes_into_view()
    {
        var (engine, frontend) = Start();
        using (frontend)
        {
            var car = new SirenCity.Engine.Rendering.MeshBuilder();
            car.Box(Vector3.Zero, new Vector3(2, 1.4f, 4.5f), SirenCity.Engine.Rendering.Rgba.White);
            var mesh = car.Build("TrafficCarBody");
            var behind = engine.Scenes.Active.Create("CarBehind");
            behind.Transform.LocalPosition = new Vector3(0, 0, -300);
            behind.AddComponent(new SirenCity.Engine.Rendering.MeshFilter { Mesh = mesh });
            behind.AddComponent(new SirenCity.Engine.Rendering.MeshRenderer());

            Frames(engine, frontend, 3);
            Assert.True(frontend.Scene.Meshes.Has(mesh), "uploaded while no camera looks at it");

            // Turned round: the car is drawn on the next frame with no upload on that frame.
            int uploads = frontend.Scene.Meshes.Uploads;
            var camera = engine.Find("Main Camera")!.Transform;
            camera.LocalPosition = new Vector3(0, 20, -260);
            camera.LocalRotation = DesktopTestScene.LookRotation(new Vector3(0, -20, -40), Vector3.UnitY);
            Frames(engine, frontend, 1);
            Assert.Equal(uploads, frontend.Scene.Meshes.Uploads);
        }
    }

    [XvfbFact]
    public void A_new_scene_builds_the_chunks_in_view_before_drawing_and_the_rest_over_the_next_frames()
    {
        var (engine, frontend) = Start();
        using (frontend)
        {
            // Three heavy blocks behind the camera, each in a cell of its own: more than one frame's share to merge.
            var builder = new SirenCity.Engine.Rendering.MeshBuilder();
            for (int i = 0; i < 1500; i++) builder.Box(new Vector3(i % 36, 0.5f, i / 36), Vector3.One * 0.8f, SirenCity.Engine.Rendering.Rgba.White);
            var block = builder.Build("Block");
            Assert.True(3 * block.Positions.Length > 2 * StaticChunks.VerticesPerFrame);
            foreach (float x in new[] { -150f, 0f, 150f })
            {
                var b = engine.Scenes.Active.Create($"Behind{x}");
                b.Transform.LocalPosition = new Vector3(x, 0, -300);
                b.AddComponent(new SirenCity.Engine.Rendering.MeshFilter { Mesh = block });
                b.AddComponent(new SirenCity.Engine.Rendering.MeshRenderer { IsStatic = true });
            }
            // The minimap drawn live: its share of the triangles is then the same every frame.
            frontend.Scene.Options = RenderOptions.Default with { SkipFacesLookingAway = false, MinimapLayer = false };
            var chunks = frontend.Scene.Chunks;

            Frames(engine, frontend, 1);
            Assert.All(chunks.All.Where(c => c.Center.Z > -200), c => Assert.False(c.Dirty, "the street is built before its first frame is drawn"));
            Assert.Equal(1, chunks.Waiting);

            // Turned round at once, the camera sees all three blocks in its first frame, the one still waiting included.
            var camera = engine.Find("Main Camera")!.Transform;
            camera.LocalPosition = new Vector3(0, 120, -100);
            camera.LocalRotation = DesktopTestScene.LookRotation(new Vector3(0, -120, -200), Vector3.UnitY);
            Frames(engine, frontend, 1);
            Assert.Equal(0, chunks.Waiting);
            long firstSight = frontend.Scene.Triangles;
            Frames(engine, frontend, 1);
            Assert.Equal(frontend.Scene.Triangles, firstSight);
            Assert.True(firstSight >= 3 * block.TriangleCount, $"all three blocks are drawn, {firstSight} triangles");
        }
    }

    [XvfbFact]
    public void City_chunks_outlive_a_scene_without_them_and_their_meshes_drop_their_data_once_built()
    {
        var (engine, frontend) = Start();
        using (frontend)
        {
            // A block as the city's are: shared by the scenes that show it, its data made again on demand.
            SirenCity.Engine.Rendering.Mesh MakeBlock() => new SirenCity.Engine.Rendering.MeshBuilder()
                .Box(Vector3.Zero, new Vector3(20, 30, 20), SirenCity.Engine.Rendering.Rgba.White).Build("Block");
            var block = MakeBlock();
            int remade = 0;
            block.AllowRelease(() => { remade++; return MakeBlock(); });
            var cone = new SirenCity.Engine.Rendering.MeshBuilder().Box(Vector3.Zero, Vector3.One, SirenCity.Engine.Rendering.Rgba.White).Build("Cone");
            var chunks = frontend.Scene.Chunks;
            var tint = new SirenCity.Engine.Rendering.Rgba(200, 170, 140);
            StaticChunks.Chunk? CityChunk() => chunks.All.SingleOrDefault(c => c.Lasting && c.Key.X == 2 && c.Key.Z == 0);
            void Show(SirenCity.Engine.Rendering.Rgba colour, bool withCone)
            {
                var b = engine.Scenes.Active.Create("Block");
                b.Transform.LocalPosition = new Vector3(250, 15, 30);
                b.AddComponent(new SirenCity.Engine.Rendering.MeshFilter { Mesh = block });
                // A material of the scene's own, in the same colour.
                b.AddComponent(new SirenCity.Engine.Rendering.MeshRenderer { IsStatic = true, Material = new SirenCity.Engine.Rendering.Material("Wall", colour) });
                if (!withCone) return;
                var c = engine.Scenes.Active.Create("Cone");
                c.Transform.LocalPosition = new Vector3(240, 0.5f, 10);
                c.AddComponent(new SirenCity.Engine.Rendering.MeshFilter { Mesh = cone });
                c.AddComponent(new SirenCity.Engine.Rendering.MeshRenderer { IsStatic = true });
            }

            Show(tint, withCone: true);
            Frames(engine, frontend, 2);
            var first = CityChunk() ?? throw new InvalidOperationException("the block's chunk is built");
            Assert.False(first.Dirty);
            Assert.True(block.Released, "the block's data is dropped once its chunk is up");
            // The scene's own static in the same cell has a chunk apart, and keeps its data.
            Assert.Single(chunks.All, c => !c.Lasting && c.Key.X == 2 && c.Key.Z == 0 && c.HasMembers);
            Assert.False(cone.Released);
            int build = first.Version;

            // A scene without it (the menu): kept, not drawn; the scene's own chunk is gone.
            engine.Scenes.LoadNow(0);
            Frames(engine, frontend, 2);
            Assert.Same(first, CityChunk());
            Assert.False(first.HasMembers, "kept while away, not drawn");
            Assert.DoesNotContain(chunks.All, c => !c.Lasting && c.Key.X == 2);

            // The next scene shows it again: drawn as built, its data not asked for.
            engine.Scenes.LoadNow(0);
            Show(tint, withCone: false);
            Frames(engine, frontend, 2);
            Assert.Same(first, CityChunk());
            Assert.True(first.HasMembers && !first.Dirty, "drawn again");
            Assert.Equal(build, first.Version);
            Assert.Equal(0, remade);

            // In another colour it is another chunk's worth: built again from the data made again, then dropped again.
            engine.Scenes.LoadNow(0);
            Show(new SirenCity.Engine.Rendering.Rgba(90, 40, 40), withCone: false);
            Frames(engine, frontend, 2);
            Assert.NotEqual(build, CityChunk()!.Version);
            Assert.Equal(1, remade);
            Assert.True(block.Released);
        }
    }

    [XvfbFact]
    public void Readying_the_driver_for_levels_leaves_no_mark_on_its_frame()
    {
        var (engine, frontend) = Start();
        using (frontend)
        {
            Frames(engine, frontend, SceneRenderer.PrepareAfterFrames - 1);
            var readied = Shot(engine, frontend, Path.Combine(dir, "readied.png"));
            var next = Shot(engine, frontend, Path.Combine(dir, "next.png"));
            // It draws in the window's bottom-left corner before the frame is cleared.
            for (int y = readied.Height - 8; y < readied.Height; y++)
                for (int x = 0; x < 8; x++)
                {
                    var a = readied[x, y];
                    var b = next[x, y];
                    Assert.True(Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) < 30, $"pixel {x},{y}: {a} then {b}");
                }
        }
    }

    [XvfbFact]
    public void A_few_frames_into_a_new_scene_the_garbage_of_the_one_before_is_collected()
    {
        var (engine, frontend) = Start();
        using (frontend)
        {
            Frames(engine, frontend, DesktopFrontend.TrimAfterFrames + 1);
            // A large block goes straight to the part of the heap only a full collection frees.
            var left = LeaveGarbage();
            engine.Scenes.LoadNow(0);
            Frames(engine, frontend, DesktopFrontend.TrimAfterFrames - 1);
            Assert.True(left.IsAlive, "nothing collects it before");
            Frames(engine, frontend, 1);
            Assert.False(left.IsAlive, "collected once the new scene has opened");
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference LeaveGarbage() => new(new byte[1 << 20]);

    [XvfbFact]
    public void Top_down_map_pieces_keep_the_ground_and_roofs_and_drop_the_walls()
    {
        var (engine, frontend) = Start();
        using (frontend)
        {
            Frames(engine, frontend, 2);
            int full = 0, plan = 0;
            foreach (var chunk in frontend.Scene.Chunks.All)
            {
                foreach (var p in chunk.Pieces) full += p.TriangleCount;
                foreach (var p in chunk.PlanPieces) plan += p.TriangleCount;
            }
            // The ground quad and eight boxes: 2 + 8 * 12 triangles, of which the ground and the roofs face up.
            Assert.Equal(2 + 8 * 12, full);
            Assert.Equal(2 + 8 * 2, plan);
        }
    }

    /// <summary>A moving object drawing this mesh, hidden until <see cref="TrianglesAddedBy"/> shows it.</summary>
    private static SirenCity.Engine.Scenes.GameObject Thing(GameEngine engine, SirenCity.Engine.Rendering.Mesh mesh)
    {
        var thing = engine.Scenes.Active.Create(mesh.Name);
        thing.AddComponent(new SirenCity.Engine.Rendering.MeshFilter { Mesh = mesh });
        thing.AddComponent(new SirenCity.Engine.Rendering.MeshRenderer());
        thing.SetActive(false);
        return thing;
    }

    /// <summary>The triangles a frame draws with the thing shown z metres down the street, less those without it.</summary>
    private static long TrianglesAddedBy(GameEngine engine, DesktopFrontend frontend, SirenCity.Engine.Scenes.GameObject thing, float z, RenderOptions options)
    {
        frontend.Scene.Options = options;
        thing.Transform.LocalPosition = new Vector3(0, 1, z);
        thing.SetActive(true);
        Frames(engine, frontend, 1);
        long with = frontend.Scene.Triangles;
        thing.SetActive(false);
        Frames(engine, frontend, 1);
        return with - frontend.Scene.Triangles;
    }

    [XvfbFact]
    public void A_moving_mesh_spanning_under_a_pixel_or_two_is_left_out_of_the_view_it_is_that_small_in()
    {
        var (engine, frontend) = Start();
        using (frontend)
        {
            var box = new SirenCity.Engine.Rendering.MeshBuilder();
            box.Box(Vector3.Zero, Vector3.One, SirenCity.Engine.Rendering.Rgba.White);
            var thing = Thing(engine, box.Build("SmallThing"));
            long TrianglesOf(float size, float z, float minPixels)
            {
                thing.Transform.LocalScale = new Vector3(size);
                return TrianglesAddedBy(engine, frontend, thing, z, RenderOptions.Default with { MinPixelsAcross = minPixels });
            }

            // (size, where down the street, its triangles drawn in the street view and the map together).
            // A 20 cm box 30 m from the eye is some 8 pixels wide in the street and under one on the map; 170 m
            // away it is a pixel in the street and out of the map's sight; a 2 m box near is drawn in both.
            (float Size, float Z, int All, int Kept)[] cases = [(0.2f, 10f, 24, 12), (0.2f, 150f, 12, 0), (2f, 10f, 24, 24)];
            foreach (var (size, z, all, kept) in cases)
            {
                Assert.Equal(all, TrianglesOf(size, z, minPixels: 0f));
                Assert.Equal(kept, TrianglesOf(size, z, RenderOptions.Default.MinPixelsAcross));
            }
        }
    }

    [XvfbFact]
    public void A_far_street_view_draws_the_city_without_its_thin_faces_but_with_what_glows()
    {
        var (engine, frontend) = Start();
        using (frontend)
        {
            // Beside the western row of buildings: a kerb 15 cm high, and a lit strip as thin that glows at night.
            var kerb = engine.Scenes.Active.Create("Kerb");
            kerb.AddComponent(new SirenCity.Engine.Rendering.MeshFilter { Mesh = new SirenCity.Engine.Rendering.MeshBuilder()
                .Box(new Vector3(-22, 0.075f, 30), new Vector3(6, 0.15f, 6), new SirenCity.Engine.Rendering.Rgba(150, 150, 146)).Build("Kerb") });
            kerb.AddComponent(new SirenCity.Engine.Rendering.MeshRenderer { IsStatic = true });
            var strip = engine.Scenes.Active.Create("LitStrip");
            strip.AddComponent(new SirenCity.Engine.Rendering.MeshFilter { Mesh = new SirenCity.Engine.Rendering.MeshBuilder()
                .Box(new Vector3(-22, 3, 30), new Vector3(6, 0.15f, 0.1f), new SirenCity.Engine.Rendering.Rgba(255, 230, 150)).Build("LitStrip") });
            strip.AddComponent(new SirenCity.Engine.Rendering.MeshRenderer
            {
                IsStatic = true,
                Material = new SirenCity.Engine.Rendering.Material("Lit", SirenCity.Engine.Rendering.Rgba.White) { EmissiveAtNight = true, Emission = 1f },
            });
            Frames(engine, frontend, 2);
            int fine = 0;
            foreach (var chunk in frontend.Scene.Chunks.All)
                foreach (var p in chunk.Pieces) fine += (p.Count - p.CoarseCount) / 3;
            // The kerb's four sides; its top and bottom are wide, and the strip glows.
            Assert.Equal(8, fine);

            var camera = engine.Find("Main Camera")!.Transform;
            long TrianglesFrom(Vector3 eye, float finePixels)
            {
                camera.LocalPosition = eye;
                camera.LocalRotation = DesktopTestScene.LookRotation(new Vector3(-16, 2, 30) - eye, Vector3.UnitY);
                frontend.Scene.Options = RenderOptions.Default with { SkipFacesLookingAway = false, FineDetailPixels = finePixels };
                Frames(engine, frontend, 1);
                return frontend.Scene.Triangles;
            }

            // 430 m away the kerb is a quarter of a pixel high: left out. Near, it is drawn.
            var far = new Vector3(-16, 10, -400);
            Assert.Equal(TrianglesFrom(far, 0f) - 8, TrianglesFrom(far, RenderOptions.Default.FineDetailPixels));
            var near = new Vector3(-16, 7, -18);
            Assert.Equal(TrianglesFrom(near, 0f), TrianglesFrom(near, RenderOptions.Default.FineDetailPixels));
        }
    }

    [XvfbFact]
    public void Details_are_drawn_only_near_the_camera()
    {
        var (engine, frontend) = Start();
        using (frontend)
        {
            var far = engine.Find("Main Camera")!.Transform.LocalPosition;
            var near = far + new Vector3(0, 0, 50);
            long TrianglesFrom(Vector3 at, float detailDistance)
            {
                engine.Find("Main Camera")!.Transform.LocalPosition = at;
                // The two buildings furthest down the street (about 75 m from the start).
                foreach (var i in new[] { 6, 7 })
                    engine.Find($"Building{i}")!.GetComponent<SirenCity.Engine.Rendering.MeshRenderer>()!.DetailDistance = detailDistance;
                // Whole boxes counted: which of their faces look away depends on the chunk they are merged into;
                // the minimap drawn live, so its roofs are counted every frame.
                frontend.Scene.Options = RenderOptions.Default with { SkipFacesLookingAway = false, MinimapLayer = false };
                Frames(engine, frontend, 2);
                return frontend.Scene.Triangles;
            }

            Assert.True(TrianglesFrom(far, 20f) <= TrianglesFrom(far, 0f) - 2 * 12, "far details are left out of the street view");
            // Near, the street view draws them whole; only the minimap, high above, leaves out their two roofs.
            Assert.Equal(TrianglesFrom(near, 0f) - 2 * 2, TrianglesFrom(near, 20f));
        }
    }

    private static readonly (Vector3 Eye, Vector3 At)[] StreetViews =
    [
        (new(0, 7, -18), new(0, 1.5f, 10)),   // down the street
        (new(-9.2f, 3, 30), new(9, 2, 30)),   // a hair off a wall, looking across
        (new(30, 40, 70), new(0, 0, 30)),     // above the roofs, looking back
        (new(0, 2, 90), new(0, 4, 0)),        // from the far end
    ];

    /// <summary>
    /// Renders each street view twice, with a drawing shortcut off and on, and asserts the world below
    /// the horizon is the same (the sky's clouds drift between two frames). Returns the triangles drawn
    /// per view, off and on (and the draw calls, into draws if given).
    /// </summary>
    private List<(long Off, long On)> SamePictureWithAndWithout(string name, Func<bool, RenderOptions> shortcut, List<(int Off, int On)>? draws = null)
    {
        var (engine, frontend) = Start();
        var triangles = new List<(long, long)>();
        using (frontend)
        {
            // Nothing that moves on its own: only the city and the car are left to compare.
            foreach (var o in new[] { "Explosion", "Smoke", "Rain" }) engine.Find(o)!.SetActive(false);
            var camera = engine.Find("Main Camera")!.Transform;
            for (int v = 0; v < StreetViews.Length; v++)
            {
                camera.LocalPosition = StreetViews[v].Eye;
                camera.LocalRotation = DesktopTestScene.LookRotation(StreetViews[v].At - StreetViews[v].Eye, Vector3.UnitY);
                frontend.Scene.Options = shortcut(false);
                Frames(engine, frontend, 1);
                long off = frontend.Scene.Triangles;
                int drawsOff = frontend.Scene.DrawCalls;
                var without = Shot(engine, frontend, Path.Combine(dir, $"{name}-off-{v}.png"));
                frontend.Scene.Options = shortcut(true);
                Frames(engine, frontend, 1);
                long on = frontend.Scene.Triangles;
                draws?.Add((drawsOff, frontend.Scene.DrawCalls));
                var with = Shot(engine, frontend, Path.Combine(dir, $"{name}-on-{v}.png"));
                triangles.Add((off, on));

                int differing = 0;
                for (int y = without.Height / 2; y < without.Height; y++)
                    for (int x = 0; x < without.Width; x++)
                        if (!PngPixels.Near(without[x, y], with[x, y], 6)) differing++;
                Assert.True(differing == 0, $"{name}, view {v}: {differing} pixels differ");
            }
        }
        return triangles;
    }

    [XvfbFact]
    public void Leaving_out_faces_that_look_away_changes_no_pixel()
    {
        var triangles = SamePictureWithAndWithout("faces", on => RenderOptions.Default with { SkipFacesLookingAway = on });
        foreach (var (all, kept) in triangles) Assert.True(kept < all, $"some faces look away ({kept} of {all} drawn)");
    }

    [XvfbFact]
    public void Choosing_the_lights_cell_by_cell_changes_no_pixel()
    {
        // The car's lamps reach the two nearest buildings of each row but not the rest of the street: on,
        // those cells are drawn apart with the lamps and the others without, in more draws (the minimap
        // drawn live, so both frames count the same triangles).
        var draws = new List<(int Off, int On)>();
        var triangles = SamePictureWithAndWithout(
            "light-cells", on => RenderOptions.Default with { LightSpans = on, MinimapLayer = false }, draws);
        foreach (var (off, on) in triangles) Assert.Equal(off, on);
        Assert.Contains(draws, d => d.On > d.Off);
        // The minimap, drawn live, shows the lamps' glow around the car the same way.
        var map = DesktopTestScene.MinimapRect;
        for (int v = 0; v < StreetViews.Length; v++)
        {
            var without = PngPixels.Load(Path.Combine(dir, $"light-cells-off-{v}.png"));
            var with = PngPixels.Load(Path.Combine(dir, $"light-cells-on-{v}.png"));
            int differing = 0;
            for (int y = (int)map.Y; y < (int)(map.Y + map.Height); y++)
                for (int x = (int)map.X; x < (int)(map.X + map.Width); x++)
                    if (!PngPixels.Near(without[x, y], with[x, y], 6)) differing++;
            Assert.True(differing == 0, $"map, view {v}: {differing} pixels differ");
        }
    }

    [XvfbFact]
    public void Handing_the_driver_the_city_piece_by_piece_changes_no_pixel()
    {
        // On: a flush after every chunk, in the middle of the lit draws (state must survive it).
        SamePictureWithAndWithout("flush", on => RenderOptions.Default with { Flush = on, FlushTriangles = on ? 1 : 3000 });
    }

    [XvfbFact]
    public void Handing_the_driver_a_chunks_ranges_in_one_call_changes_no_pixel()
    {
        var draws = new List<(int Off, int On)>();
        // The map is drawn live, so both frames draw the same triangles (its layer is drawn again now and then).
        var triangles = SamePictureWithAndWithout("multi", on => RenderOptions.Default with { MultiDraw = on, MinimapLayer = false }, draws);
        foreach (var (off, on) in triangles) Assert.Equal(off, on);
        // The street views keep ranges that do not follow on (faces looking away left out between them).
        Assert.Contains(draws, d => d.On < d.Off);
    }

    [XvfbFact]
    public void A_moving_mesh_with_a_coarse_look_is_drawn_with_it_only_where_it_is_that_small()
    {
        var (engine, frontend) = Start();
        using (frontend)
        {
            var fine = new SirenCity.Engine.Rendering.MeshBuilder();
            fine.Cylinder(Vector3.Zero, 0.5f, 0.3f, 16, SirenCity.Engine.Rendering.Rgba.White);
            var coarse = new SirenCity.Engine.Rendering.MeshBuilder();
            coarse.Box(Vector3.Zero, new Vector3(1f, 0.3f, 1f), SirenCity.Engine.Rendering.Rgba.White);
            var thing = Thing(engine, fine.Build("RoundThing").WithCoarse(coarse.Build("RoundThingFar"), belowPixels: 10f));
            long TrianglesOf(float z, bool coarseMeshes) =>
                TrianglesAddedBy(engine, frontend, thing, z, RenderOptions.Default with { CoarseMeshes = coarseMeshes });

            // (where down the street, triangles drawn in the street view and the map together, with the
            // coarse looks and without). The full look is 64 triangles, the coarse one 12. 15 m away the
            // thing is large in the street and a few pixels on the map; 60 m away it is still over 10 pixels
            // in the street and out of the map's sight; 120 m away it is under 10.
            (float Z, long Coarse, long Full)[] cases = [(15f, 64 + 12, 64 + 64), (60f, 64, 64), (120f, 12, 64)];
            foreach (var (z, coarseDrawn, fullDrawn) in cases)
            {
                Assert.Equal(coarseDrawn, TrianglesOf(z, coarseMeshes: true));
                Assert.Equal(fullDrawn, TrianglesOf(z, coarseMeshes: false));
            }
        }
    }

    [XvfbFact]
    public void Resized_window_keeps_buttons_clickable_where_they_are_drawn()
    {
        var (engine, frontend) = Start();
        using (frontend)
        {
            Raylib.SetMousePosition(1, 1);
            Raylib.SetWindowSize(1000, 800);
            // The X server answers the resize in its own time (a busy machine makes that long).
            var asked = System.Diagnostics.Stopwatch.StartNew();
            while (Raylib.GetScreenWidth() != 1000 && asked.Elapsed.TotalSeconds < 20) { Frames(engine, frontend, 1); Thread.Sleep(10); }
            Frames(engine, frontend, 3);
            Assert.Equal(1000, Raylib.GetScreenWidth());

            var png = Shot(engine, frontend, Path.Combine(dir, "resized.png"));
            var drawn = png.BoundsOf(DesktopTestScene.ButtonColor);
            Assert.NotNull(drawn);
            var (x0, y0, x1, y1) = drawn.Value;
            var frame = frontend.Frame;
            var expected = frame.ToWindow(DesktopTestScene.ButtonRect);
            Assert.InRange(x0, expected.X - 3, expected.X + 12);
            Assert.InRange(x1, expected.X + expected.Width - 12, expected.X + expected.Width + 3);

            // Point the real mouse at the middle of what is drawn and press there.
            var button = engine.Find(DesktopTestScene.ButtonName)!.GetComponent<ButtonWidget>()!;
            Raylib.SetMousePosition((x0 + x1) / 2, (y0 + y1) / 2);
            Frames(engine, frontend, 2);
            Assert.True(button.IsHovered, "the pointer over the drawn button hovers it");
            engine.Input.SetPointer(engine.Input.Pointer, true);
            engine.Frame(1 / 60.0);
            Frames(engine, frontend, 2);
            Assert.Equal(1, button.Clicks);

            // Just outside its drawn edge nothing is clicked.
            Raylib.SetMousePosition(x0 - 6, (y0 + y1) / 2);
            Frames(engine, frontend, 2);
            Assert.False(button.IsHovered);
        }
    }

    [XvfbFact]
    public void Fresh_settings_cap_the_frame_rate_from_the_first_frame()
    {
        Assert.Null(window.OpenError);
        var engine = new TestHost().Engine;
        var settings = SirenCity.Game.Settings.GameSettings.InMemory(engine.Log);
        settings.Register(engine);
        Assert.Equal(60, settings.FrameRateCap);
        DesktopTestScene.Register(engine, null);
        engine.Scenes.LoadNow(0);
        using var frontend = new DesktopFrontend(engine, dir, engine.Log, RenderOptions.Default);
        Frames(engine, frontend, 1);
        Assert.Equal(60, frontend.AppliedFrameRateCap);

        // 30 frames at 60 fps take half a second at least (a slow machine only makes them slower).
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Frames(engine, frontend, 30);
        Assert.True(clock.Elapsed.TotalSeconds >= 0.45, $"30 capped frames took {clock.Elapsed.TotalSeconds:0.000} s");

        settings.FrameRateCap = 30;
        settings.Apply(engine);
        Frames(engine, frontend, 1);
        Assert.Equal(30, frontend.AppliedFrameRateCap);
    }

    [XvfbFact]
    public void F12_saves_a_screenshot_into_the_data_dir()
    {
        var (engine, frontend) = Start();
        using (frontend)
        {
            Frames(engine, frontend, 2);
            engine.Input.TapKey(SirenCity.Engine.Input.Key.F12);
            // The frontend sees the key in its own poll; a tap set by hand is read on the next poll.
            frontend.PollInput(engine.Input);
            frontend.Present(engine);
            var files = Directory.GetFiles(Path.Combine(dir, "screenshots"), "siren-city-*.png");
            Assert.Single(files);
            Assert.Matches(@"siren-city-\d{8}-\d{6}\.png$", files[0]);
        }
    }

    private sealed class Hold : SirenCity.Engine.Timing.ITimeHold
    {
        public bool On;
        public bool HoldsTime => On;
    }

    [XvfbFact]
    public void A_held_world_is_shown_from_its_kept_picture_pixel_for_pixel_and_drawn_afresh_once_it_moves()
    {
        var (engine, frontend) = Start();
        using (frontend)
        {
            var hold = new Hold();
            engine.Time.AddHold(hold);
            Frames(engine, frontend, 20);
            hold.On = true;
            var drawn = Shot(engine, frontend, Path.Combine(dir, "held-drawn.png"));
            Assert.Equal(0, frontend.HeldFramesShown);
            Frames(engine, frontend, 3);
            var kept = Shot(engine, frontend, Path.Combine(dir, "held-kept.png"));
            Assert.Equal(4, frontend.HeldFramesShown);
            int differing = 0;
            for (int y = 0; y < drawn.Height; y++)
                for (int x = 0; x < drawn.Width; x++)
                    if (!PngPixels.Near(drawn[x, y], kept[x, y], 2)) differing++;
            Assert.True(differing == 0, $"the kept picture matches the drawn frame, {differing} pixels differ");

            hold.On = false;
            Frames(engine, frontend, 3);
            Assert.Equal(4, frontend.HeldFramesShown);
            hold.On = true;
            Frames(engine, frontend, 1);
            Assert.Equal(4, frontend.HeldFramesShown);
            Frames(engine, frontend, 1);
            Assert.Equal(5, frontend.HeldFramesShown);
        }
    }

    [XvfbFact]
    public void A_still_held_screen_is_not_drawn_again_until_its_widgets_the_pointer_or_the_clock_say_so()
    {
        var (engine, frontend) = Start();
        using (frontend)
        {
            var hold = new Hold();
            engine.Time.AddHold(hold);
            Frames(engine, frontend, 5);
            hold.On = true;
            var sinceDrawn = System.Diagnostics.Stopwatch.StartNew();
            Frames(engine, frontend, 1);
            Assert.Equal(0, frontend.FramesKept);

            // Nothing changes: the frames are left on screen, and still take a frame's time each (no cap set: 60 a second),
            // but for the redraw the window gets every so often all the same (a busy machine may take that long).
            var clock = System.Diagnostics.Stopwatch.StartNew();
            Frames(engine, frontend, 6);
            Assert.InRange(frontend.FramesKept, Math.Max(0, 6 - Redraws(sinceDrawn)), 6);
            Assert.True(clock.Elapsed.TotalSeconds >= 6 * (1 / 60.0) - 0.01, $"six frames not drawn took {clock.Elapsed.TotalSeconds:0.000} s");

            // A widget that changes is drawn at once, and what it draws is what the window then shows.
            var panel = engine.Scenes.Active.Find("Panel")!.GetComponent<PanelWidget>()!;
            panel.Color = new SirenCity.Engine.Rendering.Rgba(20, 200, 230);
            long kept = frontend.FramesKept;
            var changed = Shot(engine, frontend, Path.Combine(dir, "still-changed.png"));
            Assert.Equal(kept, frontend.FramesKept);
            var inside = new UiRect(DesktopTestScene.PanelRect.X + 100, DesktopTestScene.PanelRect.Y + 60, 1, 1);
            var at = frontend.Frame.ToWindow(inside);
            Assert.True(PngPixels.Near(changed[(int)at.X, (int)at.Y], new SirenCity.Engine.Rendering.Rgba(20, 200, 230), 40), $"the panel is drawn in its new colour, {changed[(int)at.X, (int)at.Y]}");
            Frames(engine, frontend, 2);
            Assert.Equal(kept + 2, frontend.FramesKept);

            // The pointer moving draws the frame (a hover may follow), and so does time passing.
            Raylib.SetMousePosition(10, 10);
            Frames(engine, frontend, 1);
            Raylib.SetMousePosition(20, 10);
            kept = frontend.FramesKept;
            sinceDrawn.Restart();
            Frames(engine, frontend, 1);
            Assert.Equal(kept, frontend.FramesKept);
            // Time passing draws it again, once each time the clock says so and never more often.
            kept = frontend.FramesKept;
            clock.Restart();
            int frames = 0;
            long drawn = 0;
            while ((clock.Elapsed.TotalSeconds < StillScreen.RedrawSeconds * 2.5 || drawn < 2) && clock.Elapsed.TotalSeconds < 30)
            {
                Frames(engine, frontend, 1);
                frames++;
                drawn = frames - (frontend.FramesKept - kept);
            }
            Assert.True(drawn >= 2, $"{frames} still frames in {clock.Elapsed.TotalSeconds:0.00} s, {drawn} drawn");
            Assert.True(drawn <= Redraws(sinceDrawn) + 1, $"{drawn} of {frames} still frames drawn in {sinceDrawn.Elapsed.TotalSeconds:0.00} s");

            // The level going on draws every frame again.
            hold.On = false;
            kept = frontend.FramesKept;
            Frames(engine, frontend, 3);
            Assert.Equal(kept, frontend.FramesKept);
        }
    }

    /// <summary>How many times a still window may have been redrawn by the clock alone since the stopwatch started.</summary>
    private static int Redraws(System.Diagnostics.Stopwatch since) => (int)(since.Elapsed.TotalSeconds / StillScreen.RedrawSeconds);

    /// <summary>An opaque, square-cornered panel over the whole screen, on a canvas above the scene's own (as a full-screen ad is).</summary>
    private static SirenCity.Engine.Scenes.GameObject AddCover(GameEngine engine, SirenCity.Engine.Rendering.Rgba colour)
    {
        var cover = engine.Scenes.Active.Create("Cover");
        cover.AddComponent(new Canvas { SortOrder = 100 });
        cover.CreateChild("CoverPanel").AddComponent(new PanelWidget { Rect = new UiRect(0, 0, 1280, 720), Color = colour, CornerRadius = 0 });
        return cover;
    }

    [XvfbFact]
    public void An_opaque_full_screen_panel_hides_the_moving_world_which_is_then_not_drawn_until_it_goes()
    {
        var (engine, frontend) = Start();
        using (frontend)
        {
            var colour = new SirenCity.Engine.Rendering.Rgba(60, 14, 20);
            var cover = AddCover(engine, colour);
            // The scene's first frame draws its 3D all the same (its meshes are uploaded under the cover).
            Frames(engine, frontend, 1);
            Assert.True(frontend.Scene.Meshes.Count > 0, "the scene's meshes are uploaded");
            Assert.Equal(0, frontend.FramesKept);
            var sinceDrawn = System.Diagnostics.Stopwatch.StartNew();
            var shot = Shot(engine, frontend, Path.Combine(dir, "covered.png"));
            foreach (var (x, y) in new[] { (0, 0), (shot.Width - 1, 0), (shot.Width / 2, shot.Height / 2), (0, shot.Height - 1), (shot.Width - 1, shot.Height - 1) })
                Assert.True(PngPixels.Near(shot[x, y], colour, 2), $"({x},{y}) shows {shot[x, y]}, not the cover");
            // The world goes on beneath (it is not held), yet the window already shows every frame, but for
            // the redraw the window gets every so often all the same (a busy machine may take that long).
            Frames(engine, frontend, 4);
            Assert.InRange(frontend.FramesKept, Math.Max(0, 4 - Redraws(sinceDrawn)), 4);

            engine.Destroy(cover);
            long kept = frontend.FramesKept;
            Frames(engine, frontend, 3);
            Assert.Equal(kept, frontend.FramesKept);
            var open = Shot(engine, frontend, Path.Combine(dir, "uncovered.png"));
            Assert.True(open.DistinctColours() > 20, "the world is drawn again once the cover is gone");
        }
    }

    [XvfbFact]
    public void The_driver_is_readied_for_levels_also_while_a_cover_keeps_the_screen_still()
    {
        var (engine, frontend) = Start();
        using (frontend)
        {
            AddCover(engine, new SirenCity.Engine.Rendering.Rgba(60, 14, 20));
            var clock = System.Diagnostics.Stopwatch.StartNew();
            Frames(engine, frontend, SceneRenderer.PrepareAfterFrames);
            // At 60 frames a second the window is redrawn a few times over these frames; a busy machine, taking
            // longer, redraws it more often.
            int extraRedraws = Math.Max(0, Redraws(clock) - (int)(SceneRenderer.PrepareAfterFrames / 60.0 / StillScreen.RedrawSeconds));
            Assert.True(frontend.FramesKept > SceneRenderer.PrepareAfterFrames / 2 - extraRedraws, $"{frontend.FramesKept} frames left on screen in {clock.Elapsed.TotalSeconds:0.00} s");
            Shot(engine, frontend, Path.Combine(dir, "covered-readied.png"));
            Assert.True(frontend.Scene.DriverPrepared, "the driver is readied on the first frame drawn once enough were shown");
        }
    }

    [XvfbFact]
    public void A_hidden_window_draws_nothing_and_rests_between_frames()
    {
        var (engine, frontend) = Start();
        using (frontend)
        {
            Frames(engine, frontend, 3);
            Assert.False(frontend.LastFrameUnseen);
            Raylib.SetWindowState(ConfigFlags.HiddenWindow);
            try
            {
                var clock = System.Diagnostics.Stopwatch.StartNew();
                Frames(engine, frontend, 10);
                Assert.True(frontend.LastFrameUnseen);
                Assert.True(clock.ElapsedMilliseconds >= 10 * (DesktopFrontend.UnseenFrameMilliseconds - 3),
                    $"ten unseen frames rest between them, took {clock.ElapsedMilliseconds} ms");
            }
            finally
            {
                Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            }
            Frames(engine, frontend, 2);
            Assert.False(frontend.LastFrameUnseen);
        }
    }
}
