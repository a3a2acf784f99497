using SirenCity.Engine.Rendering;

namespace SirenCity.Engine.Ui;

public enum TextAlign { Left, Center, Right }

/// <summary>A line (or lines) of text in the game's font, in reference-frame pixels.</summary>
public sealed class TextWidget : Widget
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 28f;
    public Rgba Color { get; set; } = Rgba.White;
    public TextAlign Align { get; set; } = TextAlign.Left;
    public bool Bold { get; set; }
    /// <summary>Draws a soft dark shadow behind the text for legibility over the 3D view.</summary>
    public bool Shadow { get; set; }
}
