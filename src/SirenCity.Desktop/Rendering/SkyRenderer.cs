using System.Numerics;
using Raylib_cs;
using SirenCity.Engine.Rendering;

namespace SirenCity.Desktop.Rendering;

/// <summary>
/// Draws a skybox material behind a camera pass: a gradient from ground to horizon to zenith, the sun
/// disc with its halo, drifting clouds by cloud cover, stars at night and haze at the horizon, all in
/// one full-viewport quad.
/// </summary>
internal sealed class SkyRenderer : IDisposable
{
    private readonly Shader shader;
    private readonly Texture2D clouds;
    private readonly int invViewProj, camPos, zenith, horizon, ground, sunColor, sunDir, sunIntensity, fogColor, haze, cloudCover, stars, time;

    /// <param name="cloudTexels">The cloud texture's texels made ahead (<see cref="CloudNoise.Texels"/>); null makes them here.</param>
    public SkyRenderer(byte[]? cloudTexels = null)
    {
        shader = Raylib.LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        clouds = CloudNoise.Upload(cloudTexels ?? CloudNoise.Texels());
        invViewProj = Loc("invViewProj");
        camPos = Loc("camPos");
        zenith = Loc("zenith");
        horizon = Loc("horizon");
        ground = Loc("ground");
        sunColor = Loc("sunColor");
        sunDir = Loc("sunDir");
        sunIntensity = Loc("sunIntensity");
        fogColor = Loc("fogColor");
        haze = Loc("haze");
        cloudCover = Loc("cloudCover");
        stars = Loc("stars");
        time = Loc("time");
    }

    private int Loc(string name) => Raylib.GetShaderLocation(shader, name);

    public void Draw(SkyboxMaterial sky, in CameraView view, float seconds)
    {
        Matrix4x4.Invert(view.ViewProjection, out var inverse);
        Raylib.SetShaderValueMatrix(shader, invViewProj, CameraView.ToRaylib(inverse));
        Set(camPos, view.Eye);
        Set(zenith, SceneLighting.ToVector(sky.Zenith));
        Set(horizon, SceneLighting.ToVector(sky.Horizon));
        Set(ground, SceneLighting.ToVector(sky.Ground));
        Set(sunColor, SceneLighting.ToVector(sky.SunColor));
        Set(sunDir, SceneLighting.TowardsSun(sky.SunDirection));
        Set(sunIntensity, sky.SunIntensity);
        Set(fogColor, SceneLighting.ToVector(sky.FogColor));
        Set(haze, Math.Clamp(sky.FogDensity * 60f, 0f, 0.85f));
        Set(cloudCover, Math.Clamp(sky.CloudCover, 0f, 1f));
        Set(stars, sky.Stars ? 1f : 0f);
        Set(time, seconds % 10000f);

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

    private void Set(int loc, Vector3 v) => Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3);
    private void Set(int loc, float v) => Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Float);

    public void Dispose()
    {
        Raylib.UnloadTexture(clouds);
        Raylib.UnloadShader(shader);
    }
}
