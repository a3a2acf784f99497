using System.Numerics;

namespace SirenCity.Engine.Ui;

/// <summary>
/// Lays a widget designed in its parent's frame into the parent as it really is. A widget that covers
/// its whole parent as designed (a backdrop, a full-screen group) covers it as laid out, whatever its
/// shape. Any other keeps its distance to its anchor (a corner, an edge or the centre) and is drawn at
/// the scale it is given: anchored widgets (the HUD's corners) at the player's UI scale; centred ones
/// (menus and dialogs) at that scale as far as the parent still holds their whole designed frame.
/// </summary>
public static class UiLayout
{
    /// <summary>The rectangle and scale of a widget designed as <paramref name="design"/>.</summary>
    /// <param name="parent">The parent as laid out.</param>
    /// <param name="parentDesign">The parent's size as designed.</param>
    /// <param name="scale">The scale the parent hands down.</param>
    public static (UiRect Rect, float Scale) Place(UiRect design, UiAnchor anchor, UiRect parent, Vector2 parentDesign, float scale)
    {
        if (Fills(design, parentDesign)) return (parent, scale);
        if (anchor == UiAnchor.Centre && parentDesign.X > 0 && parentDesign.Y > 0)
            scale = MathF.Min(scale, MathF.Min(parent.Width / parentDesign.X, parent.Height / parentDesign.Y));
        var (fx, fy) = Fractions(anchor);
        float x = parent.X + fx * parent.Width + (design.X - fx * parentDesign.X) * scale;
        float y = parent.Y + fy * parent.Height + (design.Y - fy * parentDesign.Y) * scale;
        return (new UiRect(x, y, design.Width * scale, design.Height * scale), scale);
    }

    /// <summary>True when a widget covers its whole parent as designed.</summary>
    public static bool Fills(UiRect design, Vector2 parentDesign) =>
        design.X == 0 && design.Y == 0 && design.Width == parentDesign.X && design.Height == parentDesign.Y;

    private static (float X, float Y) Fractions(UiAnchor anchor) => anchor switch
    {
        UiAnchor.TopLeft => (0f, 0f),
        UiAnchor.Top => (0.5f, 0f),
        UiAnchor.TopRight => (1f, 0f),
        UiAnchor.Left => (0f, 0.5f),
        UiAnchor.Right => (1f, 0.5f),
        UiAnchor.BottomLeft => (0f, 1f),
        UiAnchor.Bottom => (0.5f, 1f),
        UiAnchor.BottomRight => (1f, 1f),
        _ => (0.5f, 0.5f),
    };
}
