/*
 * Rebuilds a game's picture with direct raylib calls, as a baseline to time against the game's
 * renderer. The constructor does the costly work once: it walks both scenes, uploads moving
 * meshes, merges static ones, and picks lights, cameras and UI items. Frame then draws from that
 * snapshot without walking the scenes again, so poses and texts stay as they were.
 * VisibleAsOneMesh boils the main view down further to a OneMeshFrame, which draws it in a single
 * call. All of it needs an open raylib window, from construction to Dispose.
 */
using System.Numerics;
using Raylib_cs;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Rendering;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Ui;
using RMesh = Raylib_cs.Mesh;
using Material = Raylib_cs.Material;

namespace SirenCity.Bench.Harness;

/// <summary>
/// The same frame drawn straight on the library, with nothing of the game's renderer: a snapshot of
/// the game's meshes (static ones merged per 90 m cell of the city, a cell skipped when it is out of
/// view or beyond the camera's far distance, the rest drawn nearest first; moving ones drawn one by
/// one at their pose), one lit fog
/// shader with the nearest point lights, the UI's panels, images and text lines, and the minimap view
/// rendered into a texture and put in its corner.
/// </summary>
public sealed unsafe class BareRenderer : IDisposable
{
    /// <summary>
    /// Must equal the length of the three light arrays in the fragment shader, which is written
    /// there as a literal 8.
    /// </summary>
    private const int MaxLights = 8;
    /// <summary>
    /// The most vertices a mesh with 16-bit indices gets here: they are numbered 0 to 65534, which
    /// fits a ushort.
    /// </summary>
    private const int MaxVertices = 65535;
    private const float CellSize = 90f;

