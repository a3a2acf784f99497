using System.Numerics;
using SirenCity.Engine.Rendering;

namespace SirenCity.Game.Content.Looks;

/// <summary>The four skies of the city, one per weather.</summary>
public static class Skyboxes
{
    public static readonly SkyboxMaterial Day = new(
        "DaySky",
        Zenith: new Rgba(58, 120, 214), Horizon: new Rgba(176, 210, 240), Ground: new Rgba(92, 96, 90),
        SunColor: new Rgba(255, 246, 228), SunDirection: Vector3.Normalize(new Vector3(-0.4f, -0.8f, -0.45f)), SunIntensity: 1f,
        Ambient: new Rgba(128, 136, 150), FogColor: new Rgba(182, 208, 232), FogDensity: 0.0009f, CloudCover: 0.2f, Stars: false);

    public static readonly SkyboxMaterial Rain = new(
        "RainSky",
        Zenith: new Rgba(86, 92, 102), Horizon: new Rgba(136, 142, 150), Ground: new Rgba(62, 64, 66),
        SunColor: new Rgba(176, 182, 192), SunDirection: Vector3.Normalize(new Vector3(0.2f, -0.9f, -0.3f)), SunIntensity: 0.5f,
        Ambient: new Rgba(104, 110, 120), FogColor: new Rgba(128, 134, 142), FogDensity: 0.0045f, CloudCover: 0.95f, Stars: false)
    {
        // Wet streets: dark glossy roads mirroring the sky and the lights, drops splashing.
        Wetness = 1f,
    };

    public static readonly SkyboxMaterial Night = new(
        "NightSky",
        Zenith: new Rgba(6, 10, 28), Horizon: new Rgba(34, 40, 70), Ground: new Rgba(14, 14, 18),
        SunColor: new Rgba(150, 170, 230), SunDirection: Vector3.Normalize(new Vector3(0.5f, -0.25f, 0.6f)), SunIntensity: 0.18f,
        Ambient: new Rgba(36, 42, 62), FogColor: new Rgba(22, 26, 44), FogDensity: 0.0018f, CloudCover: 0.1f, Stars: true);

    /// <summary>
    /// A low late-afternoon sun (about 20° up) in a bright sky: warm light raking along the streets,
    /// long sharp shadows away from it, and glare when the view turns into it. Day's sun stands high
    /// and white, with soft shadows under the cars.
    /// </summary>
    public static readonly SkyboxMaterial Sunny = new(
        "SunnySky",
        Zenith: new Rgba(70, 158, 246), Horizon: new Rgba(255, 232, 196), Ground: new Rgba(132, 118, 92),
        SunColor: new Rgba(255, 208, 140), SunDirection: Vector3.Normalize(new Vector3(-0.72f, -0.36f, 0.6f)), SunIntensity: 1.45f,
        // A cool, lower fill against the warm sun: shade reads as shade instead of a flat, washed-out glare.
        Ambient: new Rgba(96, 108, 134), FogColor: new Rgba(250, 222, 178), FogDensity: 0.0006f, CloudCover: 0.03f, Stars: false)
    {
        Glare = 1f,
        SunShadows = true,
    };

    /// <summary>The dusk behind the menu's showroom.</summary>
    public static readonly SkyboxMaterial Showroom = new(
        "ShowroomSky",
        Zenith: new Rgba(16, 22, 48), Horizon: new Rgba(120, 70, 110), Ground: new Rgba(20, 20, 26),
        SunColor: new Rgba(255, 200, 170), SunDirection: Vector3.Normalize(new Vector3(-0.5f, -0.6f, -0.6f)), SunIntensity: 0.7f,
        Ambient: new Rgba(80, 80, 100), FogColor: new Rgba(60, 44, 70), FogDensity: 0.004f, CloudCover: 0.3f, Stars: true);

    /// <summary>In the order the level controller's skybox table uses: day, rain, night, sunny.</summary>
    public static SkyboxMaterial[] LevelTable() => [Day, Rain, Night, Sunny];
}
