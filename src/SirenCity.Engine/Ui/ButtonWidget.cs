using SirenCity.Engine.Rendering;

namespace SirenCity.Engine.Ui;

/// <summary>
/// A clickable rectangle bound to an operation. Drawn with its state colour (normal, hover, pressed,
/// focused), an optional sprite icon and an optional label; children draw on top of it.
/// </summary>
public sealed class ButtonWidget : Widget
{
    public ButtonWidget() => BlocksPointer = true;

    public Action? OnClick { get; set; }
    public bool Interactable { get; set; } = true;
    public string Label { get; set; } = "";
    public float FontSize { get; set; } = 28f;
    public Sprite? Icon { get; set; }
    public Rgba Color { get; set; } = new(34, 110, 220);
    public Rgba LabelColor { get; set; } = Rgba.White;
    public float CornerRadius { get; set; } = 14f;

    /// <summary>True while a press started on this button and has not been released (drawn pressed).</summary>
    public bool IsPressed { get; internal set; }
    public bool IsHovered { get; internal set; }
    public bool IsFocused { get; internal set; }

    /// <summary>Number of times the bound operation ran (tests and diagnostics).</summary>
    public int Clicks { get; private set; }

    internal void Invoke()
    {
        Clicks++;
        OnClick?.Invoke();
    }
}
