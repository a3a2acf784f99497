using System.Numerics;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Ui;
using Xunit;

namespace SirenCity.Tests.Engine.Ui;

/// <summary>A click belongs to the button it was pressed on: it never falls through to what lies beneath.</summary>
public class UiSystemTests
{
    private static readonly Vector2 Spot = new(1226, 50);

    /// <summary>A game button in the top-right corner and, over it, a full-screen cover with its own close button on the same spot.</summary>
    private sealed class Fixture
    {
        public readonly TestHost Host = new();
        public ButtonWidget Beneath = null!;
        public ButtonWidget Close = null!;
        public GameObject Cover = null!;
        public GameObject Blocker = null!;

        public Fixture()
        {
            Host.Engine.Scenes.Register(0, "Level", s =>
            {
                var game = s.Create("Game");
                game.AddComponent(new Canvas());
                Beneath = game.CreateChild("MapButton").AddComponent(new ButtonWidget { Rect = new UiRect(1010, 16, 256, 256) });
                Cover = s.Create("Cover");
                Cover.AddComponent(new Canvas { SortOrder = 10 });
                var screen = Cover.CreateChild("CoverScreen").AddComponent(new PanelWidget { Rect = new UiRect(0, 0, 1280, 720), BlocksPointer = true });
                Close = screen.GameObject.CreateChild("CloseButton").AddComponent(new ButtonWidget { Rect = new UiRect(1196, 20, 60, 60) });
                Close.OnClick = () => Host.Engine.Destroy(Cover);
                Blocker = s.Create("LateBlocker");
                Blocker.AddComponent(new Canvas { SortOrder = 20 });
                Blocker.CreateChild("LateBlockerPanel").AddComponent(new PanelWidget { Rect = new UiRect(0, 0, 1280, 720), BlocksPointer = true });
                Blocker.SetActive(false);
            });
            Host.Engine.Scenes.LoadNow(0);
            Host.Frames(1);
        }

        public void Press(Vector2 at) { Host.Engine.Input.SetPointer(at, true); Host.Frames(1); }
        public void Release(Vector2 at) { Host.Engine.Input.SetPointer(at, false); Host.Frames(1); }
    }

    public enum Press
    {
        TapOnClose,              // press and release in one frame on the cover's close button
        PressThenReleaseOnClose, // the same, over two frames, as a mouse clicks
        CoverGoesWhileHeld,      // pressed on the close button, the cover goes before the release
        BlockerComesWhileHeld,   // pressed on the game's button, something opens over it before the release
        DraggedOffTheCover,      // pressed on the close button, the cover goes, released off the spot onto the game's button
    }

    [Theory]
    [InlineData(Press.TapOnClose, 1)]
    [InlineData(Press.PressThenReleaseOnClose, 1)]
    [InlineData(Press.CoverGoesWhileHeld, 0)]
    [InlineData(Press.BlockerComesWhileHeld, 0)]
    [InlineData(Press.DraggedOffTheCover, 0)]
    public void A_press_reaches_only_the_button_it_started_on(Press how, int closeClicks)
    {
        var f = new Fixture();
        switch (how)
        {
            case Press.TapOnClose:
                f.Host.ClickAt(Spot);
                break;
            case Press.PressThenReleaseOnClose:
                f.Press(Spot);
                f.Release(Spot);
                break;
            case Press.CoverGoesWhileHeld:
                f.Press(Spot);
                f.Host.Engine.Destroy(f.Cover);
                f.Host.Frames(2);
                f.Release(Spot);
                break;
            case Press.BlockerComesWhileHeld:
                f.Host.Engine.Destroy(f.Cover);
                f.Host.Frames(1);
                f.Press(Spot);
                f.Blocker.SetActive(true);
                f.Host.Frames(1);
                f.Release(Spot);
                break;
            case Press.DraggedOffTheCover:
                f.Press(Spot);
                f.Host.Engine.Destroy(f.Cover);
                f.Host.Frames(1);
                f.Release(new Vector2(1100, 200));
                break;
        }
        f.Host.Frames(3);
        Assert.Equal(closeClicks, f.Close.Clicks);
        Assert.Equal(0, f.Beneath.Clicks);
        Assert.False(f.Beneath.IsPressed, "the button beneath is not drawn pressed");

        // The next click of its own does reach the game's button, once nothing covers it.
        f.Host.Engine.Destroy(f.Cover);
        f.Blocker.SetActive(false);
        f.Host.Frames(1);
        f.Host.ClickAt(Spot);
        Assert.Equal(1, f.Beneath.Clicks);
    }
}
