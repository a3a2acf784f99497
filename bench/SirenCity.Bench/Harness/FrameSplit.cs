using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using SirenCity.Desktop;
using SirenCity.Desktop.Rendering;

namespace SirenCity.Bench.Harness;

/// <summary>Where a presented chase frame spends its time: each step finished on the GL side before the next.</summary>
public static unsafe class FrameSplit
{
    public static int Run()
    {
        BenchWindow.Ensure();
        var glFinish = (delegate* unmanaged<void>)NativeLibrary.GetExport(NativeLibrary.Load("libGL.so.1"), "glFinish");
        var headless = BenchRun.Headless();
        BenchRun.Uncapped(headless.Engine);
        using var frontend = new DesktopFrontend(headless.Engine, BenchWindow.ScratchDir(), headless.Engine.Log, BenchWindow.Render);
        var engine = headless.Engine;
        var frame = new FrameScene();
        void Finish() { Rlgl.DrawRenderBatchActive(); glFinish(); }
        var steps = new (string Name, Action Step)[]
        {
            ("engine frame", () => { engine.Frame(1 / 60.0); engine.CollectUi(); }),
            ("frame scene", () => frame.Collect(engine.Scenes.Active, engine.Scenes.KeepAlive)),
            ("begin", () => { Raylib.BeginDrawing(); Finish(); }),
            ("scene render", () => { frontend.Scene.Render(engine, frame, frontend.Frame); Finish(); }),
            ("ui draw", () => { frontend.Ui.Draw(engine.Ui.Items, frontend.Frame); Finish(); }),
            // One pixel drawn and finished: what any step after the scene pays for its own pass of the
            // driver over the window, however little it draws. In a presented frame the UI shares the
            // scene's pass, so its share of the frame is about the row above less this one.
            ("one pixel", () => { Raylib.DrawRectangle(0, 0, 1, 1, Color.Black); Finish(); }),
            ("end (swap)", Raylib.EndDrawing),
        };
        var run = headless.InWindow(null, e => { foreach (var s in steps) s.Step(); });
        run.Draw = false;
        run.StartChase(10, 20);
        var ms = new double[steps.Length];
        var sw = new Stopwatch();
        for (int f = 0; f < 160; f++)
            for (int i = 0; i < steps.Length; i++)
            {
                sw.Restart();
                steps[i].Step();
                if (f >= 40) ms[i] += sw.Elapsed.TotalMilliseconds;
            }
        for (int i = 0; i < steps.Length; i++) Console.WriteLine($"{steps[i].Name,-14} {ms[i] / 120:F2} ms");
        Console.WriteLine($"draw calls {frontend.DrawCalls}, chunks {frontend.Scene.Chunks.All.Count}");
        return 0;
    }
}
