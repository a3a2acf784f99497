namespace SirenCity.Game.Effects;

/// <summary>Light bar and siren of a police car (see <see cref="PoliceLightBar"/>).</summary>
public sealed class PoliceLights : PoliceLightBar
{
    public enum LightsMode { Active = 1, Inactive = 2 }

    public LightsMode lightsMode = LightsMode.Inactive;

    protected override bool IsActive
    {
        get => lightsMode == LightsMode.Active;
        set => lightsMode = value ? LightsMode.Active : LightsMode.Inactive;
    }
}
