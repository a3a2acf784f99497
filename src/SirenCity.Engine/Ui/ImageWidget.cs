using SirenCity.Engine.Rendering;

namespace SirenCity.Engine.Ui;

/// <summary>Draws a sprite stretched over its rect, tinted by <see cref="Color"/>.</summary>
public sealed class ImageWidget : Widget
{
    public Sprite? Sprite { get; set; }
    public Rgba Color { get; set; } = Rgba.White;
}
