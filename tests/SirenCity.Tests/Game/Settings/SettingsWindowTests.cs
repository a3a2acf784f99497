/*
 * Runs the settings screen in a real window, clicking it with the X server's mouse through xdotool
 * and judging the picture from screenshots. The single test goes from a small window to full
 * screen and back, checking that clicks still land where buttons are drawn. Helpers run frames,
 * take a shot and click a button by name, and the latter two depend on the first. The window comes
 * from a shared fixture, so Dispose puts it back to a known state.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using SirenCity.Desktop;
using SirenCity.Desktop.Rendering;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Storage;
using SirenCity.Engine.Ui;
using SirenCity.Game;
using SirenCity.Game.Settings;
using SirenCity.Tests.Desktop;
using Xunit;

namespace SirenCity.Tests.Game.Settings;

/// <summary>The settings screen in a real window: drawn, clicked with the real mouse, windowed and full screen.</summary>
[Collection(WindowCollection.Name), Trait(TestKinds.Category, TestKinds.RealWindow)]
public sealed class SettingsWindowTests(WindowFixture window) : IDisposable
{
    /// <summary>
    /// A new folder for each test instance. It holds the screenshots and is handed to the frontend
    /// as its directory.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("siren-settings-").FullName;

    public void Dispose()
    {
        // The window outlives this test, so size, position, cursor and frame rate are restored for
        // the next user. Without a ready window these calls are skipped.
        if (Raylib.IsWindowReady())
        {
            // This is a toggle, so it runs only when borderless mode is on; otherwise it would
            // switch full screen on.
            if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
            Raylib.SetWindowSize(1280, 720);
            Raylib.SetWindowPosition(0, 0);
            Raylib.ShowCursor();
            Raylib.SetTargetFPS(0);
        }
        // SIRENCITY_TEST_SHOTS=/some/dir keeps the screenshots for a look by eye.
        var keep = Environment.GetEnvironmentVariable("SIRENCITY_TEST_SHOTS");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            foreach (var f in Directory.GetFiles(dir, "*.png")) File.Copy(f, Path.Combine(keep, "settings-" + Path.GetFileName(f)), overwrite: true);
        }
        // Comes last, after any screenshots have been copied out of the folder.
        Directory.Delete(dir, recursive: true);
    }

    [XvfbXdotoolFact]
    public void The_settings_screen_draws_and_takes_real_clicks_windowed_and_full_screen()
    {
        // Stops at once with the fixture's own message if the window could not be opened, before
        // any drawing is tried.
        Assert.Null(window.OpenError);
        var engine = new TestHost().Engine;
        var settings = GameSettings.InMemory(engine.Log);
        settings.Register(engine);
        settings.FrameRateCap = 0;
        settings.VSync = false;
        // Changes made after Register are passed on to the engine here, before the frontend is
        // created.
        settings.Apply(engine);
        SettingsScreen screen = null!;
        engine.Scenes.Register(0, "Menu", scene =>
        {
            var canvas = scene.Create("Canvas");
            canvas.AddComponent(new Canvas());
            screen = SettingsScreenBuilder.Build(canvas);
        });
        engine.Scenes.LoadNow(0);
        engine.Frame(1 / 60.0);
        screen.Open();

        using var frontend = new DesktopFrontend(engine, dir, engine.Log, RenderOptions.Default);
        // A small window first, so full screen is a real change of size.
        engine.Display.WindowWidth = 960;
        engine.Display.WindowHeight = 540;
        // A resize goes through the window system and is not instant, so several frames pass
        // before the picture is taken.
        Frames(engine, frontend, 15);
        var small = Shot(engine, frontend, "windowed.png");
        Assert.True(small.Width < 1280, $"the window shrank to its size, got {small.Width}");
        AssertScreenDrawn(small);

        ClickWithMouse(engine, frontend, "SettingsTabDisplay");
        Assert.Equal(SettingsScreen.PageDisplay, screen.Page);

        ClickWithMouse(engine, frontend, "SettingsFullscreen");
        Assert.True(settings.Fullscreen);
        Frames(engine, frontend, 15);
        var full = Shot(engine, frontend, "fullscreen.png");
        // Full screen must fill the whole display, which this test expects to be 1280 by 720. The
        // 960 by 540 start makes the change visible in the shot.
        Assert.Equal(1280, full.Width);
        Assert.Equal(720, full.Height);
        AssertScreenDrawn(full);

        // Still usable at the new size: the real mouse reaches the controls where they are now drawn.
        ClickWithMouse(engine, frontend, "SettingsTabControls");
        Assert.Equal(SettingsScreen.PageControls, screen.Page);
        Shot(engine, frontend, "controls.png");
        ClickWithMouse(engine, frontend, "SettingsTabDisplay");
        ClickWithMouse(engine, frontend, "SettingsFullscreen");
        Assert.False(settings.Fullscreen);
        // Lets the window settle at its new size first; a click aimed from the old layout could
        // miss the button.
        Frames(engine, frontend, 15);
        ClickWithMouse(engine, frontend, "SettingsClose");
        Assert.False(screen.IsOpen);
        Assert.Empty(engine.Log.Texts(SirenCity.Engine.Diagnostics.LogLevel.Error));
    }

    /// <summary>
    /// A missing colour gives null bounds, so the two colour checks fail if the title or the button
    /// was not drawn. The count of colours guards against a nearly blank picture.
    /// </summary>
    private static void AssertScreenDrawn(PngPixels png)
    {
        // The gold title and the blue BACK button are drawn, inside the window.
        Assert.NotNull(png.BoundsOf(new SirenCity.Engine.Rendering.Rgba(255, 210, 70), 10));
        Assert.NotNull(png.BoundsOf(new SirenCity.Engine.Rendering.Rgba(34, 104, 214), 10));
        Assert.True(png.DistinctColours() > 8, "the screen shows its card, tabs, rows and text");
    }

    /// <summary>
    /// Follows the game loop's order: input is read, the engine advances on it, the interface is
    /// collected, then the result is drawn. The fixed step of a sixtieth of a second keeps game
    /// time independent of how fast the test runs.
    /// </summary>
    private static void Frames(GameEngine engine, DesktopFrontend frontend, int n)
    {
        for (int i = 0; i < n; i++)
        {
            frontend.PollInput(engine.Input);
            engine.Frame(1 / 60.0);
            engine.CollectUi();
            frontend.Present(engine);
        }
    }

    private PngPixels Shot(GameEngine engine, DesktopFrontend frontend, string name)
    {
        string path = Path.Combine(dir, name);
        // The request only marks the next frame for saving, so one frame has to run before the
        // file can be loaded.
        frontend.RequestScreenshot(path);
        Frames(engine, frontend, 1);
        Assert.True(frontend.LastScreenshotSaved);
        return PngPixels.Load(path);
    }

    /// <summary>Presses and releases the X server's mouse over a button, with frames between.</summary>
    private static void ClickWithMouse(GameEngine engine, DesktopFrontend frontend, string buttonName)
    {
        var button = engine.Find(buttonName)!.GetComponent<ButtonWidget>()!;
        // Collects the layout again so the rectangle matches the present window size. A button on
        // a hidden page has no rectangle and throws.
        engine.CollectUi();
        var rect = engine.Ui.RectOf(button) ?? throw new InvalidOperationException(buttonName + " is not drawn");
        var frame = frontend.Frame;
        // Two steps lead to the mouse position: the frame maps the button's centre into the
        // window, and the window's origin turns that into a position on the display, which is what
        // xdotool expects.
        var at = frame.ToWindow(rect.Center) + WindowOrigin();
        int clicks = button.Clicks;
        XDoTool($"mousemove {(int)at.X} {(int)at.Y}");
        // Frames run after the move, the press and the release, because each must be polled on its
        // own. A press and release between two polls could go unnoticed.
        Frames(engine, frontend, 3);
        XDoTool("mousedown 1");
        Frames(engine, frontend, 3);
        XDoTool("mouseup 1");
        Frames(engine, frontend, 3);
        // Compared with the count taken before, so clicks from earlier steps on the same button do
        // not satisfy it.
        Assert.True(button.Clicks > clicks, $"{buttonName} took the real click at {at} (window {frame.WindowWidth}x{frame.WindowHeight})");
    }

    private static Vector2 WindowOrigin()
    {
        var p = Raylib.GetWindowPosition();
        return new Vector2(p.X, p.Y);
    }

    private static void XDoTool(string args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
        // Arguments are split at single spaces, so none of them may contain a space itself.
        foreach (var a in args.Split(' ')) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Waits for the tool to finish, for at most five seconds, so the mouse event has been sent
        // before the next frames poll for it.
        p.WaitForExit(5000);
    }
}
