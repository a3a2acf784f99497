using Raylib_cs;
using SirenCity.Desktop;
using SirenCity.Desktop.Rendering;
using SirenCity.Testing;
using Xunit;
using Xunit.Abstractions;

namespace SirenCity.Tests.Desktop.Rendering;

/// <summary>
/// The menu in a real window, drawn in part while only its turntable turns: the window then shows what
/// drawing it whole would, on the main screen, in the showroom the camera pans to and after the
/// showroom's car changes.
/// </summary>
[Collection(WindowCollection.Name), Trait(TestKinds.Category, TestKinds.RealWindow)]
public sealed class MovingPartWindowTests(WindowFixture window, ITestOutputHelper output)
{
    [XvfbFact]
    public void The_menu_drawn_in_part_shows_what_the_window_drawn_whole_would()
    {
        Assert.Null(window.OpenError);
        var run = new GameRun(1f / 60f, GameRun.PrefsWithLevelsOpen(1, coins: 5000));
        run.Settings.VSync = false;
        run.Settings.FrameRateCap = 60;
        using var frontend = new DesktopFrontend(run.Engine, null, run.Engine.Log, RenderOptions.Default);
        run.InWindow(e => frontend.PollInput(e.Input), frontend.Present);
        try
        {
            run.Frames(40);
            Assert.True(frontend.DrawsInPart, "the software driver's back buffer is seen to keep the last frame");
            Compare(run, frontend, "main screen");

            run.Click("PlayButton");
            run.Frames(3);
            run.Click("WeatherNight");
            // The camera pans to the showroom: every frame of the pan is drawn whole.
            long parts = frontend.PartFramesDrawn;
            run.Frames(10);
            Assert.Equal(parts, frontend.PartFramesDrawn);
            run.Frames(60);
            Compare(run, frontend, "showroom");

            run.Click("ShowroomNext");
            run.Frames(2);
            Compare(run, frontend, "next car");
        }
        finally
        {
            Raylib.SetTargetFPS(0);
        }
    }

    /// <summary>
    /// Runs to a frame drawn in part, then draws the same moment whole: inside the part the two agree
    /// to the pixel; outside it only what moves on slowly between whole frames differs.
    /// </summary>
    private void Compare(GameRun run, DesktopFrontend frontend, string where)
    {
        long before = frontend.PartFramesDrawn;
        for (int guard = 0; guard < 120 && frontend.PartFramesDrawn == before; guard++) run.Frame();
        Assert.True(frontend.PartFramesDrawn > before, $"{where}: no frame drawn in part");
        var part = frontend.LastPart;
        var shown = Window(where + " in part");
        var options = frontend.Scene.Options;
        frontend.Scene.Options = options with { PartialFrames = false };
        frontend.Present(run.Engine);
        frontend.Scene.Options = options;
        var whole = Window(where + " whole");

        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        int inside = 0, insideOff = 0, outsideOff = 0;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            // The top-left pixel carries the back buffer's check mark on the first frames.
            if (x == 0 && y == 0) continue;
            int i = (y * w + x) * 4;
            int d = Math.Max(Math.Abs(shown[i] - whole[i]), Math.Max(Math.Abs(shown[i + 1] - whole[i + 1]), Math.Abs(shown[i + 2] - whole[i + 2])));
            bool within = x >= part.Left && x < part.Right && y >= part.Top && y < part.Bottom;
            if (within) { inside++; if (d > 6) insideOff++; }
            else if (d > 40) outsideOff++;
        }
        output.WriteLine($"{where}: part {part}, {insideOff} of {inside} pixels inside it differ, {outsideOff} outside");
        Assert.True(inside > 1000, $"{where}: the part {part} is a real part of the window");
        Assert.True(insideOff <= inside / 500, $"{where}: {insideOff} of {inside} pixels inside {part} differ from the window drawn whole");
        // Outside it, the stars and the turntable's many-sided rim (a pixel's wobble as it turns) move on
        // between whole frames; a car left where it was, or widgets missing, would be far more.
        Assert.True(outsideOff <= w * h / 200, $"{where}: {outsideOff} pixels outside {part} differ from the window drawn whole");
    }

    // SIRENCITY_TEST_SHOTS=/some/dir keeps the two pictures of each comparison for a look by eye.
    private static unsafe byte[] Window(string name)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var keep = Environment.GetEnvironmentVariable("SIRENCITY_TEST_SHOTS");
            if (!string.IsNullOrEmpty(keep))
            {
                Directory.CreateDirectory(keep);
                Raylib.ExportImage(image, Path.Combine(keep, $"menu-{name.Replace(' ', '-')}.png"));
            }
            var pixels = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            return pixels;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
