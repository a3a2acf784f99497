using System.Numerics;
using Raylib_cs;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Rendering;
using SirenCity.Engine.Scenes;

namespace SirenCity.Desktop.Rendering;

/// <summary>
/// Draws the 3D world for every active camera, in depth order, into its viewport: sky, merged static
/// chunks, moving meshes (lit, fogged, with the nearest point lights), then shadows and effects. Inset
/// views with a frame radius are drawn straight over the main view inside their rounded frame (<see cref="InsetFrame"/>).
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private static readonly Rgba PlainSky = new(150, 156, 164);

    private readonly LitShader lit = new();
    private readonly SkyRenderer sky;
    private readonly GpuMeshCache meshes = new();
    private readonly StaticChunks chunks = new();
    private readonly EffectsRenderer effects = new();
    private readonly MovingPart moving = new();
    private readonly MinimapLayer mapLayer = new();
    private bool baking;
    private readonly ShaderLight[] nearest = new ShaderLight[ShaderSources.MaxLights];
    private readonly float[] nearestDistance = new float[ShaderSources.MaxLights];
    private int[] chunkOrder = new int[256];
    private long trianglesSinceFlush;
    private float[] chunkDistance = new float[256];
    private Scene? lastScene;
    private long sceneChangedAt = -1;

    /// <param name="clouds">The cloud texture's texels made ahead (<see cref="CloudNoise.Texels"/>); null makes them here.</param>
    public SceneRenderer(RenderOptions options, byte[]? clouds = null)
    {
        Options = options;
        sky = new SkyRenderer(clouds);
    }

    /// <summary>How work is handed to the driver; the window tests switch it between frames.</summary>
    internal RenderOptions Options { get; set; }

    public int DrawCalls { get; private set; }
    /// <summary>Triangles handed to the driver in the last frame, all passes together.</summary>
    public long Triangles { get; private set; }
    public GpuMeshCache Meshes => meshes;
    public StaticChunks Chunks => chunks;
    internal MinimapLayer MapLayer => mapLayer;

    /// <summary>
    /// Frames shown before <see cref="PrepareDriver"/> runs: the first screen has been up a little while
    /// (under a second at the frame cap), past the start-up's own work, and no level is open yet. Frames
    /// that show a kept picture, a full-screen cover or the last frame again count too; it then runs on
    /// the next frame that draws.
    /// </summary>
    internal const int PrepareAfterFrames = 45;
    private int renders;

    /// <summary>True once the driver has been readied for levels (diagnostics, tests).</summary>
    internal bool DriverPrepared { get; private set; }

    private float drawDistance = float.MaxValue;
    // The part of the window this frame draws (empty: all of it).
    private ScreenBox clip;
    private int rebuildsWhenDrawn = -1;
    private int lightCount;
    private int passHeight;

    /// <summary>
    /// The part of the window this frame must draw when only a few meshes moved since the last frame
    /// (see <see cref="MovingPart"/>): one full-window camera that stands still, the same sky, lights and
    /// quality. False: the whole window is drawn.
    /// </summary>
    public bool ChangedPart(GameEngine engine, FrameScene frame, ReferenceFrame screen, out ScreenBox box)
    {
        box = ScreenBox.Empty;
        if (!OneFullView(frame, out var camera)) return false;
        var scene = engine.Scenes.Active;
        // Sun shadows stretch far from what casts them; wet streets ripple and splash all over.
        if (scene.Render.Skybox is { SunShadows: true } or { Wetness: > 0f }) return false;
        var view = MainView(camera, screen);
        if (!moving.Box(scene, view, scene.Render.Skybox, engine.Display.Quality, frame, screen.WindowWidth, screen.WindowHeight, out box)) return false;
        // The still meshes as the last frame drew them: none added, gone or waiting to be built.
        chunks.Sync(frame.Static);
        return chunks.Waiting == 0 && chunks.Rebuilds == rebuildsWhenDrawn;
    }

    private static bool OneFullView(FrameScene frame, out CameraComponent camera)
    {
        camera = frame.Cameras.Count > 0 ? frame.Cameras[0] : null!;
        return frame.Cameras.Count == 1 && camera.Viewport == null && camera.OrthographicSize <= 0;
    }

    private static CameraView MainView(CameraComponent camera, ReferenceFrame screen) =>
        CameraView.For(camera, FrameScene.EyeOf(camera), camera.Transform.Rotation, screen.WindowWidth / (float)screen.WindowHeight);

    /// <summary>The next frame is drawn whole, whatever moved (the window showed something else meanwhile).</summary>
    public void DrawWholeNext() => moving.Forget();

    /// <param name="part">Only these pixels are drawn (<see cref="ChangedPart"/>); empty: the whole window.</param>
    public void Render(GameEngine engine, FrameScene frame, ReferenceFrame screen, ScreenBox part = default)
    {
        clip = part;
        var scene = engine.Scenes.Active;
        KeepUp(scene);
        // Readying the driver draws in the window's corner, which only a frame drawn whole clears again.
        if (part.IsEmpty) PrepareWhenDue(screen);
        chunks.Sync(frame.Static);
        // Graphics quality: view distance of the main view, blob shadows and the share of particles drawn.
        drawDistance = engine.Display.DrawDistance;
        effects.Shadows = engine.Display.Shadows;
        effects.ParticleShare = engine.Display.ParticleScale;
        effects.Simulate(frame.Emitters, engine.Time.Time, engine.Time.DeltaTime);
        DrawCalls = 0;
        Triangles = 0;

        var skybox = scene.Render.Skybox;
        var lighting = SceneLighting.From(skybox);
        float seconds = (float)engine.Time.UnscaledTime;
        if (frame.Cameras.Count == 0)
        {
            moving.Forget();
            Platform.GlClear.ColorAndDepth(new Rgba(24, 28, 36, 255));
            return;
        }
        // One full-window view clears all it draws on; only views that leave room need the black behind them.
        if (!OneFullView(frame, out var only)) Platform.GlClear.ColorAndDepth(Rgba.Black);
        for (int i = 0; i < frame.Cameras.Count; i++)
        {
            var camera = frame.Cameras[i];
            if (!ViewportOf(camera, engine.Ui, screen, out int x, out int y, out int w, out int h)) continue;
            var light = camera.OrthographicSize > 0 ? SceneLighting.ForMap(lighting) : lighting;
            if (IsFramedInset(camera))
            {
                float radius = camera.FrameRadius * screen.Scale;
                Pass(camera, frame, skybox, light, x, y, w, h, screen.WindowHeight, screen.WindowWidth, seconds, radius);
                InsetFrame.DrawOutline(new Rectangle(x, y, w, h), radius, screen.Scale);
            }
            else
            {
                Pass(camera, frame, skybox, light, x, y, w, h, screen.WindowHeight, screen.WindowWidth, seconds, 0f);
            }
        }
        if (Options.Flush) Platform.GlFlush.Now();
        if (OneFullView(frame, out only)) moving.Drawn(scene, MainView(only, screen), skybox, engine.Display.Quality, frame, screen.WindowWidth, screen.WindowHeight);
        else moving.Forget();
        // The chunks no camera looked at yet, a few a frame; the moving meshes not drawn yet, all of them.
        chunks.BuildSome();
        rebuildsWhenDrawn = chunks.Rebuilds;
        UploadMoving(frame.Dynamic);
    }

    /// <summary>
    /// Uploads the meshes of moving things no camera has drawn yet (traffic out of sight), so a car that
    /// first comes into view in the middle of a chase costs no upload, and allocates nothing, on that
    /// frame. A level has a few dozen distinct moving meshes, so they all go up on its first frame.
    /// </summary>
    private void UploadMoving(List<DrawItem> items)
    {
        for (int i = 0; i < items.Count; i++)
        {
            var mesh = items[i].Mesh;
            if (!meshes.Has(mesh)) meshes.Get(mesh);
            if (mesh.Coarse != null && !meshes.Has(mesh.Coarse)) meshes.Get(mesh.Coarse);
        }
    }

    /// <summary>
    /// The bookkeeping of a frame that shows a kept picture instead of drawing: as <see cref="KeepUp(Scene)"/>,
    /// and the chunks still waiting to be built go on being built, so they are ready when the level moves again.
    /// </summary>
    public void KeepUp(Scene scene, FrameScene frame)
    {
        KeepUp(scene);
        chunks.Sync(frame.Static);
        chunks.BuildSome();
    }

    /// <summary>
    /// The frame's bookkeeping of the uploaded meshes (a new scene, the meshes the last one no longer
    /// needs released a few frames on), also on frames that show a kept picture instead of drawing.
    /// </summary>
    public void KeepUp(Scene scene)
    {
        renders++;
        meshes.BeginFrame();
        if (!ReferenceEquals(scene, lastScene))
        {
            lastScene = scene;
            chunks.Reset();
            mapLayer.Forget();
            effects.Reset();
            sceneChangedAt = meshes.Frame;
        }
        else if (sceneChangedAt >= 0 && meshes.Frame - sceneChangedAt == 3)
        {
            meshes.ReleaseUnusedSince(sceneChangedAt);
            sceneChangedAt = -1;
        }
    }

    /// <summary>
    /// A software driver compiles a program again for each way it is drawn (depth, colour mask) the first
    /// time it is drawn that way, in the middle of that frame: milliseconds each. A level's first frame
    /// uses every lit program (0 to 8 lights) and the minimap's frame; a menu, fewer. Once the first screen
    /// is up, each of them is drawn here once, out of sight: the lit ones as a triangle with no area, the
    /// frame in the window's corner before the frame's clear covers it; and the copy a held frame makes.
    /// </summary>
    /// <summary>Readies the driver once enough frames have been shown; call in a drawn frame before anything covers the window's corner.</summary>
    public void PrepareWhenDue(ReferenceFrame screen)
    {
        if (DriverPrepared || renders < PrepareAfterFrames) return;
        DriverPrepared = true;
        PrepareDriver(screen.WindowWidth, screen.WindowHeight);
    }

    private void PrepareDriver(int windowWidth, int windowHeight)
    {
        Span<Vector3> corner = [Vector3.Zero, Vector3.Zero, Vector3.Zero];
        Span<Vector3> up = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY];
        var point = NativeMesh.Upload(corner, up, default, default, [0, 1, 2]);
        Rlgl.DrawRenderBatchActive();
        const int size = 4;
        Rlgl.Viewport(0, 0, size, size);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(0, 0, size, size);
        InsetFrame.Begin(size, size, size / 2f, PlainSky);
        Rlgl.EnableDepthTest();
        lit.Begin();
        Span<ShaderLight> lights = stackalloc ShaderLight[ShaderSources.MaxLights];
        for (int i = 0; i < lights.Length; i++) lights[i] = new ShaderLight { Position = Vector3.UnitY, Color = Vector3.One, Range = 10f };
        lit.SetScene(SceneLighting.From(null), Vector3.UnitY, lights);
        foreach (int count in LitShader.LightCounts)
        {
            lit.UseLights((1u << count) - 1);
            lit.SetSurface(Rgba.White, Vector2.Zero);
            lit.Draw(point, Matrix4x4.Identity);
        }
        lit.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, windowWidth, windowHeight);
        point.Unload();
        PrepareScreenCopy();
    }

    /// <summary>
    /// The first held frame (a level's objective, in its first frame) copies the window into a texture,
    /// which the driver does with a program of its own, compiled at first use: a corner of the window is
    /// copied once here instead.
    /// </summary>
    private static unsafe void PrepareScreenCopy()
    {
        if (!Platform.ScreenCopy.Available) return;
        const int size = 4;
        uint id = Rlgl.LoadTexture(null, size, size, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0) return;
        Platform.ScreenCopy.Into(id, size, size);
        Rlgl.UnloadTexture(id);
    }

    private static bool IsFramedInset(CameraComponent camera) => camera.Viewport != null && camera.FrameRadius > 0;

    private static bool ViewportOf(CameraComponent camera, Engine.Ui.UiSystem ui, ReferenceFrame screen, out int x, out int y, out int w, out int h)
    {
        // An inset view sits where the UI lays out its rectangle (the minimap keeps to its corner).
        var rect = camera.Viewport is { } v ? screen.ToWindow(ui.Place(v, camera.ViewportAnchor)) : new Engine.Ui.UiRect(0, 0, screen.WindowWidth, screen.WindowHeight);
        x = (int)MathF.Round(rect.X); y = (int)MathF.Round(rect.Y);
        w = (int)MathF.Round(rect.Width); h = (int)MathF.Round(rect.Height);
        return w >= 2 && h >= 2;
    }

    private void Pass(CameraComponent camera, FrameScene frame, SkyboxMaterial? skybox, in SceneLighting lighting,
        int x, int y, int w, int h, int framebufferHeight, int framebufferWidth, float seconds, float frameRadius)
    {
        Rlgl.DrawRenderBatchActive();
        var clear = camera.DrawSky ? (skybox?.Horizon ?? PlainSky) : camera.Background;
        var t = camera.Transform;
        var eye = FrameScene.EyeOf(camera);
        // A top-down map never sees a wall: it draws the chunks' up-facing faces only.
        bool plan = camera.OrthographicSize > 0;
        uint mask = camera.CullingMask;
        // A framed map copies the still city from its layer where it can (drawn from whole texels for that).
        var drawnFrom = eye;
        bool layered = Options.MinimapLayer && plan && frameRadius > 0 && mapLayer.Place(camera, t.Rotation, ref drawnFrom, w, h);
        var view = CameraView.For(camera, drawnFrom, t.Rotation, w / (float)h);
        if (layered && !mapLayer.IsCurrent(view, eye, chunks, mask, lighting, clear))
        {
            // While the city is still being built, the map draws it live.
            layered = chunks.Waiting == 0 && BakeMapLayer(camera, t.Rotation, drawnFrom, eye, mask, lighting, clear);
        }
        int glY = framebufferHeight - (y + h);
        Rlgl.Viewport(x, glY, w, h);
        Rlgl.EnableScissorTest();
        if (clip.IsEmpty) Rlgl.Scissor(x, glY, w, h);
        else Rlgl.Scissor(clip.Left, framebufferHeight - clip.Bottom, clip.Width, clip.Height);
        if (frameRadius > 0)
        {
            InsetFrame.Begin(w, h, frameRadius, clear);
        }
        else
        {
            Platform.GlClear.ColorAndDepth(clear.WithAlpha(255));
        }
        passHeight = h;

        var projection = Rlgl.GetMatrixProjection();
        var modelview = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(CameraView.ToRaylib(view.Projection));
        Rlgl.SetMatrixModelView(CameraView.ToRaylib(view.View));
        Rlgl.EnableDepthTest();
        lightCount = PickNearestLights(frame.Lights, frame.LightPositions, view.Eye);
        if (layered) { mapLayer.Draw(view, x, glY, lighting, nearest.AsSpan(0, lightCount)); DrawCalls++; }

        lit.Begin();
        lit.SetScene(lighting, view.Eye, nearest.AsSpan(0, lightCount));
        // A map's far plane bounds how deep it looks, not how far to the side: a wide map holds blocks much
        // further from its eye than that, so only its frustum says what it shows.
        float reach = plan ? float.MaxValue
            : lighting.FogDensity > 0 ? MathF.Min(view.Far, 5f / lighting.FogDensity) : view.Far;
        if (camera.Viewport == null) reach = MathF.Min(reach, drawDistance);
        if (!layered) DrawChunks(view, view.Eye, mask, reach, plan, transparent: false);
        if (Options.Flush) FlushLitDraws();
        DrawDynamic(view, mask, reach, frame.Dynamic, transparent: false);
        lit.End();
        // The sky after the opaque world: it shades only the pixels left uncovered.
        if (camera.DrawSky && skybox != null) { sky.Draw(skybox, view, seconds); DrawCalls++; }
        lit.Begin();
        if (!layered) DrawChunks(view, view.Eye, mask, reach, plan, transparent: true);
        DrawDynamic(view, mask, reach, frame.Dynamic, transparent: true);
        lit.End();
        effects.Draw(view, mask, frame, seconds, lighting);
        DrawCalls += 3;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelview);
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, framebufferWidth, framebufferHeight);
    }

    /// <summary>
    /// Draws the framed map's still city into its layer (<see cref="MinimapLayer"/>), around the inset
    /// placed at drawnFrom, with the sun and sky light alone; false if there is no layer to draw into.
    /// </summary>
    private bool BakeMapLayer(CameraComponent camera, Quaternion rotation, Vector3 drawnFrom, Vector3 eye, uint mask, in SceneLighting lighting, Rgba background)
    {
        if (!mapLayer.BeginBake(camera, rotation, drawnFrom, mask, lighting, background, out var area)) return false;
        var projection = Rlgl.GetMatrixProjection();
        var modelview = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(CameraView.ToRaylib(area.Projection));
        Rlgl.SetMatrixModelView(CameraView.ToRaylib(area.View));
        Rlgl.EnableDepthTest();
        lit.Begin();
        lightCount = 0;
        lit.SetScene(lighting, area.Eye, ReadOnlySpan<ShaderLight>.Empty);
        baking = true;
        DrawChunks(area, eye, mask, float.MaxValue, plan: true, transparent: false);
        DrawChunks(area, eye, mask, float.MaxValue, plan: true, transparent: true);
        baking = false;
        lit.End();
        Rlgl.DisableDepthTest();
        mapLayer.EndBake();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelview);
        return true;
    }

    /// <summary>Whether a top-down map view shows a chunk, its detail distance measured from <paramref name="from"/>.</summary>
    internal static bool InMap(in CameraView view, Vector3 from, StaticChunks.Chunk c) =>
        InView(view, from, c.Center, c.Radius, c.DetailDistance > 0 ? c.DetailDistance : float.MaxValue);

    /// <param name="from">Where distances are measured from (the view's eye, but for the map's layer the live map's).</param>
    private void DrawChunks(in CameraView view, Vector3 from, uint mask, float reach, bool plan, bool transparent)
    {
        var all = chunks.All;
        if (chunkOrder.Length < all.Count)
        {
            chunkOrder = new int[all.Count * 2];
            chunkDistance = new float[all.Count * 2];
        }
        var options = Options;
        int visible = 0;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.Transparent != transparent || !c.HasMembers || (mask & Layers.Mask(c.Layer)) == 0) continue;
            float limit = c.DetailDistance > 0 ? MathF.Min(reach, c.DetailDistance) : reach;
            if (c.Dirty)
            {
                // Its members' bounds hold all of it: built only once it may be in view, then culled as built.
                if (!InView(view, from, c.Center, c.Radius, limit)) continue;
                chunks.BuildNow(c);
                if (c.Members == 0) continue;
            }
            if (!InView(view, from, c.Center, c.Radius, limit)) continue;
            chunkOrder[visible] = i;
            chunkDistance[visible] = Vector3.Distance(c.Center, from);
            visible++;
        }
        if (visible == 0) return;
        // Opaque chunks nearest first: what they hide fails the depth test before it is shaded, which is
        // most of the frame on a software rasteriser. Transparent ones keep their order.
        if (!transparent) Array.Sort(chunkDistance, chunkOrder, 0, visible);
        for (int k = 0; k < visible; k++)
        {
            var c = all[chunkOrder[k]];
            if (baking) mapLayer.Hold(c);
            bool coarse = !plan && LeavesOutFineDetail(view, chunkDistance[k] - c.Radius);
            uint lights = LightsReaching(c.Center, c.Radius);
            lit.UseLights(lights);
            lit.SetSurface(Rgba.White, Vector2.Zero);
            if (lights != 0 && options.LightSpans)
            {
                DrawLitSpans(view, c, plan, coarse, lights);
            }
            else if (plan)
            {
                for (int p = 0; p < c.PlanPieces.Count; p++) DrawRun(c.PlanPieces[p].Mesh, c.PlanPieces[p].First, c.PlanPieces[p].Count);
            }
            else
            {
                // Faces that all look away from the eye would be culled by the driver one by one after
                // their vertex work: such pieces are not drawn at all.
                for (int p = 0; p < c.Pieces.Count; p++)
                {
                    var piece = c.Pieces[p];
                    int count = coarse ? piece.CoarseCount : piece.Count;
                    if (count > 0 && (!options.SkipFacesLookingAway || piece.SeenFrom(view.Eye))) DrawRun(piece.Mesh, piece.First, count);
                }
            }
            EndRun();
            // A software rasteriser bins a whole batch on this thread before its workers draw any of
            // it: handing it the opaque city a few thousand triangles at a time keeps both busy.
            if (options.Flush && !transparent && trianglesSinceFlush >= options.FlushTriangles) FlushLitDraws();
        }
    }

    /// <summary>
    /// Draws a chunk some light reaches span by span (<see cref="LitSpan"/>), each with the program for
    /// the lights that reach its box: the chunk's cells away from a car's lights run the cheaper program.
    /// Spans next to each other with the same lights go in one draw. A top-down map draws its pieces so.
    /// </summary>
    private void DrawLitSpans(in CameraView view, StaticChunks.Chunk c, bool plan, bool coarse, uint chunkLights)
    {
        uint drawing = chunkLights;
        bool skipAway = !plan && Options.SkipFacesLookingAway;
        var pieces = plan ? c.PlanPieces : c.Pieces;
        for (int p = 0; p < pieces.Count; p++)
        {
            var piece = pieces[p];
            if (skipAway && !piece.SeenFrom(view.Eye)) continue;
            int end = piece.FirstSpan + (coarse ? piece.CoarseSpans : piece.SpanCount);
            for (int s = piece.FirstSpan; s < end; s++)
            {
                var span = c.Spans[s];
                uint lights = LightsReaching(span.Min, span.Max, chunkLights);
                if (lights != drawing)
                {
                    EndRun();
                    lit.UseLights(lights);
                    lit.SetSurface(Rgba.White, Vector2.Zero);
                    drawing = lights;
                }
                DrawRun(piece.Mesh, span.First, span.Count);
            }
        }
    }

    /// <summary>
    /// Whether a chunk whose nearest point is this far from the eye is drawn without its fine detail:
    /// there, the thickest fine triangle would be under <see cref="RenderOptions.FineDetailPixels"/> across.
    /// </summary>
    private bool LeavesOutFineDetail(in CameraView view, float nearest) =>
        Options.FineDetailPixels > 0 && nearest > 0 && view.PixelsAcross(StaticChunks.FineDetail / 2f, nearest, passHeight) < Options.FineDetailPixels;

    private static bool InView(in CameraView view, Vector3 from, Vector3 centre, float radius, float limit) =>
        Vector3.Distance(centre, from) - radius <= limit && view.Frustum.Sphere(centre, radius);

    /// <summary>Hands the driver what is drawn so far, in the middle of a run of lit draws.</summary>
    private void FlushLitDraws()
    {
        Platform.GlFlush.Now();
        // raylib's own batch, flushed first, leaves GL with no program bound.
        lit.Invalidate();
        trianglesSinceFlush = 0;
    }

    private GpuMesh runMesh;
    // The ranges of runMesh waiting to be drawn: runRanges of them, each runCounts[i] indices from runFirsts[i] on.
    private int[] runFirsts = new int[16], runCounts = new int[16];
    private int runRanges;

    /// <summary>
    /// Draws a range of a chunk's mesh, joined to the range before it when it follows straight on in
    /// the same mesh: the pieces a view keeps are often neighbours, and each draw costs the driver its
    /// own set-up. Ranges of the same mesh that do not follow on are handed over in one multi-draw call.
    /// The same triangles in the same order: the same picture. <see cref="EndRun"/> draws what waits.
    /// </summary>
    private void DrawRun(in GpuMesh mesh, int first, int count)
    {
        if (runRanges > 0 && runMesh.VertexArray == mesh.VertexArray)
        {
            int last = runRanges - 1;
            if (runFirsts[last] + runCounts[last] == first) { runCounts[last] += count; return; }
        }
        else
        {
            EndRun();
            runMesh = mesh;
        }
        if (runRanges == runFirsts.Length)
        {
            Array.Resize(ref runFirsts, runRanges * 2);
            Array.Resize(ref runCounts, runRanges * 2);
        }
        runFirsts[runRanges] = first;
        runCounts[runRanges] = count;
        runRanges++;
    }

    private void EndRun()
    {
        if (runRanges == 0) return;
        if (Options.MultiDraw)
        {
            lit.DrawRanges(runMesh, Matrix4x4.Identity, runFirsts.AsSpan(0, runRanges), runCounts.AsSpan(0, runRanges));
            int indices = 0;
            for (int i = 0; i < runRanges; i++) indices += runCounts[i];
            Counted(indices / 3);
        }
        else
        {
            for (int i = 0; i < runRanges; i++)
            {
                lit.Draw(runMesh, Matrix4x4.Identity, runFirsts[i], runCounts[i]);
                Counted(runCounts[i] / 3);
            }
        }
        runRanges = 0;
    }

    private void Counted(int triangles)
    {
        DrawCalls++;
        Triangles += triangles;
        trianglesSinceFlush += triangles;
    }

    private void DrawDynamic(in CameraView view, uint mask, float reach, List<DrawItem> items, bool transparent)
    {
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var material = item.Renderer.Material;
            if ((material?.Transparent ?? false) != transparent || (mask & Layers.Mask(item.Layer)) == 0) continue;
            var (min, max) = item.Mesh.Bounds;
            var w = item.World;
            var centre = Vector3.Transform((min + max) / 2f, w);
            float scale = MathF.Max(new Vector3(w.M11, w.M12, w.M13).Length(), MathF.Max(new Vector3(w.M21, w.M22, w.M23).Length(), new Vector3(w.M31, w.M32, w.M33).Length()));
            float radius = (max - min).Length() / 2f * scale;
            if (Vector3.Distance(centre, view.Eye) - radius > reach) continue;
            if (!view.Frustum.Sphere(centre, radius)) continue;
            float pixels = view.PixelsAcross(centre, radius, passHeight);
            if (pixels < Options.MinPixelsAcross) continue;
            lit.UseLights(LightsReaching(centre, radius));
            lit.SetSurface(material?.Color ?? Rgba.White, LitShader.GlowOf(material));
            var mesh = item.Mesh.Coarse != null && Options.CoarseMeshes && pixels < item.Mesh.CoarseBelowPixels ? item.Mesh.Coarse : item.Mesh;
            var gpuMesh = meshes.Get(mesh);
            lit.Draw(gpuMesh, CameraView.ToRaylib(w));
            DrawCalls++;
            Triangles += gpuMesh.TriangleCount;
        }
    }

    /// <summary>Which of the pass's lights reach a bounding sphere (bit i for light i).</summary>
    private uint LightsReaching(Vector3 centre, float radius)
    {
        uint mask = 0;
        for (int i = 0; i < lightCount; i++)
        {
            float reach = radius + LightReach.RangeOf(nearest[i]) + LightReach.Margin;
            if (Vector3.DistanceSquared(centre, nearest[i].Position) < reach * reach) mask |= 1u << i;
        }
        return mask;
    }

    /// <summary>
    /// Which of the lights in candidates reach a box. A light's term falls to exactly 0 at its range
    /// (the lit program's attenuation is clamp(1 − distance / range)², never negative), so one whose
    /// range ends short of the box, by more than rounding, adds nothing to any pixel in it.
    /// </summary>
    private uint LightsReaching(Vector3 min, Vector3 max, uint candidates)
    {
        uint mask = 0;
        for (int i = 0; i < lightCount; i++)
        {
            if ((candidates & (1u << i)) == 0) continue;
            if (LightReach.Reaches(nearest[i], min, max)) mask |= 1u << i;
        }
        return mask;
    }

    private int PickNearestLights(List<LightComponent> lights, List<Vector3> positions, Vector3 eye)
    {
        int count = 0;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Intensity <= 0 || l.Range <= 0) continue;
            var pos = positions[i];
            float d = Vector3.DistanceSquared(pos, eye);
            int at = count;
            while (at > 0 && nearestDistance[at - 1] > d) at--;
            if (at >= nearest.Length) continue;
            int last = Math.Min(count, nearest.Length - 1);
            for (int k = last; k > at; k--) { nearest[k] = nearest[k - 1]; nearestDistance[k] = nearestDistance[k - 1]; }
            nearest[at] = new ShaderLight { Position = pos, Color = SceneLighting.ToVector(l.Color) * l.Intensity, Range = l.Range };
            nearestDistance[at] = d;
            if (count < nearest.Length) count++;
        }
        return count;
    }

    public void Dispose()
    {
        mapLayer.Dispose();
        chunks.Dispose();
        meshes.Dispose();
        effects.Dispose();
        sky.Dispose();
        lit.Dispose();
    }
}
