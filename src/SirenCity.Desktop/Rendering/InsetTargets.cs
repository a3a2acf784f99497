using System.Numerics;
using Raylib_cs;

namespace SirenCity.Desktop.Rendering;

/// <summary>
/// Offscreen targets for framed inset views (the minimap), one per pixel size, and the rounded mask
/// and frame they are shown with.
/// </summary>
internal sealed class InsetTargets : IDisposable
{
    private readonly Dictionary<(int Slot, int W, int H), RenderTexture2D> targets = new();
    private readonly Shader mask;
    private readonly int sizeLoc, radiusLoc;

    public InsetTargets()
    {
        mask = Raylib.LoadShaderFromMemory(ShaderSources.ScreenVertex, ShaderSources.RoundedMaskFragment);
        sizeLoc = Raylib.GetShaderLocation(mask, "size");
        radiusLoc = Raylib.GetShaderLocation(mask, "radius");
    }

    /// <summary>A resized window leaves old sizes behind: keep only a few, dropped between frames only.</summary>
    public void BeginFrame()
    {
        if (targets.Count > 6) Clear();
    }

    /// <summary>The target of the frame's n-th inset (slot) at a pixel size.</summary>
    public RenderTexture2D Get(int slot, int w, int h)
    {
        if (!targets.TryGetValue((slot, w, h), out var rt))
        {
            rt = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
            targets.Add((slot, w, h), rt);
        }
        return rt;
    }

    public void Composite(RenderTexture2D target, Rectangle dest, float radius, float uiScale)
    {
        radius = Math.Clamp(radius, 0f, MathF.Min(dest.Width, dest.Height) / 2f);
        Raylib.SetShaderValue(mask, sizeLoc, new Vector2(dest.Width, dest.Height), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(mask, radiusLoc, radius, ShaderUniformDataType.Float);
        Raylib.BeginShaderMode(mask);
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, target.Texture.Width, target.Texture.Height), dest, Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
        float roundness = radius <= 0 ? 0 : Math.Clamp(radius * 2f / MathF.Min(dest.Width, dest.Height), 0f, 1f);
        float thickness = MathF.Max(2f, 3f * uiScale);
        Raylib.DrawRectangleRoundedLinesEx(dest, roundness, 12, thickness, new Color(240, 244, 250, 235));
    }

    private void Clear()
    {
        foreach (var rt in targets.Values) Raylib.UnloadRenderTexture(rt);
        targets.Clear();
    }

    public void Dispose()
    {
        Clear();
        Raylib.UnloadShader(mask);
    }
}
