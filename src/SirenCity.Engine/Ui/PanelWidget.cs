using SirenCity.Engine.Rendering;

namespace SirenCity.Engine.Ui;

/// <summary>A filled rectangle with optional rounded corners and outline.</summary>
public sealed class PanelWidget : Widget
{
    public Rgba Color { get; set; } = new(20, 24, 32, 220);
    public float CornerRadius { get; set; } = 12f;
    public Rgba? Outline { get; set; }
}
