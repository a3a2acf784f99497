/*
 * Builds a panel of text rows once, then rewrites only the texts that depend on the bindings. The
 * static builder creates the widgets and hands the changeable ones to the component, which looks
 * up the settings on waking and fills the texts on enabling. After that it compares the settings'
 * revision number each update and rewrites the texts only when it differs.
 */
using SirenCity.Engine.Rendering;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Ui;
using SirenCity.Game.Settings;

namespace SirenCity.Game.Hud;

/// <summary>
/// A small card listing the current key and pad bindings (for the objective dialogue); it follows the
/// settings when they change.
/// </summary>
public sealed class ControlsCard : Component
{
    /// <summary>
    /// The order sets the rows from top to bottom, and an action's index here is also its index in
    /// Keys. KeysText finds rows through this list, so it can only be asked for actions listed
    /// here.
    /// </summary>
    private static readonly ControlAction[] Shown =
        [ControlAction.Accelerate, ControlAction.BrakeReverse, ControlAction.SteerLeft, ControlAction.SteerRight,
         ControlAction.Handbrake, ControlAction.LookBack, ControlAction.Lights];

    internal TextWidget[] Keys = [];
    internal TextWidget? Pad;

    private GameSettings settings = null!;
    private int shownRevision = -1;

    /// <summary>Builds the card at a rect under a parent widget object (320 x 250 reads well).</summary>
    public static ControlsCard Build(GameObject parent, UiRect rect)
    {
        var card = parent.CreateChild("ControlsCard");
        card.AddComponent(new PanelWidget { Rect = rect, Color = SettingsStyle.CardLight, CornerRadius = 14, Outline = SettingsStyle.Outline });
        var component = new ControlsCard();
        Label(card, "ControlsCardTitle", new UiRect(14, 8, rect.Width - 28, 26), "CONTROLS", 19, SettingsStyle.Gold, TextAlign.Left, bold: true);
        // The 90 units held back are 38 for the title and 52 for the pad text. At height 250 the
        // seven rows share 160, about 22.9 each, and end at 198, above the pad text at 202.
        float rowH = (rect.Height - 90) / Shown.Length;
        component.Keys = new TextWidget[Shown.Length];
        for (int i = 0; i < Shown.Length; i++)
        {
            float y = 38 + i * rowH;
            Label(card, "ControlsCardAction" + i, new UiRect(14, y, rect.Width * 0.52f, rowH), ControlNames.Of(Shown[i]), 15, SettingsStyle.SubText, TextAlign.Left);
            component.Keys[i] = Label(card, "ControlsCardKeys" + i, new UiRect(rect.Width * 0.5f, y, rect.Width * 0.5f - 14, rowH), "", 15, SettingsStyle.Text, TextAlign.Right, bold: true);
        }
        component.Pad = Label(card, "ControlsCardPad", new UiRect(14, rect.Height - 48, rect.Width - 28, 40), "", 14, SettingsStyle.SubText, TextAlign.Left);
        // Attached last, because Refresh writes to Keys[i] for each shown action and needs the
        // array filled by then.
        card.AddComponent(component);
        return component;
    }

    public override void Awake() => settings = Engine.Services.Get<GameSettings>();

    public override void OnEnable() => Refresh();

    public override void Update()
    {
        if (settings.Revision != shownRevision) Refresh();
    }

    /// <summary>The keys line of one action as shown ("W / UP").</summary>
    public string KeysText(ControlAction action) => Keys[Array.IndexOf(Shown, action)].Text;

    private void Refresh()
    {
        // Storing the revision stops Update from refreshing again until the next change.
        shownRevision = settings.Revision;
        var b = settings.Bindings;
        for (int i = 0; i < Shown.Length; i++) Keys[i].Text = ControlNames.KeysOf(b, Shown[i]);
        if (Pad != null)
            Pad.Text = $"Pad: triggers drive, stick steers,\n{ControlNames.Of(b.ButtonOf(PadAction.Handbrake))} handbrake, " +
                       $"{ControlNames.Of(b.ButtonOf(PadAction.Pause))} pause";
    }

    private static TextWidget Label(GameObject parent, string name, UiRect rect, string text, float size, Rgba color, TextAlign align, bool bold = false) =>
        parent.CreateChild(name).AddComponent(new TextWidget { Rect = rect, Text = text, FontSize = size, Color = color, Align = align, Bold = bold });
}
