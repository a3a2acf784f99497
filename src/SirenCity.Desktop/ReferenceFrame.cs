using System.Numerics;
using SirenCity.Engine.Ui;

namespace SirenCity.Desktop;

/// <summary>
/// Maps the 1280x720 UI reference frame into a window of any size: scaled uniformly to fit and centred
/// (letterboxed), so nothing is stretched. The mouse goes back through the same mapping.
/// </summary>
public readonly record struct ReferenceFrame(float Scale, Vector2 Offset, int WindowWidth, int WindowHeight)
{
    public static ReferenceFrame For(int windowWidth, int windowHeight)
    {
        int w = Math.Max(1, windowWidth), h = Math.Max(1, windowHeight);
        float scale = MathF.Min(w / UiSystem.ReferenceWidth, h / UiSystem.ReferenceHeight);
        var offset = new Vector2((w - UiSystem.ReferenceWidth * scale) / 2f, (h - UiSystem.ReferenceHeight * scale) / 2f);
        return new ReferenceFrame(scale, offset, w, h);
    }

    public Vector2 ToWindow(Vector2 reference) => Offset + reference * Scale;

    public UiRect ToWindow(UiRect reference) => new(ToWindow(reference.Position), reference.Size * Scale);

    public Vector2 ToReference(Vector2 window) => (window - Offset) / Scale;
}
