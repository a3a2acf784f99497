using SirenCity.Engine.Scenes;

namespace SirenCity.Engine.Rendering;

/// <summary>
/// A point light at the object's position. Lit while the component is enabled; the renderer draws a
/// glowing lamp and lights the nearby surfaces (the nearest few lights to the camera are used).
/// </summary>
public sealed class LightComponent : Component
{
    public Rgba Color { get; set; } = Rgba.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 12f;
    /// <summary>Radius of the visible lamp drawn at the light (0 = none).</summary>
    public float LampRadius { get; set; } = 0.12f;
}
