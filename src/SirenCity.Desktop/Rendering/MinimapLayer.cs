using System.Numerics;
using Raylib_cs;
using SirenCity.Engine.Rendering;

namespace SirenCity.Desktop.Rendering;

/// <summary>
/// The still city under a framed top-down inset (the minimap), drawn once into a texture (colour and
/// depth) that covers twice the inset around the player, then copied into the inset pixel for pixel
/// every frame; moving meshes, markers and effects are drawn live over it, tested against its depth.
/// A north-up map only slides over the city, so its camera is moved in whole texels and the copy needs
/// no filtering. The texture is drawn again when the inset is about to leave it, or when what it shows
/// would differ from the live map: its size, the light, the chunks it holds (built, rebuilt, shown or
/// hidden by their detail distance). While the inset changes size (the switch to the full-screen map)
/// and whenever the texture is not current, the map is drawn live.
/// The city's point lights (headlamps, the siren) are left out of the texture: they move with the cars,
/// so the copy shows the city in the sun and sky light alone; the cars themselves are still lit by them.
/// Drawing into a texture makes a software driver finish that drawing before the frame goes on, so it
/// is done as rarely as the player's driving allows: a few times a minute at chase speed.
/// </summary>
internal sealed unsafe class MinimapLayer : IDisposable
{
    /// <summary>The largest texture side used: insets bigger than half of this are drawn live.</summary>
    public const int MaxSize = 1024;

    /// <summary>How far (world units) the map's eye may rise or sink from where the texture was drawn (its depth stays exact).</summary>
    private const float HeightSlack = 20f;

    private const string CopyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    // The texel under each window pixel, colour and depth as they were drawn, and the point lights the
    // live map would add: a lit surface adds its own colour times each light's, and the texture holds that
    // colour times the sun and sky light an up-facing surface gets (the map sees the city from above).
    // The light term is the lit surfaces' own (ShaderSources.PointLights) for a face looking up; the
    // window test that compares the copied map with the live one checks the two pictures agree.
    private static string CopyFragment(int lights) => $$"""
        #version 330
        #define LIGHTS {{lights}}
        uniform sampler2D texture0;
        uniform sampler2D layerDepth;
        uniform ivec2 shift;
        #if LIGHTS > 0
        uniform mat4 invViewProj;
        uniform vec4 viewport;
        uniform vec3 upLight;
        #endif
        {{ShaderSources.PointLights}}
        out vec4 finalColor;
        void main()
        {
            ivec2 at = ivec2(gl_FragCoord.xy) + shift;
            vec4 color = texelFetch(texture0, at, 0);
            float depth = texelFetch(layerDepth, at, 0).r;
            gl_FragDepth = depth;
        #if LIGHTS > 0
            if (depth < 1.0)
            {
                vec2 ndc = (gl_FragCoord.xy - viewport.xy) / viewport.zw * 2.0 - 1.0;
                vec4 world = invViewProj * vec4(ndc, depth * 2.0 - 1.0, 1.0);
                vec3 fragPos = world.xyz / world.w;
                color.rgb += color.rgb / upLight * pointLights(fragPos, vec3(0.0, 1.0, 0.0));
            }
        #endif
            finalColor = color;
        }
        """;

    // Room for every chunk of a big city, so drawing the layer again never grows it in the middle of a chase.
    private readonly Dictionary<StaticChunks.Chunk, int> bakedChunks = new(1024, ReferenceEqualityComparer.Instance);
    // One copy program per light count, as the lit surfaces have (0, 1, 2, 4, 8 lights).
    private readonly CopyProgram?[] programs = new CopyProgram?[LitShader.LightCounts.Length];
    private uint framebuffer, colorTexture, depthTexture;
    private int size;
    private bool unavailable;

    // The inset as last placed: world units per texel and its size in pixels.
    private float texel;
    private int width, height;
    // This frame's inset in texels of the world's grid (lower left corner).
    private int left, bottom;

