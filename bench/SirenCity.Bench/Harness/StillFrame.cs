using System.Diagnostics;
using SirenCity.Game.Settings;

namespace SirenCity.Bench.Harness;

/// <summary>
/// One chase frame drawn again and again, the world not stepped in between: every round draws exactly
/// the same picture, so two builds or two settings compare frame for frame. Prints the wall time, the
/// game thread's processor time and the software driver's rasteriser threads' processor time per frame
/// (threads named "llvmpipe-N"; processor time moves much less than the wall clock with the machine's load).
/// </summary>
public static class StillFrame
{
    public static int Run(int rounds, string? size)
    {
        var window = size == null ? WindowSize.Choices[0] : WindowSize.Parse(size)
            ?? throw new ArgumentException($"No window size {size} among the settings' choices.");
        BenchWindow.Ensure(window.Width, window.Height);
        var run = BenchRun.Headless();
        run.Settings.WindowSize = window;
        BenchRun.Uncapped(run.Engine);
        using var frontend = new Desktop.DesktopFrontend(run.Engine, BenchWindow.ScratchDir(), run.Engine.Log, BenchWindow.Render);
        run.InWindow(e => frontend.PollInput(e.Input), frontend.Present);
        run.Draw = false;
        run.StartChase(LevelFrameBench.Level, LevelFrameBench.ChaseSeconds);
        run.Draw = true;
        run.Frames(30);
        const int frames = 200;
        for (int i = 0; i < 20; i++) frontend.Present(run.Engine);
        for (int round = 0; round < rounds; round++)
        {
            double raster0 = RasterCpuMs(), main0 = CpuSplit.ThreadCpuMs();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) frontend.Present(run.Engine);
            double wall = sw.Elapsed.TotalMilliseconds / frames;
            double main = (CpuSplit.ThreadCpuMs() - main0) / frames, raster = (RasterCpuMs() - raster0) / frames;
            Console.WriteLine($"{Raylib_cs.Raylib.GetScreenWidth()}x{Raylib_cs.Raylib.GetScreenHeight()} still frame {wall:F2} ms wall, game thread {main:F2} ms cpu, rasteriser {raster:F2} ms cpu");
        }
        Console.WriteLine($"  {frontend.Scene.Triangles} triangles, {frontend.DrawCalls} draws a frame");
        UiBatchCount.Print(frontend, run.Engine.Ui.Items);
        return 0;
    }

    /// <summary>Processor time of this process's rasteriser threads so far, from /proc (clock ticks of 10 ms).</summary>
    private static double RasterCpuMs()
    {
        double ticks = 0;
        foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
        {
            try
            {
                if (!File.ReadAllText(Path.Combine(task, "comm")).StartsWith("llvmpipe", StringComparison.Ordinal)) continue;
                var stat = File.ReadAllText(Path.Combine(task, "stat"));
                // Fields after the command name (which ends at the last ')'): utime and stime are the 12th and 13th.
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                ticks += double.Parse(fields[11]) + double.Parse(fields[12]);
            }
            catch (IOException) { }
        }
        return ticks * 10.0;
    }
}
