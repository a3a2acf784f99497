using System.Numerics;
using SirenCity.Engine.Rendering;

namespace SirenCity.Desktop.Rendering;

/// <summary>The light of a scene as the shaders want it, derived from its skybox (or a neutral grey sky).</summary>
internal readonly struct SceneLighting
{
    public Vector3 SunDirection { get; init; }
    public Vector3 SunColor { get; init; }
    public Vector3 Ambient { get; init; }
    public Vector3 GroundAmbient { get; init; }
    public Vector3 FogColor { get; init; }
    public float FogDensity { get; init; }
    public bool Night { get; init; }
    public float Wetness { get; init; }
    public float Glare { get; init; }
    public bool SunShadows { get; init; }

    /// <summary>How brightly lamps and windows glow, 0..1: fully at night, dimly in the gloom of the rain.</summary>
    public float LampGlow => Night ? 1f : Wetness * 0.55f;

    /// <summary>The street lamps are lit: pools of light under them at night, their reflections on a wet road.</summary>
    public bool LampsLit => Night || Wetness > 0f;

    public static SceneLighting From(SkyboxMaterial? sky)
    {
        if (sky == null)
        {
            return new SceneLighting
            {
                SunDirection = Vector3.Normalize(new Vector3(0.3f, 1f, 0.2f)),
                SunColor = new Vector3(0.75f),
                Ambient = new Vector3(0.45f),
                GroundAmbient = new Vector3(0.3f),
                FogColor = new Vector3(0.6f),
                FogDensity = 0f,
            };
        }
        var ambient = ToVector(sky.Ambient);
        return new SceneLighting
        {
            SunDirection = TowardsSun(sky.SunDirection),
            SunColor = ToVector(sky.SunColor) * Math.Max(0f, sky.SunIntensity),
            Ambient = ambient,
            GroundAmbient = ambient * 0.55f + ToVector(sky.Ground) * 0.15f,
            FogColor = ToVector(sky.FogColor),
            FogDensity = Math.Max(0f, sky.FogDensity),
            Night = sky.IsNight,
            Wetness = Math.Clamp(sky.Wetness, 0f, 1f),
            Glare = Math.Clamp(sky.Glare, 0f, 1f),
            SunShadows = sky.SunShadows,
        };
    }

    /// <summary>
    /// The light for a top-down map view: the weather's own, but never darker than an overcast day and
    /// without fog, so the streets still read on the map at night and in the rain.
    /// </summary>
    public static SceneLighting ForMap(in SceneLighting l) => l with
    {
        Ambient = Vector3.Max(l.Ambient, new Vector3(0.5f)),
        GroundAmbient = Vector3.Max(l.GroundAmbient, new Vector3(0.35f)),
        SunColor = Vector3.Max(l.SunColor, new Vector3(0.55f)),
        FogDensity = 0f,
        Night = false,
        Wetness = 0f,
        Glare = 0f,
        SunShadows = false,
    };

    /// <summary>
    /// The unit vector pointing at the sun. Skyboxes give the sun as the direction its light travels
    /// (pointing down); one given pointing up is taken as already aimed at the sun.
    /// </summary>
    public static Vector3 TowardsSun(Vector3 sunDirection)
    {
        if (sunDirection.LengthSquared() < 1e-8f) return Vector3.UnitY;
        var d = Vector3.Normalize(sunDirection);
        return d.Y <= 0 ? -d : d;
    }

    public static Vector3 ToVector(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);
}
