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
    /// <summary>How wet the streets are, 0..1: darker, glossy roads that mirror the sky and the lights, and splashes.</summary>
    public float Wetness { get; init; }

    /// <summary>Glare of a low sun, 0..1: a glow round the sun and a warm wash when the view turns towards it.</summary>
    public float Glare { get; init; }

    /// <summary>Shadows fall away from the sun with sharp edges, long for a low sun (otherwise a soft blob under each car).</summary>
    public bool SunShadows { get; init; }

    /// <summary>True when the scene counts as dark (lamps and windows glow).</summary>
    public bool IsNight => SunIntensity < 0.35f;
}
