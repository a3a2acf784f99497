/*
 * Checks that a snapshot of the widgets last drawn stops matching as soon as something that
 * affects the picture changes. Each test builds a small Screen, hands its items to Keep and then
 * asks Matches about the same list. The widgets are altered in place, so the snapshot has to hold
 * the values it saw; comparing references alone would miss most changes. An optional start index
 * leaves out the items below it.
 */
using SirenCity.Desktop.Ui;
using SirenCity.Engine.Rendering;
using SirenCity.Engine.Ui;
using Xunit;

namespace SirenCity.Tests.Desktop.Ui;

public sealed class UiSnapshotTests
{
    private static readonly Sprite Icon = new("Icon", 1, 1, [Rgba.White]);
    private static readonly Sprite OtherIcon = new("Other", 1, 1, [Rgba.Black]);

    private sealed class Screen
    {
        public readonly PanelWidget Panel = new() { Color = new Rgba(20, 24, 32, 220) };
        public readonly TextWidget Text = new() { Text = "PAUSED", FontSize = 40 };
        public readonly ImageWidget Image = new() { Sprite = Icon };
        public readonly ButtonWidget Button = new() { Label = "RESUME" };
        public readonly List<UiItem> Items = [];

        /// <summary>
        /// The order matters: Change and the cover test reach items by index, with the panel at 0,
        /// the text at 1, the image at 2 and the button at 3.
        /// </summary>
        public Screen()
        {
            Items.Add(new UiItem(Panel, new UiRect(440, 160, 400, 470)));
            Items.Add(new UiItem(Text, new UiRect(500, 180, 280, 60)));
            Items.Add(new UiItem(Image, new UiRect(500, 250, 40, 40)));
            Items.Add(new UiItem(Button, new UiRect(500, 270, 280, 76)));
        }
    }

    /// <summary>
    /// Each name needs a case in Change, which throws on one it does not know. A new widget
    /// property that affects drawing needs both.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "panel colour", "panel outline", "panel corners",
        "text", "text colour", "text size", "text bold", "text align", "text shadow",
        "sprite", "image tint",
        "hovered", "pressed", "focused", "not interactable", "label", "button colour", "label colour", "icon",
        "moved", "scaled", "hidden when watched", "one less", "one more", "order",
    };

    private static void Change(Screen s, string change)
    {
        switch (change)
        {
            case "panel colour": s.Panel.Color = s.Panel.Color.WithAlpha(200); break;
            case "panel outline": s.Panel.Outline = Rgba.White; break;
            case "panel corners": s.Panel.CornerRadius = 4; break;
            case "text": s.Text.Text = "PAUSED!"; break;
            case "text colour": s.Text.Color = Rgba.Red; break;
            case "text size": s.Text.FontSize = 41; break;
            case "text bold": s.Text.Bold = true; break;
            case "text align": s.Text.Align = TextAlign.Center; break;
            case "text shadow": s.Text.Shadow = true; break;
            case "sprite": s.Image.Sprite = OtherIcon; break;
            case "image tint": s.Image.Color = s.Image.Color.WithAlpha(128); break;
            case "hovered": s.Button.IsHovered = true; break;
            case "pressed": s.Button.IsPressed = true; break;
            case "focused": s.Button.IsFocused = true; break;
            case "not interactable": s.Button.Interactable = false; break;
            case "label": s.Button.Label = "RESTART"; break;
            case "button colour": s.Button.Color = Rgba.Red; break;
            case "label colour": s.Button.LabelColor = Rgba.Black; break;
            case "icon": s.Button.Icon = Icon; break;
            // Moves the button down by one pixel, from y 270 to 271, and keeps the same widget, so
            // the rectangle alone differs.
            case "moved": s.Items[3] = s.Items[3] with { Rect = new UiRect(500, 271, 280, 76) }; break;
            // Passes the rectangle the item already has, so only the scale of 1.25 is new.
            case "scaled": s.Button.SetLaidOut(s.Items[3].Rect, 1.25f); break;
            case "hidden when watched": s.Button.InHiddenWhenWatched = true; break;
            case "one less": s.Items.RemoveAt(2); break;
            case "one more": s.Items.Add(new UiItem(new PanelWidget(), new UiRect(0, 0, 10, 10))); break;
            // The text ends at y 240 and the image starts at y 250, so they do not overlap, yet
            // swapping them must still count as a change.
            case "order": (s.Items[1], s.Items[2]) = (s.Items[2], s.Items[1]); break;
            default: throw new ArgumentException(change);
        }
    }

    [Theory, MemberData(nameof(Changes))]
    public void A_change_to_what_a_widget_draws_does_not_match_the_kept_frame(string change)
    {
        var screen = new Screen();
        var snapshot = new UiSnapshot();
        snapshot.Keep(screen.Items);
        // Proves that the untouched screen matches, so the mismatch below comes from the change.
        Assert.True(snapshot.Matches(screen.Items));
        Change(screen, change);
        Assert.False(snapshot.Matches(screen.Items), $"{change}: still matches");
    }

    [Fact]
    public void The_same_widgets_match_even_with_an_equal_text_made_anew_and_a_forgotten_frame_matches_nothing()
    {
        var screen = new Screen();
        var snapshot = new UiSnapshot();
        // Nothing has been kept yet, so there is nothing to match.
        Assert.False(snapshot.Matches(screen.Items));
        snapshot.Keep(screen.Items);
        // Builds a new string object with the same characters at run time, so the match shows that
        // text is compared by content.
        screen.Text.Text = string.Concat("PAU", "SED");
        Assert.True(snapshot.Matches(screen.Items));
        snapshot.Forget();
        Assert.False(snapshot.Matches(screen.Items));
    }

    [Fact]
    public void Widgets_hidden_under_a_cover_are_not_compared()
    {
        var screen = new Screen();
        var snapshot = new UiSnapshot();
        // Keeps the items from index 1 on, which leaves out the panel at 0 as if a cover hid it.
        snapshot.Keep(screen.Items, from: 1);
        Assert.True(snapshot.Matches(screen.Items, from: 1));
        screen.Panel.Color = Rgba.Red;
        Assert.True(snapshot.Matches(screen.Items, from: 1));
        // Asking from 0 brings the panel back into the comparison, so the match fails.
        Assert.False(snapshot.Matches(screen.Items, from: 0));
        // The text is at index 1, the first item compared, which shows that the start index itself
        // is included.
        screen.Text.Text = "LOADING";
        Assert.False(snapshot.Matches(screen.Items, from: 1));
    }
}