    /// <summary>
    /// The attribute and matrix names are the ones raylib looks up by default when it loads a
    /// shader; a renamed one would no longer be filled by DrawMesh.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Ambient light runs from 0.25 on faces turned down to 0.45 on faces turned up, the sun adds
    /// up to 0.8, and each point light fades with the square of the remaining range: at half its
    /// range, k is 0.5 and a quarter of its colour is left. A fog factor of 1 means no fog; at
    /// density 0.004 and distance 250 it is exp(-1), so about 37% of the surface colour remains.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform int lightCount;
        uniform vec3 lightPos[8];
        uniform vec3 lightColor[8];
        uniform float lightRange[8];
        out vec4 finalColor;
        void main()
        {
            vec4 base = fragColor * colDiffuse;
            vec3 n = normalize(fragNormal);
            vec3 light = mix(vec3(0.25), vec3(0.45), n.y * 0.5 + 0.5) + vec3(0.8) * max(dot(n, sunDir), 0.0);
            for (int i = 0; i < lightCount; i++)
            {
                vec3 d = lightPos[i] - fragPos;
                float k = max(1.0 - length(d) / lightRange[i], 0.0);
                light += lightColor[i] * k * k * max(dot(n, normalize(d)), 0.0);
            }
            float fog = exp(-fogDensity * length(viewPos - fragPos));
            finalColor = vec4(mix(fogColor, base.rgb * light, fog), base.a);
        }
        """;

    /// <summary>
    /// Center and Radius describe a sphere around the mesh's bounding box, which is what the
    /// visibility test works on.
    /// </summary>
    private readonly record struct Cell(RMesh Mesh, Vector3 Center, float Radius);
    private readonly record struct Moving(RMesh Mesh, Matrix4x4 World, Rgba Color);
    /// <summary>
    /// Text and Size are copied when the snapshot is taken, while colours are read from Widget at
    /// each draw.
    /// </summary>
    private readonly record struct Overlay(Widget Widget, UiRect Rect, string? Text, float Size);

    private readonly Shader shader;
    private readonly Material material;
    private readonly List<Cell> merged = new();
    /// <summary>
    /// Scratch space for sorting the visible cells, sized once to the number of merged meshes so
    /// that drawing a frame need not allocate it.
    /// </summary>
    private int[] order = [];
    private float[] distance = [];
    /// <summary>
    /// One upload per engine mesh, shared by the moving objects that use it; this map, not the
    /// moving list, decides what Dispose unloads.
    /// </summary>
    private readonly Dictionary<SirenCity.Engine.Rendering.Mesh, RMesh> uploaded = new();
    private readonly List<Moving> moving = new();
    private readonly List<Overlay> overlay = new();
    private readonly Vector3[] lightPos = new Vector3[MaxLights];
    private readonly Vector3[] lightColor = new Vector3[MaxLights];
    private readonly float[] lightRange = new float[MaxLights];
    private readonly int lightCount;
    private readonly Font font;
    private readonly Texture2D sprite;
    private readonly Camera3D main;
    private readonly float mainFar;
    private readonly float mainHalfAngle;
    private readonly Camera3D? map;
    private readonly Rectangle mapRect;
    private readonly RenderTexture2D mapTarget;
    private readonly Color clear;
    private readonly int locSun, locView, locFogColor, locFogDensity, locCount, locPos, locColor, locRange;

    public BareRenderer(GameEngine engine)
    {
        shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        locSun = Raylib.GetShaderLocation(shader, "sunDir");
        locView = Raylib.GetShaderLocation(shader, "viewPos");
        locFogColor = Raylib.GetShaderLocation(shader, "fogColor");
        locFogDensity = Raylib.GetShaderLocation(shader, "fogDensity");
        locCount = Raylib.GetShaderLocation(shader, "lightCount");
        locPos = Raylib.GetShaderLocation(shader, "lightPos");
        locColor = Raylib.GetShaderLocation(shader, "lightColor");
        locRange = Raylib.GetShaderLocation(shader, "lightRange");

        var statics = new List<(SirenCity.Engine.Rendering.Mesh Mesh, Matrix4x4 World, Rgba Color)>();
        var lights = new List<LightComponent>();
        CameraComponent? mainCamera = null, mapCamera = null;
        // The active scene goes first, so its cameras win over those of the keep-alive scene.
        foreach (var scene in new[] { engine.Scenes.Active, engine.Scenes.KeepAlive })
            foreach (var root in scene.Roots) Walk(root, Matrix4x4.Identity, statics, lights, ref mainCamera, ref mapCamera);
        Merge(statics);
        // Has to follow Merge, which settles how many cells there can be to sort.
        order = new int[merged.Count];
        distance = new float[merged.Count];

        var eye = mainCamera?.Transform.Position ?? Vector3.Zero;
        // The nearest lights are chosen once, from the main camera's position at the snapshot, and
        // serve the minimap view too.
        lights.Sort((a, b) => Vector3.DistanceSquared(a.Transform.Position, eye).CompareTo(Vector3.DistanceSquared(b.Transform.Position, eye)));
        lightCount = Math.Min(MaxLights, lights.Count);
        for (int i = 0; i < lightCount; i++)
        {
            var l = lights[i];
            lightPos[i] = l.Transform.Position;
            lightColor[i] = new Vector3(l.Color.R, l.Color.G, l.Color.B) / 255f * l.Intensity;
            lightRange[i] = l.Range;
        }

        main = CameraOf(mainCamera);
        mainFar = mainCamera?.Far ?? 900f;
        // Half the diagonal field of view of a 16:9 window.
        float halfV = (mainCamera?.FieldOfView ?? 60f) * MathF.PI / 360f;
        // The division by 360 above both halves the angle and turns degrees into radians. With a
        // 60 degree vertical field, tan(30) is 0.577, times 2.04 for the diagonal gives 1.178, so
        // the half angle is about 49.7 degrees. A cone this wide contains the corners of a 16:9
        // view.
        mainHalfAngle = MathF.Atan(MathF.Tan(halfV) * MathF.Sqrt(1f + (16f / 9f) * (16f / 9f)));
        // Without a minimap camera the map stays null and the texture is never created; Frame and
        // Dispose both check for that.
        if (mapCamera?.Viewport is { } v)
        {
            map = CameraOf(mapCamera);
            mapRect = new Rectangle(v.X, v.Y, v.Width, v.Height);
            mapTarget = Raylib.LoadRenderTexture((int)v.Width, (int)v.Height);
        }
        var sky = engine.Scenes.Active.Render.Skybox;
        // Serves as the fog colour as well, so distant geometry fades into the background it is
        // drawn on.
        clear = sky != null ? new Color(sky.Horizon.R, sky.Horizon.G, sky.Horizon.B, (byte)255) : new Color(150, 156, 164, 255);

        // The list order is kept, so later items are drawn over earlier ones just as they come
        // from the UI.
        foreach (var (widget, rect) in engine.Ui.Items)
        {
            switch (widget)
            {
                case TextWidget t: overlay.Add(new Overlay(t, rect, t.Text, t.FontSize)); break;
                case ButtonWidget b: overlay.Add(new Overlay(b, rect, b.Label, b.FontSize)); break;
                default: overlay.Add(new Overlay(widget, rect, null, 0)); break;
            }
        }
        TextLines = overlay.Count(o => !string.IsNullOrEmpty(o.Text));
        // The null list with count 0 asks for raylib's default character set; glyphs are
        // rasterized at 48 pixels and scaled to each item's size.
        font = Raylib.LoadFontEx(Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "DejaVuSans.ttf"), 48, null, 0);
        // One white radial gradient is used for every image widget. The CPU copy can be released
        // as soon as the texture holds the pixels.
        var image = Raylib.GenImageGradientRadial(64, 64, 0.5f, Color.White, Color.Blank);
        sprite = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
    }

    public int MergedMeshes => merged.Count;
    public int MovingMeshes => moving.Count;
    public int TextLines { get; }
    public int Lights => lightCount;

    private void Walk(GameObject o, Matrix4x4 parent, List<(SirenCity.Engine.Rendering.Mesh, Matrix4x4, Rgba)> statics,
        List<LightComponent> lights, ref CameraComponent? mainCamera, ref CameraComponent? mapCamera)
    {
        // Leaving here drops the whole subtree, so children of an inactive object are not drawn
        // whatever their own state.
        if (!o.ActiveSelf || !o.IsAlive) return;
        var t = o.Transform;
        // System.Numerics multiplies row vectors, so the local steps come first and the parent
        // last: a child at x = 1 under a parent moved to x = 10 ends up at x = 11.
        var world = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition) * parent;
        var renderer = o.GetComponent<MeshRenderer>();
        var filter = o.GetComponent<MeshFilter>();
        // Meshes without indices are left out, so the upload and merge steps can count on at least
        // one index.
        if (renderer is { Enabled: true } && filter?.Mesh is { } mesh && mesh.Indices.Length > 0)
        {
            var color = renderer.Material?.Color ?? Rgba.White;
            if (renderer.IsStatic) statics.Add((mesh, world, color));
            else moving.Add(new Moving(Upload(mesh), world, color));
        }
        if (o.GetComponent<LightComponent>() is { Enabled: true, Intensity: > 0, Range: > 0 } light) lights.Add(light);
        if (o.GetComponent<CameraComponent>() is { Enabled: true } camera)
        {
            // A camera with a viewport is taken for the minimap, one without for the main view;
            // the first found of each kind is kept.
            if (camera.Viewport == null) mainCamera ??= camera;
            else mapCamera ??= camera;
        }
        foreach (var child in o.Children) Walk(child, world, statics, lights, ref mainCamera, ref mapCamera);
    }

    /// <summary>
    /// Builds the raylib camera from the component's rotation, with local +Z as the viewing
    /// direction. With no component it looks at the origin from above and behind.
    /// </summary>
    private static Camera3D CameraOf(CameraComponent? c)
    {
        if (c == null) return new Camera3D(new Vector3(0, 50, -50), Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective);
        var t = c.Transform;
        var forward = Vector3.Transform(Vector3.UnitZ, t.Rotation);
        var up = Vector3.Transform(Vector3.UnitY, t.Rotation);
        bool ortho = c.OrthographicSize > 0;
        // For an orthographic camera raylib reads this value as the full height of the view, hence
        // the doubling: a size of 30 becomes 60.
        return new Camera3D(t.Position, t.Position + forward, up, ortho ? c.OrthographicSize * 2f : c.FieldOfView,
            ortho ? CameraProjection.Orthographic : CameraProjection.Perspective);
    }

    /// <summary>Static meshes baked into world space, grouped by cell, packed into meshes of at most 65,535 vertices.</summary>
    private void Merge(List<(SirenCity.Engine.Rendering.Mesh Mesh, Matrix4x4 World, Rgba Color)> statics)
    {
        // Sorted by key, so the same scene gives the same sequence of merged meshes.
        var cells = new SortedDictionary<(int, int), List<int>>();
        for (int i = 0; i < statics.Count; i++)
        {
            var (mesh, world, _) = statics[i];
            var c = Vector3.Transform((mesh.Bounds.Min + mesh.Bounds.Max) / 2f, world);
            // Floor rather than a bare cast, which rounds toward zero: x = -10 belongs to cell -1
            // and x = 10 to cell 0, where a cast would put both in 0. A mesh goes whole into the
            // cell of its centre, even if it reaches past the border.
            var key = ((int)MathF.Floor(c.X / CellSize), (int)MathF.Floor(c.Z / CellSize));
            if (!cells.TryGetValue(key, out var list)) cells[key] = list = new List<int>();
            list.Add(i);
        }
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Rgba>();
        var indices = new List<int>();
        // Uploads what has been gathered and empties the lists for the next batch. The bounds come
        // from the actual vertices, not from the grid, so meshes that overhang their cell are
        // still covered by its sphere.
        void Flush()
        {
            if (indices.Count == 0) return;
            Vector3 min = positions[0], max = positions[0];
            foreach (var p in positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
            merged.Add(new Cell(UploadArrays(positions, normals, colors, indices), (min + max) / 2f, Vector3.Distance(min, max) / 2f));
            positions.Clear(); normals.Clear(); colors.Clear(); indices.Clear();
        }
        foreach (var members in cells.Values)
        {
            foreach (int m in members)
            {
                var (mesh, world, tint) = statics[m];
                // Flushes before the limit is passed: with 60,000 vertices gathered, a mesh of
                // 10,000 starts a new batch. A single mesh over the limit ends up in a batch of
                // its own, which UploadArrays stores without indices.
                if (positions.Count + mesh.Positions.Length > MaxVertices) Flush();
                // Indices count from the start of their own mesh, so each is shifted by the
                // vertices already in the batch.
                int first = positions.Count;
                for (int i = 0; i < mesh.Positions.Length; i++)
                {
                    positions.Add(Vector3.Transform(mesh.Positions[i], world));
                    normals.Add(Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], world)));
                    var c = mesh.Colors?[i] ?? Rgba.White;
                    // The material colour is baked into the vertices because a merged mesh has one
                    // draw call for many materials. A channel of 200 under a tint of 128 becomes
                    // 200 * 128 / 255 = 100.
                    colors.Add(new Rgba((byte)(c.R * tint.R / 255), (byte)(c.G * tint.G / 255), (byte)(c.B * tint.B / 255), (byte)(c.A * tint.A / 255)));
                }
                foreach (int index in mesh.Indices) indices.Add(first + index);
            }
            // Ends the batch with the cell, so that no merged mesh spans two cells and each can be
            // skipped by itself.
            Flush();
        }
    }

    /// <summary>False when the cell is surely outside the camera's view cone or beyond its far distance.</summary>
    private bool Visible(in Cell cell, Camera3D camera, bool perspective)
    {
        // The cone test has no meaning for parallel rays, so an orthographic view draws all cells.
        if (!perspective) return true;
        var to = cell.Center - camera.Position;
        float d = to.Length();
        // With the camera inside the sphere the cell must be drawn; returning here also keeps the
        // division by d below away from zero.
        if (d <= cell.Radius) return true;
        if (d - cell.Radius > mainFar) return false;
        var forward = Vector3.Normalize(camera.Target - camera.Position);
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(to / d, forward), -1f, 1f));
        // Compares the edge of the sphere nearest the view axis, not its centre. A radius of 40 at
        // distance 80 spans asin(0.5) = 30 degrees, so with a half angle of 49.7 the cell counts
        // as visible up to 79.7 degrees off the axis.
        return angle - MathF.Asin(Math.Min(1f, cell.Radius / d)) <= mainHalfAngle;
    }

    /// <summary>
    /// The triangles this frame's main camera sees (the cells in view and every moving mesh at its pose),
    /// baked into world space in one unindexed mesh: what one draw call with one program has to draw.
    /// </summary>
    public OneMeshFrame VisibleAsOneMesh()
    {
        // Reads the vertex arrays that raylib keeps in main memory after the upload, so this has
        // to run before Dispose unloads the meshes.
        var positions = new List<Vector3>();
        var colors = new List<Color>();
        void Add(in RMesh m, Matrix4x4 world, Color tint)
        {
            for (int t = 0; t < m.TriangleCount * 3; t++)
            {
                // Null indices mark a mesh that was stored as plain triangles, where the corner
                // number is already the vertex number.
                int v = m.Indices != null ? m.Indices[t] : t;
                positions.Add(Vector3.Transform(new Vector3(m.Vertices[v * 3], m.Vertices[v * 3 + 1], m.Vertices[v * 3 + 2]), world));
                colors.Add(new Color((byte)(m.Colors[v * 4] * tint.R / 255), (byte)(m.Colors[v * 4 + 1] * tint.G / 255), (byte)(m.Colors[v * 4 + 2] * tint.B / 255), (byte)255));
            }
        }
        foreach (var cell in merged)
            if (Visible(cell, main, perspective: true)) Add(cell.Mesh, Matrix4x4.Identity, Color.White);
        foreach (var item in moving) Add(item.Mesh, item.World, new Color(item.Color.R, item.Color.G, item.Color.B, item.Color.A));
        return new OneMeshFrame(positions, colors, main, clear);
    }

    private RMesh Upload(SirenCity.Engine.Rendering.Mesh mesh)
    {
        if (uploaded.TryGetValue(mesh, out var m)) return m;
        // A mesh without vertex colours gets white ones, which leave the material colour unchanged
        // when the shader multiplies the two.
        m = UploadArrays(mesh.Positions, mesh.Normals, mesh.Colors ?? Enumerable.Repeat(Rgba.White, mesh.Positions.Length).ToArray(), mesh.Indices);
        uploaded.Add(mesh, m);
        return m;
    }

    private static RMesh UploadArrays(IReadOnlyList<Vector3> positions, IReadOnlyList<Vector3> normals, IReadOnlyList<Rgba> colors, IReadOnlyList<int> indices)
    {
        // Too many vertices for 16-bit indices: unindexed triangles.
        bool indexed = positions.Count <= MaxVertices;
        // Without indices each triangle corner needs its own vertex: 70,000 positions used by
        // 300,000 indices become 300,000 vertices.
        int count = indexed ? positions.Count : indices.Count;
        // The arrays come from raylib's allocator because UnloadMesh releases them with its
        // counterpart. Positions and normals take three floats, 12 bytes, per vertex and colours
        // four bytes.
        var mesh = new RMesh
        {
            VertexCount = count,
            TriangleCount = indices.Count / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(count * 12)),
            Normals = (float*)Raylib.MemAlloc((uint)(count * 12)),
            Colors = (byte*)Raylib.MemAlloc((uint)(count * 4)),
        };
        for (int v = 0; v < count; v++)
        {
            int s = indexed ? v : indices[v];
            var p = positions[s]; var n = normals[s]; var c = colors[s];
            mesh.Vertices[v * 3] = p.X; mesh.Vertices[v * 3 + 1] = p.Y; mesh.Vertices[v * 3 + 2] = p.Z;
            mesh.Normals[v * 3] = n.X; mesh.Normals[v * 3 + 1] = n.Y; mesh.Normals[v * 3 + 2] = n.Z;
            mesh.Colors[v * 4] = c.R; mesh.Colors[v * 4 + 1] = c.G; mesh.Colors[v * 4 + 2] = c.B; mesh.Colors[v * 4 + 3] = c.A;
        }
        if (indexed)
        {
            mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Count * 2));
            for (int i = 0; i < indices.Count; i++) mesh.Indices[i] = (ushort)indices[i];
        }
        // Copies the arrays to the GPU and fills in the buffer ids, hence the ref; false asks for
        // buffers meant for data that doesn't change.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>One presented frame: world, minimap into its texture, overlay.</summary>
    public void Frame()
    {
        // The minimap is rendered first, so its texture is complete before the window's frame
        // samples it.
        if (map is { } m)
        {
            Raylib.BeginTextureMode(mapTarget);
            Raylib.ClearBackground(new Color(40, 44, 50, 255));
            World(m, fog: false, moving: true);
            Raylib.EndTextureMode();
        }
        Raylib.BeginDrawing();
        Raylib.ClearBackground(clear);
        World(main, fog: true, moving: true);
        // Render textures are stored bottom row first; the negative source height turns the
        // picture upright.
        if (map != null)
            Raylib.DrawTexturePro(mapTarget.Texture, new Rectangle(0, 0, mapRect.Width, -mapRect.Height), mapRect, Vector2.Zero, 0f, Color.White);
        DrawOverlay();
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Draws one view of the snapshot. The uniforms are set on each call because the minimap and
    /// the main view share the shader but differ in eye position and fog.
    /// </summary>
    private void World(Camera3D camera, bool fog, bool moving)
    {
        var sun = Vector3.Normalize(new Vector3(0.3f, 0.8f, 0.2f));
        Raylib.SetShaderValue(shader, locSun, sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locView, camera.Position, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locFogColor, new Vector3(clear.R, clear.G, clear.B) / 255f, ShaderUniformDataType.Vec3);
        // Zero density makes the fog factor exp(0) = 1, so the minimap shows plain lit colours.
        Raylib.SetShaderValue(shader, locFogDensity, fog ? 0.004f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, locCount, lightCount, ShaderUniformDataType.Int);
        if (lightCount > 0)
        {
            Raylib.SetShaderValueV(shader, locPos, lightPos, ShaderUniformDataType.Vec3, lightCount);
            Raylib.SetShaderValueV(shader, locColor, lightColor, ShaderUniformDataType.Vec3, lightCount);
            Raylib.SetShaderValueV(shader, locRange, lightRange, ShaderUniformDataType.Float, lightCount);
        }
        Raylib.BeginMode3D(camera);
        bool perspective = camera.Projection == CameraProjection.Perspective;
        // Nearest cells first, so what they hide fails the depth test before it is shaded.
        int count = 0;
        for (int i = 0; i < merged.Count; i++)
        {
            if (!Visible(merged[i], camera, perspective)) continue;
            order[count] = i;
            distance[count] = Vector3.Distance(merged[i].Center, camera.Position);
            count++;
        }
        // Sorts the distances and moves the cell numbers along with them. Only the first count
        // entries belong to this view; the rest are left from earlier calls.
        Array.Sort(distance, order, 0, count);
        for (int k = 0; k < count; k++) Raylib.DrawMesh(merged[order[k]].Mesh, material, Matrix4x4.Identity);
        if (moving)
            foreach (var item in this.moving)
            {
                // Reaches the shader as colDiffuse. Maps is a pointer, so the change stays in the
                // material for later draws.
                material.Maps[0].Color = new Color(item.Color.R, item.Color.G, item.Color.B, item.Color.A);
                // Raylib's matrices are laid out for column vectors, the transpose of those in
                // System.Numerics.
                Raylib.DrawMesh(item.Mesh, material, Matrix4x4.Transpose(item.World));
            }
        // Back to white, since the merged cells of the next view already carry their tint in the
        // vertices and would be coloured twice.
        material.Maps[0].Color = Color.White;
        Raylib.EndMode3D();
    }

    private void DrawOverlay()
    {
        foreach (var item in overlay)
        {
            var r = new Rectangle(item.Rect.X, item.Rect.Y, item.Rect.Width, item.Rect.Height);
            // Text widgets match no case and get only their text below, and a fully transparent
            // panel draws nothing.
            switch (item.Widget)
            {
                case PanelWidget p when p.Color.A > 0:
                    Raylib.DrawRectangleRounded(r, 0.3f, 10, new Color(p.Color.R, p.Color.G, p.Color.B, p.Color.A));
                    break;
                case ImageWidget:
                    Raylib.DrawTexturePro(sprite, new Rectangle(0, 0, sprite.Width, sprite.Height), r, Vector2.Zero, 0f, Color.White);
                    break;
                case ButtonWidget b:
                    Raylib.DrawRectangleRounded(r, 0.3f, 10, new Color(b.Color.R, b.Color.G, b.Color.B, b.Color.A));
                    break;
            }
            if (!string.IsNullOrEmpty(item.Text))
                Raylib.DrawTextEx(font, item.Text, new Vector2(r.X + 4, r.Y + 4), item.Size, 1f, Color.White);
        }
    }

    public void Dispose()
    {
        foreach (var c in merged) Raylib.UnloadMesh(c.Mesh);
        // Goes through the cache rather than the moving list, where a mesh shared by several
        // objects would come up, and be freed, more than once.
        foreach (var m in uploaded.Values) Raylib.UnloadMesh(m);
        if (map != null) Raylib.UnloadRenderTexture(mapTarget);
        Raylib.UnloadTexture(sprite);
        Raylib.UnloadFont(font);
        Raylib.UnloadShader(shader);
    }
}

/// <summary>A frame of one mesh drawn by raylib's default program in one call, then presented.</summary>
public sealed unsafe class OneMeshFrame : IDisposable
{
    /// <summary>
    /// Holds its own copy of the geometry, so it doesn't depend on the renderer's meshes once
    /// built.
    /// </summary>
    private readonly RMesh mesh;
    private readonly Material material;
    private readonly Camera3D camera;
    private readonly Color clear;

    /// <summary>
    /// Expects three consecutive positions per triangle and one colour per position. No normals are
    /// uploaded, as raylib's default program is unlit.
    /// </summary>
    internal OneMeshFrame(List<Vector3> positions, List<Color> colors, Camera3D camera, Color clear)
    {
        this.camera = camera;
        this.clear = clear;
        Triangles = positions.Count / 3;
        mesh = new RMesh
        {
            VertexCount = positions.Count,
            TriangleCount = Triangles,
            Vertices = (float*)Raylib.MemAlloc((uint)(positions.Count * 12)),
            Colors = (byte*)Raylib.MemAlloc((uint)(positions.Count * 4)),
        };
        for (int v = 0; v < positions.Count; v++)
        {
            mesh.Vertices[v * 3] = positions[v].X; mesh.Vertices[v * 3 + 1] = positions[v].Y; mesh.Vertices[v * 3 + 2] = positions[v].Z;
            mesh.Colors[v * 4] = colors[v].R; mesh.Colors[v * 4 + 1] = colors[v].G; mesh.Colors[v * 4 + 2] = colors[v].B; mesh.Colors[v * 4 + 3] = 255;
        }
        Raylib.UploadMesh(ref mesh, false);
        material = Raylib.LoadMaterialDefault();
    }

    public int Triangles { get; }

    public void Frame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(clear);
        Raylib.BeginMode3D(camera);
        // The vertices are already in world space, so the model matrix is the identity.
        Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    public void Dispose() => Raylib.UnloadMesh(mesh);
}
