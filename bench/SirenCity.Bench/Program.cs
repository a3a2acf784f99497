using System.Globalization;
using BenchmarkDotNet.Running;
using SirenCity.Bench.Harness;

namespace SirenCity.Bench;

public static class Program
{
    /// <summary>
    /// Commands besides BenchmarkDotNet's own arguments (bench/run uses them all):
    /// "render" the windowed frame loop of <see cref="RenderFrameBench"/>; "probe [--window]" a quick
    /// look at a chase; "startup GAME REFERENCE RUNS DATADIR OUT [PACKAGED]"; "archive-size ARCHIVE OUT"; "level-load LEVEL OUT";
    /// "session OUT"; "report ARTIFACTS FIGURES"; "replay" (recording cost, replay file size, seek time);
    /// "traffic-near LEVEL CAR WEATHER [--autopilot]" (how close the traffic comes in a level as the difficulty tests play it).
    /// </summary>
    public static int Main(string[] args)
    {
        // As the game does first thing (SirenCity's Program.Main), so the memory figures are the game's.
        SirenCity.Desktop.Platform.NativeHeap.Tune();
        switch (args.FirstOrDefault())
        {
            case "render": return RenderFrameBench.Run();
            case "probe": return Probe.Run(windowed: args.Contains("--window"));
            case "startup": return StartupTimer.Run(args[1], args[2], int.Parse(args[3]), args[4], args[5], args.Length > 6 ? args[6] : null);
            case "archive-size": return StartupTimer.ArchiveSize(args[1], args[2]);
            case "level-load": return Scenarios.LevelLoad(int.Parse(args[1]), args[2]);
            case "session": return Scenarios.Session(args[1]);
            case "report": return Report.Run(args[1], args[2]);
            case "startup-phases": return StartupPhases.Run(args[1]);
            case "load-parts": return LoadParts.Run();
            case "alloc-split": return AllocationSplit.Run();
            case "minimal-rss": return MemoryMap.MinimalWindow(args[1], args[2]);
            case "idle": return IdleCost.Run(double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture), args[2], menuOnly: args.Contains("--menu"));
            case "alloc-frames": return AllocationFrames.Run(args.Length > 1 ? int.Parse(args[1]) : 3000);
            case "scale-probe": return ScaleProbe.Run();
            case "shot": return ChaseShot.Run(args[1], args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 0, args.Length > 3 ? double.Parse(args[3], CultureInfo.InvariantCulture) : 2);
            case "frame-split": return FrameSplit.Run();
            case "cpu-split": return CpuSplit.Run(args.Length > 1 ? int.Parse(args[1]) : 5);
            case "still": return StillFrame.Run(args.Length > 1 ? int.Parse(args[1]) : 5, args.Length > 2 ? args[2] : null);
            case "replay": return ReplayBench.Run();
            case "replay-seek": return ReplayBench.SeekOnly(args.Length > 1 ? args[1] : null, args.Length > 2 ? args[2] : null);
            case "replay-rerun": return ReplayBench.Rerun(args.Length > 1 ? args[1] : null, args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 5);
            case "replay-cold": return ReplayBench.Cold(args[1], args.Length > 2 ? args[2] : "seek");
            case "traffic-near": return TrafficNear.Run(int.Parse(args[1], CultureInfo.InvariantCulture), int.Parse(args[2], CultureInfo.InvariantCulture), int.Parse(args[3], CultureInfo.InvariantCulture), args.Contains("--autopilot"));
            default:
                BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
                return 0;
        }
    }
}
