using SirenCity.Engine.Rendering;
using SirenCity.Engine.Ui;

namespace SirenCity.Desktop.Ui;

/// <summary>
/// What the UI renderer read from the widgets of the last drawn frame: each one's place, scale, colours,
/// text, sprite and button state. A frame whose widgets read the same draws the same picture, so a still
/// screen need not be drawn again. Kept without allocating once its list has grown to the screen's size.
/// </summary>
internal sealed class UiSnapshot
{
    private readonly List<DrawnWidget> drawn = new(256);
    private bool kept;

    /// <summary>True when <paramref name="items"/> (from <paramref name="from"/> on) would draw exactly what the kept frame drew.</summary>
    public bool Matches(IReadOnlyList<UiItem> items, int from = 0)
    {
        if (!kept || items.Count - from != drawn.Count) return false;
        for (int i = from; i < items.Count; i++)
            if (!drawn[i - from].Equals(DrawnWidget.Of(items[i]))) return false;
        return true;
    }

    /// <summary>Keeps what <paramref name="items"/> (from <paramref name="from"/> on) draw (the frame just drawn).</summary>
    public void Keep(IReadOnlyList<UiItem> items, int from = 0)
    {
        drawn.Clear();
        for (int i = from; i < items.Count; i++) drawn.Add(DrawnWidget.Of(items[i]));
        kept = true;
    }

    /// <summary>Nothing kept: the next frame does not match.</summary>
    public void Forget()
    {
        drawn.Clear();
        kept = false;
    }

    /// <summary>Everything of one widget that changes its pixels (see UiRenderer).</summary>
    private readonly record struct DrawnWidget(
        Widget Widget, UiRect Rect, float Scale, bool HiddenWhenWatched,
        Rgba Color, Rgba Second, bool HasSecond, string? Text, Sprite? Sprite,
        float Size, float Radius, int Flags)
    {
        public static DrawnWidget Of(UiItem item)
        {
            var (w, rect) = item;
            float scale = w.LaidOutScale;
            bool hidden = w.InHiddenWhenWatched;
            return w switch
            {
                PanelWidget p => new(w, rect, scale, hidden, p.Color, p.Outline ?? default, p.Outline.HasValue, null, null, 0f, p.CornerRadius, 0),
                TextWidget t => new(w, rect, scale, hidden, t.Color, default, false, t.Text, null, t.FontSize, 0f,
                    (int)t.Align | (t.Bold ? 4 : 0) | (t.Shadow ? 8 : 0)),
                ImageWidget img => new(w, rect, scale, hidden, img.Color, default, false, null, img.Sprite, 0f, 0f, 0),
                ButtonWidget b => new(w, rect, scale, hidden, b.Color, b.LabelColor, true, b.Label, b.Icon, b.FontSize, b.CornerRadius,
                    (b.Interactable ? 1 : 0) | (b.IsPressed ? 2 : 0) | (b.IsHovered ? 4 : 0) | (b.IsFocused ? 8 : 0)),
                // A widget that draws nothing itself (a group, a slider) still counts by its place.
                _ => new(w, rect, scale, hidden, default, default, false, null, null, 0f, 0f, 0),
            };
        }
    }
}