    // What the texture holds.
    private bool baked;
    private int bakeLeft, bakeBottom;
    private float bakeTexel, bakeEyeY;
    private uint bakeMask;
    private Rgba bakeBackground;
    private SceneLighting bakeLight;

    /// <summary>Times the texture was drawn (diagnostics, tests).</summary>
    public int Bakes { get; private set; }

    /// <summary>The texture's side in texels (0: none yet).</summary>
    public int Size => size;

    /// <summary>The texture no longer shows this scene: drawn again before it is used.</summary>
    public void Forget()
    {
        baked = false;
        bakedChunks.Clear();
    }

    /// <summary>
    /// Places a framed top-down inset of w × h pixels on the world's texel grid: false if it cannot use
    /// the texture this frame (it changed size since the last frame, it is too big, it does not look
    /// north-up); else <paramref name="eye"/> becomes the eye it is drawn from, moved to whole texels.
    /// </summary>
    public bool Place(CameraComponent camera, Quaternion rotation, ref Vector3 eye, int w, int h)
    {
        float t = 2f * camera.OrthographicSize / h;
        bool steady = t == texel && w == width && h == height;
        texel = t; width = w; height = h;
        if (!steady || unavailable || SideFor(w, h) > MaxSize) return false;
        var view = CameraView.TopDown(camera, eye, rotation, 1f, 1f);
        if (view.Up != Vector3.UnitZ) return false;
        // Screen right and up in the world, and the eye's place on them.
        float across = Vector3.Dot(eye, view.Right), along = Vector3.Dot(eye, view.Up);
        left = (int)MathF.Round(across / t - w / 2f);
        bottom = (int)MathF.Round(along / t - h / 2f);
        eye += view.Right * ((left + w / 2f) * t - across) + view.Up * ((bottom + h / 2f) * t - along);
        if (baked && MathF.Abs(eye.Y - bakeEyeY) <= HeightSlack) eye.Y = bakeEyeY;
        return true;
    }

