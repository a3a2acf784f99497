using SirenCity.Engine.Hosting;
using SirenCity.Engine.Rendering;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Ui;

namespace SirenCity.Engine.Packages.App;

/// <summary>
/// Building blocks of the package overlays (ads, dialogs): canvases in the keep-alive scene, so they
/// survive scene loads and sit over whatever scene runs, and a few widget helpers.
/// </summary>
internal static class Overlay
{
    public const float Width = UiSystem.ReferenceWidth;
    public const float Height = UiSystem.ReferenceHeight;

    /// <summary>
    /// An inactive canvas root in the keep-alive scene; activate it once its widgets are built.
    /// <paramref name="ownsInput"/>: a full-screen ad or a dialog, which the player must deal with first.
    /// </summary>
    public static GameObject CreateCanvas(GameEngine engine, string name, int sortOrder, bool ownsInput = true)
    {
        var root = engine.Scenes.KeepAlive.Create(name);
        root.SetActive(false);
        root.AddComponent(new Canvas { SortOrder = sortOrder, OwnsInput = ownsInput });
        return root;
    }

    /// <summary>A full-screen panel that stops every pointer press from reaching what lies beneath.</summary>
    public static PanelWidget Blocker(GameObject parent, string name, Rgba color) =>
        parent.CreateChild(name).AddComponent(new PanelWidget
        {
            Rect = new UiRect(0, 0, Width, Height),
            BlocksPointer = true,
            Color = color,
            CornerRadius = 0f,
        });

    public static PanelWidget Panel(GameObject parent, string name, UiRect rect, Rgba color, float corner = 12f, bool blocks = true) =>
        parent.CreateChild(name).AddComponent(new PanelWidget { Rect = rect, Color = color, CornerRadius = corner, BlocksPointer = blocks });

    public static TextWidget Text(GameObject parent, string name, UiRect rect, string text, float size,
        TextAlign align = TextAlign.Center, bool bold = false, Rgba? color = null) =>
        parent.CreateChild(name).AddComponent(new TextWidget
        {
            Rect = rect,
            Text = text,
            FontSize = size,
            Align = align,
            Bold = bold,
            Color = color ?? Rgba.White,
        });

    public static ButtonWidget Button(GameObject parent, string name, UiRect rect, string label, Action onClick, Rgba? color = null) =>
        parent.CreateChild(name).AddComponent(new ButtonWidget
        {
            Rect = rect,
            Label = label,
            OnClick = onClick,
            FontSize = 26f,
            Color = color ?? new Rgba(34, 110, 220),
        });

    /// <summary>True unless the platform reports the internet as not reachable.</summary>
    public static bool IsReachable(GameEngine engine) =>
        engine.Services.Get<IAppServices>().Reachability != NetworkReachability.NotReachable;

    /// <summary>
    /// Splits a text into lines of at most <paramref name="maxChars"/> characters at blanks; a line break
    /// already in the text starts a new paragraph, whose lines are counted from its own start.
    /// </summary>
    public static string Wrap(string text, int maxChars)
    {
        if (text.Length <= maxChars) return text;
        var lines = new List<string>();
        var line = new System.Text.StringBuilder();
        foreach (var paragraph in text.Split('\n'))
        {
            foreach (var word in paragraph.Split(' '))
            {
                if (line.Length > 0 && line.Length + 1 + word.Length > maxChars)
                {
                    lines.Add(line.ToString());
                    line.Clear();
                }
                if (line.Length > 0) line.Append(' ');
                line.Append(word);
            }
            lines.Add(line.ToString());
            line.Clear();
        }
        return string.Join('\n', lines);
    }
}
