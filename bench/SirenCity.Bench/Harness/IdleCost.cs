using System.Diagnostics;
using Raylib_cs;
using SirenCity.Desktop;
using SirenCity.Engine.Packages.Ads;
using SirenCity.Engine.Packages.Dialogs;
using SirenCity.Testing;

namespace SirenCity.Bench.Harness;

/// <summary>
/// What a game left on a still screen costs: the processor time of the whole process (game thread,
/// driver threads, audio) per second of real time, over <c>seconds</c> on each screen, at the
/// settings' defaults (vsync and the 60 fps cap), with the executable's house ad and dialog drawn over it. Screens: the menu, the pause panel, the level mid-chase with the window hidden
/// (drawn nothing), a dialog over the level and a house ad over that.
/// </summary>
public static class IdleCost
{
    /// <param name="menuOnly">Measures the menu alone (the clear-and-present reference first), for comparing builds quickly.</param>
    public static int Run(double seconds, string output, bool menuOnly = false)
    {
        BenchWindow.Ensure();
        var run = new GameRun(prefs: GameRun.PrefsWithLevelsOpen(10));
        using var frontend = new DesktopFrontend(run.Engine, BenchWindow.ScratchDir(), run.Engine.Log, BenchWindow.Render);
        run.InWindow(e => frontend.PollInput(e.Input), frontend.Present);
        run.Frames(30);

        Raylib.SetTargetFPS(60);
        Floor(seconds, output);
        Measure("idle-menu", "menu", run, seconds, output, frontend);
        if (menuOnly) return 0;

        run.Draw = false;
        run.StartChase(10, 5);
        run.Draw = true;
        run.Click("PauseButton");
        run.Frames(5);
        Measure("idle-pause", "pause panel", run, seconds, output, frontend);
        run.Click("PauseResumeButton");
        if (!run.RunUntil(() => !run.Engine.Time.IsHeld, 10)) throw new InvalidOperationException("The level did not go on after the pause.");

        Raylib.SetWindowState(ConfigFlags.HiddenWindow);
        run.Frames(5);
        Measure("idle-hidden", "hidden window, mid-chase", run, seconds, output, frontend);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        new ModalDialogService(run.Engine).Create("Leave the chase?", "A dialog left open over the level.")
            .AddButton("Stay", () => { }).Show();
        run.Frames(5);
        Measure("idle-dialog", "dialog over the level", run, seconds, output, frontend);

        var ad = new HouseAdsSdk(run.Engine).CreateInterstitial("");
        ad.LoadAd(AdRequest.Empty);
        if (!run.RunUntil(ad.IsLoaded, 5)) throw new InvalidOperationException("The house ad did not load.");
        ad.Show();
        run.Frames(5);
        if (!run.Shown(InterstitialOverlay.ObjectName)) throw new InvalidOperationException("The house ad is not showing.");
        Measure("idle-ad", "ad over the level", run, seconds, output, frontend);
        return 0;
    }

    /// <summary>The reference: the same window cleared and presented at 60 frames a second, nothing drawn.</summary>
    private static void Floor(double seconds, string output)
    {
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var cpu = process.TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        while (wall.Elapsed.TotalSeconds < seconds)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.DarkGray);
            Raylib.EndDrawing();
        }
        process.Refresh();
        double cores = (process.TotalProcessorTime - cpu).TotalSeconds / wall.Elapsed.TotalSeconds;
        new Figure("idle-floor", "cores", [cores]).AppendTo(output);
        Console.WriteLine($"clear and present at 60 fps: {cores:F3} cores");
    }

    private static void Measure(string name, string what, GameRun run, double seconds, string output, DesktopFrontend frontend)
    {
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var cpu = process.TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        int frames = 0;
        long held = frontend.HeldFramesShown;
        long kept = frontend.FramesKept;
        long part = frontend.PartFramesDrawn;
        double main0 = CpuSplit.ThreadCpuMs();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        while (wall.Elapsed.TotalSeconds < seconds)
        {
            run.Frame();
            frames++;
        }
        double perFrame = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)Math.Max(1, frames);
        process.Refresh();
        double cores = (process.TotalProcessorTime - cpu).TotalSeconds / wall.Elapsed.TotalSeconds;
        double gameThread = (CpuSplit.ThreadCpuMs() - main0) / 1000 / wall.Elapsed.TotalSeconds;
        new Figure(name, "cores", [cores]).AppendTo(output);
        Console.WriteLine($"{what}: {cores:F3} cores over {wall.Elapsed.TotalSeconds:F1} s, {frames / wall.Elapsed.TotalSeconds:F1} frames/s, game thread {gameThread:F3} cores, {frontend.HeldFramesShown - held} of {frames} shown from the held picture, {frontend.FramesKept - kept} not drawn again, {frontend.PartFramesDrawn - part} drawn in part, {perFrame:F1} B allocated a frame, held {run.Engine.Time.IsHeld}");
    }
}
