using SirenCity.Engine.Audio;
using SirenCity.Engine.Input;
using SirenCity.Engine.Rendering;
using SirenCity.Engine.Scenes;

namespace SirenCity.Game.Effects;

/// <summary>
/// A police car's light bar and siren, switched by the on-screen control (<see cref="Police"/>) or the
/// H key. Each car type in the scenes has its own component type; they all behave as this one, and
/// each keeps its on/off state in its own nested <c>LightsMode</c> field.
/// </summary>
public abstract class PoliceLightBar : Component
{
    public List<LightComponent> RedLights = new();
    public List<LightComponent> BlueLights = new();
    /// <summary>Flash speed: one step of the pattern lasts 1/time seconds.</summary>
    public float time = 20;
    /// <summary>Calls of <see cref="Police"/> since the last switch-off (0 or 1 between calls).</summary>
    public int count = 0;
    public float timer = 0;
    /// <summary>Current step of the pattern, 1..12 (0 before the first step).</summary>
    public int lightNum = 0;

    /// <summary>True while the bar flashes.</summary>
    public bool IsOn => IsActive;

    /// <summary>Where the pattern is, 0..1 from the start of its first red step.</summary>
    public float PatternPosition => (Math.Max(lightNum, 1) - 1 + (1f - Math.Clamp(timer, 0f, 1f))) / LightPattern.Steps;

    /// <summary>Reads and writes the concrete type's own <c>lightsMode</c>.</summary>
    protected abstract bool IsActive { get; set; }

    public override void Update()
    {
        if (Engine.Input.GetKeyDown(Key.H))
        {
            if (!IsActive)
            {
                IsActive = true;
                GetComponent<AudioSource>()?.Play();
            }
            else
            {
                IsActive = false;
                GetComponent<AudioSource>()?.Stop();
            }
        }
        // Off keeps timer and step, so switching on again carries on with the pattern.
        if (!IsActive) LightPattern.AllOff(RedLights, BlueLights);
        else LightPattern.Flash(ref timer, ref lightNum, time, Engine.Time.DeltaTime, RedLights, BlueLights);
    }

    /// <summary>
    /// The on-screen siren toggle: calls alternate on, off, on. It enables and disables the siren's
    /// audio source rather than playing it; the H key plays and stops it instead.
    /// </summary>
    public void Police()
    {
        int before = count;
        count++;
        if (before == 0)
        {
            Engine.Log.Debug("light on");
            IsActive = true;
            SetSirenEnabled(true);
        }
        if (count >= 2)
        {
            Engine.Log.Debug("light off");
            IsActive = false;
            SetSirenEnabled(false);
            count = 0;
        }
    }

    private void SetSirenEnabled(bool enabled)
    {
        var siren = GetComponent<AudioSource>();
        if (siren != null) siren.Enabled = enabled;
    }
}
