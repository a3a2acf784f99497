using SirenCity.Engine.Rendering;
using SirenCity.Engine.Scenes;
using SirenCity.Game.Settings;

namespace SirenCity.Game.Effects;

/// <summary>
/// The light a police car's bar throws on the street. The lamps themselves blink in the bar's own
/// pattern (four flashes every 0.6 s) but light nothing around them; this one light glides from red
/// to blue and back once a pattern, in step with the lamps, so the street never flashes: a dark
/// street goes from red to blue under 2 times a second and never drops to dark between. It is off
/// while the bar is off, and always off under the player's "Reduce flashing" setting.
/// </summary>
public sealed class LightBarWash : Component
{
    public PoliceLightBar? Bar;
    public LightComponent? Light;
    public Rgba Red = Rgba.White;
    public Rgba Blue = Rgba.White;

    // Where in the pattern the wash is reddest: the middle of the two red flashes (steps 1 to 3).
    private const float RedCentre = 1.5f / LightPattern.Steps;

    private GameSettings settings = null!;

    public override void Awake() => settings = Engine.Services.Get<GameSettings>();

    public override void LateUpdate()
    {
        if (Bar == null || Light == null) return;
        bool on = Bar.IsOn && !settings.ReduceFlashing;
        if (Light.Enabled != on) Light.Enabled = on;
        if (on) Light.Color = ColourAt(Bar.PatternPosition);
    }

    /// <summary>The wash's colour at a point of the pattern (0..1): red at the red flashes, blue half a pattern on.</summary>
    public Rgba ColourAt(float position)
    {
        float redShare = 0.5f + 0.5f * MathF.Cos(2f * MathF.PI * (position - RedCentre));
        return Rgba.Lerp(Blue, Red, redShare);
    }
}
