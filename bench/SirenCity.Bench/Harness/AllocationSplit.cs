/*
 * Measures where a chase makes managed garbage, in two console reports. One calls the steps of a
 * windowed frame itself and charges each with the growth of the thread's allocation counter; the
 * other measures whole headless frames and lists those that allocated. Both lift the frame cap and
 * play into the chase before measuring, and neither sees bytes allocated on other threads.
 */
using System.Numerics;
using Raylib_cs;
using SirenCity.Desktop;
using SirenCity.Desktop.Rendering;

namespace SirenCity.Bench.Harness;

/// <summary>Garbage per drawn frame of a chase, split by the steps of one presented frame.</summary>
public static class AllocationSplit
{
    public static int Run()
    {
        BenchWindow.Ensure();
        var headless = BenchRun.Headless();
        BenchRun.Uncapped(headless.Engine);
        using var frontend = new DesktopFrontend(headless.Engine, BenchWindow.ScratchDir(), headless.Engine.Log, BenchWindow.Render);
        var engine = headless.Engine;
        var frame = new FrameScene();
        // The order matters: the scene is collected after the engine frame has moved it, drawing
        // stays between begin and end, and rendering and audio read what "frame scene" gathered.
        var steps = new (string Name, Action Step)[]
        {
            ("poll", () => frontend.PollInput(engine.Input)),
            ("engine frame", () => engine.Frame(1 / 60.0)),
            ("collect ui", engine.CollectUi),
            ("frame scene", () => frame.Collect(engine.Scenes.Active, engine.Scenes.KeepAlive)),
            ("begin", Raylib.BeginDrawing),
            ("scene render", () => frontend.Scene.Render(engine, frame, frontend.Frame)),
            ("ui draw", () => frontend.Ui.Draw(engine.Ui.Items, frontend.Frame)),
            ("end", Raylib.EndDrawing),
            ("audio", () => frontend.Audio.Update(frame.AudioSources, engine.Audio, Vector3.Zero, -Vector3.UnitX, engine.Time.UnscaledTime)),
        };
        var run = headless.InWindow(null, e => { foreach (var s in steps) s.Step(); });
        run.Draw = false;
        run.StartChase(10, 20);
        var bytes = new long[steps.Length];
        for (int f = 0; f < 200; f++)
        {
            for (int i = 0; i < steps.Length; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                steps[i].Step();
                // The first 100 frames only warm up caches and buffers; the last 100 are summed,
                // hence the division by 100 below.
                if (f >= 100) bytes[i] += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }
        for (int i = 0; i < steps.Length; i++) Console.WriteLine($"{steps[i].Name,-14} {bytes[i] / 100.0,8:F1} B/frame");
        return 0;
    }
}

/// <summary>
/// The frames of a headless chase that allocate at all, with their bytes: tells a buffer that grows now
/// and then (a few large frames) from garbage made every frame.
/// </summary>
public static class AllocationFrames
{
    public static int Run(int frames)
    {
        var run = BenchRun.Headless();
        BenchRun.Uncapped(run.Engine);
        run.StartChase(10, 20);
        run.Frames(60);
        long total = 0;
        int allocating = 0;
        for (int f = 0; f < frames; f++)
        {
            // Read anew for each frame, so the strings built for printing fall outside the
            // measured span.
            long before = GC.GetAllocatedBytesForCurrentThread();
            run.Frame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes == 0) continue;
            total += bytes;
            // Printing stops after 40 lines, but the count and the total go on for the summary.
            if (++allocating <= 40) Console.WriteLine($"frame {f,6}: {bytes,8} B at game time {run.Engine.Time.Time:F2} s, in level {run.InLevel}");
        }
        Console.WriteLine($"{allocating} of {frames} frames allocated, {total} B in all ({total / (double)frames:F2} B/frame)");
        return 0;
    }
}
