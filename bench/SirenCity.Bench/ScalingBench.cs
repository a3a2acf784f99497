using BenchmarkDotNet.Attributes;
using SirenCity.Bench.Harness;
using SirenCity.Desktop;

namespace SirenCity.Bench;

/// <summary>
/// Level 10 mid-chase with the city and its fleeing cars at 1x, 2x and 4x (copies of the city side by
/// side, each with its own cars): one headless frame and one presented frame. Cost should grow no
/// faster than the size.
/// </summary>
[Config(typeof(FrameJobs.Scaling))]
public class ScalingBench
{
    private Playthrough run = null!;
    private DesktopFrontend? frontend;

    /// <summary>1, 2 and 4, or those in SIRENCITY_BENCH_SCALES (bench/run draws each scale in its own process).</summary>
    public static IEnumerable<int> Scales() =>
        (Environment.GetEnvironmentVariable("SIRENCITY_BENCH_SCALES") ?? "1,2,4").Split(',').Select(int.Parse);

    [ParamsSource(nameof(Scales))]
    public int Scale { get; set; }

    private void Chase()
    {
        run.Draw = false;
        if (run.InLevel) run.LeaveLevel();
        run.StartChase(LevelFrameBench.Level, LevelFrameBench.ChaseSeconds);
        run.Draw = true;
        if (frontend != null) run.Frames(20);
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    [GlobalSetup(Target = nameof(HeadlessFrame))]
    public void SetupHeadless() => run = Playthrough.Headless(configure: ScaledCity.Register(Scale));

    [GlobalSetup(Target = nameof(RenderedFrame))]
    public void SetupRendered()
    {
        BenchWindow.Ensure();
        var headless = Playthrough.Headless(configure: ScaledCity.Register(Scale));
        Playthrough.Uncapped(headless.Engine);
        frontend = new DesktopFrontend(headless.Engine, BenchWindow.ScratchDir(), headless.Engine.Log);
        var f = frontend;
        run = new Playthrough(headless.Engine, e => f.PollInput(e.Input), f.Present);
    }

    [IterationSetup]
    public void ReplayChase() => Chase();

    [Benchmark]
    public void HeadlessFrame() => run.Frame();

    [Benchmark]
    public void RenderedFrame() => run.Frame();

    [GlobalCleanup]
    public void Cleanup()
    {
        if (frontend == null) return;
        frontend.Dispose();
        frontend = null;
        DesktopWindow.Close();
    }
}
