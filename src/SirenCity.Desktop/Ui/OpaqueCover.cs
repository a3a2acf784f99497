using System.Numerics;
using SirenCity.Engine.Ui;

namespace SirenCity.Desktop.Ui;

/// <summary>
/// Finds the widget that hides everything drawn before it: a square-cornered, fully opaque panel laid
/// out over the whole screen (a full-screen ad, the loading screen). Neither the 3D views nor the widgets
/// beneath it need be drawn while it is up. A panel that leaves any pixel showing (rounded corners, some
/// transparency, a window wider than the panel) is no cover.
/// </summary>
internal static class OpaqueCover
{
    /// <returns>The index of the topmost covering panel in <paramref name="items"/>, or -1.</returns>
    public static int Find(IReadOnlyList<UiItem> items, Vector2 layoutSize)
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var (w, r) = items[i];
            if (w is PanelWidget { Color.A: 255, CornerRadius: <= 0f }
                && r.X <= 0f && r.Y <= 0f && r.X + r.Width >= layoutSize.X && r.Y + r.Height >= layoutSize.Y)
                return i;
        }
        return -1;
    }
}
