using System.Numerics;
using Raylib_cs;
using SirenCity.Engine.Rendering;

namespace SirenCity.Desktop.Rendering;

/// <summary>
/// Draws a skybox material behind a camera pass: a gradient from ground to horizon to zenith, the sun
/// disc with its halo, drifting clouds by cloud cover, stars at night and haze at the horizon, all in
/// one full-viewport quad (a sky without stars with a program that has none).
/// </summary>
internal sealed class SkyRenderer : IDisposable
{
    private readonly SkyProgram clear = new(stars: false), starry = new(stars: true);
    private readonly Texture2D clouds;

    /// <param name="cloudTexels">The cloud texture's texels made ahead (<see cref="CloudNoise.Texels"/>); null makes them here.</param>
    public SkyRenderer(byte[]? cloudTexels = null)
    {
        clouds = CloudNoise.Upload(cloudTexels ?? CloudNoise.Texels());
    }

    public void Draw(SkyboxMaterial sky, in CameraView view, float seconds)
    {
        var program = sky.Stars ? starry : clear;
        var shader = program.Shader;
        Matrix4x4.Invert(view.ViewProjection, out var inverse);
        Raylib.SetShaderValueMatrix(shader, program.InvViewProj, CameraView.ToRaylib(inverse));
        program.Set(program.CamPos, view.Eye);
        program.Set(program.Zenith, SceneLighting.ToVector(sky.Zenith));
        program.Set(program.Horizon, SceneLighting.ToVector(sky.Horizon));
        program.Set(program.Ground, SceneLighting.ToVector(sky.Ground));
        program.Set(program.SunColor, SceneLighting.ToVector(sky.SunColor));
        program.Set(program.SunDir, SceneLighting.TowardsSun(sky.SunDirection));
        program.Set(program.SunIntensity, sky.SunIntensity);
        program.Set(program.FogColor, SceneLighting.ToVector(sky.FogColor));
        program.Set(program.Haze, Math.Clamp(sky.FogDensity * 60f, 0f, 0.85f));
        program.Set(program.CloudCover, Math.Clamp(sky.CloudCover, 0f, 1f));
        program.Set(program.Time, seconds % 10000f);

        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var modelview = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        // The quad lies on the far plane and is depth tested against what is already drawn: only the
        // pixels no opaque surface covers are shaded (the sky is drawn after the opaque world).
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(shader);
        Rlgl.SetTexture(clouds.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(-1, 1); Rlgl.Vertex3f(-1, 1, 1);
        Rlgl.TexCoord2f(-1, -1); Rlgl.Vertex3f(-1, -1, 1);
        Rlgl.TexCoord2f(1, -1); Rlgl.Vertex3f(1, -1, 1);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(1, 1, 1);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelview);
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(clouds);
        clear.Dispose();
        starry.Dispose();
    }

    /// <summary>One compiled sky program (with or without stars) and its uniform locations.</summary>
    private sealed class SkyProgram : IDisposable
    {
        public readonly Shader Shader;
        public readonly int InvViewProj, CamPos, Zenith, Horizon, Ground, SunColor, SunDir, SunIntensity, FogColor, Haze, CloudCover, Time;

        public SkyProgram(bool stars)
        {
            Shader = Raylib.LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment(stars));
            InvViewProj = Loc("invViewProj");
            CamPos = Loc("camPos");
            Zenith = Loc("zenith");
            Horizon = Loc("horizon");
            Ground = Loc("ground");
            SunColor = Loc("sunColor");
            SunDir = Loc("sunDir");
            SunIntensity = Loc("sunIntensity");
            FogColor = Loc("fogColor");
            Haze = Loc("haze");
            CloudCover = Loc("cloudCover");
            Time = Loc("time");
        }

        private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

        public void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);
        public void Set(int loc, float v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Float);

        public void Dispose() => Raylib.UnloadShader(Shader);
    }
}
