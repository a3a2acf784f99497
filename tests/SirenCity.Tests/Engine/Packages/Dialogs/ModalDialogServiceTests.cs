/*
 * Tests modal dialogs over a running scene: which callback an answer runs, what input they keep
 * from the game, how stacked dialogs close, and how the box is laid out. The fixture builds a menu
 * whose one button fills the screen and a component that counts Escape presses, then binds the
 * real dialog service. Open shows a Yes/No dialog whose callbacks write to a shared list. That
 * list tells how a dialog was answered, while the click and Escape counts tell what leaked through
 * to the game.
 */
using System.Numerics;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Input;
using SirenCity.Engine.Packages.Dialogs;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Ui;
using Xunit;

namespace SirenCity.Tests.Engine.Packages.Dialogs;

public class ModalDialogServiceTests
{
    private sealed class BackKeyWatcher : Component
    {
        public int Seen;
        /// <summary>
        /// Counts only the presses the engine still reports to the scene; one taken by a dialog
        /// must not be seen here.
        /// </summary>
        public override void LateUpdate() { if (Engine.Input.GetKeyDown(Key.Escape)) Seen++; }
    }

    private sealed class Fixture
    {
        public readonly TestHost Host = new();
        public readonly List<string> Calls = new();
        public ButtonWidget GameButton = null!;
        public BackKeyWatcher Watcher = null!;

        public Fixture()
        {
            Host.Engine.Scenes.Register(0, "Menu", s =>
            {
                var canvas = s.Create("Canvas");
                canvas.AddComponent(new Canvas());
                // Fills the whole 1280 by 720 screen, so a click that gets past a dialog is
                // counted wherever it lands.
                GameButton = canvas.CreateChild("GameButton").AddComponent(new ButtonWidget { Rect = new UiRect(0, 0, 1280, 720) });
                Watcher = canvas.AddComponent(new BackKeyWatcher());
            });
            Host.Engine.Scenes.LoadNow(0);
            // Takes the place of the dialog service already bound on the test host, so it has to
            // come before any Open.
            Host.Engine.Services.Set<IDialogService>(new ModalDialogService(Host.Engine));
            Host.Frames(1);
        }

        public ModalDialog Open()
        {
            var dialog = (ModalDialog)Host.Engine.Services.Get<IDialogService>().Create("Exit Game", "Do you really want to exit");
            dialog.AddButton("Yes", () => Calls.Add("Yes"))
                .AddButton("No", () => Calls.Add("No"))
                .SetDismissCallback(() => Calls.Add("dismiss"))
                .Show();
            // Lets the new overlay take part in a frame before the test sends it input.
            Host.Frames(1);
            return dialog;
        }
    }

    [Theory]
    [InlineData("button", "No")]
    [InlineData("escape", "dismiss")]
    [InlineData("outside", "dismiss")]
    [InlineData("keyboard", "Yes")] // once a key is pressed the first button has the focus: Enter answers it
    public void A_dialog_runs_exactly_one_callback(string how, string expected)
    {
        var f = new Fixture();
        // Dialogs must answer while the game is frozen, so all four ways are tried with game time
        // stopped.
        f.Host.Engine.Time.TimeScale = 0f;
        f.Open();

        switch (how)
        {
            case "button": f.Host.Click(DialogOverlay.ButtonName("No")); break;
            case "escape": f.Host.Press(Key.Escape); break;
            // (20, 20) lies outside the centred box but on the game button, so it tests dismissing
            // and blocking together.
            case "outside": f.Host.ClickAt(new Vector2(20, 20)); break;
            case "keyboard": f.Host.Press(Key.Down).Press(Key.Enter); break;
        }
        Assert.Equal([expected], f.Calls);
        Assert.Equal(0, f.GameButton.Clicks);
        Assert.Null(f.Host.Engine.Find(DialogOverlay.ObjectName));

        // Gone for good: later input reaches the game and calls nothing more.
        f.Host.Press(Key.Escape).ClickAt(new Vector2(20, 20)).Frames(2);
        Assert.Equal([expected], f.Calls);
        // The one click is the later one; the click that dismissed the dialog was not passed on.
        Assert.Equal(1, f.GameButton.Clicks);
    }

    [Fact]
    public void The_dialog_takes_the_back_key_from_the_screen_beneath()
    {
        var f = new Fixture();
        f.Open();
        f.Host.Press(Key.Escape);
        Assert.Equal(0, f.Watcher.Seen);
        // The dialog is gone, so this second press belongs to the screen again.
        f.Host.Press(Key.Escape);
        Assert.Equal(1, f.Watcher.Seen);
    }

