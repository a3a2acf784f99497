/*
 * Checks where UiLayout.Place puts a rectangle designed for a 1280 x 720 screen when the window
 * has another shape or the UI another scale, and that the engine's UI uses those places for hit
 * tests and clicks. The first tests call Place directly with numbers; the later ones go through a
 * TestHost, either with a small scene built by Screen or with the bare Ui object. In the scene
 * tests LayoutSize is set first and CollectUi or a frame lays the widgets out, before RectOf,
 * Items or HitTest are asked.
 */
using System.Numerics;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Ui;
using Xunit;

namespace SirenCity.Tests.Engine.Ui;

public sealed class UiLayoutTests
{
    private static readonly Vector2 Design = new(1280, 720);

    // Window shapes in reference units: 16:9, 4:3 (800x600 or 1024x768), 21:9 (2560x1080).
    public static IEnumerable<object[]> Cases =>
    [
        // name, screen w, h, scale, anchor, design x, y, w, h, expected x, y, w, h
        Row("16:9 is as designed", 1280, 720, 1f, UiAnchor.BottomRight, 1150, 520, 110, 170, 1150, 520, 110, 170),
        Row("4:3 top left stays", 1280, 960, 1f, UiAnchor.TopLeft, 20, 20, 230, 64, 20, 20, 230, 64),
        Row("4:3 bottom right goes to the bottom", 1280, 960, 1f, UiAnchor.BottomRight, 1150, 520, 110, 170, 1150, 760, 110, 170),
        Row("4:3 bottom middle", 1280, 960, 1f, UiAnchor.Bottom, 560, 600, 160, 84, 560, 840, 160, 84),
        Row("4:3 dialog centred", 1280, 960, 1f, UiAnchor.Centre, 340, 150, 600, 420, 340, 270, 600, 420),
        Row("4:3 backdrop fills the window", 1280, 960, 1f, UiAnchor.Centre, 0, 0, 1280, 720, 0, 0, 1280, 960),
        Row("21:9 top right goes to the corner", 2560f / 1.5f, 720, 1f, UiAnchor.TopRight, 1008, 16, 256, 256, 2560f / 1.5f - 272, 16, 256, 256),
        Row("21:9 backdrop fills the window", 2560f / 1.5f, 720, 1f, UiAnchor.TopLeft, 0, 0, 1280, 720, 0, 0, 2560f / 1.5f, 720),
        Row("150 % grows from the corner", 1280, 720, 1.5f, UiAnchor.TopLeft, 20, 20, 230, 64, 30, 30, 345, 96),
        Row("150 % grows from the bottom right", 1280, 720, 1.5f, UiAnchor.BottomRight, 1150, 520, 110, 170, 1085, 420, 165, 255),
        Row("150 % dialog stays whole in a 16:9 window", 1280, 720, 1.5f, UiAnchor.Centre, 340, 150, 600, 420, 340, 150, 600, 420),
        Row("150 % dialog in a 4:3 window stays whole, centred", 1280, 960, 1.5f, UiAnchor.Centre, 340, 150, 600, 420, 340, 270, 600, 420),
        Row("75 % dialog shrinks about the centre", 1280, 720, 0.75f, UiAnchor.Centre, 340, 150, 600, 420, 415, 202.5f, 450, 315),
    ];

    /// <summary>
    /// The typed parameters turn the whole numbers in the table into floats before they are boxed,
    /// so the values match the float parameters of the theory.
    /// </summary>
    private static object[] Row(string name, float sw, float sh, float scale, UiAnchor anchor, float x, float y, float w, float h,
        float ex, float ey, float ew, float eh) => [name, sw, sh, scale, anchor, x, y, w, h, ex, ey, ew, eh];

