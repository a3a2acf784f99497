/*
 * Builds widget trees in code: each helper creates a named child under the given parent, adds one
 * widget component to it and hands back something the caller can keep. A tree starts with Canvas,
 * whose object serves as the parent for the calls that follow. Canvas, Group, Panel and Modal
 * return the GameObject, so more children can be hung below it, while Text, Image and the button
 * helpers return the widget, so its properties can be changed later. Modal goes through Panel and
 * IconButton through Button, so a change to either of those reaches both. Modal starts inactive
 * unless told otherwise, whereas Group, Panel and Button start active.
 */
using SirenCity.Engine.Rendering;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Ui;

namespace SirenCity.Game.Content.Ui;

/// <summary>The colours of the game's screens.</summary>
public static class Palette
{
    public static readonly Rgba Backdrop = new(6, 10, 20, 200);
    public static readonly Rgba Card = new(18, 26, 44, 236);
    public static readonly Rgba CardLight = new(34, 48, 78, 240);
    public static readonly Rgba Outline = new(90, 130, 220, 200);
    public static readonly Rgba Primary = new(246, 186, 30);
    public static readonly Rgba PrimaryText = new(30, 24, 8);
    /// <summary>
    /// Button falls back to this fill when its caller passes no colour.
    /// </summary>
    public static readonly Rgba Secondary = new(34, 104, 214);
    public static readonly Rgba Danger = new(204, 48, 48);
    public static readonly Rgba Success = new(40, 160, 90);
    /// <summary>
    /// IconButton's fallback fill, chosen before it calls Button, so Button's own fallback never
    /// applies there.
    /// </summary>
    public static readonly Rgba Muted = new(60, 70, 90, 230);
    /// <summary>
    /// Fallback for both Text widgets and Button labels, so changing it recolours the two together.
    /// </summary>
    public static readonly Rgba Text = new(240, 244, 250);
    public static readonly Rgba SubText = new(170, 184, 210);
    public static readonly Rgba Gold = new(255, 210, 70);
}

/// <summary>Short-hands for building widget trees: canvases, panels, texts, images and buttons.</summary>
public static class UiKit
{
    public static GameObject Canvas(Scene scene, string name, int sortOrder = 0)
    {
        var o = scene.Create(name);
        o.AddComponent(new Canvas { SortOrder = sortOrder });
        return o;
    }

    /// <summary>A group with no look of its own (its rect only offsets its children).</summary>
    public static GameObject Group(GameObject parent, string name, UiRect rect, bool active = true)
    {
        var o = parent.CreateChild(name);
        o.AddComponent(new PanelWidget { Rect = rect, Color = Rgba.Transparent, CornerRadius = 0 });
        // Only the inactive case needs a call; otherwise the object stays as CreateChild made it.
        if (!active) o.SetActive(false);
        return o;
    }

    public static GameObject Panel(GameObject parent, string name, UiRect rect, Rgba color, float radius = 16f, bool blocks = false, Rgba? outline = null, bool active = true)
    {
        var o = parent.CreateChild(name);
        o.AddComponent(new PanelWidget { Rect = rect, Color = color, CornerRadius = radius, BlocksPointer = blocks, Outline = outline });
        if (!active) o.SetActive(false);
        return o;
    }

    /// <summary>A full-screen dimmed layer that stops clicks reaching what lies beneath.</summary>
    public static GameObject Modal(GameObject parent, string name, bool active = false) =>
        Panel(parent, name, new UiRect(0, 0, UiSystem.ReferenceWidth, UiSystem.ReferenceHeight), Palette.Backdrop, 0, blocks: true, active: active);

    public static TextWidget Text(GameObject parent, string name, UiRect rect, string text, float size = 28f, TextAlign align = TextAlign.Center, Rgba? color = null, bool bold = false, bool shadow = false)
    {
        var o = parent.CreateChild(name);
        // A default argument must be a compile-time constant, which a Palette field is not, so
        // null stands for "use the palette colour" and is resolved here.
        return o.AddComponent(new TextWidget { Rect = rect, Text = text, FontSize = size, Align = align, Color = color ?? Palette.Text, Bold = bold, Shadow = shadow });
    }

    public static ImageWidget Image(GameObject parent, string name, UiRect rect, Sprite sprite, Rgba? color = null, bool blocks = false)
    {
        var o = parent.CreateChild(name);
        // With no colour given, the fallback is white rather than a palette entry.
        return o.AddComponent(new ImageWidget { Rect = rect, Sprite = sprite, Color = color ?? Rgba.White, BlocksPointer = blocks });
    }

    public static ButtonWidget Button(GameObject parent, string name, UiRect rect, string label, Action onClick, Rgba? color = null, Sprite? icon = null, float fontSize = 28f, Rgba? labelColor = null, bool active = true)
    {
        var o = parent.CreateChild(name);
        var b = o.AddComponent(new ButtonWidget
        {
            Rect = rect, Label = label, OnClick = onClick, Color = color ?? Palette.Secondary, Icon = icon, FontSize = fontSize,
            LabelColor = labelColor ?? Palette.Text,
        });
        // Switches off the whole object, not just the widget, so showing the button later means
        // activating the returned widget's GameObject.
        if (!active) o.SetActive(false);
        return b;
    }

    /// <summary>A round icon button (no label).</summary>
    public static ButtonWidget IconButton(GameObject parent, string name, UiRect rect, Sprite icon, Action onClick, Rgba? color = null) =>
        Button(parent, name, rect, "", onClick, color ?? Palette.Muted, icon);
}
