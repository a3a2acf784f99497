using SirenCity.Engine.Audio;
using SirenCity.Engine.Input;
using SirenCity.Engine.Rendering;
using SirenCity.Engine.Scenes;

namespace SirenCity.Game.Effects;

/// <summary>
/// A light bar that always flashes. The H key darkens it for the frame of the press and silences
/// the siren until something enables its audio source again.
/// </summary>
public sealed class RedBlueLights : Component
{
    public enum LightsMode { Active = 1, Inactive = 2 }

    public List<LightComponent> RedLights = new();
    public List<LightComponent> BlueLights = new();
    /// <summary>Flash speed: one step of the pattern lasts 1/time seconds.</summary>
    public float time = 20;
    public float timer = 0;
    /// <summary>Current step of the pattern, 1..12 (0 before the first step).</summary>
    public int lightNum = 0;
    public LightsMode lightsMode = LightsMode.Inactive;

    public override void Update()
    {
        lightsMode = LightsMode.Active;
        if (Engine.Input.GetKeyDown(Key.H))
        {
            lightsMode = LightsMode.Inactive;
            var siren = GetComponent<AudioSource>();
            if (siren != null) siren.Enabled = false;
        }
        if (lightsMode != LightsMode.Active) LightPattern.AllOff(RedLights, BlueLights);
        else LightPattern.Flash(ref timer, ref lightNum, time, Engine.Time.DeltaTime, RedLights, BlueLights);
    }
}
