using SirenCity.Engine.Hosting;
using SirenCity.Game.Settings;
using SirenCity.Testing;

namespace SirenCity.Bench.Harness;

/// <summary>
/// The game runs the benchmarks play: on the test project's <see cref="GameRun"/> (a fixed 1/60 s clock,
/// played by clicks, the autopilot at the wheel), all ten levels open, in a window when drawn.
/// </summary>
public static class BenchRun
{
    /// <summary>
    /// A headless game on the test host's fake packages, started in the menu, with in-memory settings at
    /// their defaults (vsync and the 60 fps cap among them: see <see cref="Uncapped"/>).
    /// </summary>
    public static GameRun Headless(int levelsOpen = 10, Action<GameEngine>? configure = null) =>
        new(prefs: GameRun.PrefsWithLevelsOpen(levelsOpen), configure: configure);

    /// <summary>
    /// The benchmarked chase in a real window: level 10, 20 s of the autopilot chasing (not drawn),
    /// then drawn from here on. The caller disposes the frontend.
    /// </summary>
    public static (GameRun Run, Desktop.DesktopFrontend Frontend) DrawnChase()
    {
        BenchWindow.Ensure();
        var run = Headless();
        Uncapped(run.Engine);
        var frontend = new Desktop.DesktopFrontend(run.Engine, BenchWindow.ScratchDir(), run.Engine.Log, BenchWindow.Render);
        run.InWindow(e => frontend.PollInput(e.Input), frontend.Present);
        run.Draw = false;
        run.StartChase(10, 20);
        run.Draw = true;
        return (run, frontend);
    }

    /// <summary>No vsync and no frame-rate cap, as the screenshot mode runs: frames as fast as they can be drawn.</summary>
    public static void Uncapped(GameEngine engine)
    {
        // Through the game's settings (the level's HUD reads them), not the display request alone:
        // applying the settings again would bring their cap back.
        var settings = engine.Services.Get<GameSettings>();
        settings.VSync = false;
        settings.FrameRateCap = 0;
        // For experiments only: SIRENCITY_BENCH_QUALITY=Low|Medium (the figures are at the default, High).
        if (Enum.TryParse<GraphicsQuality>(Environment.GetEnvironmentVariable("SIRENCITY_BENCH_QUALITY"), out var quality))
            settings.Quality = quality;
        settings.Apply(engine);
    }
}
