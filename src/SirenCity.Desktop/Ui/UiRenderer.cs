using System.Numerics;
using Raylib_cs;
using SirenCity.Engine.Rendering;
using SirenCity.Engine.Ui;

namespace SirenCity.Desktop.Ui;

/// <summary>
/// Draws the widgets of the frame in order, as the UI laid them out, into the window through the
/// reference frame's mapping: rounded panels with outlines, text (aligned, bold, shadowed, wrapped), tinted
/// sprites, and buttons with their hover, pressed, focused and disabled looks.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private static readonly Color FocusRing = new(255, 206, 60, 255);

    private readonly FontFace regular;
    private readonly FontFace bold;
    private readonly SpriteTextures sprites = new();
    private readonly List<TextLine> lines = new(16);

    public UiRenderer(FontFace regular, FontFace bold)
    {
        this.regular = regular;
        this.bold = bold;
    }

    public FontFace Regular => regular;
    public FontFace Bold => bold;
    public SpriteTextures Sprites => sprites;

    /// <param name="watched">The items are a replay's world: its play-only controls are left out.</param>
    /// <param name="from">The first item drawn (those before it are hidden under it).</param>
    public void Draw(IReadOnlyList<UiItem> items, ReferenceFrame frame, bool watched = false, int from = 0)
    {
        for (int i = Math.Max(0, from); i < items.Count; i++)
        {
            var (widget, rect) = items[i];
            if (watched && widget.InHiddenWhenWatched) continue;
            var r = frame.ToWindow(rect);
            // The window's scale and the widget's own (the player's UI scale, as far as it fits).
            float scale = frame.Scale * widget.LaidOutScale;
            switch (widget)
            {
                case PanelWidget p: DrawPanel(p, r, scale); break;
                case TextWidget t: DrawText(t.Text, t.Bold ? bold : regular, t.FontSize * scale, t.Color, t.Align, t.Shadow, r); break;
                case ImageWidget img: DrawImage(img, r); break;
                case ButtonWidget b: DrawButton(b, r, scale); break;
            }
        }
        sprites.EndFrame();
    }

    private static Rectangle Rect(UiRect r) => new(r.X, r.Y, r.Width, r.Height);

    private static Color C(Rgba c) => new(c.R, c.G, c.B, c.A);

    private static float Roundness(UiRect r, float radius)
    {
        float m = MathF.Min(r.Width, r.Height);
        return m <= 0 || radius <= 0 ? 0f : Math.Clamp(radius * 2f / m, 0f, 1f);
    }

    /// <summary>
    /// Segments per rounded corner of panels and buttons: at their radii (up to ~30 px) six keep the
    /// arc within a fraction of a pixel, with fewer triangles for a software driver than ten.
    /// </summary>
    private const int CornerSegments = 6;

    private static void DrawPanel(PanelWidget p, UiRect r, float scale)
    {
        float roundness = Roundness(r, p.CornerRadius * scale);
        if (p.Color.A > 0) Raylib.DrawRectangleRounded(Rect(r), roundness, CornerSegments, C(p.Color));
        if (p.Outline is { } outline && outline.A > 0)
            Raylib.DrawRectangleRoundedLinesEx(Rect(r), roundness, CornerSegments, MathF.Max(1f, 2f * scale), C(outline));
    }

    private void DrawImage(ImageWidget img, UiRect r)
    {
        if (img.Sprite == null || img.Color.A == 0) return;
        var tex = sprites.Get(img.Sprite);
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), Rect(r), Vector2.Zero, 0f, C(img.Color));
    }

    private void DrawButton(ButtonWidget b, UiRect r, float scale)
    {
        var color = b.Color;
        if (!b.Interactable)
        {
            byte grey = (byte)((color.R * 30 + color.G * 59 + color.B * 11) / 100);
            color = Rgba.Lerp(color, new Rgba(grey, grey, grey, color.A), 0.7f).WithAlpha((byte)(color.A * 0.6f));
        }
        else if (b.IsPressed) color = color.Scale(0.72f);
        else if (b.IsHovered) color = Rgba.Lerp(color, Rgba.White.WithAlpha(color.A), 0.16f);

        float radius = b.CornerRadius * scale;
        float roundness = Roundness(r, radius);
        float press = b.IsPressed ? 2f * scale : 0f;
        var body = new UiRect(r.X, r.Y + press, r.Width, r.Height);
        if (color.A > 0)
        {
            // A darker lip under the face gives the button some depth; it flattens while pressed.
            if (!b.IsPressed) Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y + 3f * scale, r.Width, r.Height), roundness, CornerSegments, C(color.Scale(0.6f)));
            Raylib.DrawRectangleRounded(Rect(body), roundness, CornerSegments, C(color));
        }
        if (b.IsFocused)
        {
            float gap = 4f * scale;
            var ring = new UiRect(body.X - gap, body.Y - gap, body.Width + gap * 2, body.Height + gap * 2);
            Raylib.DrawRectangleRoundedLinesEx(Rect(ring), Roundness(ring, radius + gap), CornerSegments, MathF.Max(2f, 3f * scale), FocusRing);
        }

        var labelColor = b.Interactable ? b.LabelColor : b.LabelColor.WithAlpha((byte)(b.LabelColor.A * 0.6f));
        bool hasLabel = b.Label.Length > 0;
        var content = body;
        if (b.Icon != null)
        {
            var tex = sprites.Get(b.Icon);
            float pad = MathF.Min(body.Width, body.Height) * 0.16f;
            float box = hasLabel ? body.Height - pad * 2 : MathF.Min(body.Width, body.Height) - pad * 2;
            float aspect = tex.Width / (float)Math.Max(1, tex.Height);
            float iw = aspect >= 1 ? box : box * aspect, ih = aspect >= 1 ? box / aspect : box;
            float ix = hasLabel ? body.X + pad : body.X + (body.Width - iw) / 2f;
            float iy = body.Y + (body.Height - ih) / 2f;
            var tint = b.Interactable ? Color.White : new Color(255, 255, 255, 150);
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(ix, iy, iw, ih), Vector2.Zero, 0f, tint);
            if (hasLabel) content = new UiRect(ix + iw, body.Y, body.X + body.Width - (ix + iw), body.Height);
        }
        if (hasLabel) DrawText(b.Label, bold, b.FontSize * scale, labelColor, TextAlign.Center, shadow: true, content);
    }

    /// <summary>Text in a box: wrapped to its width, centred vertically, aligned horizontally.</summary>
    private void DrawText(string text, FontFace face, float size, Rgba color, TextAlign align, bool shadow, UiRect r)
    {
        if (text.Length == 0 || color.A == 0 || size < 1f) return;
        TextLayout.Lines(text, face, size, r.Width, lines);
        float lineHeight = size * 1.2f;
        float blockHeight = lines.Count * lineHeight - (lineHeight - size);
        float y = r.Y + (r.Height - blockHeight) / 2f - size * 0.06f;
        var tint = C(color);
        var shade = new Color(0, 0, 0, (int)(color.A * 0.55f));
        float offset = MathF.Max(1f, size * 0.06f);
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var span = text.AsSpan(line.Start, line.Length);
            float x = align switch
            {
                TextAlign.Center => r.X + (r.Width - line.Width) / 2f,
                TextAlign.Right => r.X + r.Width - line.Width,
                _ => r.X,
            };
            if (shadow) face.DrawLine(span, new Vector2(x + offset, y + offset), size, shade);
            face.DrawLine(span, new Vector2(x, y), size, tint);
            y += lineHeight;
        }
    }

    /// <summary>Small text straight in window pixels (frame-rate display).</summary>
    public void DrawOverlayText(ReadOnlySpan<char> text, Vector2 position, float size, Color color)
    {
        float w = regular.Measure(text, size);
        Raylib.DrawRectangleRounded(new Rectangle(position.X - 6, position.Y - 3, w + 12, size + 6), 0.4f, 6, new Color(0, 0, 0, 150));
        regular.DrawLine(text, position, size, color);
    }

    public void Dispose() => sprites.Dispose();
}
