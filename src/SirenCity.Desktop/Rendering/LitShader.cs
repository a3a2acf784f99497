using System.Numerics;
using Raylib_cs;
using SirenCity.Engine.Rendering;

namespace SirenCity.Desktop.Rendering;

/// <summary>One point light as the shader sees it.</summary>
internal struct ShaderLight
{
    public Vector3 Position;
    public Vector3 Color;
    public float Range;
}

/// <summary>
/// The lit surface programs: directional sun, hemisphere ambient, exponential fog, emissive glow and
/// up to eight point lights. One program per light count (0, 1, 2, 4, 8); a pass hands over its
/// nearest lights once, then each draw picks the ones that reach it (<see cref="UseLights"/>) and gets
/// the smallest program that holds them. The colour and glow are set per draw.
/// Draws go straight to the bound program between <see cref="Begin"/> and <see cref="End"/>: a
/// program, its matrices and its uniforms are set only when they change. (Binding and unbinding the
/// program and a texture around every draw, as a general mesh draw does, makes a software driver
/// check its whole state again each time: tens of microseconds a draw.)
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private static readonly int[] Capacities = [0, 1, 2, 4, ShaderSources.MaxLights];

    /// <summary>The light counts there is a program for.</summary>
    public static ReadOnlySpan<int> LightCounts => Capacities;

    private readonly LitProgram[] programs;
    private readonly ShaderLight[] candidates = new ShaderLight[ShaderSources.MaxLights];
    private int candidateCount;
    private SceneLighting lighting;
    private Vector3 eye;
    private int sceneVersion;
    private LitProgram current;
    /// <summary>The program in use on the GL side between Begin and End (0: none of ours).</summary>
    private uint bound;
    private int drawsVersion;
    private Matrix4x4 view, projection;

    public LitShader()
    {
        programs = new LitProgram[Capacities.Length];
        for (int i = 0; i < Capacities.Length; i++) programs[i] = new LitProgram(Capacities[i]);
        current = programs[0];
    }

    /// <summary>
    /// Starts a run of lit draws with the view and projection rlgl holds now. Nothing else may use GL
    /// programs or vertex arrays until <see cref="End"/>.
    /// </summary>
    public void Begin()
    {
        view = Rlgl.GetMatrixModelview();
        projection = Rlgl.GetMatrixProjection();
        drawsVersion++;
        bound = 0;
    }

    /// <summary>Something else changed GL's program in a run of lit draws: bind ours again at the next draw.</summary>
    public void Invalidate() => bound = 0;

    /// <summary>Ends a run of lit draws: GL is left with no program and no vertex array bound.</summary>
    public void End()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        bound = 0;
    }

    /// <summary>Draws a mesh with the chosen program, colour and glow; world is in raylib's layout.</summary>
    public void Draw(in GpuMesh mesh, in Matrix4x4 world) => Draw(mesh, world, 0, mesh.DrawCount);

    /// <summary>Draws count indices of a mesh from first on (vertices, for a mesh without indices).</summary>
    public void Draw(in GpuMesh mesh, in Matrix4x4 world, int first, int count)
    {
        Bind(current);
        current.SetTransform(drawsVersion, world, view, projection);
        Rlgl.EnableVertexArray(mesh.VertexArray);
        if (mesh.Indexed) Rlgl.DrawVertexArrayElements(first, count, null);
        else Rlgl.DrawVertexArray(first, count);
    }

    /// <summary>
    /// Draws several ranges of one mesh in one call: firsts and counts as in
    /// <see cref="Draw(in GpuMesh, in Matrix4x4, int, int)"/>. The driver checks its state once for all of
    /// them instead of once a range, and the triangles come in the same order, so the picture is the same.
    /// </summary>
    public void DrawRanges(in GpuMesh mesh, in Matrix4x4 world, ReadOnlySpan<int> firsts, ReadOnlySpan<int> counts)
    {
        if (firsts.Length == 1 || !Platform.MultiDraw.Available)
        {
            for (int i = 0; i < firsts.Length; i++) Draw(mesh, world, firsts[i], counts[i]);
            return;
        }
        Bind(current);
        current.SetTransform(drawsVersion, world, view, projection);
        Rlgl.EnableVertexArray(mesh.VertexArray);
        if (mesh.Indexed) Platform.MultiDraw.Elements(firsts, counts);
        else Platform.MultiDraw.Arrays(firsts, counts);
    }

    private void Bind(LitProgram program)
    {
        if (bound == program.Shader.Id) return;
        Rlgl.EnableShader(program.Shader.Id);
        bound = program.Shader.Id;
    }

    /// <summary>Sets the sky-dependent lighting, the camera and the lights the next draws may use.</summary>
    public void SetScene(in SceneLighting l, Vector3 cameraPosition, ReadOnlySpan<ShaderLight> lights)
    {
        lighting = l;
        eye = cameraPosition;
        candidateCount = Math.Min(lights.Length, candidates.Length);
        lights[..candidateCount].CopyTo(candidates);
        sceneVersion++;
        UseLights(0);
    }

    /// <summary>
    /// Chooses the program for the next draws from a mask over the lights given to <see cref="SetScene"/>
    /// (bit i = light i reaches the surface).
    /// </summary>
    public void UseLights(uint mask)
    {
        mask &= (1u << candidateCount) - 1;
        int count = BitOperations.PopCount(mask);
        int p = 0;
        while (Capacities[p] < count) p++;
        current = programs[p];
        Bind(current);
        current.Prepare(sceneVersion, lighting, eye, candidates, mask);
    }

    /// <summary>Colour (multiplied with vertex colours) and glow of the next draws.</summary>
    public void SetSurface(Rgba color, Vector2 glowValue)
    {
        Bind(current);
        current.SetSurface(color, glowValue);
    }

    /// <summary>The per-material glow pair: emission, and whether it shows only at night.</summary>
    public static Vector2 GlowOf(Engine.Rendering.Material? m) =>
        m == null ? Vector2.Zero : new Vector2(m.Emission, m.EmissiveAtNight ? 1f : 0f);

    public void Dispose()
    {
        foreach (var p in programs) p.Dispose();
    }

    /// <summary>
    /// One compiled program with its uniform locations and what was last uploaded to it. Its setters
    /// write to the bound program: the owner binds it first.
    /// </summary>
    private sealed class LitProgram : IDisposable
    {
        private readonly int capacity;
        private readonly int sunDir, sunColor, ambient, groundAmbient, fogColor, fogDensity, viewPos, glow, night, wet;
        private readonly int mvp, model, normal, colDiffuse;
        private int transformVersion = -1;
        private Matrix4x4 lastWorld;
        private Vector4 lastColor = new(-1);
        private readonly int lightPos, lightColor, lightInvRange;
        private readonly Vector3[] positions;
        private readonly Vector3[] colors;
        private readonly float[] inverseRanges;
        private int appliedVersion = -1;
        private uint appliedMask = uint.MaxValue;
        private Vector2 lastGlow = new(-1, -1);

        public LitProgram(int capacity)
        {
            this.capacity = capacity;
            Shader = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment(capacity));
            sunDir = Loc("sunDir");
            sunColor = Loc("sunColor");
            ambient = Loc("ambient");
            groundAmbient = Loc("groundAmbient");
            fogColor = Loc("fogColor");
            fogDensity = Loc("fogDensity");
            viewPos = Loc("viewPos");
            glow = Loc("glow");
            night = Loc("night");
            wet = Loc("wet");
            lightPos = Loc("lightPos");
            lightColor = Loc("lightColor");
            lightInvRange = Loc("lightInvRange");
            mvp = Loc("mvp");
            model = Loc("matModel");
            normal = Loc("matNormal");
            colDiffuse = Loc("colDiffuse");
            positions = new Vector3[Math.Max(capacity, 1)];
            colors = new Vector3[Math.Max(capacity, 1)];
            inverseRanges = new float[Math.Max(capacity, 1)];
        }

        public Shader Shader { get; }

        private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

        public void Prepare(int version, in SceneLighting l, Vector3 eye, ShaderLight[] candidates, uint mask)
        {
            if (appliedVersion != version)
            {
                Set(sunDir, l.SunDirection);
                Set(sunColor, l.SunColor);
                Set(ambient, l.Ambient);
                Set(groundAmbient, l.GroundAmbient);
                Set(fogColor, l.FogColor);
                Set(fogDensity, l.FogDensity);
                Set(viewPos, eye);
                Set(night, l.LampGlow);
                Set(wet, l.Wetness);
                appliedVersion = version;
                appliedMask = uint.MaxValue;
                lastGlow = new Vector2(-1, -1);
                lastColor = new Vector4(-1);
            }
            if (capacity == 0 || mask == appliedMask) return;
            int n = 0;
            for (int i = 0; i < candidates.Length && n < capacity; i++)
            {
                if ((mask & (1u << i)) == 0) continue;
                positions[n] = candidates[i].Position;
                colors[n] = candidates[i].Color;
                inverseRanges[n] = 1f / LightReach.RangeOf(candidates[i]);
                n++;
            }
            // Unused slots are dark lights: they add nothing.
            for (; n < capacity; n++) { positions[n] = Vector3.Zero; colors[n] = Vector3.Zero; inverseRanges[n] = 1f; }
            fixed (Vector3* p = positions) Rlgl.SetUniform(lightPos, p, (int)ShaderUniformDataType.Vec3, capacity);
            fixed (Vector3* c = colors) Rlgl.SetUniform(lightColor, c, (int)ShaderUniformDataType.Vec3, capacity);
            fixed (float* r = inverseRanges) Rlgl.SetUniform(lightInvRange, r, (int)ShaderUniformDataType.Float, capacity);
            appliedMask = mask;
        }

        public void SetSurface(Rgba color, Vector2 glowValue)
        {
            var c = new Vector4(color.R, color.G, color.B, color.A) / 255f;
            if (c != lastColor)
            {
                Rlgl.SetUniform(colDiffuse, &c, (int)ShaderUniformDataType.Vec4, 1);
                lastColor = c;
            }
            if (glowValue != lastGlow)
            {
                Set(glow, glowValue);
                lastGlow = glowValue;
            }
        }

        /// <summary>Model, normal and model-view-projection matrices, worked out as raylib's mesh draw does.</summary>
        public void SetTransform(int version, in Matrix4x4 world, in Matrix4x4 view, in Matrix4x4 projection)
        {
            if (version == transformVersion && world == lastWorld) return;
            Rlgl.SetUniformMatrix(model, world);
            Rlgl.SetUniformMatrix(normal, Raymath.MatrixTranspose(Raymath.MatrixInvert(world)));
            Rlgl.SetUniformMatrix(mvp, Raymath.MatrixMultiply(Raymath.MatrixMultiply(world, view), projection));
            transformVersion = version;
            lastWorld = world;
        }

        private void Set(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
        private void Set(int loc, Vector2 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1);
        private void Set(int loc, float v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);

        public void Dispose() => Raylib.UnloadShader(Shader);
    }
}