    /// <summary>
    /// An anchored edge keeps its distance to the window's edge, times the scale. At 150 % bottom
    /// right, x = 1280 - (1280 - 1150) * 1.5 = 1085 and y = 720 - (720 - 520) * 1.5 = 420. In a 4:3
    /// window at 100 % the extra 240 units of height move y from 520 to 760. The centred dialog
    /// keeps its 600 x 420 at 150 % but does shrink at 75 %.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_widget_keeps_to_its_anchor_at_the_ui_scale(string name, float sw, float sh, float scale, UiAnchor anchor,
        float x, float y, float w, float h, float ex, float ey, float ew, float eh)
    {
        var (rect, _) = UiLayout.Place(new UiRect(x, y, w, h), anchor, new UiRect(0, 0, sw, sh), Design, scale);
        Assert.True(Near(rect, new UiRect(ex, ey, ew, eh)), $"{name}: {rect}");
    }

    [Fact]
    public void Children_follow_their_parent_s_place_and_scale()
    {
        // A card centred in a 4:3 screen at 75 %, and a button inside it.
        var (card, s) = UiLayout.Place(new UiRect(340, 150, 600, 420), UiAnchor.Centre, new UiRect(0, 0, 1280, 960), Design, 0.75f);
        // For a child, the parent's placed rectangle takes the place of the screen, the parent's
        // design size that of Design, and the returned scale is passed on. The card lands at 415,
        // 322.5, so the button is expected at 415 + 120 = 535 and 322.5 + 232.5 = 555.
        var (button, bs) = UiLayout.Place(new UiRect(160, 310, 280, 80), UiAnchor.Centre, card, new Vector2(600, 420), s);
        Assert.Equal(0.75f, bs);
        Assert.True(Near(button, new UiRect(card.X + 160 * 0.75f, card.Y + 310 * 0.75f, 210, 60)), $"{button}");
    }

    /// <summary>
    /// Builds a HUD with a corner and a middle button, and a modal above them that starts hidden.
    /// The widgets are assigned inside the scene callback, so they exist only once LoadNow has run
    /// it.
    /// </summary>
    private static (TestHost Host, ButtonWidget Corner, ButtonWidget Under, SirenCity.Engine.Scenes.GameObject Modal) Screen()
    {
        var host = new TestHost();
        ButtonWidget corner = null!, under = null!;
        SirenCity.Engine.Scenes.GameObject modal = null!;
        host.Engine.Scenes.Register(0, "Level", scene =>
        {
            var canvas = scene.Create("Canvas");
            canvas.AddComponent(new Canvas());
            var hud = canvas.CreateChild("Hud");
            hud.AddComponent(new PanelWidget { Rect = new UiRect(0, 0, 1280, 720) });
            corner = hud.CreateChild("Corner").AddComponent(new ButtonWidget { Rect = new UiRect(1184, 300, 80, 80), Anchor = UiAnchor.TopRight });
            under = hud.CreateChild("Middle").AddComponent(new ButtonWidget { Rect = new UiRect(600, 340, 80, 40) });
            modal = canvas.CreateChild("Modal");
            modal.AddComponent(new PanelWidget { Rect = new UiRect(0, 0, 1280, 720), BlocksPointer = true });
            modal.CreateChild("Ok").AddComponent(new ButtonWidget { Rect = new UiRect(540, 400, 200, 60) });
            modal.SetActive(false);
        });
        host.Engine.Scenes.LoadNow(0);
        return (host, corner, under, modal);
    }

    [Fact]
    public void Hit_testing_finds_the_buttons_where_they_are_laid_out_in_a_wide_window()
    {
        var (host, corner, middle, modal) = Screen();
        var ui = host.Engine.Ui;
        ui.LayoutSize = new Vector2(2560f / 1.5f, 720);
        host.Engine.CollectUi();
        var at = ui.RectOf(corner)!.Value;
        // In the design the button ends at 1184 + 80 = 1264, which leaves 16 units to the right
        // edge. The same margin must hold in the window of about 1707 units.
        Assert.Equal(ui.LayoutSize.X - 16 - 80, at.X, 2);
        Assert.Same(corner, ui.HitTest(at.Center));
        // This is the button's centre in the design layout. In the wide window the button has
        // moved away, and the HUD panel does not block the pointer, so nothing is hit.
        Assert.Null(ui.HitTest(new Vector2(1224, 340)));
        Assert.Same(middle, ui.HitTest(new Vector2(ui.LayoutSize.X / 2f, 360)));

        // The modal's backdrop dims and blocks the whole window, its own button sits in the middle.
        modal.SetActive(true);
        // Laid out again so that the items include the modal that was just shown.
        host.Engine.CollectUi();
        // The corner button is still there, but the backdrop above it blocks the pointer and is
        // not itself returned as a hit.
        Assert.Null(ui.HitTest(at.Center));
        var backdrop = ui.Items.First(i => i.Widget.GameObject.Name == "Modal").Rect;
        Assert.Equal(new UiRect(0, 0, ui.LayoutSize.X, 720), backdrop);
        Assert.Equal("Ok", ui.HitTest(new Vector2(ui.LayoutSize.X / 2f, 430))!.GameObject.Name);

        // The pointer's press reaches the corner button through the same layout.
        modal.SetActive(false);
        int clicks = 0;
        corner.OnClick = () => clicks++;
        // This frame lays the UI out without the modal before the tap arrives; the next one
        // handles the tap.
        host.Frames(1);
        host.Engine.Input.TapPointer(at.Center);
        host.Frames(1);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_camera_viewport_keeps_to_its_corner_and_a_full_one_fills_the_window()
    {
        var ui = new TestHost().Engine.Ui;
        ui.LayoutSize = new Vector2(1280, 960);
        ui.Scale = 1.25f;
        var map = ui.Place(new UiRect(1008, 16, 256, 256), UiAnchor.TopRight);
        // The left edge is 1280 - 1008 = 272 units from the right, which becomes 340 at 1.25 and
        // gives x = 940. The top margin of 16 becomes 20 and the size 320.
        Assert.True(Near(map, new UiRect(1280 - 272 * 1.25f, 20, 320, 320)), $"{map}");
        // A rectangle that covers the whole design fills the window whatever its anchor and the
        // scale of 1.25, so no scaled size is expected here.
        Assert.Equal(new UiRect(0, 0, 1280, 960), ui.Place(new UiRect(0, 0, 1280, 720), UiAnchor.TopRight));
    }

    /// <summary>
    /// Compares with a tolerance, because widths such as 2560 / 1.5 have no exact float value.
    /// </summary>
    private static bool Near(UiRect a, UiRect b) =>
        MathF.Abs(a.X - b.X) < 0.01f && MathF.Abs(a.Y - b.Y) < 0.01f && MathF.Abs(a.Width - b.Width) < 0.01f && MathF.Abs(a.Height - b.Height) < 0.01f;
}
