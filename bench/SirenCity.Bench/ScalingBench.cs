using BenchmarkDotNet.Attributes;
using SirenCity.Bench.Harness;
using SirenCity.Desktop;
using SirenCity.Testing;

namespace SirenCity.Bench;

/// <summary>
/// Level 10 mid-chase with the city and level 10's fleeing cars at 1x, 2x and 4x (copies of the city
/// side by side, each with its own cars). Cost should grow no faster than the size.
/// </summary>
public abstract class ScalingBench
{
    protected GameRun Run = null!;
    protected DesktopFrontend? Frontend;

    /// <summary>1, 2 and 4, or those in SIRENCITY_BENCH_SCALES (bench/run draws each scale in its own process).</summary>
    public static IEnumerable<int> Scales() =>
        (Environment.GetEnvironmentVariable("SIRENCITY_BENCH_SCALES") ?? "1,2,4").Split(',').Select(int.Parse);

    [ParamsSource(nameof(Scales))]
    public int Scale { get; set; }

    [IterationSetup]
    public void ReplayChase()
    {
        Run.Draw = false;
        if (Run.InLevel) Run.LeaveLevel();
        Run.StartChase(LevelFrameBench.Level, LevelFrameBench.ChaseSeconds);
        Run.Draw = true;
        if (Frontend != null) Run.Frames(20);
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }
}

/// <summary>One headless frame of the scaled level.</summary>
[Config(typeof(FrameJobs.Headless))]
public class HeadlessScalingBench : ScalingBench
{
    [GlobalSetup]
    public void Setup()
    {
        Run = BenchRun.Headless(configure: ScaledCity.Register(Scale));
        // A minute of play first, so every iteration runs fully compiled code.
        Run.StartChase(LevelFrameBench.Level, 60);
    }

    [Benchmark]
    public void HeadlessFrame() => Run.Frame();
}

/// <summary>One presented frame of the scaled level.</summary>
[Config(typeof(FrameJobs.Scaling))]
public class RenderedScalingBench : ScalingBench
{
    [GlobalSetup]
    public void Setup()
    {
        BenchWindow.Ensure();
        var headless = BenchRun.Headless(configure: ScaledCity.Register(Scale));
        BenchRun.Uncapped(headless.Engine);
        var frontend = new DesktopFrontend(headless.Engine, BenchWindow.ScratchDir(), headless.Engine.Log, BenchWindow.Render);
        Frontend = frontend;
        Run = headless.InWindow(e => frontend.PollInput(e.Input), frontend.Present);
    }

    [Benchmark]
    public void RenderedFrame() => Run.Frame();

    [GlobalCleanup]
    public void Cleanup()
    {
        Frontend?.Dispose();
        Frontend = null;
        DesktopWindow.Close();
    }
}
