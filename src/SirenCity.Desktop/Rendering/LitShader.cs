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
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private static readonly int[] Capacities = [0, 1, 2, 4, ShaderSources.MaxLights];

    private readonly LitProgram[] programs;
    private readonly ShaderLight[] candidates = new ShaderLight[ShaderSources.MaxLights];
    private int candidateCount;
    private SceneLighting lighting;
    private Vector3 eye;
    private int sceneVersion;
    private LitProgram current;

    public LitShader()
    {
        programs = new LitProgram[Capacities.Length];
        for (int i = 0; i < Capacities.Length; i++) programs[i] = new LitProgram(Capacities[i]);
        current = programs[0];
    }

    /// <summary>The material of the program chosen last; every draw of the pass shares it.</summary>
    public Raylib_cs.Material Material => current.Material;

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
        current.Prepare(sceneVersion, lighting, eye, candidates, mask);
    }

    /// <summary>Colour (multiplied with vertex colours) and glow of the next draws.</summary>
    public void SetSurface(Rgba color, Vector2 glowValue) => current.SetSurface(color, glowValue);

    /// <summary>The per-material glow pair: emission, and whether it shows only at night.</summary>
    public static Vector2 GlowOf(Engine.Rendering.Material? m) =>
        m == null ? Vector2.Zero : new Vector2(m.Emission, m.EmissiveAtNight ? 1f : 0f);

    public void Dispose()
    {
        foreach (var p in programs) p.Dispose();
    }

    /// <summary>One compiled program with its uniform locations and what was last uploaded to it.</summary>
    private sealed class LitProgram : IDisposable
    {
        private readonly int capacity;
        private readonly int sunDir, sunColor, ambient, groundAmbient, fogColor, fogDensity, viewPos, glow, night;
        private readonly int lightPos, lightColor, lightRange;
        private readonly Vector3[] positions;
        private readonly Vector3[] colors;
        private readonly float[] ranges;
        private int appliedVersion = -1;
        private uint appliedMask = uint.MaxValue;
        private Vector2 lastGlow = new(-1, -1);
        public Raylib_cs.Material Material;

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
            lightPos = Loc("lightPos");
            lightColor = Loc("lightColor");
            lightRange = Loc("lightRange");
            positions = new Vector3[Math.Max(capacity, 1)];
            colors = new Vector3[Math.Max(capacity, 1)];
            ranges = new float[Math.Max(capacity, 1)];
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = Shader;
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
                Set(night, l.Night ? 1f : 0f);
                appliedVersion = version;
                appliedMask = uint.MaxValue;
                lastGlow = new Vector2(-1, -1);
            }
            if (capacity == 0 || mask == appliedMask) return;
            int n = 0;
            for (int i = 0; i < candidates.Length && n < capacity; i++)
            {
                if ((mask & (1u << i)) == 0) continue;
                positions[n] = candidates[i].Position;
                colors[n] = candidates[i].Color;
                ranges[n] = Math.Max(0.01f, candidates[i].Range);
                n++;
            }
            // Unused slots are dark lights: they add nothing.
            for (; n < capacity; n++) { positions[n] = Vector3.Zero; colors[n] = Vector3.Zero; ranges[n] = 1f; }
            fixed (Vector3* p = positions) Raylib.SetShaderValueV(Shader, lightPos, p, ShaderUniformDataType.Vec3, capacity);
            fixed (Vector3* c = colors) Raylib.SetShaderValueV(Shader, lightColor, c, ShaderUniformDataType.Vec3, capacity);
            fixed (float* r = ranges) Raylib.SetShaderValueV(Shader, lightRange, r, ShaderUniformDataType.Float, capacity);
            appliedMask = mask;
        }

        public void SetSurface(Rgba color, Vector2 glowValue)
        {
            Material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(color.R, color.G, color.B, color.A);
            if (glowValue != lastGlow)
            {
                Set(glow, glowValue);
                lastGlow = glowValue;
            }
        }

        private void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);
        private void Set(int loc, Vector2 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec2);
        private void Set(int loc, float v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Float);

        public void Dispose()
        {
            // The material's shader is ours; unload it once, then the bare material maps.
            Raylib.UnloadShader(Shader);
            Raylib.MemFree(Material.Maps);
        }
    }
}
