using System.Numerics;

namespace SirenCity.Engine.Rendering;

/// <summary>
/// The sky of a scene and the light that goes with it: gradient colours, sun, fog, ambient, stars and
/// clouds. Applying a skybox changes the whole mood of the scene.
/// </summary>
public sealed record SkyboxMaterial(
    string Name,
    Rgba Zenith,
    Rgba Horizon,
    Rgba Ground,
    Rgba SunColor,
    Vector3 SunDirection,
    float SunIntensity,
    Rgba Ambient,
    Rgba FogColor,
    float FogDensity,
    float CloudCover,
    bool Stars)
{
    /// <summary>True when the scene counts as dark (lamps and windows glow).</summary>
    public bool IsNight => SunIntensity < 0.35f;
}
