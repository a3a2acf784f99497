using SirenCity.Engine.Scenes;
using SirenCity.Engine.Ui;

namespace SirenCity.Engine.Rendering;

/// <summary>
/// Renders the scene from its object's transform into a screen rectangle (reference frame), showing
/// the layers in <see cref="CullingMask"/>. Cameras draw in ascending <see cref="Depth"/>.
/// </summary>
public sealed class CameraComponent : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 900f;
    public uint CullingMask { get; set; } = ~Layers.Mask(Layers.EyeCamLayer) & ~Layers.Mask(Layers.MinimapOnly);
    public int Depth { get; set; }
    /// <summary>Top-down orthographic view with this half-height in world units (0 = perspective).</summary>
    public float OrthographicSize { get; set; }
    /// <summary>Where it draws, in reference-frame units; null = the whole screen.</summary>
    public UiRect? Viewport { get; set; }

    /// <summary>Which corner or edge of the window the viewport keeps to in a window of another shape.</summary>
    public Ui.UiAnchor ViewportAnchor { get; set; }
    /// <summary>Draws the sky behind; false clears to <see cref="Background"/>.</summary>
    public bool DrawSky { get; set; } = true;
    public Rgba Background { get; set; } = new(30, 36, 44);
    /// <summary>Rounded frame corner radius for inset views (minimap), in reference pixels.</summary>
    public float FrameRadius { get; set; }
}
