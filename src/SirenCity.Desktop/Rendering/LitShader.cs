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
/// The lit surface program: directional sun, hemisphere ambient, exponential fog, up to eight point
/// lights and emissive glow. Holds one raylib material that every draw shares; the colour and glow are
/// set per draw.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private readonly int sunDir, sunColor, ambient, groundAmbient, fogColor, fogDensity, viewPos, glow, night;
    private readonly int lightCount, lightPos, lightColor, lightRange;
    private readonly Vector3[] positions = new Vector3[ShaderSources.MaxLights];
    private readonly Vector3[] colors = new Vector3[ShaderSources.MaxLights];
    private readonly float[] ranges = new float[ShaderSources.MaxLights];
    private Vector2 lastGlow = new(-1, -1);

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        sunDir = Loc("sunDir");
        sunColor = Loc("sunColor");
        ambient = Loc("ambient");
        groundAmbient = Loc("groundAmbient");
        fogColor = Loc("fogColor");
        fogDensity = Loc("fogDensity");
        viewPos = Loc("viewPos");
        glow = Loc("glow");
        night = Loc("night");
        lightCount = Loc("lightCount");
        lightPos = Loc("lightPos");
        lightColor = Loc("lightColor");
        lightRange = Loc("lightRange");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader { get; }
    public Raylib_cs.Material Material;

    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    /// <summary>Sets the sky-dependent lighting and the camera for the next draws.</summary>
    public void SetScene(in SceneLighting l, Vector3 cameraPosition, ReadOnlySpan<ShaderLight> lights)
    {
        Set(sunDir, l.SunDirection);
        Set(sunColor, l.SunColor);
        Set(ambient, l.Ambient);
        Set(groundAmbient, l.GroundAmbient);
        Set(fogColor, l.FogColor);
        Set(fogDensity, l.FogDensity);
        Set(viewPos, cameraPosition);
        Set(night, l.Night ? 1f : 0f);
        int n = Math.Min(lights.Length, ShaderSources.MaxLights);
        for (int i = 0; i < n; i++)
        {
            positions[i] = lights[i].Position;
            colors[i] = lights[i].Color;
            ranges[i] = Math.Max(0.01f, lights[i].Range);
        }
        Raylib.SetShaderValue(Shader, lightCount, n, ShaderUniformDataType.Int);
        if (n > 0)
        {
            fixed (Vector3* p = positions) Raylib.SetShaderValueV(Shader, lightPos, p, ShaderUniformDataType.Vec3, n);
            fixed (Vector3* c = colors) Raylib.SetShaderValueV(Shader, lightColor, c, ShaderUniformDataType.Vec3, n);
            fixed (float* r = ranges) Raylib.SetShaderValueV(Shader, lightRange, r, ShaderUniformDataType.Float, n);
        }
        lastGlow = new Vector2(-1, -1);
    }

    /// <summary>Colour (multiplied with vertex colours) and glow of the next draws.</summary>
    public void SetSurface(Rgba color, Vector2 glowValue)
    {
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(color.R, color.G, color.B, color.A);
        if (glowValue != lastGlow)
        {
            Set(glow, glowValue);
            lastGlow = glowValue;
        }
    }

    /// <summary>The per-material glow pair: emission, and whether it shows only at night.</summary>
    public static Vector2 GlowOf(Engine.Rendering.Material? m) =>
        m == null ? Vector2.Zero : new Vector2(m.Emission, m.EmissiveAtNight ? 1f : 0f);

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