    /// <summary>Whether the texture shows what the live map would show at the placed inset.</summary>
    /// <param name="from">Where the live map's eye is (before it was moved to whole texels): what a chunk's detail distance is measured from.</param>
    public bool IsCurrent(in CameraView live, Vector3 from, StaticChunks chunks, uint mask, in SceneLighting light, Rgba background)
    {
        if (!baked || texel != bakeTexel || mask != bakeMask || background != bakeBackground || !SameLight(light, bakeLight)) return false;
        if (live.Eye.Y != bakeEyeY) return false;
        if (left < bakeLeft || bottom < bakeBottom || left + width > bakeLeft + size || bottom + height > bakeBottom + size) return false;
        var all = chunks.All;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!live.Frustum.Sphere(c.Center, c.Radius)) continue;
            bool shown = c.HasMembers && (mask & Engine.Scenes.Layers.Mask(c.Layer)) != 0 && SceneRenderer.InMap(live, from, c);
            bool held = bakedChunks.TryGetValue(c, out int version);
            if (shown != held || (shown && (c.Dirty || c.Version != version))) return false;
        }
        return true;
    }

    /// <summary>
    /// Binds the texture's framebuffer for drawing the city around the placed inset, cleared to the
    /// background, with the view to draw it with; false if there is no texture to draw into.
    /// <see cref="EndBake"/> goes back to the window.
    /// </summary>
    public bool BeginBake(CameraComponent camera, Quaternion rotation, Vector3 eye, uint mask, in SceneLighting light, Rgba background, out CameraView view)
    {
        view = default;
        int side = SideFor(width, height);
        if (side != size) Allocate(side);
        if (size == 0) return false;
        // The inset leaves the texture on a side: the new one leaves more room ahead on that side.
        bakeLeft = Lead(left, width, bakeLeft);
        bakeBottom = Lead(bottom, height, bakeBottom);
        bakeTexel = texel;
        bakeEyeY = eye.Y;
        bakeMask = mask;
        bakeLight = light;
        bakeBackground = background;
        bakedChunks.Clear();
        baked = true;
        Bakes++;

        var inset = CameraView.TopDown(camera, eye, rotation, 1f, 1f);
        float across = (bakeLeft + size / 2f) * texel, along = (bakeBottom + size / 2f) * texel;
        var centre = eye + inset.Right * (across - Vector3.Dot(eye, inset.Right)) + inset.Up * (along - Vector3.Dot(eye, inset.Up));
        float half = size * texel / 2f;

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, size, size);
        Rlgl.DisableScissorTest();
        Platform.GlClear.ColorAndDepth(background.WithAlpha(255));
        view = CameraView.TopDown(camera, centre, rotation, half, half);
        return true;
    }

    /// <summary>A chunk drawn into the texture being made.</summary>
    public void Hold(StaticChunks.Chunk chunk) => bakedChunks[chunk] = chunk.Version;

    public void EndBake()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
    }

    /// <summary>
    /// Copies the texture into the current viewport (the inset at x, glY from the window's lower left,
    /// seen as <paramref name="live"/>), colour and depth, where the depth test lets it (not in the
    /// frame's closed corners), with these point lights on it.
    /// </summary>
    public void Draw(in CameraView live, int x, int glY, in SceneLighting light, ReadOnlySpan<ShaderLight> lights)
    {
        int p = 0;
        while (LitShader.LightCounts[p] < lights.Length) p++;
        var program = programs[p]!;
        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var modelview = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(program.Shader);
        // Uniforms go to the program bound now; raylib binds its batch's program only when it draws.
        Rlgl.EnableShader(program.Shader.Id);
        program.Set(live, new Vector2Int(left - bakeLeft - x, bottom - bakeBottom - glY), new Vector4(x, glY, width, height), light, lights);
        Rlgl.SetUniformSampler(program.DepthLoc, depthTexture);
        // After Begin, which starts its draw with the default texture.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(colorTexture);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1, -1, 0); Rlgl.Vertex3f(1, -1, 0); Rlgl.Vertex3f(1, 1, 0);
        Rlgl.Vertex3f(-1, -1, 0); Rlgl.Vertex3f(1, 1, 0); Rlgl.Vertex3f(-1, 1, 0);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelview);
    }

    private struct Vector2Int(int x, int y)
    {
        public int X = x, Y = y;
    }

    /// <summary>A copy program for a number of lights, with its uniform locations.</summary>
    private sealed class CopyProgram : IDisposable
    {
        private readonly int capacity;
        private readonly int shift, invViewProj, viewport, upLight, lightPos, lightColor, lightInvRange;
        private readonly Vector3[] positions, colors;
        private readonly float[] inverseRanges;

        public CopyProgram(int capacity)
        {
            this.capacity = capacity;
            Shader = Raylib.LoadShaderFromMemory(CopyVertex, CopyFragment(capacity));
            shift = Raylib.GetShaderLocation(Shader, "shift");
            DepthLoc = Raylib.GetShaderLocation(Shader, "layerDepth");
            invViewProj = Raylib.GetShaderLocation(Shader, "invViewProj");
            viewport = Raylib.GetShaderLocation(Shader, "viewport");
            upLight = Raylib.GetShaderLocation(Shader, "upLight");
            lightPos = Raylib.GetShaderLocation(Shader, "lightPos");
            lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
            lightInvRange = Raylib.GetShaderLocation(Shader, "lightInvRange");
            positions = new Vector3[Math.Max(capacity, 1)];
            colors = new Vector3[Math.Max(capacity, 1)];
            inverseRanges = new float[Math.Max(capacity, 1)];
        }

        public Shader Shader { get; }
        public int DepthLoc { get; }

        public void Set(in CameraView live, Vector2Int texelShift, Vector4 insetBox, in SceneLighting light, ReadOnlySpan<ShaderLight> lights)
        {
            Rlgl.SetUniform(shift, &texelShift, (int)ShaderUniformDataType.IVec2, 1);
            if (capacity == 0) return;
            Matrix4x4.Invert(live.ViewProjection, out var inverse);
            Rlgl.SetUniformMatrix(invViewProj, CameraView.ToRaylib(inverse));
            Rlgl.SetUniform(viewport, &insetBox, (int)ShaderUniformDataType.Vec4, 1);
            // What the sun and the sky give a surface facing straight up, as the lit surfaces work it out.
            var up = Vector3.Max(light.Ambient + light.SunColor * MathF.Max(light.SunDirection.Y, 0f), new Vector3(0.02f));
            Rlgl.SetUniform(upLight, &up, (int)ShaderUniformDataType.Vec3, 1);
            for (int i = 0; i < capacity; i++)
            {
                bool used = i < lights.Length;
                positions[i] = used ? lights[i].Position : Vector3.Zero;
                colors[i] = used ? lights[i].Color : Vector3.Zero;
                inverseRanges[i] = used ? 1f / Math.Max(0.01f, lights[i].Range) : 1f;
            }
            fixed (Vector3* p = positions) Rlgl.SetUniform(lightPos, p, (int)ShaderUniformDataType.Vec3, capacity);
            fixed (Vector3* c = colors) Rlgl.SetUniform(lightColor, c, (int)ShaderUniformDataType.Vec3, capacity);
            fixed (float* r = inverseRanges) Rlgl.SetUniform(lightInvRange, r, (int)ShaderUniformDataType.Float, capacity);
        }

        public void Dispose() => Raylib.UnloadShader(Shader);
    }

    /// <summary>Twice the inset's larger side, in whole blocks of 16 texels.</summary>
    private static int SideFor(int w, int h) => (2 * Math.Max(w, h) + 15) / 16 * 16;

    /// <summary>
    /// Where the new texture starts on one axis: centred on the inset, or, when the inset left the last
    /// one through a side, with three quarters of the spare room ahead of it.
    /// </summary>
    private int Lead(int insetStart, int insetSize, int lastStart)
    {
        int spare = size - insetSize;
        if (!baked) return insetStart - spare / 2;
        if (insetStart + insetSize > lastStart + size) return insetStart - spare / 4;
        if (insetStart < lastStart) return insetStart - spare * 3 / 4;
        return insetStart - spare / 2;
    }

    private void Allocate(int side)
    {
        Release();
        // All of them at once, with the first texture: a chase's light count changes as cars come near.
        for (int i = 0; i < programs.Length; i++) programs[i] ??= new CopyProgram(LitShader.LightCounts[i]);
        framebuffer = Rlgl.LoadFramebuffer();
        colorTexture = Rlgl.LoadTexture(null, side, side, PixelFormat.UncompressedR8G8B8A8, 1);
        depthTexture = Rlgl.LoadTextureDepth(side, side, false);
        Rlgl.FramebufferAttach(framebuffer, colorTexture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(framebuffer, depthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (framebuffer == 0 || colorTexture == 0 || depthTexture == 0 || !Rlgl.FramebufferComplete(framebuffer))
        {
            // Without render textures the map is drawn live, as it always can be.
            unavailable = true;
            Release();
            return;
        }
        size = side;
    }

    private void Release()
    {
        if (framebuffer != 0) Rlgl.UnloadFramebuffer(framebuffer);
        if (colorTexture != 0) Rlgl.UnloadTexture(colorTexture);
        if (depthTexture != 0) Rlgl.UnloadTexture(depthTexture);
        framebuffer = colorTexture = depthTexture = 0;
        size = 0;
        Forget();
    }

    private static bool SameLight(in SceneLighting a, in SceneLighting b) =>
        a.SunDirection == b.SunDirection && a.SunColor == b.SunColor && a.Ambient == b.Ambient && a.GroundAmbient == b.GroundAmbient
        && a.FogColor == b.FogColor && a.FogDensity == b.FogDensity && a.LampGlow == b.LampGlow && a.Wetness == b.Wetness;

    public void Dispose()
    {
        Release();
        for (int i = 0; i < programs.Length; i++) { programs[i]?.Dispose(); programs[i] = null; }
    }
}
