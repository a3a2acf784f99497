/*
 * Drives scripted level 10 chases and prints what they cost, or saves pictures of them. The
 * windowed and headless probes start from one headless game, and the same run then passes through
 * warm-up, timed rounds, replays and an allocation trace before bare physics and bare drawing are
 * timed on its engine. Those stages share its state, so their order matters: a later figure
 * describes the chase as the earlier stages left it. The scale probe starts a new headless game
 * per city size, and the screenshot code saves frames of a drawn chase.
 */
using System.Diagnostics;
using SirenCity.Testing;

namespace SirenCity.Bench.Harness;

/// <summary>A quick look without the benchmark runner: frame cost and garbage of a few seconds of play.</summary>
public static class Probe
{
    public static int Run(bool windowed)
    {
        GameRun run;
        Desktop.DesktopFrontend? frontend = null;
        var headless = BenchRun.Headless();
        BenchRun.Uncapped(headless.Engine);
        if (windowed)
        {
            BenchWindow.Ensure();
            frontend = new Desktop.DesktopFrontend(headless.Engine, BenchWindow.ScratchDir(), headless.Engine.Log, BenchWindow.Render);
            run = headless.InWindow(e => frontend.PollInput(e.Input), frontend.Present);
        }
        else run = headless;
        run.Draw = false;
        var sw = Stopwatch.StartNew();
        run.StartChase(10, 20);
        Console.WriteLine($"to mid-chase: {sw.ElapsedMilliseconds} ms; targets live {run.LiveTargets().Count}");
        run.Draw = true;
        // Sixty undocumented-by-figure frames absorb the one-off work of the first drawn frames,
        // which would otherwise raise the first round.
        run.Frames(60);
        for (int round = 0; round < 3; round++)
        {
            // The counter covers this thread alone, so garbage made on other threads is missing
            // from the figure. For example, 36,000 bytes over 300 frames prints as 120.0 B/frame.
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            run.Frames(300);
            double ms = sw.Elapsed.TotalMilliseconds / 300;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"level 10 frame: {ms:F3} ms, {bytes / 300.0:F1} B/frame, in level {run.InLevel}");
        }
        for (int replay = 0; replay < 3; replay++)
        {
            sw.Restart();
            run.Draw = false;
            // The setup figure includes leaving the running level as well as starting the next
            // chase, both with drawing off.
            run.LeaveLevel();
            run.StartChase(10, 20);
            run.Draw = true;
            double setup = sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            run.Frames(300);
            Console.WriteLine($"replay {replay}: setup {setup:F0} ms, frame {sw.Elapsed.TotalMilliseconds / 300:F3} ms, targets {run.LiveTargets().Count}, steps {run.Engine.Physics.Steps}, moving {run.Engine.Physics.MovingBodyCount}");
        }
        using (var tracer = new AllocationTracer())
        {
            tracer.Recording = true;
            run.Draw = false;
            run.Frames(20000);
            run.Draw = true;
            tracer.Recording = false;
            // The counts are ticks, not bytes, so they rank the types without giving their sizes.
            foreach (var (type, n) in tracer.Types.OrderByDescending(kv => kv.Value).Take(15)) Console.WriteLine($"  alloc ticks {n,5} {type}");
            // Shows whether the long run was still in the level when it ended; if not, the ticks
            // above also cover what followed the level.
            Console.WriteLine($"in level {run.InLevel}, live targets {run.LiveTargets().Count}");
        }
        var bare = new BarePhysics(run.Engine);
        sw.Restart();
        for (int i = 0; i < 600; i++) bare.Step();
        Console.WriteLine($"bare step: {sw.Elapsed.TotalMilliseconds / 600:F3} ms ({bare.BodyCount} bodies, {bare.MovingCount} moving)");
        if (frontend != null)
        {
            using var r = new BareRenderer(run.Engine);
            for (int i = 0; i < 30; i++) r.Frame();
            sw.Restart();
            for (int i = 0; i < 300; i++) r.Frame();
            Console.WriteLine($"bare frame: {sw.Elapsed.TotalMilliseconds / 300:F3} ms ({r.MergedMeshes} merged, {r.MovingMeshes} moving, {r.TextLines} texts)");
            frontend.Dispose();
        }
        return 0;
    }
}

/// <summary>A quick look at the scaled level: frame cost headless at 1x, 2x, 4x.</summary>
public static class ScaleProbe
{
    public static int Run()
    {
        foreach (int scale in new[] { 1, 2, 4 })
        {
            var run = BenchRun.Headless(configure: ScaledCity.Register(scale));
            run.StartChase(10, 20);
            // Three restarts come before the clock starts, so the frames timed below belong to the
            // fourth chase of this game.
            for (int r = 0; r < 3; r++) { run.LeaveLevel(); run.StartChase(10, 20); }
            var sw = Stopwatch.StartNew();
            run.Frames(600);
            Console.WriteLine($"scale {scale}: {sw.Elapsed.TotalMilliseconds / 600:F3} ms/frame, level targets {run.LiveTargets().Count}, bodies {run.Engine.Physics.BodyCount}, moving {run.Engine.Physics.MovingBodyCount}, components {run.Engine.ComponentCount}");
        }
        return 0;
    }
}

/// <summary>
/// A screenshot of level 10 mid-chase, to look at what the frame benchmarks draw; given a count and
/// a spacing in seconds, that many more as the chase goes on (PATH-1.png, PATH-2.png …).
/// </summary>
public static class ChaseShot
{
    public static int Run(string path, int more = 0, double every = 2)
    {
        var (run, frontend) = BenchRun.DrawnChase();
        using var _ = frontend;
        run.Frames(10);
        Save(run, frontend, path);
        for (int k = 1; k <= more; k++)
        {
            run.Seconds(every);
            // The extension is dropped before the number is added: shots/a.png with two more gives
            // shots/a-1.png and shots/a-2.png, while the first picture keeps the path as given.
            Save(run, frontend, Path.ChangeExtension(path, null) + $"-{k}.png");
        }
        return 0;
    }

    private static void Save(GameRun run, Desktop.DesktopFrontend frontend, string path)
    {
        // The request only takes effect through the frame run after it, so the saved flag is read
        // after that frame. That frame also adds to the spacing between pictures.
        frontend.RequestScreenshot(Path.GetFullPath(path));
        run.Frames(1);
        Console.WriteLine(frontend.LastScreenshotSaved ? $"saved {frontend.LastScreenshot}" : "not saved");
    }
}