    [Fact]
    public void The_box_blocks_the_game_beneath_and_a_click_inside_it_closes_nothing()
    {
        var f = new Fixture();
        var dialog = f.Open();
        Assert.Throws<InvalidOperationException>(() => f.Host.Click("GameButton"));

        var box = dialog.Overlay!.BoxRect;
        // Ten pixels in from the box's corner is inside the box, so it must neither dismiss the
        // dialog nor reach the game.
        f.Host.ClickAt(box.Position + new Vector2(10, 10));
        Assert.Empty(f.Calls);
        Assert.Equal(0, f.GameButton.Clicks);
        Assert.True(dialog.Overlay.IsOpen);
    }

    [Fact]
    public void A_click_around_a_dialog_over_another_closes_only_the_top_one()
    {
        var f = new Fixture();
        var lower = f.Open();
        var upper = f.Host.Engine.Services.Get<IDialogService>().Create("Rate Us", "Do you like the game?");
        upper.AddButton("Later", () => f.Calls.Add("Later")).SetDismissCallback(() => f.Calls.Add("upper dismissed")).Show();
        f.Host.Frames(1);

        // Pressed and let go in separate frames, as a mouse does, and as a tap in one frame.
        var around = new Vector2(20, 20);
        // Press and release fall in different frames. If the top dialog closed on the press, the
        // release could reach the lower one, so the extra frames give such a leak time to show.
        f.Host.Engine.Input.SetPointer(around, true);
        f.Host.Frames(1);
        f.Host.Engine.Input.SetPointer(around, false);
        f.Host.Frames(2);
        Assert.Equal(["upper dismissed"], f.Calls);
        Assert.True(lower.Overlay!.IsOpen, "the dialog beneath got the click through the one over it");

        // The tap version of the same click, now aimed at the lower dialog, which is the top one
        // by this point.
        f.Host.ClickAt(around).Frames(1);
        Assert.Equal(["upper dismissed", "dismiss"], f.Calls);
        Assert.Equal(0, f.GameButton.Clicks);
    }

    [Fact]
    public void Escape_closes_the_top_dialog_first_then_the_one_beneath()
    {
        var f = new Fixture();
        var lower = f.Open();
        var upper = f.Host.Engine.Services.Get<IDialogService>().Create("Rate Us", "Do you like the game?");
        upper.AddButton("Later", () => f.Calls.Add("Later")).SetDismissCallback(() => f.Calls.Add("upper dismissed")).Show();
        f.Host.Frames(1);

        // One press must close one dialog, even though both are open and listening in the same
        // frame.
        f.Host.Press(Key.Escape);
        Assert.Equal(["upper dismissed"], f.Calls);
        Assert.True(lower.Overlay!.IsOpen, "Escape closed the dialog beneath the one on top");

        f.Host.Press(Key.Escape);
        Assert.Equal(["upper dismissed", "dismiss"], f.Calls);
        // Both presses were taken by dialogs, so the scene never saw Escape.
        Assert.Equal(0, f.Watcher.Seen);
    }

    [Fact]
    public void Buttons_sit_in_the_order_added_inside_the_centred_box()
    {
        var f = new Fixture();
        var dialog = f.Open();
        // Rectangles are read from the collected layout, so it is gathered again before RectOf is
        // asked.
        f.Host.Engine.CollectUi();
        var yes = f.Host.Engine.Ui.RectOf(f.Host.Button(DialogOverlay.ButtonName("Yes"))!)!.Value;
        var no = f.Host.Engine.Ui.RectOf(f.Host.Button(DialogOverlay.ButtonName("No"))!)!.Value;
        var box = dialog.Overlay!.BoxRect;

        Assert.True(yes.X < no.X, "the first button added is on the left");
        Assert.True(box.Contains(yes.Position) && box.Contains(no.Center));
        // Half of 1280 by 720, give or take a pixel for rounding.
        Assert.Equal(640f, box.Center.X, 1f);
        Assert.Equal(360f, box.Center.Y, 1f);
        Assert.Contains(f.Host.Engine.Ui.Items, i => i.Widget is TextWidget { Text: "Exit Game" });
    }

    [Fact]
    public void A_long_message_is_wrapped_to_the_box()
    {
        var f = new Fixture();
        f.Host.Engine.Services.Get<IDialogService>()
            .Create("Terms and Condition", string.Join(' ', Enumerable.Repeat("Siren City is Free to Play.", 8)))
            .AddButton("Ok", () => { })
            .Show();
        f.Host.Frames(1);
        var message = (TextWidget)f.Host.Engine.Find("DialogMessage")!.GetComponent<TextWidget>()!;
        // Eight sentences of 27 characters with seven blanks between make 223 characters. At no
        // more than 44 a line they need at least five lines, so the check for more than three
        // fails if the text isn't wrapped.
        Assert.All(message.Text.Split('\n'), line => Assert.True(line.Length <= 44, line));
        Assert.True(message.Text.Split('\n').Length > 3);
    }
}
