namespace SirenCity.Engine.Rendering;

/// <summary>Scene-wide look: the skybox material (null = plain grey sky).</summary>
public sealed class RenderSettings
{
    public SkyboxMaterial? Skybox { get; set; }
}
