/*
 * Measures how much frame time the game's rendering backend adds over direct raylib calls for the
 * same city scene. Run opens the window, loads the scene and presents one game frame, which merges
 * the city, and only then builds BareCity from the frontend's meshes, font and cameras. Both paths
 * are warmed up and then timed in turn in the one window. Time collects the milliseconds of single
 * frames, and Median and Report reduce them to the printed figures and the backend/bare ratio.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using SirenCity.Desktop;
using SirenCity.Desktop.Rendering;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Storage;
using SirenCity.Engine.Ui;

namespace SirenCity.Bench;

/// <summary>
/// Rendered frame of the city at 1280x720: the game's backend against bare raylib drawing the same
/// merged meshes, sky, cars, text and minimap pass in the same window and run. A plain timed loop
/// (warm-up, then alternating runs); needs a display (run it under Xvfb).
/// </summary>
public static class RenderFrameBench
{
    /// <summary>
    /// Warm-up frames for each path, not in total. Measuring then takes 7 runs of 150 frames, so
    /// each path ends with 1050 samples.
    /// </summary>
    private const int WarmupFrames = 90;
    private const int Runs = 7;
    private const int FramesPerRun = 150;

    /// <summary>
    /// Returns 0 after a finished measurement and 2 when the window can't be opened; a scene that
    /// was not merged throws instead.
    /// </summary>
    public static int Run()
    {
        // VSync off keeps the display's refresh from setting the frame time. The size is fixed
        // because the bare path's viewport and aspect ratio assume 1280 by 720.
        var error = DesktopWindow.Open(new WindowSettings { VSync = false, Resizable = false });
        if (error != null)
        {
            Console.Error.WriteLine($"render benchmark: {error} (run it under xvfb-run or tools/with-xvfb.sh)");
            return 2;
        }
        try
        {
            var engine = new GameEngine(new MemoryPreferences());
            engine.Display.FrameRateCap = 0; // the draw's own cost, not the cap's wait
            RenderCityScene.Register(engine);
            engine.Scenes.LoadNow(0);
            // Declared inside the try, so the frontend is disposed before the finally block closes
            // the window it draws in.
            using var frontend = new DesktopFrontend(engine, Path.GetTempPath(), engine.Log, Harness.BenchWindow.Render);
            void Game() { frontend.PollInput(engine.Input); engine.CollectUi(); frontend.Present(engine); }
            // The first frame merges the city; the bare loop then draws those very meshes.
            Game();
            var bare = new BareCity(frontend, engine);
            if (bare.ChunkMeshes == 0) throw new InvalidOperationException("The city was not merged.");
            for (int i = 0; i < WarmupFrames; i++) { Game(); bare.Frame(); }

            var game = new List<double>();
            var raw = new List<double>();
            var gameRuns = new List<double>();
            var rawRuns = new List<double>();
            // The paths take turns run by run, so a slow drift in machine load or clock speed
            // falls on both rather than on one.
            for (int r = 0; r < Runs; r++)
            {
                gameRuns.Add(Time(Game, game));
                rawRuns.Add(Time(bare.Frame, raw));
            }
            Report("siren city backend", game, gameRuns);
            Report("bare raylib", raw, rawRuns);
            // Taken from the pooled frames, not the run medians. With medians of 3.0 ms and 2.4 ms
            // it prints 1.250, meaning the backend takes a quarter longer.
            double ratio = Median(game) / Median(raw);
            Console.WriteLine($"ratio backend/bare: {ratio:0.000} (draw calls per frame: {frontend.DrawCalls})");
            Console.WriteLine($"static chunks: {frontend.Scene.Chunks.All.Count}, meshes cached: {frontend.Scene.Meshes.Count}");
            return 0;
        }
        finally { DesktopWindow.Close(); }
    }

    /// <summary>
    /// Appends this run's frame times to the pooled list and returns the run's own median, which
    /// shows the spread between runs.
    /// </summary>
    private static double Time(Action frame, List<double> all)
    {
        var frames = new double[FramesPerRun];
        var sw = new Stopwatch();
        for (int i = 0; i < FramesPerRun; i++)
        {
            sw.Restart();
            frame();
            frames[i] = sw.Elapsed.TotalMilliseconds;
        }
        all.AddRange(frames);
        return Median(frames);
    }

    private static double Median(IEnumerable<double> values)
    {
        var s = values.OrderBy(v => v).ToArray();
        // An even count averages the two middle values: for 1050 samples, sorted entries 524 and
        // 525. An empty sequence gives 0.
        return s.Length == 0 ? 0 : s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    private static void Report(string name, List<double> frames, List<double> runs)
    {
        double median = Median(frames);
        Console.WriteLine($"{name,-20} median {median:0.00} ms ({1000 / median:0} fps), run medians min {runs.Min():0.00} max {runs.Max():0.00} ms, frames {frames.Count}");
    }

    /// <summary>
    /// The same picture with nothing of the backend's bookkeeping: the merged meshes, car meshes and
    /// font taken from it once, then drawn with direct raylib calls.
    /// </summary>
    private sealed class BareCity
    {
        private readonly List<GpuMesh> chunks = new();
        private readonly (GpuMesh Mesh, Matrix4x4 World, Color Color)[] cars;
        private readonly Font font;
        private readonly string[] lines;
        private readonly LitShaderHandle lit;
        private readonly SkyRenderer sky = new();
        private readonly Engine.Rendering.SkyboxMaterial skybox;
        private readonly CameraView main, map;
        private readonly SceneLighting lighting;
        private readonly Rectangle minimap;

        public BareCity(DesktopFrontend frontend, GameEngine engine)
        {
            foreach (var c in frontend.Scene.Chunks.All) chunks.AddRange(c.Meshes);
            var carObjects = Enumerable.Range(0, RenderCityScene.Cars).Select(i => engine.Find($"Car{i}")!).ToArray();
            // Mesh, world matrix and colour are looked up once here, so Frame does no component or
            // cache lookups.
            cars = carObjects.Select(o => (frontend.Scene.Meshes.Get(o.GetComponent<Engine.Rendering.MeshFilter>()!.Mesh!),
                CameraView.ToRaylib(o.Transform.LocalToWorld),
                ToColor(o.GetComponent<Engine.Rendering.MeshRenderer>()!.Material!.Color))).ToArray();
            font = frontend.Ui.Regular.Font;
            lines = Enumerable.Range(0, RenderCityScene.TextLines).Select(RenderCityScene.Line).ToArray();
            lit = new LitShaderHandle();
            skybox = engine.Scenes.Active.Render.Skybox!;
            lighting = SceneLighting.From(skybox);
            var cam = engine.Find("Main Camera")!;
            main = CameraView.For(cam.GetComponent<Engine.Rendering.CameraComponent>()!, cam.Transform.Position, cam.Transform.Rotation, 1280 / 720f);
            var mapCam = engine.Find("Minimap Camera")!;
            map = CameraView.For(mapCam.GetComponent<Engine.Rendering.CameraComponent>()!, mapCam.Transform.Position, mapCam.Transform.Rotation, 1f);
            var r = RenderCityScene.Minimap;
            minimap = new Rectangle(r.X, r.Y, r.Width, r.Height);
        }

        public int ChunkMeshes => chunks.Count;

        private static Color ToColor(Engine.Rendering.Rgba c) => new(c.R, c.G, c.B, c.A);

        public void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            sky.Draw(skybox, main, 1f);
            World(main, withCars: true);

            // Raylib queues 2D and immediate draws; flushing here makes anything pending use the
            // full-window viewport before it changes.
            Rlgl.DrawRenderBatchActive();
            // OpenGL counts the viewport from the bottom edge, while the rectangle counts from the
            // top. A minimap at Y 20 with height 200 gives 720 - 220 = 500.
            int y = 720 - (int)(minimap.Y + minimap.Height);
            Rlgl.Viewport((int)minimap.X, y, (int)minimap.Width, (int)minimap.Height);
            Rlgl.EnableScissorTest();
            Rlgl.Scissor((int)minimap.X, y, (int)minimap.Width, (int)minimap.Height);
            Rlgl.ClearColor(30, 36, 44, 255);
            // The scissor limits this clear to the minimap. Depth must be cleared too, or the main
            // view's depth values would hide parts of the map.
            Rlgl.ClearScreenBuffers();
            World(map, withCars: true);
            Rlgl.DisableScissorTest();
            Rlgl.Viewport(0, 0, 1280, 720);

            for (int i = 0; i < lines.Length; i++)
                Raylib.DrawTextEx(font, lines[i], new Vector2(20 + (i / 20) * 520, 20 + (i % 20) * 34 + 3), 22, 0, Color.White);
            Raylib.EndDrawing();
        }

        private void World(in CameraView view, bool withCars)
        {
            // The current matrices are saved and put back at the end, because the text drawn later
            // relies on raylib's 2D projection.
            var projection = Rlgl.GetMatrixProjection();
            var modelview = Rlgl.GetMatrixModelview();
            Rlgl.SetMatrixProjection(CameraView.ToRaylib(view.Projection));
            Rlgl.SetMatrixModelView(CameraView.ToRaylib(view.View));
            Rlgl.EnableDepthTest();
            lit.Shader.Begin();
            lit.Shader.SetScene(lighting, view.Eye, ReadOnlySpan<ShaderLight>.Empty);
            lit.Shader.SetSurface(Engine.Rendering.Rgba.White, Vector2.Zero);
            // Drawn with the identity matrix, so the merged vertices must already be in world
            // coordinates; cars bring their own matrix.
            foreach (var m in chunks) lit.Shader.Draw(m, Matrix4x4.Identity);
            if (withCars)
                foreach (var (mesh, world, color) in cars)
                {
                    lit.Shader.SetSurface(new Engine.Rendering.Rgba(color.R, color.G, color.B), Vector2.Zero);
                    lit.Shader.Draw(mesh, world);
                }
            lit.Shader.End();
            // Flushed while this view's matrices and depth test are still set, before both are
            // undone.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthTest();
            Rlgl.SetMatrixProjection(projection);
            Rlgl.SetMatrixModelView(modelview);
        }
    }

    private sealed class LitShaderHandle
    {
        public readonly LitShader Shader = new();
    }
}
