using System.Diagnostics;
using System.Runtime.InteropServices;

namespace SirenCity.Bench.Harness;

/// <summary>
/// Where the processor time of a presented chase frame goes: the game thread (the game, raylib, and a
/// software driver's vertex work and binning) against every other thread (a software driver's
/// rasteriser workers). Processor time suffers less than the wall clock from other work on the machine.
/// </summary>
public static class CpuSplit
{
    [StructLayout(LayoutKind.Sequential)]
    private struct RUsage
    {
        public long UserSec, UserUsec, SysSec, SysUsec;
        public long MaxRss, IxRss, IdRss, IsRss, MinFlt, MajFlt, NSwap, InBlock, OuBlock, MsgSnd, MsgRcv, NSignals, NVcsw, NIvcsw;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int getrusage(int who, out RUsage usage);

    internal static double ThreadCpuMs()
    {
        getrusage(1 /* RUSAGE_THREAD */, out var u);
        return (u.UserSec + u.SysSec) * 1000.0 + (u.UserUsec + u.SysUsec) / 1000.0;
    }

    public static int Run(int rounds)
    {
        var (run, frontend) = BenchRun.DrawnChase();
        using var _ = frontend;
        run.Frames(60);
        var process = Process.GetCurrentProcess();
        const int frames = 240;
        for (int round = 0; round < rounds; round++)
        {
            process.Refresh();
            double all0 = process.TotalProcessorTime.TotalMilliseconds, main0 = ThreadCpuMs();
            var sw = Stopwatch.StartNew();
            run.Frames(frames);
            double wall = sw.Elapsed.TotalMilliseconds / frames;
            process.Refresh();
            double main = (ThreadCpuMs() - main0) / frames;
            double others = (process.TotalProcessorTime.TotalMilliseconds - all0) / frames - main;
            Console.WriteLine($"{Raylib_cs.Raylib.GetScreenWidth()}x{Raylib_cs.Raylib.GetScreenHeight()} frame {wall:F2} ms wall, game thread {main:F2} ms cpu, other threads {others:F2} ms cpu");
        }
        StepSplit(frontend, run.Engine);
        return 0;
    }

    // The game thread's processor time by step of a frame, without waiting on the driver in between.
    private static void StepSplit(Desktop.DesktopFrontend frontend, Engine.Hosting.GameEngine engine)
    {
        var frame = new Desktop.Rendering.FrameScene();
        var steps = new (string Name, Action Step)[]
        {
            ("engine frame", () => { engine.Frame(1 / 60.0); engine.CollectUi(); }),
            ("frame scene", () => frame.Collect(engine.Scenes.Active, engine.Scenes.KeepAlive)),
            ("scene render", () => { Raylib_cs.Raylib.BeginDrawing(); frontend.Scene.Render(engine, frame, frontend.Frame); }),
            // The UI's batch handed to the driver here, so its vertex work counts to the UI, not the swap.
            ("ui draw", () => { frontend.Ui.Draw(engine.Ui.Items, frontend.Frame); Raylib_cs.Rlgl.DrawRenderBatchActive(); }),
            ("end (swap)", Raylib_cs.Raylib.EndDrawing),
        };
        var cpu = new double[steps.Length];
        const int frames = 300;
        for (int f = 0; f < frames; f++)
            for (int i = 0; i < steps.Length; i++)
            {
                double t0 = ThreadCpuMs();
                steps[i].Step();
                cpu[i] += ThreadCpuMs() - t0;
            }
        for (int i = 0; i < steps.Length; i++) Console.WriteLine($"  {steps[i].Name,-13} {cpu[i] / frames:F2} ms cpu");
        Console.WriteLine($"  {frontend.Scene.Triangles} triangles, {frontend.DrawCalls} draws a frame");
        UiBatchCount.Print(frontend, engine.Ui.Items);
    }
}
