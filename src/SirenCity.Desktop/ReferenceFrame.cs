using System.Numerics;
using SirenCity.Engine.Ui;

namespace SirenCity.Desktop;

/// <summary>
/// Maps the UI's reference units into a window of any size: scaled uniformly so the 1280x720 design
/// fits (nothing is stretched), from the window's own top-left corner. The screen in reference units
/// (<see cref="LayoutSize"/>) is then 1280x720 for a 16:9 window and wider or taller for other shapes;
/// the UI lays its widgets into that (anchored to the window's corners and edges). The mouse goes back
/// through the same mapping.
/// </summary>
public readonly record struct ReferenceFrame(float Scale, Vector2 Offset, int WindowWidth, int WindowHeight)
{
    public static ReferenceFrame For(int windowWidth, int windowHeight)
    {
        int w = Math.Max(1, windowWidth), h = Math.Max(1, windowHeight);
        float scale = MathF.Min(w / UiSystem.ReferenceWidth, h / UiSystem.ReferenceHeight);
        return new ReferenceFrame(scale, Vector2.Zero, w, h);
    }

    /// <summary>The whole window in reference units.</summary>
    public Vector2 LayoutSize => new(WindowWidth / Scale, WindowHeight / Scale);

    public Vector2 ToWindow(Vector2 reference) => Offset + reference * Scale;

    public UiRect ToWindow(UiRect reference) => new(ToWindow(reference.Position), reference.Size * Scale);

    public Vector2 ToReference(Vector2 window) => (window - Offset) / Scale;
}
