/*
 * Times a level load in steps on one restarted stopwatch: the city model alone, then level 10
 * loaded twice in the same game, the click and the following frame timed apart.
 */
using System.Diagnostics;
using SirenCity.Game.Content.City;

namespace SirenCity.Bench.Harness;

/// <summary>What a level load is made of, headless: the city model, the scene build, its activation.</summary>
public static class LoadParts
{
    public static int Run()
    {
        var sw = Stopwatch.StartNew();
        var model = CityModel.ForSeed(CityModel.DefaultSeed);
        Console.WriteLine($"city model: {sw.Elapsed.TotalMilliseconds:F0} ms, {model.TriangleCount} triangles, {model.Blocks.Count} blocks");
        var run = BenchRun.Headless();
        run.OpenLevelSelection();
        sw.Restart();
        run.Click("LevelButton10");
        Console.WriteLine($"click frame (scene built): {sw.Elapsed.TotalMilliseconds:F0} ms");
        sw.Restart();
        run.Frame();
        Console.WriteLine($"swap frame (activated): {sw.Elapsed.TotalMilliseconds:F0} ms, in level {run.InLevel}, components {run.Engine.ComponentCount}, bodies {run.Engine.Physics.BodyCount}");
        // Leaving the level stays outside the timing, and the menu then reopens on the level
        // selection, so the button can be clicked directly.
        run.LeaveLevel();
        sw.Restart();
        run.Click("LevelButton10");
        // Read before the restart, which would zero the build time.
        double build = sw.Elapsed.TotalMilliseconds;
        sw.Restart();
        run.Frame();
        Console.WriteLine($"second load: build {build:F0} ms, activate {sw.Elapsed.TotalMilliseconds:F0} ms");
        return 0;
    }
}
