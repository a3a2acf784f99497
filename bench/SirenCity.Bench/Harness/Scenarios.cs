using System.Diagnostics;
using SirenCity.Desktop;
using SirenCity.Testing;

namespace SirenCity.Bench.Harness;

/// <summary>
/// Whole-game runs in a window, one per process so each starts cold as a player's does: the time from
/// the level button to the first drawn frame of the level, and the peak resident memory of a session
/// that plays all ten levels.
/// </summary>
public static class Scenarios
{
    private static (GameRun Run, DesktopFrontend Frontend) Open()
    {
        BenchWindow.Ensure();
        var headless = BenchRun.Headless();
        BenchRun.Uncapped(headless.Engine);
        // A real window takes the focus events of its display: another window opened there (a second
        // run, a game played by hand) would pause the level under the harness (the game's own pause on
        // focus loss) and the chase would not run its seconds. The player's setting turns that pause off.
        headless.Settings.PauseOnFocusLoss = false;
        var frontend = new DesktopFrontend(headless.Engine, BenchWindow.ScratchDir(), headless.Engine.Log, BenchWindow.Render);
        var run = headless.InWindow(e => frontend.PollInput(e.Input), frontend.Present);
        run.Frames(30);
        return (run, frontend);
    }

    /// <summary>
    /// Milliseconds from the frame that takes the click on a level button to the end of the first
    /// presented frame that shows the level scene (its objective dialogue is up and takes the start click).
    /// </summary>
    public static int LevelLoad(int level, string output)
    {
        var (run, frontend) = Open();
        run.OpenLevelSelection();
        run.Frames(30);
        var sw = Stopwatch.StartNew();
        var steps = new List<string>();
        run.Click($"LevelButton{level}");
        steps.Add($"click frame {sw.Elapsed.TotalMilliseconds:F0}");
        while (!run.InLevel)
        {
            if (sw.Elapsed.TotalSeconds > 30) throw new InvalidOperationException("The level did not load within 30 s.");
            run.Frame();
            steps.Add($"frame {sw.Elapsed.TotalMilliseconds:F0}");
        }
        double cold = sw.Elapsed.TotalMilliseconds;
        Console.WriteLine($"  ({string.Join(", ", steps)})");
        if (!run.Shown("ObjectiveStartButton")) throw new InvalidOperationException("The level shows no objective to start from.");
        new Figure($"level-load-{level}", "ms", [cold]).AppendTo(output);
        Console.WriteLine($"level {level}: button to first level frame {cold:F1} ms");
        frontend.Dispose();
        return 0;
    }

    /// <summary>
    /// A session of all ten levels: each one chosen from the level selection, its objective started,
    /// two seconds of chase with the autopilot, then home again; the peak resident set at the end.
    /// </summary>
    public static int Session(string output, string figure = "session-peak-rss")
    {
        var (run, frontend) = Open();
        bool trace = Environment.GetEnvironmentVariable("SIRENCITY_BENCH_MEMORY_TRACE") == "1";
        if (trace) MemoryMap.Print(6);
        for (int level = 1; level <= 10; level++)
        {
            run.OpenLevelSelection();
            run.PressLevel(level);
            run.Frames(1);
            run.Click("ObjectiveStartButton");
            run.EngageAutopilot();
            run.Frames(120);
            if (trace) { Console.WriteLine($"level {level}: peak {PeakResidentMegabytes():F1} MB"); MemoryMap.Print(6); }
            run.LeaveLevel();
        }
        run.Frames(30);
        double peak = PeakResidentMegabytes();
        if (!run.InMenu) throw new InvalidOperationException("The session did not end in the menu.");
        new Figure(figure, "MB", [peak]).AppendTo(output);
        Console.WriteLine($"10-level session: peak resident {peak:F1} MB, now {Environment.WorkingSet / 1048576.0:F1} MB, managed {GC.GetTotalMemory(false) / 1048576.0:F1} MB");
        MemoryMap.Print();
        frontend.Dispose();
        return 0;
    }

    /// <summary>The process's high-water resident set (VmHWM) in MB.</summary>
    public static double PeakResidentMegabytes()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) / 1024.0;
        return double.NaN;
    }
}
