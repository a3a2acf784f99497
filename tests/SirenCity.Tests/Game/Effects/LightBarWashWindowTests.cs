using Raylib_cs;
using SirenCity.Desktop;
using SirenCity.Desktop.Rendering;
using SirenCity.Engine.Input;
using SirenCity.Game.Effects;
using SirenCity.Testing;
using SirenCity.Tests.Desktop;
using Xunit;
using Xunit.Abstractions;

namespace SirenCity.Tests.Game.Effects;

/// <summary>
/// The light bar at night in a real window: screenshots of consecutive steps of its pattern (a red or
/// blue step and the dark step after it), and how much of the screen flashes between them.
/// </summary>
[Collection(WindowCollection.Name), Trait(TestKinds.Category, TestKinds.RealWindow)]
public sealed class LightBarWashWindowTests(WindowFixture window, ITestOutputHelper output) : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("siren-flash-").FullName;

    public void Dispose()
    {
        if (Raylib.IsWindowReady()) Raylib.SetTargetFPS(0);
        // SIRENCITY_TEST_SHOTS=/some/dir keeps the screenshots for a look by eye.
        var keep = Environment.GetEnvironmentVariable("SIRENCITY_TEST_SHOTS");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            foreach (var f in Directory.GetFiles(dir, "*.png")) File.Copy(f, Path.Combine(keep, Path.GetFileName(f)), overwrite: true);
        }
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>The largest share of the screen that flashes between a lit step and the dark step after it.</summary>
    private double WorstFlash(bool reduceFlashing, string name)
    {
        Assert.Null(window.OpenError);
        var run = new GameRun(1f / 60f, GameRun.PrefsWithLevelsOpen(1));
        run.Settings.ReduceFlashing = reduceFlashing;
        run.Settings.VSync = false;
        run.Settings.FrameRateCap = 0;
        using var frontend = new DesktopFrontend(run.Engine, dir, run.Engine.Log, RenderOptions.Default);
        run.InWindow(null, e => frontend.Present(e));
        run.Draw = false;
        run.StartLevel(1, weather: 3, car: 1);
        run.Click("ObjectiveStartButton");
        run.Host.Press(Key.H);
        // Past the full-map moment after START, so only the lights change between the pictures.
        run.Seconds(8);
        run.Draw = true;
        var bar = run.Engine.FindObjectOfType<PoliceLightBar>()!;

        PngPixels ShotAtStep(int step, string file)
        {
            // A step lasts three frames: ask for the picture as it begins, so the drawn frame is still in it.
            for (int guard = 0; guard < 200 && !(bar.lightNum == step && bar.timer == 1f); guard++) run.Frame();
            string path = Path.Combine(dir, file);
            frontend.RequestScreenshot(path);
            run.Frame();
            Assert.True(frontend.LastScreenshotSaved);
            Assert.Equal(step, bar.lightNum);
            return PngPixels.Load(path);
        }

        double worst = 0;
        foreach (var (lit, dark, colour) in new[] { (1, 2, "red"), (5, 6, "blue") })
        {
            var a = ShotAtStep(lit, $"{name}-{colour}.png");
            var b = ShotAtStep(dark, $"{name}-{colour}-dark.png");
            var area = FlashArea.Between(a, b);
            output.WriteLine($"{name} {colour} step {lit} -> {dark}: general {area.General:P1}, red {area.Red:P1}, either {area.Either:P1}, visibly changed {area.Changed:P1}");
            // Both the guidelines' measure and any visible change of colour.
            worst = Math.Max(worst, Math.Max(area.Either, area.Changed));
        }
        return worst;
    }

    [XvfbFact]
    public void At_night_the_light_bar_washes_less_than_a_quarter_of_the_screen_between_steps()
    {
        double area = WorstFlash(reduceFlashing: false, "wash");
        Assert.True(area < 0.25, $"{area:P1} of the screen flashes between steps");
    }

    [XvfbFact]
    // What is left is the lamps' own glow on the bar (about 2 % of the screen).
    public void Reduce_flashing_leaves_only_the_lamps_blinking()
    {
        double area = WorstFlash(reduceFlashing: true, "reduced");
        Assert.True(area < 0.05, $"{area:P1} of the screen flashes between steps");
    }
}
